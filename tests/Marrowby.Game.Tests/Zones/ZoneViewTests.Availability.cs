/*
 * Puts the timed view and the order view through the same four scenarios, then checks the timed
 * view's waking and the completion times of both. Each theory describes the zone with Zone, gets a
 * view from AvailabilityView, raises availability events through f.Zones and advances f.Ui.Frames,
 * because a widget needs several frames to open. The view is watched from two sides: its own
 * Widget and IsOpening, and the count of open widgets of its type. The second side also finds a
 * widget the view has lost hold of.
 */
using Code.Gameplay.Loot;
using Code.Gameplay.Zones.Data;
using Code.Gameplay.Zones.ResourceRequirementZones.Behaviours;
using Code.Gameplay.Zones.Views;
using Code.Infrastructure.EntityComponentSystem;
using Code.Infrastructure.EntityComponentSystem.Views;
using Code.UI.Windows;
using Code.UI.World;
using Marrowby.Game.Tests.UI;
using Marrowby.Platform.Engine;
using QuorrinKit.UI.UiManagement;
using QuorrinKit.UI.UiManagement.Elements.Windows;
using Xunit;

namespace Marrowby.Game.Tests.Zones;

/// <summary>The timed and order zones' views: one widget while the zone is available, and the completion times they give their zones.</summary>
public sealed partial class ZoneViewTests
{
    public static TheoryData<string> AvailabilityViews => new() { "timed", "order" };

    /// <summary>
    /// Widget and Opening are returned as delegates because the view's state changes as frames
    /// pass; values read here would stay as they were before the first event. The last element is
    /// the guid that belongs to the kind, whatever guid was passed in, so a test that starts with
    /// MissingGuid can still put the right one in place later.
    /// </summary>
    private (EntityDependant View, Func<WidgetBase?> Widget, Func<bool> Opening, string Guid) AvailabilityView(string kind, string guid)
    {
        if (kind == "timed")
        {
            var (v, _) = Place<TimedZoneAnimator>(a => a.widgetConfig = Config(guid));
            return (v, () => v.Widget, () => v.IsOpening, TimedGuid);
        }
        var (b, _) = Place<BubbleZoneAnimator>(a => a.widgetConfig = Config(guid));
        return (b, () => b.Bubble, () => b.IsOpening, BubbleGuid);
    }

    /// <summary>
    /// Counts by widget type and not through the view, so a second widget that the view does not
    /// reference is counted too.
    /// </summary>
    private int OpenOfKind(string kind) => kind == "timed" ? Open<TimedZoneWidget>().Count : Open<BubbleZoneWidget>().Count;

    [Theory]
    [MemberData(nameof(AvailabilityViews))]
    public void TwoAvailabilityEventsWhileTheWidgetOpensOpenOneWidgetAndUnavailabilityClosesIt(string kind)
    {
        Zone(0.4f, [E(ItemTypeId.GrilledMeat, 3)], [E(ItemTypeId.GrilledMeat, 3)]);
        var (_, widget, opening, _) = AvailabilityView(kind, kind == "timed" ? TimedGuid : BubbleGuid);

        // Another zone's event must not start an opening. No frame runs before the assertion
        // because IsOpening changes within the event itself, as the next pair of lines shows.
        f.Zones.Availability(OtherZone, true);
        Assert.False(opening());
        f.Zones.Availability(ZoneId, true);
        Assert.True(opening());
        // This repeat arrives while the first opening is still running, and the one after the 30
        // frames arrives when the widget is already open. The single count below covers both
        // cases.
        f.Zones.Availability(ZoneId, true);
        f.Ui.Frames(30);
        f.Zones.Availability(ZoneId, true);
        f.Ui.Frames(30);
        Assert.Equal(1, OpenOfKind(kind));
        var open = widget()!;
        Assert.True(open.IsOpen);

        f.Zones.Availability(OtherZone, false);
        Assert.Same(open, widget());
        f.Zones.Availability(ZoneId, false);
        f.Ui.Frames(30);
        Assert.Null(widget());
        Assert.Equal(0, OpenOfKind(kind));
    }

