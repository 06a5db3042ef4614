/*
 * Runs wood transfers in a booted game and checks that the amount of wood is conserved. Boot
 * plants a known save, Scene runs the game to GameplayState and gathers the services, and Receiver
 * makes the holders that wood flies to. The random test then loops: Open the receivers, step one
 * frame, answer what landed, perhaps reset a receiver, and compare Total with the starting amount.
 * A second test covers an item that never gets its view.
 */
using System.Numerics;
using Code.Gameplay.Inventory;
using Code.Gameplay.Inventory.Queries;
using Code.Gameplay.Inventory.Snapshots;
using Code.Gameplay.Loot;
using Code.Gameplay.Player.Snapshots;
using Code.Gameplay.ResourceTransfer.Factory;
using Code.Gameplay.ResourceTransfer.Services;
using Code.Infrastructure.EntityComponentSystem;
using Code.Infrastructure.StateManagement.States;
using Code.Storage.SaveFiles;
using Marrowby.Game.Tests.Boot;
using QuorrinKit.Storage;
using Xunit;

namespace Marrowby.Game.Tests.Items;

/// <summary>
/// Wood flying from the player to other holders in a real headless boot. The test plays the receiving side: it
/// opens the transfer each frame and takes, refuses or resets what arrives, in random interleavings; no unit may
/// appear or vanish on the way.
/// </summary>
public sealed class ResourceTransferScenarioTests
{
    private const int PlayerId = 1;
    /// <summary>
    /// The player's whole starting stock, written into the save by Boot; Total must equal it after
    /// every frame.
    /// </summary>
    private const int Carried = 9;

    [Theory]
    [InlineData(1, 1)]
    [InlineData(2, 1)]
    [InlineData(3, 2)]
    [InlineData(4, 2)]
    [InlineData(5, 2)]
    public void EveryUnitSentLandsOrGoesBackAndTheTotalsAlwaysBalance(int seed, int receiverCount)
    {
        using var boot = Boot();
        var s = Scene(boot);
        // The seed fixes the sequence of choices, so a failing case can be run again with the same
        // interleaving.
        var random = new Random(seed);
        var player = s.Game.GetEntityWithId(PlayerId)!;
        // ToList matters: a lazy query would create new receiver entities each time it was
        // enumerated. The receivers stand 3 and 4 units from the player along x.
        var receivers = Enumerable.Range(0, receiverCount).Select(i => Receiver(s, player.WorldPosition + new Vector3(3 + i, 0, 0))).ToList();
        var landed = 0;
        var refused = 0;
        var reset = 0;

        for (var frame = 0; frame < 900; frame++)
        {
            foreach (var receiver in receivers)
                Open(receiver);
            boot.Frames(1);

            foreach (var item in s.Game.GetGroup(GameMatcher.ResourceTransferLanded).GetEntities().Where(i => !i.isDestructed))
            {
                // About one landed item in three is refused and goes back to its source; the rest
                // are accepted.
                if (random.Next(3) == 0)
                {
                    s.Returns.ReturnToSource(item);
                    refused++;
                }
                else
                {
                    // The change request and the destructed mark belong together. The unit leaves
                    // the flying sum and enters the pending sum in the same step; doing just one
                    // of the two would count it twice or not at all.
                    s.Inventory.CreateChangeItemRequest(item.ResourceItemTypeId, item.ResourceTransferAmount, item.ResourceTransferTargetId);
                    item.isDestructed = true;
                    landed++;
                }
            }
            // Comes up in about 22 of the 900 frames, and may hit a receiver with nothing in
            // flight, which adds 0.
            if (random.Next(40) == 0)
                reset += s.Returns.ReturnInFlightItems(receivers[random.Next(receivers.Count)].Id);

            Assert.True(Carried == Total(s, receivers), $"frame {frame}: {Describe(s, receivers)}");
        }

        // Total includes the lost amount, so a lost unit would still balance in the loop. This
        // check is what rules out losses.
        Assert.Equal(0, s.Returns.LostAmount);
        // Guards against a run that balances because nothing moved: wood must have landed, and
        // some must have gone back.
        Assert.True(landed > 0 && refused + reset > 0, $"landed {landed}, refused {refused}, reset {reset}");
        Assert.True(receivers.All(r => s.Query.GetItemCount(ItemTypeId.Wood, r.Id) > 0), Describe(s, receivers));
    }

