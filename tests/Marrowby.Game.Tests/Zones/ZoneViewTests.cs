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

/// <summary>
/// The zone views on the shipped widget templates, bound to scripted zones: what each shows for an empty, partial or
/// full zone or a zone that is gone; one widget however many events arrive while it opens; open and close on
/// availability or the player's presence; and the faults that would leave a zone without its widget for good (a failed
/// opening) or leave a widget behind (a close or the view's end while the widget still opens).
/// </summary>
public sealed partial class ZoneViewTests : IDisposable
{
    private const int ZoneId = 42;
    private const int OtherZone = 43;
    private const string TimedGuid = "c1d2e3f4-a5b6-4c7d-8e9f-0a1b2c3d4e5f";
    private const string BubbleGuid = "e3f4a5b6-c7d8-4e9f-8a0b-2c3d4e5f6a71";
    private const string GrillGuid = "d2e3f4a5-b6c7-4d8e-9f0a-1b2c3d4e5f60";
    private const string InfoGuid = "f4a5b6c7-d8e9-4f0a-9b1c-3d4e5f6a7b82";
    private const string PanelGuid = "5b7e2c1a-9d43-4f6e-8a21-c3f0d9e4b715";
    private const string MissingGuid = "00000000-0000-4000-8000-00000000dead";

    private readonly GameplayUiFixture f = new();
    private readonly WorldOverlayWindow _overlay;

    public ZoneViewTests() => _overlay = f.Open<WorldOverlayWindow>();

    public void Dispose() => f.Dispose();

    private static RequiredResourceEntry E(ItemTypeId type, int amount) => new(type, amount);

    private void Zone(float progress, List<RequiredResourceEntry> initial, List<RequiredResourceEntry> left) =>
        f.Zones.Zones[ZoneId] = (progress, initial, left);

    /// <summary>A zone object with its view, attached to a zone entity the way the scene does it.</summary>
    private (T View, GameEntity Entity) Place<T>(Action<T> configure, bool active = true) where T : EntityDependant
    {
        var zone = new SceneObject("Zone " + typeof(T).Name);
        var entityView = zone.AddComponent<EntityView>();
        var view = zone.AddComponent<T>();
        view.SetEntityView(entityView);
        configure(view);
        f.Ui.Container.Inject(view);
        foreach (var old in f.Contexts.game.GetEntities().Where(e => e.hasId && e.Id == ZoneId))
            old.Destroy();
        var entity = f.Contexts.game.CreateEntity();
        entity.AddId(ZoneId);
        entityView.AttachEntity(entity);
        // As in the scene: every zone object wakes and is attached, then those of unavailable zones are hidden.
        zone.SetActive(active);
        return (view, entity);
    }

    private static WidgetConfig Config(string guid) => WidgetConfig.CreateForTest(guid);

    private List<T> Open<T>() where T : WidgetBase =>
        _overlay.Transform.GetComponentsInChildren<T>(includeInactive: true).Where(w => w.IsOpen).ToList();

    /// <summary>Closed and given back once: of two new openings of the guid, exactly one reuses it.</summary>
    private void AssertPooledOnce<T>(string guid, T closed) where T : WidgetBase
    {
        Assert.False(closed.IsOpen);
        var first = f.OpenWidget<T>(guid);
        var second = f.OpenWidget<T>(guid);
        Assert.NotSame(first, second);
        Assert.True(ReferenceEquals(first, closed) || ReferenceEquals(second, closed), "the closed widget was not reused from the pool");
    }

    // ---- timed and order zones: one widget while the zone is available

    public static TheoryData<string> AvailabilityViews => new() { "timed", "order" };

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

    private int OpenOfKind(string kind) => kind == "timed" ? Open<TimedZoneWidget>().Count : Open<BubbleZoneWidget>().Count;

