/*
 * Each test boots the whole game on its own data folder, runs until GameplayState and then moves
 * time by frames or seconds. A zone entity is looked up by scene guid or by name, and the view
 * component on its scene object gives the widget to check. Two tests change the game through
 * entities (stepping onto the zone, a request, the availability flag) and then wait for the widget
 * to follow; the grill test only observes. The problems the session collected serve both as
 * failure text and as a final check.
 */
using Code.Gameplay.Loot;
using Code.Gameplay.Zones.ResourceRequirementZones.Behaviours;
using Code.Gameplay.Zones.Views;
using Code.Infrastructure.StateManagement.States;
using Marrowby.Game.Tests.Boot;
using Marrowby.Game.Tests.Scenarios;
using Xunit;

namespace Marrowby.Game.Tests.Zones;

/// <summary>
/// The zone views of the shipped scene in the real game: a pay zone's panel over the zone shows each required item
/// with what is still missing, counts down as the player pays, and shrinks away after the last payment, which the zone
/// waits out before it is reset.
/// </summary>
public sealed class ZoneViewsScenarioTests
{
    private const string ReceptionZoneGuid = "5f0c2a57-1f0e-4c61-9a3e-2b7d8c4e9a10";
    private const string GrillZoneGuid = "a0d26aed-d0d3-512f-94ef-9787cc0ee0a0";

    /// <summary>
    /// Turns a frame count into seconds with the fixture's frame length, so that waits can be
    /// counted in whole frames.
    /// </summary>
    private static void Frames(GameSession session, int count) => session.Seconds(count * BootFixture.FrameSeconds);

    /// <summary>
    /// Folds a slot into one string: the amount while the number is visible, otherwise "check:True"
    /// or "check:False" from the checkmark. A slot showing neither therefore reads "check:False".
    /// </summary>
    private static string Shown(Code.UI.World.RequiredResourceItemWidget slot) =>
        slot.amountText!.SceneObject.activeSelf ? slot.amountText.text : "check:" + slot.checkmark!.activeSelf;

    [Fact]
    public void TheReceptionsPanelShowsTheWoodLeftAndCountsItDownAsThePlayerPays()
    {
        using var data = new DataFolder();
        using var boot = new GameSession(data.Path);
        // The save has to be in place before the game runs to gameplay. Its 14 wood is more than
        // the 10 the panel asks for, so the payment can reach its end.
        PayZoneScenarioTests.Prepare(boot.SaveLoad, wood: 14, PayZoneScenarioTests.OpenZone());
        boot.RunUntil<GameplayState>();
        Frames(boot, 10);
        var game = boot.Resolve<Contexts>().game;
        var zone = game.GetEntitiesWithSceneEntityGuid(ReceptionZoneGuid).Single(e => e.isZone);
        var view = zone.View.SceneObject.GetComponent<BuyResourceZoneAnimator>()!;

        var panel = view.Panel ?? throw new Xunit.Sdk.XunitException("no panel: " + string.Join(" | ", boot.Problems));
        Assert.True(panel.IsOpen);
        Assert.True(panel.SceneObject.ActiveInHierarchy);
        Assert.Same(zone.BuyResourceZoneAnimator, view);
        Assert.Equal([ItemTypeId.Wood], view.SlotTypes);
        var wood = view.GetSlot(ItemTypeId.Wood)!;
        Assert.Equal("10", Shown(wood));
        Assert.Equal(0f, panel.fillImage!.fillAmount);

        PayZoneScenarioTests.StepOnto(game, zone);
        var seen = new List<string>();
        // The limit of 600 frames ends the loop for a zone that never completes, and the assertion
        // after it then fails instead of the test hanging.
        for (var frame = 0; frame < 600 && !zone.isZoneProgressCompleted; frame++)
        {
            Frames(boot, 1);
            var left = zone.RequiredResourcesLeft.Sum(e => e.Amount);
            if (left > 0)
                Assert.Equal(left.ToString(), Shown(wood));
            // Only changes are recorded, so 10, 10, 9, 7 gives three entries. A payment taken in
            // one lump would give at most "10" and the checkmark, which the count below rejects.
            if (seen.Count == 0 || seen[^1] != Shown(wood))
                seen.Add(Shown(wood));
        }
        Assert.True(zone.isZoneProgressCompleted);
        Assert.True(seen.Count > 2, "the number fell in steps: " + string.Join(",", seen));
        Frames(boot, 12);
        Assert.Equal("check:True", Shown(wood));
        Assert.Equal(1f, panel.fillImage.fillAmount, 3);
        // The panel stays a second, then shrinks; the zone waits that out on cooldown before it is reset.
        Assert.True(zone.isOnCooldown);
        Assert.Equal(1f, panel.scaleTarget!.localScale.X, 2);
        // Covers the pause of a second and the shrinking; the completed flag is expected to be
        // cleared by then.
        boot.Seconds(1.6);
        Assert.False(zone.isZoneProgressCompleted);
        Assert.DoesNotContain(boot.Problems, p => !p.StartsWith("[IdentifierService] Restored id", StringComparison.Ordinal));
    }