    [Fact]
    public void AnItemWhoseViewNeverArrivesStillLandsAtItsReceiver()
    {
        using var boot = Boot();
        var s = Scene(boot);
        var player = s.Game.GetEntityWithId(PlayerId)!;
        var receiver = Receiver(s, player.WorldPosition + new Vector3(3, 0, 0));
        var item = boot.Game.SceneContainer!.Resolve<IResourcesTransferFactory>()
            .CreateResourceTransferItem(ItemTypeId.Wood, receiver.Id, 2, player.WorldPosition, receiver.ResourceTransferCurrentPoint);
        // Without the key no view is requested for the item, so its landing cannot depend on one.
        item.RemoveViewAddressableKey();

        var frames = 0;
        // The cap ends the loop if the item never lands; the count of 120 then fails the range
        // check below.
        while (!item.isResourceTransferLanded && frames < 120)
        {
            boot.Frames(1);
            frames++;
        }

        // About a second of game time, then it is set down at its receiver's point.
        Assert.InRange(frames, 55, 65);
        Assert.Equal(receiver.ResourceTransferCurrentPoint, item.WorldPosition);
    }

    /// <summary>
    /// Adds up the four places a unit can be: in an inventory, in an unhandled change request, in
    /// flight, or lost. For example, 5 held + 1 pending + 3 flying + 0 lost = 9. Destructed items
    /// are left out because their amount has already moved on to a request or back to the source.
    /// </summary>
    private static int Total(SceneServices s, List<GameEntity> receivers)
    {
        var owners = receivers.Select(r => r.Id).Append(PlayerId).ToHashSet();
        var held = owners.Sum(o => s.Query.GetItemCount(ItemTypeId.Wood, o));
        var pending = s.Game.GetGroup(GameMatcher.ChangeItemRequest).GetEntities()
            .Where(r => owners.Contains(r.changeItemRequest.OwnerId) && r.changeItemRequest.ItemTypeId == ItemTypeId.Wood).Sum(r => r.changeItemRequest.Amount);
        var flying = s.Game.GetGroup(GameMatcher.ResourceTransferItem).GetEntities().Where(i => !i.isDestructed).Sum(i => i.ResourceTransferAmount);
        return held + pending + flying + s.Returns.LostAmount;
    }

    /// <summary>
    /// For failure messages. It counts flying items, not their amounts, and leaves out pending
    /// requests, so its numbers need not add up to Total.
    /// </summary>
    private static string Describe(SceneServices s, List<GameEntity> receivers) =>
        $"player {s.Query.GetItemCount(ItemTypeId.Wood, PlayerId)}, receivers {string.Join("/", receivers.Select(r => s.Query.GetItemCount(ItemTypeId.Wood, r.Id)))}, " +
        $"flying {s.Game.GetGroup(GameMatcher.ResourceTransferItem).GetEntities().Count(i => !i.isDestructed)}, lost {s.Returns.LostAmount}";

    // What a zone's own systems do every frame while a holder stands in it.
    private static void Open(GameEntity receiver)
    {
        receiver.ReplaceResourceTransferSourceId(PlayerId);
        receiver.ReplaceCurrentResourceToTransfer(ItemTypeId.Wood);
        receiver.OccupantCanGive = true;
    }

    private static GameEntity Receiver(SceneServices s, Vector3 at)
    {
        var receiver = s.Game.CreateEntity().AddId(s.Identifiers.Next()).SetupInventory(20);
        receiver.AddWorldPosition(at);
        receiver.AddResourceTransferCurrentPoint(at + Vector3.UnitY);
        receiver.AddResourceTransferSpawnInterval(0.1f);
        return receiver;
    }

    private sealed record SceneServices(GameContext Game, IInventoryQuery Query, Code.Gameplay.Inventory.Factory.IInventoryFactory Inventory,
        IResourceTransferReturns Returns, IIdentifierService Identifiers);

    /// <summary>
    /// GameplayState has to be reached before the scene container is used; the extra frames let the
    /// scene settle before receivers are added.
    /// </summary>
    private static SceneServices Scene(BootFixture boot)
    {
        boot.RunUntil<GameplayState>();
        boot.Frames(10);
        var scene = boot.Game.SceneContainer!;
        return new SceneServices(boot.Game.ProjectContainer.Resolve<Contexts>().game, scene.Resolve<IInventoryQuery>(),
            scene.Resolve<Code.Gameplay.Inventory.Factory.IInventoryFactory>(), scene.Resolve<IResourceTransferReturns>(), scene.Resolve<IIdentifierService>());
    }

    private static BootFixture Boot()
    {
        var boot = new BootFixture();
        var saves = boot.Game.ProjectContainer.Resolve<ISaveLoadService>();
        // Subscribed before the first frame runs, so the loaded save is rewritten before the scene
        // is built from it. Clearing the inventory first makes the planted stack the only wood in
        // the totals.
        saves.OnLoadFinished += () =>
        {
            var save = saves.Get<GeneralSaveFile>();
            save.Player = new PlayerSnapshot(PlayerId, 0);
            save.InventoryItems.Clear();
            save.InventoryItems.Add(new InventoryItemSnapshot(100, PlayerId, ItemTypeId.Wood, Carried));
        };
        return boot;
    }
}