    [Theory]
    [MemberData(nameof(AvailabilityViews))]
    public void TwoAvailabilityEventsWhileTheWidgetOpensOpenOneWidgetAndUnavailabilityClosesIt(string kind)
    {
        Zone(0.4f, [E(ItemTypeId.GrilledMeat, 3)], [E(ItemTypeId.GrilledMeat, 3)]);
        var (_, widget, opening, _) = AvailabilityView(kind, kind == "timed" ? TimedGuid : BubbleGuid);

        f.Zones.Availability(OtherZone, true);
        Assert.False(opening());
        f.Zones.Availability(ZoneId, true);
        Assert.True(opening());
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
        Zone(0f, [], []);
        var (view, _) = Place<TimedZoneAnimator>(a => a.widgetConfig = Config(TimedGuid));
        f.Ui.Frames(30);
        Assert.Null(view.Widget);
        Assert.Equal(0, OpenOfKind("timed"));
    }

    [Fact]
    public void TheViewsGiveTheirZonesTheCompletionTimesOfTheirAnimationsWhileAttached()
    {
        var (timed, timedZone) = Place<TimedZoneAnimator>(a => a.widgetConfig = Config(TimedGuid));
        Assert.Equal(0.7f, timedZone.TimedZoneCompletionDuration);
        timed.EntityView.DetachEntity();
        Assert.False(timedZone.hasTimedZoneCompletionDuration);

        var (bubble, orderZone) = Place<BubbleZoneAnimator>(a => a.widgetConfig = Config(BubbleGuid));
        Assert.Equal(1.7f, orderZone.OrderZoneCompletionDuration);
        bubble.EntityView.DetachEntity();
        Assert.False(orderZone.hasOrderZoneCompletionDuration);
    }

    // ---- the grill: opened once, for good

    [Fact]
    public void TheGrillOpensItsWidgetOnceAtItsFirstAvailabilityAndKeepsItOpenAndInSightWhileTheZoneIsHidden()
    {
        var (view, zone) = Place<GrillTimedZoneAnimator>(a => a.widgetConfig = Config(GrillGuid));
        Assert.Equal(0.7f, zone.TimedZoneCompletionDuration);
        f.Zones.Availability(OtherZone, true);
        f.Ui.Frames(30);
        Assert.Null(view.Widget);

        f.Zones.Availability(ZoneId, true);
        f.Zones.Availability(ZoneId, true);
        f.Ui.Frames(30);
        var widget = view.Widget!;
        Assert.True(widget.IsOpen);
        f.Zones.Availability(ZoneId, false);
        f.Zones.Availability(ZoneId, true);
        f.Ui.Frames(30);
        Assert.Same(widget, view.Widget);
        Assert.Single(Open<GrillTimedZoneWidget>());

        // Unavailable and hidden, the grill keeps its widget open (out of sight while its zone's object is hidden).
        f.Zones.Availability(ZoneId, false);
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
        Zone(0f, [], []);
        // The zone object wakes only once its entity is attached, as a hidden zone's object does when it is shown.
        var zone = new SceneObject("Grill zone");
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
        view.widgetConfig = Config(GrillGuid);
        f.Zones.Availability(ZoneId, false);
        f.Zones.Availability(ZoneId, true);
        f.Ui.Frames(30);
        Assert.Null(view.Widget);
        Assert.Empty(Open<GrillTimedZoneWidget>());
    }

    // ---- buy panel: slots with what is still missing, and the fill

    public static TheoryData<string, float, RequiredResourceEntry[], RequiredResourceEntry[], string> BuyStates => new()
    {
        // state, progress, initial, left, slots shown ("type:amount" or "type:check")
        { "empty requirement", 0.3f, [], [], "" },
        { "nothing paid", 0f, [E(ItemTypeId.Wood, 5), E(ItemTypeId.Stone, 3)], [E(ItemTypeId.Wood, 5), E(ItemTypeId.Stone, 3)], "Wood:5 Stone:3" },
        { "wood paid in full", 0.625f, [E(ItemTypeId.Wood, 5), E(ItemTypeId.Stone, 3)], [E(ItemTypeId.Stone, 3)], "Wood:check Stone:3" },
        { "all paid", 1f, [E(ItemTypeId.Wood, 5), E(ItemTypeId.Stone, 3)], [], "Wood:check Stone:check" },
        { "a type listed twice gets one slot", 0f, [E(ItemTypeId.Cash, 4), E(ItemTypeId.Cash, 6)], [E(ItemTypeId.Cash, 4), E(ItemTypeId.Cash, 6)], "Cash:4" },
    };