    [Theory]
    [MemberData(nameof(AvailabilityViews))]
    public void AZoneHiddenWhileItsWidgetOpensHasItClosedAndPooledOnceWhenTheOpeningEnds(string kind)
    {
        Zone(0f, [E(ItemTypeId.GrilledMeat, 3)], [E(ItemTypeId.GrilledMeat, 3)]);
        var (_, widget, opening, guid) = AvailabilityView(kind, kind == "timed" ? TimedGuid : BubbleGuid);
        f.Zones.Availability(ZoneId, true);
        // Steps one frame at a time, ten at most, to stop as soon as the widget exists while the
        // view is still opening. Running 30 frames at once would go past that moment, and the
        // hiding below would then test an ordinary close.
        for (var i = 0; i < 10 && Open<WidgetBase>().All(w => w is not (TimedZoneWidget or BubbleZoneWidget)); i++)
            f.Ui.Frames(1);
        var opened = Open<WidgetBase>().Single(w => w is TimedZoneWidget or BubbleZoneWidget);
        Assert.True(opening());
        f.Zones.Availability(ZoneId, false);
        f.Ui.Frames(30);
        Assert.False(opening());
        Assert.Null(widget());
        Assert.Equal(0, OpenOfKind(kind));
        if (opened is TimedZoneWidget timed)
            AssertPooledOnce(guid, timed);
        else
            AssertPooledOnce(guid, (BubbleZoneWidget)opened);
    }

    [Theory]
    [MemberData(nameof(AvailabilityViews))]
    public void ADestroyedViewStopsListeningAndLeavesItsOpenWidgetAlone(string kind)
    {
        Zone(0f, [E(ItemTypeId.GrilledMeat, 3)], [E(ItemTypeId.GrilledMeat, 3)]);
        var (view, widget, _, _) = AvailabilityView(kind, kind == "timed" ? TimedGuid : BubbleGuid);
        f.Zones.Availability(ZoneId, true);
        f.Ui.Frames(30);
        // The widget is fetched before the view is destroyed, since the delegate reads it from the
        // view.
        var open = widget()!;
        EngineObject.DestroyImmediate(view.SceneObject);
        f.Ui.Frames(30);
        Assert.True(open.IsOpen);
        // Unsubscribed: the zone's closing no longer reaches it.
        f.Zones.Availability(ZoneId, false);
        f.Ui.Frames(30);
        Assert.True(open.IsOpen);
        Assert.Equal(1, OpenOfKind(kind));
    }

    [Theory]
    [MemberData(nameof(AvailabilityViews))]
    public void AFailedOpeningIsLoggedAndLeavesTheViewOpeningSoItOpensNoFurtherWidget(string kind)
    {
        Zone(0f, [E(ItemTypeId.GrilledMeat, 3)], [E(ItemTypeId.GrilledMeat, 3)]);
        var (view, widget, opening, guid) = AvailabilityView(kind, MissingGuid);
        f.Zones.Availability(ZoneId, true);
        f.Ui.Frames(5);
        Assert.Contains(f.Ui.Errors, e => e.Contains(MissingGuid));
        Assert.True(opening());
        Assert.Null(widget());

        // The configuration is put right so that a renewed attempt could succeed. With the missing
        // guid still set, the absence of a widget would not show that the view refuses to try
        // again.
        if (view is TimedZoneAnimator timed)
            timed.widgetConfig = Config(guid);
        else
            ((BubbleZoneAnimator)view).widgetConfig = Config(guid);
        f.Zones.Availability(ZoneId, false);
        f.Zones.Availability(ZoneId, true);
        f.Ui.Frames(30);
        Assert.Null(widget());
        Assert.Equal(0, OpenOfKind(kind));
    }

    [Fact]
    public void ATimedViewDoesNotLookAtTheAvailabilityItFindsWhenItWakes()
    {
        // The zone is already known when the view wakes, but no availability event is raised, so
        // nothing opens. The grill's view differs here: it looks for itself on waking.
        Zone(0f, [], []);
        var (view, _) = Place<TimedZoneAnimator>(a => a.widgetConfig = Config(TimedGuid));
        f.Ui.Frames(30);
        Assert.Null(view.Widget);
        Assert.Equal(0, OpenOfKind("timed"));
    }

    [Fact]
    public void TheViewsGiveTheirZonesTheCompletionTimesOfTheirAnimationsWhileAttached()
    {
        // The time is on the zone's entity as soon as the view is placed, without any event. After
        // detaching, the test asks whether the component is there at all, since the view takes it
        // away and does not set it to zero.
        var (timed, timedZone) = Place<TimedZoneAnimator>(a => a.widgetConfig = Config(TimedGuid));
        Assert.Equal(0.7f, timedZone.TimedZoneCompletionDuration);
        timed.EntityView.DetachEntity();
        Assert.False(timedZone.hasTimedZoneCompletionDuration);

        var (bubble, orderZone) = Place<BubbleZoneAnimator>(a => a.widgetConfig = Config(BubbleGuid));
        Assert.Equal(1.7f, orderZone.OrderZoneCompletionDuration);
        bubble.EntityView.DetachEntity();
        Assert.False(orderZone.hasOrderZoneCompletionDuration);
    }
}
