using Marrowby.Platform.Assets;
using Marrowby.Platform.Ui;

namespace Code.Gameplay.Emote.Configs;

/// <summary>One emote's bubble: its icon, how long it stays, or whether it stays until told to close.</summary>
public sealed class EmoteConfig
{
    [Serialized] private EmoteTypeId typeId = EmoteTypeId.Unknown;
    [Serialized] private Sprite? icon = null;
    [Serialized] private bool isInfinite = false;
    [Serialized] private float visibleDuration = 2f;

    public EmoteTypeId TypeId => typeId;
    public Sprite? Icon => icon;
    public bool IsInfinite => isInfinite;
    public float VisibleDuration => visibleDuration;

    public static EmoteConfig Create(EmoteTypeId type, float visibleDuration, bool isInfinite = false, Sprite? icon = null) => new()
    {
        typeId = type,
        visibleDuration = visibleDuration,
        isInfinite = isInfinite,
        icon = icon,
    };
}