    private static string Slots(BuyResourceZoneAnimator view) => string.Join(" ", view.SlotTypes.Select(t =>
    {
        var slot = view.GetSlot(t)!;
        Assert.True(slot.IsOpen);
        var number = slot.amountText!.SceneObject.activeSelf;
        Assert.NotEqual(number, slot.checkmark!.activeSelf);
        return $"{t}:{(number ? slot.amountText.text : "check")}";
    }));

    private BuyResourceZoneAnimator PlaceBuyView(bool active = true) =>
        Place<BuyResourceZoneAnimator>(a => a.panelConfig = Config(PanelGuid), active).View;

    [Theory]
    [MemberData(nameof(BuyStates))]
    public void ThePayPanelShowsASlotPerItemWithWhatIsStillMissingAndTheFill(string state, float progress,
        RequiredResourceEntry[] initial, RequiredResourceEntry[] left, string slots)
    {
        Zone(progress, [.. initial], [.. left]);
        var view = PlaceBuyView();
        f.Ui.Frames(30);
        var panel = view.Panel!;
        Assert.True(panel.IsOpen, state);
        Assert.Equal(slots, Slots(view));
        Assert.Equal(progress, panel.fillImage!.fillAmount, 3);
        // The slots stand in the requirement's order inside the panel's row.
        Assert.Equal(view.SlotTypes.Select(t => view.GetSlot(t)!.Transform), panel.requiredResourcesRoot!.Transform.Children.Where(c => c.SceneObject.activeSelf));
    }

    [Fact]
    public void ThePayPanelCountsDownAsItemsLandAndShrinksAwayAfterTheLastWhileTheZoneWaits()
    {
        Zone(0f, [E(ItemTypeId.Wood, 5), E(ItemTypeId.Stone, 3)], [E(ItemTypeId.Wood, 5), E(ItemTypeId.Stone, 3)]);
        var view = PlaceBuyView();
        f.Ui.Frames(30);
        var panel = view.Panel!;

        f.Zones.Left(ZoneId, E(ItemTypeId.Wood, 2), E(ItemTypeId.Stone, 3));
        f.Zones.Progress(ZoneId, 0.375f);
        Assert.Equal("Wood:2 Stone:3", Slots(view));
        f.Ui.Frames(12);
        Assert.Equal(0.375f, panel.fillImage!.fillAmount, 3);
        // Events of another zone change nothing.
        f.Zones.Zones[OtherZone] = (0.9f, [], []);
        f.Zones.Left(OtherZone);
        f.Zones.Progress(OtherZone, 0.9f);
        f.Zones.Complete(OtherZone);
        f.Ui.Frames(12);
        Assert.Equal("Wood:2 Stone:3", Slots(view));
        Assert.Equal(0.375f, panel.fillImage.fillAmount, 3);

        f.Zones.Left(ZoneId);
        f.Zones.Progress(ZoneId, 1f);
        f.Zones.Complete(ZoneId);
        Assert.Equal("Wood:check Stone:check", Slots(view));
        var zone = view.Entity!;
        Assert.True(zone.isOnCooldown);
        Assert.Equal(1.3f, zone.CooldownTimeLeft, 3);
        f.Ui.Frames(48);
        Assert.Equal(1f, panel.scaleTarget!.localScale.X, 2);
        f.Ui.Frames(40);
        Assert.Equal(0f, panel.scaleTarget.localScale.X, 2);
    }

    [Fact]
    public void ANewRequirementRebuildsTheSlotsAndTwoInQuickSuccessionLeaveOnlyTheSecondsSlots()
    {
        Zone(0f, [], []);
        var view = PlaceBuyView();
        f.Ui.Frames(30);
        Assert.Empty(view.SlotTypes);

        Zone(0f, [E(ItemTypeId.Wood, 5), E(ItemTypeId.Stone, 3)], [E(ItemTypeId.Wood, 5), E(ItemTypeId.Stone, 3)]);
        f.Zones.Setup(ZoneId);
        Zone(0.5f, [E(ItemTypeId.Cash, 8)], [E(ItemTypeId.Cash, 4)]);
        f.Zones.Setup(ZoneId);
        f.Ui.Frames(30);
        Assert.Equal("Cash:4", Slots(view));
        Assert.Single(Open<RequiredResourceItemWidget>());
        Assert.Equal(0.5f, view.Panel!.fillImage!.fillAmount, 3);

        f.Zones.Setup(ZoneId);
        f.Ui.Frames(2);
        f.Zones.Setup(ZoneId);
        f.Ui.Frames(30);
        Assert.Equal("Cash:4", Slots(view));
        Assert.Single(Open<RequiredResourceItemWidget>());
    }

