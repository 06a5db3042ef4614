using Code.UI.Windows;
using Code.UI.World;
using Marrowby.Platform.Engine;
using Marrowby.Platform.Ui;

namespace Code.Gameplay.Zones.Views;

/// <summary>
/// On a food-order zone: the order's bubble over the zone while the zone is available, and the time the bubble's
/// completion bump needs, which the zone waits out before it is reset.
/// </summary>
public sealed class BubbleZoneAnimator : AvailabilityZoneAnimator<BubbleZoneWidget>
{
    public float completeAnimationDuration = 1.7f;

    public BubbleZoneAnimator() : base(closeWithAnimation: false)
    {
    }

    public BubbleZoneWidget? Bubble => OpenWidget;

    protected override RectTransform? Root(WorldOverlayWindow window) => window.BubbleZonesRoot;

    protected override void Setup(BubbleZoneWidget widget, int zoneId, Transform pivot) => widget.Setup(zoneId, pivot);

    protected override void AddCompletionDuration(GameEntity zone) => zone.ReplaceOrderZoneCompletionDuration(completeAnimationDuration);

    protected override void RemoveCompletionDuration(GameEntity zone) => zone.SafeRemoveOrderZoneCompletionDuration();
}
