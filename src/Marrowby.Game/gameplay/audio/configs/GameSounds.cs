using QuorrinKit.Audio.Modules.AudioResources.Scriptables;
using QuorrinKit.Audio.Modules.Playback.Scriptables;

namespace Code.Gameplay.Audio.Configs
{
    /// <summary>The game's sound bank held by the audio resources module.</summary>
    public sealed class GameSounds : AudioBank;

    /// <summary>The interface's own sounds (loaded with the audio configs).</summary>
    public sealed class UiSoundsConfig
    {
        /// <summary>Played in 2D for every button click.</summary>
        public SoundEffect? ButtonClick;
    }
}

namespace Code.Gameplay.Audio.Configs
{
    /// <summary>The game's music config: the music state of gameplay (label "audio_configs").</summary>
    public sealed class GameMusic
    {
        public QuorrinKit.Audio.Modules.MusicPlayer.Scriptables.MusicState? gameplay;

        public QuorrinKit.Audio.Modules.MusicPlayer.Scriptables.MusicState? Gameplay => gameplay;
    }
}
