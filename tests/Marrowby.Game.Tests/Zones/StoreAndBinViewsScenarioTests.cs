using Code.Gameplay.Loot;
using Code.Gameplay.Zones.Snapshots;
using Code.Gameplay.Zones.Views;
using Code.Infrastructure.EntityComponentSystem;
using Code.Infrastructure.StateManagement.States;
using Marrowby.Game.Tests.Boot;
using Marrowby.Game.Tests.Scenarios;
using Marrowby.Platform.Animation;
using Xunit;

namespace Marrowby.Game.Tests.Zones;

/// <summary>
/// The stores and bins of the shipped scene in the real game: the grill's stores show one piece per unit they hold,
/// from the saved amount on and as units come and go, however many; the yard's scrap bin opens its lid while the
/// keeper's boxes fly in, squashes and puffs at every landing, and closes when the last has landed.
/// </summary>
public sealed class StoreAndBinViewsScenarioTests
{
    private const string GrillOutputGuid = "eed59929-ca4e-5d97-bb09-39b99fef2209";
    private const string GrillInputGuid = "a7e2c1d7-379d-55b7-b091-543dac61f2c0";
    private const string ScrapBinGuid = "33516ced-74bb-475e-b4e2-73b3d82ffa17";

    private static GameEntity Zone(GameContext game, string guid) => game.GetEntitiesWithSceneEntityGuid(guid).Single(e => e.isZone);

    [Fact]
    public void TheGrillsOutputShowsOnePieceForEveryUnitItHoldsAsUnitsComeAndGo()
    {
        using var data = new DataFolder();
        using var boot = new GameSession(data.Path);
        PayZoneScenarioTests.Prepare(boot.SaveLoad, wood: 0, new ZoneSnapshot { SceneEntityGuid = GrillOutputGuid, IsZoneAvailable = true, StoredItemAmount = 3 });
        // A well-stocked grill input: one piece for every unit up to the pieces its tray shows.
        const int stocked = 60;
        boot.SaveLoad.OnLoadFinished += () => boot.General.Zones.Add(new ZoneSnapshot { SceneEntityGuid = GrillInputGuid, IsZoneAvailable = true, StoredItemAmount = stocked });
        boot.RunUntil<GameplayState>();
        boot.Seconds(0.5);
        var game = boot.Resolve<Contexts>().game;
        var zone = Zone(game, GrillOutputGuid);
        var stack = zone.View.SceneObject.GetComponent<StorageZoneAnimator>()!.StackVisual!;
        Assert.Equal(3, zone.StorageZoneAmount);
        Assert.Equal(3, stack.Count);
        Assert.All(stack.Items, piece => Assert.Contains("grilled", piece.SceneObject.Name, StringComparison.OrdinalIgnoreCase));
        // The tray stands with the grill: in this new game the restaurant is not built, so it is out of sight.
        Assert.False(stack.SceneObject.ActiveInHierarchy);
        var inputZone = Zone(game, GrillInputGuid);
        var inputView = inputZone.View.SceneObject.GetComponent<StorageZoneAnimator>()!;
        var input = inputView.StackVisual!;
        Assert.Equal(24, inputView.MaxShownItems);
        for (var frame = 0; frame < 600 && input.Count < inputView.MaxShownItems; frame++)
            boot.Seconds(BootFixture.FrameSeconds);
        boot.Seconds(0.3);
        Assert.Equal(stocked, inputZone.StorageZoneAmount);
        Assert.Equal(24, input.Count);

        // The stack follows the events, not the amount: a unit added while the tray is out of sight is not shown later.
        var requests = boot.Game.SceneContainer!.Resolve<IEntityFactory>();
        requests.Request().AddAddItemToStorageZoneRequest(zone.Id);
        boot.Seconds(0.3);
        Assert.Equal((4, 3), (zone.StorageZoneAmount, stack.Count));

        // The restaurant's build raises the grill: its stores open and the tray shows what it was pushed.
        foreach (var name in new[] { "Reception Desk", "Restaurant", "Grill" })
            requests.Request().AddBuildStructureRequest(GuestDayScenarioTests.Structure(game, name).Id);
        boot.Seconds(0.5);
        Assert.True(stack.SceneObject.ActiveInHierarchy);
        Assert.Equal((4, 3), (zone.StorageZoneAmount, stack.Count));

        // A full tray in sight that is given one more unit by its event shows no more pieces: the unit is counted.
        Assert.True(input.SceneObject.ActiveInHierarchy);
        requests.Request().AddAddItemToStorageZoneRequest(inputZone.Id);
        boot.Seconds(0.3);
        Assert.Equal((stocked + 1, 24, 24), (inputZone.StorageZoneAmount, input.Count, input.ReservedSlotCount));

        // One push per unit added, one pop per unit taken.
        for (var i = 0; i < 2; i++)
            requests.Request().AddAddItemToStorageZoneRequest(zone.Id);
        boot.Seconds(0.3);
        Assert.Equal((6, 5), (zone.StorageZoneAmount, stack.Count));

        for (var i = 0; i < 4; i++)
            requests.Request().AddRemoveItemFromStorageZoneRequest(zone.Id);
        boot.Seconds(0.3);
        Assert.Equal((2, 1), (zone.StorageZoneAmount, stack.Count));

        // Past its shown pieces a store takes a piece away only once fewer units are left than it shows.
        for (var i = 0; i < 30; i++)
            requests.Request().AddRemoveItemFromStorageZoneRequest(inputZone.Id);
        boot.Seconds(0.3);
        Assert.Equal((31, 24), (inputZone.StorageZoneAmount, input.Count));
        for (var i = 0; i < 10; i++)
            requests.Request().AddRemoveItemFromStorageZoneRequest(inputZone.Id);
        boot.Seconds(0.3);
        Assert.Equal((21, 21), (inputZone.StorageZoneAmount, input.Count));
        Assert.DoesNotContain(boot.Problems, p => !p.StartsWith("[IdentifierService] Restored id", StringComparison.Ordinal));
    }

