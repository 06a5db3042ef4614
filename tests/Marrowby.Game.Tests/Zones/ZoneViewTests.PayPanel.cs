/*
 * Checks the panel that shows what a zone still needs: one slot per required item, with the
 * missing amount or a check mark, and a fill for the progress. The panel is built from the zone's
 * data when the view is placed and rebuilt on Setup; Left, Progress and Complete then update it.
 * Slots turns the visible slots into a short text, so one comparison covers order, amounts and
 * marks. Slot amounts change within the event, but the fill and the slot widgets need frames to
 * catch up. Other tests tie the panel's visibility, listeners and life to the zone's object.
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

/// <summary>The pay panel over a resource zone: a slot per item with what is still missing, and the fill.</summary>
public sealed partial class ZoneViewTests
{
    /// <summary>
    /// An item in the initial list but absent from the left list shows a check mark: with 5 wood
    /// paid out of 5 wood and 3 stone, progress is 5 / 8 = 0.625. The empty row expects a fill of
    /// 0.3, so the fill comes from the stored progress and not from the amounts. For cash listed as
    /// 4 and 6, the single slot shows the first entry's 4, not the sum of 10.
    /// </summary>
    public static TheoryData<string, float, RequiredResourceEntry[], RequiredResourceEntry[], string> BuyStates => new()
    {
        // state, progress, initial, left, slots shown ("type:amount" or "type:check")
        { "empty requirement", 0.3f, [], [], "" },
        { "nothing paid", 0f, [E(ItemTypeId.Wood, 5), E(ItemTypeId.Stone, 3)], [E(ItemTypeId.Wood, 5), E(ItemTypeId.Stone, 3)], "Wood:5 Stone:3" },
        { "wood paid in full", 0.625f, [E(ItemTypeId.Wood, 5), E(ItemTypeId.Stone, 3)], [E(ItemTypeId.Stone, 3)], "Wood:check Stone:3" },
        { "all paid", 1f, [E(ItemTypeId.Wood, 5), E(ItemTypeId.Stone, 3)], [], "Wood:check Stone:check" },
        { "a type listed twice gets one slot", 0f, [E(ItemTypeId.Cash, 4), E(ItemTypeId.Cash, 6)], [E(ItemTypeId.Cash, 4), E(ItemTypeId.Cash, 6)], "Cash:4" },
    };

    /// <summary>
    /// Walks the slots in the view's own order and asserts on the way that each is open and shows
    /// either its number or its check mark, never both or neither. Two wood missing and all stone
    /// paid gives "Wood:2 Stone:check".
    /// </summary>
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
        // The zone's data goes in first, because no Setup event is raised and the view has to read
        // it on being placed.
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

        // Three of the eight items have landed, all of them wood: 3 / 8 = 0.375. The slots are
        // compared before any frame runs, while the fill is given 12 frames to reach its value.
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

        // Left without entries means that nothing is missing any more, so both slots turn to check
        // marks.
        f.Zones.Left(ZoneId);
        f.Zones.Progress(ZoneId, 1f);
        f.Zones.Complete(ZoneId);
        Assert.Equal("Wood:check Stone:check", Slots(view));
        // Complete puts the cooldown on the entity of the view itself, and it is read before any
        // frame can use it up. The panel is still at full size after 48 frames and has shrunk to
        // nothing after 40 more.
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

        // No frame runs between the two setups, so the second arrives before the wood and stone
        // slots of the first can finish opening.
        Zone(0f, [E(ItemTypeId.Wood, 5), E(ItemTypeId.Stone, 3)], [E(ItemTypeId.Wood, 5), E(ItemTypeId.Stone, 3)]);
        f.Zones.Setup(ZoneId);
        Zone(0.5f, [E(ItemTypeId.Cash, 8)], [E(ItemTypeId.Cash, 4)]);
        f.Zones.Setup(ZoneId);
        f.Ui.Frames(30);
        Assert.Equal("Cash:4", Slots(view));
        // Counting the open slot widgets also finds one left over from the first setup, which the
        // view's own list would not show.
        Assert.Single(Open<RequiredResourceItemWidget>());
        Assert.Equal(0.5f, view.Panel!.fillImage!.fillAmount, 3);

        // The same race again, now with two frames between the setups, so the second one
        // interrupts a rebuild that is further along.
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
        // Placed while inactive, the view still builds its panel and fills the slots; only the
        // panel's object is kept inactive.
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

        // Kept in a local so the panel can still be examined once the view is destroyed. Unlike
        // the widgets of the timed and order views, this panel closes together with its view.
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
        // Read as a number now, because the same row is resized by the setup that follows.
        var one = row.sizeDelta.X;

        Zone(0f, [E(ItemTypeId.Wood, 10), E(ItemTypeId.Stone, 4), E(ItemTypeId.Cash, 8)], [E(ItemTypeId.Wood, 10), E(ItemTypeId.Stone, 4), E(ItemTypeId.Cash, 8)]);
        f.Zones.Setup(ZoneId);
        f.Ui.Frames(30);
        var three = row.sizeDelta.X;

        Assert.Equal(3, view.SlotTypes.Count());
        // Asks for more than twice the width of one slot and not an exact multiple, so the check
        // does not depend on margins or spacing. A row of fixed width would fail it.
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
        // Activating an object that is already active must not subscribe again, or the count would
        // go above 4.
        view.SceneObject.SetActive(true);
        Assert.Equal(4, f.Zones.PayPanelListeners);

        // A zone paid and gone: nothing of its panel is left listening, so no event reaches a destroyed object.
        EngineObject.DestroyImmediate(view.SceneObject);
        f.Ui.Frames(5);
        Assert.Equal(0, f.Zones.PayPanelListeners);
        // Nothing is asserted after these events; the test fails if one of them reaches the
        // destroyed view and throws.
        f.Zones.Left(ZoneId, E(ItemTypeId.Wood, 3));
        f.Zones.Progress(ZoneId, 0.7f);
        f.Zones.Complete(ZoneId);
    }

    [Fact]
    public void ThePanelOfAZoneThatIsGoneShowsNoSlotsAndAnEmptyFill()
    {
        // Zone is not called here, so the view finds no data for its zone. The panel opens all the
        // same, and the missing amount is reported as 0.
        var view = PlaceBuyView();
        f.Ui.Frames(30);
        Assert.Empty(view.SlotTypes);
        Assert.Equal(0f, view.Panel!.fillImage!.fillAmount);
        Assert.Equal(0, view.RemainingAmount(ItemTypeId.Wood));
    }
}
