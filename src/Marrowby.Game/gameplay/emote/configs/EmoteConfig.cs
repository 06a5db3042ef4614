using Marrowby.Platform.Engine;
using Marrowby.Platform.Ui;
using QuorrinKit.UI.UiManagement;

namespace Code.Gameplay.Emote.Configs;

/// <summary>Which bubble widget, icon and visible time belong to one emote type.</summary>
public sealed class EmoteConfig
{
    public EmoteTypeId emoteType;
    public WidgetConfig? widget;

    /// <summary>The picture shown in the bubble (an icon picture of the content).</summary>
    public Sprite? icon;
    public bool isInfinite;
    public float visibleDuration = 1.5f;

    public EmoteTypeId EmoteType => emoteType;
    public WidgetConfig? Widget => widget;
    public Sprite? Icon => icon;
    public bool IsInfinite => isInfinite;
    public float VisibleDuration => visibleDuration;
}