    [Fact]
    public void TheScrapBinEmptiesABagWithRoomWhileThePlayerStandsOnIt()
    {
        using var data = new DataFolder();
        using var boot = new GameSession(data.Path);
        PayZoneScenarioTests.Prepare(boot.SaveLoad, wood: 3, PayZoneScenarioTests.OpenZone());
        boot.RunUntil<GameplayState>();
        boot.Seconds(0.5);
        var game = boot.Resolve<Contexts>().game;
        var bin = Zone(game, ScrapBinGuid);
        var view = bin.View.SceneObject.GetComponent<TrashcanZoneAnimator>()!;
        var inventory = boot.Game.SceneContainer!.Resolve<Code.Gameplay.Inventory.Queries.IInventoryQuery>();

        // Three wood and seven free slots: the bin takes them all, whether the bag is full or not.
        PayZoneScenarioTests.StepOnto(game, bin);
        for (var frame = 0; frame < 900 && inventory.GetPlayerItemAmount(ItemTypeId.Wood) > 0; frame++)
            boot.Seconds(BootFixture.FrameSeconds);
        Assert.True(bin.hasZoneOccupantId, "the player is not on the bin");
        Assert.Equal(0, inventory.GetPlayerItemAmount(ItemTypeId.Wood));
        Assert.InRange(view.Bumps, 1, 3);
        Assert.DoesNotContain(boot.Problems, p => !p.StartsWith("[IdentifierService] Restored id", StringComparison.Ordinal));
    }

    [Fact]
    public void TheScrapBinShowsWhatItDoesFromAfar()
    {
        using var data = new DataFolder();
        using var boot = new GameSession(data.Path);
        PayZoneScenarioTests.Prepare(boot.SaveLoad, wood: 0, PayZoneScenarioTests.OpenZone());
        boot.RunUntil<GameplayState>();
        boot.Seconds(1);
        var game = boot.Resolve<Contexts>().game;
        var label = Zone(game, ScrapBinGuid).View.SceneObject.GetComponent<ZoneLabelAnimator>()!;
        Assert.False(Zone(game, ScrapBinGuid).hasZoneOccupantId);
        var text = Assert.Single(label.Widget!.GetComponentsInChildren<Marrowby.Platform.Ui.Text>(true), t => t.text.Length > 1);
        Assert.Equal("Scrap bin: throws away your load", text.text);
    }

    [Fact]
    public void TheScrapBinOpensWhileTheKeepersBoxesFlyInBumpsAtEachLandingAndClosesAfterTheLast()
    {
        using var data = new DataFolder();
        using var boot = new GameSession(data.Path);
        PayZoneScenarioTests.Prepare(boot.SaveLoad, wood: 10, PayZoneScenarioTests.OpenZone());
        boot.RunUntil<GameplayState>();
        boot.Seconds(0.5);
        var game = boot.Resolve<Contexts>().game;
        var bin = Zone(game, ScrapBinGuid);
        var view = bin.View.SceneObject.GetComponent<TrashcanZoneAnimator>()!;
        var player = bin.View.SceneObject.GetComponentInChildren<AnimationPlayer>()!;
        var body = player.Transform;
        var rest = body.localScale;
        var effects = game.GetGroup(GameMatcher.PlayVfxRequest);
        var puffs = 0;
        boot.Loop.AddHandler(Marrowby.Platform.Engine.FramePhase.LateTick, () => puffs += effects.count);
        Assert.False(view.IsOpen);

        PayZoneScenarioTests.StepOnto(game, bin);
        var opened = false;
        var lids = new List<string>();
        var widest = 0f;
        var inventory = boot.Game.SceneContainer!.Resolve<Code.Gameplay.Inventory.Queries.IInventoryQuery>();
        for (var frame = 0; frame < 900 && (inventory.GetPlayerItemAmount(ItemTypeId.Wood) > 0 || !opened || view.IsOpen || lids.Count < 2); frame++)
        {
            boot.Seconds(BootFixture.FrameSeconds);
            opened |= view.IsOpen;
            widest = MathF.Max(widest, MathF.Abs(body.localScale.Y - rest.Y));
            if ((player.Layers[0].CurrentState as ClipState)?.Clip is { } clip && (lids.Count == 0 || lids[^1] != clip.Name))
                lids.Add(clip.Name);
        }
        boot.Seconds(0.5);

        Assert.True(opened, "the lid never opened");
        Assert.Equal(0, inventory.GetPlayerItemAmount(ItemTypeId.Wood));
        Assert.InRange(view.Bumps, 3, 10);
        Assert.Equal(view.Bumps, puffs);
        Assert.False(view.IsOpen);
        Assert.Equal(["Bin_Open", "Bin_Close"], lids);
        // Each landing springs the bin's height about its rest, never about what the landing before left.
        Assert.InRange(widest, 0.01f, rest.Y * 0.15f);
        Assert.Equal(rest, body.localScale);
        Assert.DoesNotContain(boot.Problems, p => !p.StartsWith("[IdentifierService] Restored id", StringComparison.Ordinal));
    }
}
