/*
 * Covers three views that show an InfoZoneWidget over a zone, each under its own condition. The
 * info bubble follows the player's presence, the requirement popup needs presence and a matching
 * amount in the inventory, and the label needs only that the zone exists in f.Zones. The tests
 * change those inputs, advance frames and count the open widgets. Openings take several frames, so
 * some tests change the input midway to see which state wins.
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

/// <summary>The hint views over zones: the info bubble, the requirement popups and the labels shown from afar.</summary>
public sealed partial class ZoneViewTests
{
    // ---- info and requirement popups: while the player is in the zone

    [Fact]
    public void TheInfoBubbleShowsWhileThePlayerIsInTheZoneAndALeaveAndReturnDuringItsOpeningEndClosed()
    {
        // The steps build on one another with a single view, so each block starts from the state
        // the block before it left behind.
        var (view, _) = Place<InfoZoneAnimator>(a => a.widgetConfig = Config(InfoGuid));
        f.Zones.PlayerInteraction(OtherZone, true);
        Assert.False(view.IsOpening);
        f.Zones.PlayerInteraction(ZoneId, true);
        f.Ui.Frames(30);
        Assert.Single(Open<InfoZoneWidget>());
        f.Zones.PlayerInteraction(ZoneId, false);
        // Closing is done within two frames, while the openings here are given 30.
        f.Ui.Frames(2);
        Assert.Empty(Open<InfoZoneWidget>());

        // Left during the opening: closed once it has opened.
        f.Zones.PlayerInteraction(ZoneId, true);
        f.Zones.PlayerInteraction(ZoneId, false);
        f.Ui.Frames(30);
        Assert.Empty(Open<InfoZoneWidget>());
        Assert.Null(view.Widget);

        // Left and back within one opening: the re-enter is ignored while it opens, so the close wins.
        f.Zones.PlayerInteraction(ZoneId, true);
        f.Zones.PlayerInteraction(ZoneId, false);
        f.Zones.PlayerInteraction(ZoneId, true);
        f.Ui.Frames(30);
        Assert.Empty(Open<InfoZoneWidget>());
        Assert.Null(view.Widget);
        // The flag has to be down again, or the next visit would be ignored as one more event
        // during an opening.
        Assert.False(view.IsOpening);

        // The next visit opens it again.
        f.Zones.PlayerInteraction(ZoneId, false);
        f.Zones.PlayerInteraction(ZoneId, true);
        f.Ui.Frames(30);
        Assert.Single(Open<InfoZoneWidget>());
    }

    [Fact]
    public void AnInfoBubbleThatFailedToOpenStaysOpeningAndOpensNoFurtherWidget()
    {
        var (view, _) = Place<InfoZoneAnimator>(a => a.widgetConfig = Config(MissingGuid));
        f.Zones.PlayerInteraction(ZoneId, true);
        f.Ui.Frames(5);
        Assert.Contains(f.Ui.Errors, e => e.Contains(MissingGuid));
        Assert.True(view.IsOpening);
        f.Zones.PlayerInteraction(ZoneId, false);
        // The configuration is made valid before the second visit, so only the opening state left
        // by the failure can hold the widget back.
        view.widgetConfig = Config(InfoGuid);
        f.Zones.PlayerInteraction(ZoneId, true);
        f.Ui.Frames(30);
        Assert.Empty(Open<InfoZoneWidget>());
        Assert.Null(view.Widget);
    }

    /// <summary>
    /// The popup shows when "held is at least required" equals "show when satisfied". With 10 wood
    /// required and false, 4 held is short and shows it, while exactly 10 is enough and hides it.
    /// With true, 10 shows it and 9 does not. The held amounts are always wood, so the row for None
    /// leaves them at 0: none of it held, 1 required, and the popup stays.
    /// </summary>
    public static TheoryData<string, ItemTypeId, int, bool, int, bool, int, bool> PopupCases => new()
    {
        // case, item, required, show when satisfied, held on entering, shown, held later, shown then
        { "defaults: the player never holds None", ItemTypeId.None, 1, false, 0, true, 0, true },
        { "short of wood, then enough", ItemTypeId.Wood, 10, false, 4, true, 10, false },
        { "enough wood, then short", ItemTypeId.Wood, 10, true, 10, true, 9, false },
        { "short of wood shows nothing when satisfied is asked", ItemTypeId.Wood, 10, true, 4, false, 12, true },
    };

    [Theory]
    [MemberData(nameof(PopupCases))]
    public void TheRequirementPopupFollowsThePlayersAmountWhileThePlayerIsInTheZone(string @case, ItemTypeId item, int required,
        bool whenSatisfied, int held, bool shown, int heldLater, bool shownLater)
    {
        // Set before the view is placed, so the decision on entering is made from the amount
        // already held and not from a change.
        f.Inventory.Set(ItemTypeId.Wood, held);
        var (view, _) = Place<RequirementPopupAnimator>(a =>
        {
            a.widgetConfig = Config(InfoGuid);
            a.requiredItem = item;
            a.requiredAmount = required;
            a.showWhenSatisfied = whenSatisfied;
        });
        f.Zones.PlayerInteraction(ZoneId, true);
        f.Ui.Frames(30);
        // Where the popup is expected, the comparison with exactly one also fails if a second
        // widget has opened.
        Assert.True(shown == (Open<InfoZoneWidget>().Count == 1), @case);

        // A change of an item the popup does not ask for must leave it as it was, shown or hidden.
        f.Inventory.Set(ItemTypeId.Stone, 50);
        f.Ui.Frames(30);
        Assert.True(shown == (Open<InfoZoneWidget>().Count == 1), @case + ": another item changed it");

        f.Inventory.Set(ItemTypeId.Wood, heldLater);
        f.Ui.Frames(30);
        Assert.True(shownLater == (Open<InfoZoneWidget>().Count == 1), @case + ": later");

        // Outside the zone no amount opens it.
        f.Zones.PlayerInteraction(ZoneId, false);
        f.Ui.Frames(5);
        // In the first three rows this is the amount that showed the popup inside the zone, so its
        // absence now comes from the player being away.
        f.Inventory.Set(ItemTypeId.Wood, held);
        f.Ui.Frames(30);
        Assert.Empty(Open<InfoZoneWidget>());
        Assert.False(view.IsPlayerNear);
    }

    [Fact]
    public void AStoresHintFollowsThePlayersAmountAloneNotWhatTheStoreHolds()
    {
        // Only the item is set; the amount and the mode stay at the view's defaults. They ask for
        // so little that a single meat closes the hint at the end.
        var (_, zone) = Place<RequirementPopupAnimator>(a =>
        {
            a.widgetConfig = Config(InfoGuid);
            a.requiredItem = ItemTypeId.Meat;
        });
        f.Zones.PlayerInteraction(ZoneId, true);
        f.Ui.Frames(30);
        Assert.Single(Open<InfoZoneWidget>());

        // Meat flying into the store and landing there change nothing: the player still has none.
        zone.isZoneReceivingTransfer = true;
        f.Zones.Receiving(ZoneId, true);
        f.Zones.Store(ZoneId, 3);
        zone.isZoneReceivingTransfer = false;
        f.Zones.Receiving(ZoneId, false);
        f.Ui.Frames(30);
        Assert.Single(Open<InfoZoneWidget>());

        // The player's own meat closes it.
        f.Inventory.Set(ItemTypeId.Meat, 1);
        f.Ui.Frames(30);
        Assert.Empty(Open<InfoZoneWidget>());
    }

    [Fact]
    public void AZoneLabelShowsFromAfarWhileItsZoneIsOpen()
    {
        var (view, _) = Place<ZoneLabelAnimator>(a => a.widgetConfig = Config(InfoGuid));
        // The zone is entered here and removed below without raising an event, so the view has to
        // notice both changes by itself as frames pass.
        f.Zones.Zones[ZoneId] = (0f, [], []);
        f.Ui.Frames(30);
        Assert.Single(Open<InfoZoneWidget>());
        // A visit by the player, which would open and close an info bubble, must leave the label
        // open.
        f.Zones.PlayerInteraction(ZoneId, true);
        f.Zones.PlayerInteraction(ZoneId, false);
        f.Ui.Frames(30);
        Assert.Single(Open<InfoZoneWidget>());
        f.Zones.Zones.Remove(ZoneId);
        f.Ui.Frames(30);
        Assert.Empty(Open<InfoZoneWidget>());
        Assert.NotNull(view);
    }
}
