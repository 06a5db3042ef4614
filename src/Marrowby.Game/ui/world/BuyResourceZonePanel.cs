using System.Numerics;
using Marrowby.Platform.Engine;
using Marrowby.Platform.Ui;
using QuorrinKit.UI.UiManagement.Elements.Windows;

namespace Code.UI.World;

/// <summary>
/// The panel over a pay zone: a row of slots (one per required item) above a progress fill. The zone's buy view fills
/// it and animates it; the panel only follows the zone and sizes its back to the slots it holds.
/// </summary>
public sealed class BuyResourceZonePanel : WidgetBase
{
    public FollowRoot? followRoot;
    public Transform? scaleTarget;
    public Image? fillImage;
    public RectTransform? requiredResourcesRoot;
    /// <summary>The panel's back, widened to the row of slots.</summary>
    public RectTransform? body;
    /// <summary>The track the fill runs in, as wide as the row.</summary>
    public RectTransform? fillTrack;
    public float slotWidth = 84f;
    public float slotSpacing = 6f;
    public float sidePadding = 12f;
    public float minimumWidth = 108f;

    private Transform? _pivot;

    public void Setup(Transform? pivot) => _pivot = pivot;

    /// <summary>Widens the back and the fill track to hold <paramref name="slots"/> slots in a row.</summary>
    public void FitTo(int slots)
    {
        var row = slots <= 0 ? 0f : slots * slotWidth + (slots - 1) * slotSpacing;
        var width = MathF.Max(minimumWidth, row + sidePadding * 2f);
        if (body is not null)
            body.sizeDelta = new Vector2(width, body.sizeDelta.Y);
        if (fillTrack is not null)
            fillTrack.sizeDelta = new Vector2(width - sidePadding * 2f, fillTrack.sizeDelta.Y);
        if (requiredResourcesRoot is not null)
            requiredResourcesRoot.sizeDelta = new Vector2(row, requiredResourcesRoot.sizeDelta.Y);
    }

    protected override Task OnOpen(CancellationToken cancellationToken)
    {
        followRoot?.Follow(_pivot);
        return Task.CompletedTask;
    }

    protected override Task OnClose(CancellationToken cancellationToken)
    {
        followRoot?.StopFollowing();
        _pivot = null;
        return Task.CompletedTask;
    }
}
