using Marrowby.Platform.Engine;
using Marrowby.Platform.Ui;
using QuorrinKit.UI.UiManagement;

namespace Code.Gameplay.Emote.Configs;

/// <summary>Which bubble widget, icon and visible time belong to one emote type.</summary>
public sealed class EmoteConfig
{
    public EmoteTypeId emoteType;
    public WidgetConfig? widget;

    /// <summary>The icon: a sprite set by code, or a shape and colour from the document.</summary>
    public Sprite? icon;
    public SpriteShape iconShape = SpriteShape.Circle;
    public Color iconColor = Color.White;
    public bool isInfinite;
    public float visibleDuration = 1.5f;

    public EmoteTypeId EmoteType => emoteType;
    public WidgetConfig? Widget => widget;
    public Sprite? Icon => icon;
    public bool IsInfinite => isInfinite;
    public float VisibleDuration => visibleDuration;
}