    [Fact]
    public void ThePanelOfAHiddenZoneStaysOutOfSightUntilTheZoneShowsAndGoesWithTheZone()
    {
        Zone(0f, [E(ItemTypeId.Wood, 10)], [E(ItemTypeId.Wood, 10)]);
        var view = PlaceBuyView(active: false);
        f.Ui.Frames(30);
        Assert.False(view.Panel!.SceneObject.activeSelf);
        Assert.Equal("Wood:10", Slots(view));

        view.SceneObject.SetActive(true);
        Assert.True(view.Panel.SceneObject.activeSelf);
        f.Zones.Left(ZoneId, E(ItemTypeId.Wood, 7));
        Assert.Equal("Wood:7", Slots(view));
        view.SceneObject.SetActive(false);
        Assert.False(view.Panel.SceneObject.activeSelf);

        var panel = view.Panel;
        EngineObject.DestroyImmediate(view.SceneObject);
        f.Ui.Frames(5);
        Assert.False(panel.IsOpen);
        Assert.Empty(Open<BuyResourceZonePanel>());
    }

    [Fact]
    public void ThePanelsRowIsAsWideAsItsSlots()
    {
        Zone(0f, [E(ItemTypeId.Wood, 10)], [E(ItemTypeId.Wood, 10)]);
        var view = PlaceBuyView();
        f.Ui.Frames(30);
        var row = view.Panel!.requiredResourcesRoot!;
        var one = row.sizeDelta.X;

        Zone(0f, [E(ItemTypeId.Wood, 10), E(ItemTypeId.Stone, 4), E(ItemTypeId.Cash, 8)], [E(ItemTypeId.Wood, 10), E(ItemTypeId.Stone, 4), E(ItemTypeId.Cash, 8)]);
        f.Zones.Setup(ZoneId);
        f.Ui.Frames(30);
        var three = row.sizeDelta.X;

        Assert.Equal(3, view.SlotTypes.Count());
        Assert.True(one > 0 && three > 2 * one, $"one slot's row {one}, three slots' row {three}");
    }

    [Fact]
    public void APanelListensOnlyWhileItsZoneShowsAndADestroyedOneNotAtAll()
    {
        Zone(0f, [E(ItemTypeId.Wood, 10)], [E(ItemTypeId.Wood, 10)]);
        var view = PlaceBuyView();
        f.Ui.Frames(30);
        Assert.Equal(4, f.Zones.PayPanelListeners);

        view.SceneObject.SetActive(false);
        Assert.Equal(0, f.Zones.PayPanelListeners);
        view.SceneObject.SetActive(true);
        view.SceneObject.SetActive(true);
        Assert.Equal(4, f.Zones.PayPanelListeners);

        // A zone paid and gone: nothing of its panel is left listening, so no event reaches a destroyed object.
        EngineObject.DestroyImmediate(view.SceneObject);
        f.Ui.Frames(5);
        Assert.Equal(0, f.Zones.PayPanelListeners);
        f.Zones.Left(ZoneId, E(ItemTypeId.Wood, 3));
        f.Zones.Progress(ZoneId, 0.7f);
        f.Zones.Complete(ZoneId);
    }

    [Fact]
    public void ThePanelOfAZoneThatIsGoneShowsNoSlotsAndAnEmptyFill()
    {
        var view = PlaceBuyView();
        f.Ui.Frames(30);
        Assert.Empty(view.SlotTypes);
        Assert.Equal(0f, view.Panel!.fillImage!.fillAmount);
        Assert.Equal(0, view.RemainingAmount(ItemTypeId.Wood));
    }
}
