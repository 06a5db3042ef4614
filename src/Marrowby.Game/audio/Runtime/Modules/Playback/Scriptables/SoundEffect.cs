namespace QuorrinKit.Audio.Modules.Playback.Scriptables;

/// <summary>The data asset of one sound effect.</summary>
public class SoundEffect
{
    public string name = "";

    public override string ToString() => name;
}