    [Fact]
    public void TheGrillOfARestaurantNotYetBuiltShowsNoWidget()
    {
        using var data = new DataFolder();
        using var boot = new GameSession(data.Path);
        boot.RunUntil<GameplayState>();
        boot.Seconds(1);
        var game = boot.Resolve<Contexts>().game;
        var grill = game.GetEntitiesWithSceneEntityGuid(GrillZoneGuid).Single(e => e.isZone);
        var view = grill.View.SceneObject.GetComponent<GrillTimedZoneAnimator>()!;
        Assert.False(grill.isZoneAvailable);
        // The zone may have been reported open for a frame while the scene settled; its widget is not on screen.
        Assert.False(view.Widget is { } widget && widget.SceneObject.ActiveInHierarchy, "the grill's widget shows over an unbuilt restaurant");
        Assert.Equal(0.7f, grill.TimedZoneCompletionDuration);
    }

    [Fact]
    public void AnOrderOpenedOnATableShowsItsBubbleWithTheMeatWantedUntilTheZoneCloses()
    {
        using var data = new DataFolder();
        using var boot = new GameSession(data.Path);
        boot.RunUntil<GameplayState>();
        boot.Seconds(1);
        var game = boot.Resolve<Contexts>().game;
        // The group asks for Name as well as Zone, so the name is read only from zones that have
        // one.
        var zone = game.GetGroup(GameMatcher.AllOf(GameMatcher.Zone, GameMatcher.Name)).GetEntities().Single(z => z.Name == "Table 1 Order Zone");
        var view = zone.View.SceneObject.GetComponent<BubbleZoneAnimator>()!;
        Assert.Equal(1.7f, zone.OrderZoneCompletionDuration);
        Assert.Null(view.Bubble);

        // The order is opened by a request entity, not by a call on the view, so the second that
        // follows has to cover both handling the request and opening the bubble.
        boot.Game.SceneContainer!.Resolve<Code.Infrastructure.EntityComponentSystem.IEntityFactory>().Request()
            .AddOpenResourceZoneRequest(zone.Id, [new Code.Gameplay.Zones.Data.RequiredResourceEntry(ItemTypeId.GrilledMeat, 3)]);
        boot.Seconds(1);
        var bubble = view.Bubble ?? throw new Xunit.Sdk.XunitException("no bubble: " + string.Join(" | ", boot.Problems));
        Assert.True(bubble.IsOpen);
        Assert.Equal("3", bubble.AmountText);
        Assert.Equal(zone.Id, bubble.ZoneId);

        zone.isZoneAvailable = false;
        boot.Seconds(0.5);
        Assert.Null(view.Bubble);
        // The view has dropped its reference by now, so the bubble kept from before shows that the
        // widget itself was closed.
        Assert.False(bubble.IsOpen);
        Assert.DoesNotContain(boot.Problems, p => !p.StartsWith("[IdentifierService] Restored id", StringComparison.Ordinal));
    }
}
