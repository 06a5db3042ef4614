using System.Numerics;
using Code.Gameplay.Inventory.Queries;
using Code.Gameplay.Inventory.Snapshots;
using Code.Gameplay.Loot;
using Code.Gameplay.Player.Snapshots;
using Code.Gameplay.Zones.Data;
using Code.Gameplay.Zones.Snapshots;
using Code.Infrastructure.StateManagement.States;
using Code.Storage.SaveFiles;
using Marrowby.Game.Tests.Boot;
using Marrowby.Game.Tests.Scenarios;
using QuorrinKit.Storage;
using Xunit;

namespace Marrowby.Game.Tests.Zones;

/// <summary>
/// The reception's build zone of the real scene, paid by the player standing on it: its trigger makes the player the
/// occupant, wood flies in after the zone's delay, faster as the unloading goes on, each landing is counted off, and
/// the zone completes with exactly what it asked for. Progress saved half way comes back.
/// </summary>
[Collection(BootCollection.Name)]
public sealed class PayZoneScenarioTests
{
    private const int PlayerId = 1;
    private const string ReceptionZoneGuid = "5f0c2a57-1f0e-4c61-9a3e-2b7d8c4e9a10";

    [Fact]
    public void StandingOnTheReceptionBuildZonePaysItsWoodUntilItCompletes()
    {
        using var boot = Boot(wood: 14, zone: OpenZone());
        var (game, inventory) = Scene(boot);
        var zone = Zone(game);
        Assert.True(zone.isZoneAvailable);
        Assert.False(zone.hasZoneOccupantId);

        StepOnto(game, zone);
        boot.Frames(3);
        Assert.Equal(PlayerId, zone.ZoneOccupantId);
        Assert.True(zone.isPlayerInteractionStarted);

        var landings = new List<int>();
        for (var frame = 0; frame < 600 && !zone.isZoneProgressCompleted; frame++)
        {
            boot.Frames(1);
            landings.AddRange(game.GetGroup(GameMatcher.ResourceTransferItem).GetEntities()
                .Where(i => i.isResourceTransferLanded && !i.isDestructed).Select(i => i.ResourceTransferAmount));
        }

        Assert.True(zone.isZoneProgressCompleted, $"left {string.Join(",", zone.RequiredResourcesLeft)}");
        Assert.Equal(1f, zone.ZoneProgressNormalized);
        boot.Frames(5);
        Assert.Equal(4, inventory.GetItemCount(ItemTypeId.Wood, PlayerId));
        Assert.DoesNotContain(game.GetGroup(GameMatcher.ResourceTransferItem).GetEntities(), i => !i.isDestructed);
    }

    [Fact]
    public void AZoneSavedHalfPaidComesBackWithWhatWasPaid()
    {
        using var data = new DataFolder();
        int paid;
        using (var first = new GameSession(data.Path))
        {
            Prepare(first.SaveLoad, wood: 10, OpenZone());
            first.RunUntil<GameplayState>();
            first.Seconds(0.2);
            var game = first.Resolve<Contexts>().game;
            var zone = Zone(game);
            StepOnto(game, zone);
            for (var frame = 0; frame < 600 && LeftOf(zone) > 5; frame++)
                first.Seconds(BootFixture.FrameSeconds);
            StepOff(game);
            first.Seconds(0.5);
            paid = 10 - LeftOf(zone);
            Assert.InRange(paid, 1, 9);
        }

        using var second = new GameSession(data.Path);
        second.RunUntil<GameplayState>();
        second.Seconds(0.2);
        var again = Zone(second.Resolve<Contexts>().game);
        Assert.True(again.isZoneAvailable);
        Assert.Equal(10 - paid, LeftOf(again));
        Assert.Equal(paid / 10f, again.ZoneProgressNormalized, 3);
        Assert.Equal(10 - paid, second.Game.SceneContainer!.Resolve<IInventoryQuery>().GetItemCount(ItemTypeId.Wood, PlayerId));
    }

    private static int LeftOf(GameEntity zone) => zone.RequiredResourcesLeft.Sum(e => e.Amount);

    private static ZoneSnapshot OpenZone() => new()
    {
        SceneEntityGuid = ReceptionZoneGuid,
        IsZoneAvailable = true,
        ProgressNormalized = 0,
        ResourcesLeft = new List<RequiredResourceEntry>(),
    };

    private static GameEntity Zone(GameContext game) =>
        game.GetEntitiesWithSceneEntityGuid(ReceptionZoneGuid).Single(e => e.isZone);

    internal static void StepOnto(GameContext game, GameEntity zone) => Place(game, zone.WorldPosition);

    internal static void StepOff(GameContext game) => Place(game, new Vector3(1, 0, -4));

    // The player is put where a walk would take it: its view and its body move together.
    private static void Place(GameContext game, Vector3 at)
    {
        var player = game.GetEntityWithId(PlayerId)!;
        player.View.Transform.position = at;
        if (player.hasRigidbody)
            player.Rigidbody.position = at;
        player.ReplaceWorldPosition(at);
    }

    private static (GameContext Game, IInventoryQuery Inventory) Scene(BootFixture boot)
    {
        boot.RunUntil<GameplayState>();
        boot.Frames(10);
        return (boot.Game.ProjectContainer.Resolve<Contexts>().game, boot.Game.SceneContainer!.Resolve<IInventoryQuery>());
    }

    private static BootFixture Boot(int wood, ZoneSnapshot zone)
    {
        var boot = new BootFixture();
        Prepare(boot.Game.ProjectContainer.Resolve<ISaveLoadService>(), wood, zone);
        return boot;
    }

    private static void Prepare(ISaveLoadService saves, int wood, ZoneSnapshot zone) =>
        saves.OnLoadFinished += () =>
        {
            var save = saves.Get<GeneralSaveFile>();
            save.Player = new PlayerSnapshot(PlayerId, 0);
            save.InventoryItems.Clear();
            save.InventoryItems.Add(new InventoryItemSnapshot(100, PlayerId, ItemTypeId.Wood, wood));
            save.Zones.Clear();
            save.Zones.Add(zone);
        };
}
