namespace QuorrinKit.Audio.Attributes;

public enum AudioModuleKind
{
    Core = 0,
    Optional = 1,
}

/// <summary>Marks a module field of the core as a core or an optional module (documentation only).</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class AudioModuleAttribute(AudioModuleKind kind) : Attribute
{
    public AudioModuleKind Kind { get; } = kind;
}

/// <summary>Marks a text field that holds a mixer group path (documentation only).</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class MixerPathAttribute : Attribute;
