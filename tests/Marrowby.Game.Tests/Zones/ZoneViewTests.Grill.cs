/*
 * Checks that the grill's view opens its widget a single time and then holds on to it, through
 * later availability events and while its object is hidden. The opening can start from an
 * availability event or from the view finding its zone available on waking, and each path has its
 * own test. A failed opening uses up the single attempt as well.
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

/// <summary>The grill's view: its widget opened once, for good.</summary>
public sealed partial class ZoneViewTests
{
    [Fact]
    public void TheGrillOpensItsWidgetOnceAtItsFirstAvailabilityAndKeepsItOpenAndInSightWhileTheZoneIsHidden()
    {
        var (view, zone) = Place<GrillTimedZoneAnimator>(a => a.widgetConfig = Config(GrillGuid));
        Assert.Equal(0.7f, zone.TimedZoneCompletionDuration);
        f.Zones.Availability(OtherZone, true);
        f.Ui.Frames(30);
        Assert.Null(view.Widget);

        // The second event comes before any frame has run, so it meets an opening still under way
        // and must not start another.
        f.Zones.Availability(ZoneId, true);
        f.Zones.Availability(ZoneId, true);
        f.Ui.Frames(30);
        var widget = view.Widget!;
        Assert.True(widget.IsOpen);
        // Going unavailable and back must give the same widget instance, not a closed one replaced
        // by a new one.
        f.Zones.Availability(ZoneId, false);
        f.Zones.Availability(ZoneId, true);
        f.Ui.Frames(30);
        Assert.Same(widget, view.Widget);
        Assert.Single(Open<GrillTimedZoneWidget>());

        // Unavailable and hidden, the grill keeps its widget open (out of sight while its zone's object is hidden).
        f.Zones.Availability(ZoneId, false);
        // Being open and being in sight are separate states: the widget's object follows the
        // view's active state, while IsOpen stays true. Showing it again takes effect at once,
        // with no frame in between.
        view.SceneObject.SetActive(false);
        f.Ui.Frames(5);
        Assert.True(widget.IsOpen);
        Assert.False(widget.SceneObject.activeSelf);
        view.SceneObject.SetActive(true);
        Assert.True(widget.IsOpen);
        Assert.True(widget.SceneObject.activeSelf);
    }

    [Fact]
    public void TheGrillOpensAtOnceWhenItsZoneIsAvailableAsItWakes()
    {
        // The zone has to be known before the view wakes, because the view asks about it at that
        // moment and no event follows.
        Zone(0f, [], []);
        // The zone object wakes only once its entity is attached, as a hidden zone's object does when it is shown.
        var zone = new SceneObject("Grill zone");
        // Switched off before any component is added, so that the references, the injection and
        // the entity are all in place when the object wakes.
        zone.SetActive(false);
        var entityView = zone.AddComponent<EntityView>();
        var view = zone.AddComponent<GrillTimedZoneAnimator>();
        view.SetEntityView(entityView);
        view.widgetConfig = Config(GrillGuid);
        f.Ui.Container.Inject(view);
        var entity = f.Contexts.game.CreateEntity();
        entity.AddId(ZoneId);
        entityView.AttachEntity(entity);
        zone.SetActive(true);
        // No availability event at all: the view looked for itself.
        f.Ui.Frames(30);
        Assert.NotNull(view.Widget);
        Assert.Single(Open<GrillTimedZoneWidget>());
    }

    [Fact]
    public void AGrillWidgetThatFailedToOpenIsNotTriedAgain()
    {
        var (view, _) = Place<GrillTimedZoneAnimator>(a => a.widgetConfig = Config(MissingGuid));
        f.Zones.Availability(ZoneId, true);
        f.Ui.Frames(5);
        Assert.Contains(f.Ui.Errors, e => e.Contains(MissingGuid));
        Assert.Null(view.Widget);
        // With a valid configuration in place, only the view's memory of its first attempt can
        // keep the widget from opening.
        view.widgetConfig = Config(GrillGuid);
        f.Zones.Availability(ZoneId, false);
        f.Zones.Availability(ZoneId, true);
        f.Ui.Frames(30);
        Assert.Null(view.Widget);
        Assert.Empty(Open<GrillTimedZoneWidget>());
    }
}
