using System.Numerics;
using Code.Gameplay.Inventory.Queries;
using Code.Gameplay.Loot;
using Marrowby.Game.Tests.Scenarios;
using Marrowby.Platform.Input;

namespace Marrowby.Game.Tests.Items;

/// <summary>
/// What the hires ask for beyond cash (the cook's mushrooms, the waitress's berries) grows where the road meets no
/// fight: inside the palisade, far from the wolf dens and clear of every other harvestable, so a player who walks from
/// the lodge to it with the sword drawn and the Wolf Woods open fills the bag with that item alone.
/// </summary>
public sealed class HireGoodsPlaceScenarioTests
{
    // The west palisade; the Wolf Woods lie beyond it.
    private const float PalisadeX = -21.5f;

    // The wolf dens' centres.
    private static readonly Vector3[] Dens = [new(-28f, 0f, 6f), new(-28f, 0f, -4f)];

    private static readonly Vector3[] HearthToTheYardsSouth =
        [new(-4f, 0f, 3f), new(-4f, 0f, 1.2f), new(-4f, 0f, -0.5f), new(-3.5f, 0f, -8f), new(-3.5f, 0f, -12.5f)];

    [Theory]
    [InlineData("Mushroom Patch", ItemTypeId.Mushroom, 4)]
    [InlineData("Berry Bush", ItemTypeId.Berry, 6)]
    public void AHiresGoodsAreGatheredFromTheLodgeWithNoFightAndNothingElseInTheBag(string kind, ItemTypeId item, int wanted)
    {
        using var data = new DataFolder();
        using var game = new GameSession(data.Path);
        game.RunUntil<Code.Infrastructure.StateManagement.States.GameplayState>();
        game.PlayBookmark("02 Mid-game lodge");
        game.Seconds(3);
        var contexts = game.Resolve<Contexts>();
        var player = contexts.game.GetGroup(GameMatcher.AllOf(GameMatcher.Player, GameMatcher.WorldPosition)).GetSingleEntity()!;
        var inventory = game.Game.SceneContainer!.Resolve<IInventoryQuery>();
        Assert.True(inventory.GetItemCount(ItemTypeId.Sword, player.Id) > 0, "the bookmark's player has no sword: the fights would not start");
        Assert.True(contexts.game.GetGroup(GameMatcher.AllOf(GameMatcher.Structure, GameMatcher.Name)).GetEntities()
            .Any(s => s.Name.StartsWith("Gate West", StringComparison.Ordinal) && s.isBuilt), "the Wolf Woods are closed in the bookmark");

        var sources = contexts.game.GetGroup(GameMatcher.AllOf(GameMatcher.Harvestable, GameMatcher.Name, GameMatcher.WorldPosition)).GetEntities();
        var patches = sources.Where(h => h.Name.StartsWith(kind, StringComparison.Ordinal)).ToList();
        Assert.True(patches.Count >= 3, $"{patches.Count} {kind}");
        var dens = contexts.game.GetGroup(GameMatcher.AllOf(GameMatcher.Enemy, GameMatcher.WorldPosition)).GetEntities()
            .Select(w => w.WorldPosition).Concat(Dens).ToList();
        foreach (var patch in patches)
        {
            Assert.True(patch.WorldPosition.X > PalisadeX + 3f, $"{patch.Name} grows in the Wolf Woods at {patch.WorldPosition}");
            Assert.True(dens.Min(d => Vector3.Distance(d, patch.WorldPosition)) > 15f, $"{patch.Name} grows by a wolf den");
            var nearest = sources.Where(s => !s.Name.StartsWith(kind, StringComparison.Ordinal)).Min(s => Vector3.Distance(s.WorldPosition, patch.WorldPosition));
            Assert.True(nearest >= 2.9f, $"{patch.Name} is {nearest:0.0} m from another harvestable: picking it would fill the bag with that too");
        }

        // The bookmark's bag is full: it is emptied first, as the scrap bin would.
        var factory = game.Game.SceneContainer!.Resolve<Code.Gameplay.Inventory.Factory.IInventoryFactory>();
        foreach (var carried in inventory.GetAllPlayerItems().Where(i => Bag.Contains(i.ItemTypeId) && i.Amount > 0).ToList())
            factory.CreateChangeItemRequest(carried.ItemTypeId, -carried.Amount, player.Id);
        game.Seconds(0.5);
        Assert.Equal(10, inventory.GetFreeSlotsAmount(player.Id));
        var held = inventory.GetItemCount(item, player.Id);
        var before = Others(inventory, player.Id, item);
        var inCombat = 0; // frames in which a wolf and the player fight
        var wolves = contexts.game.GetGroup(GameMatcher.AllOf(GameMatcher.Enemy, GameMatcher.Id)).GetEntities();
        LodgeWalks.Walk(game.Loop, game.Input, () => player.WorldPosition, HearthToTheYardsSouth, Boot.BootFixture.FrameSeconds);
        for (var round = 0; round < 12 && inventory.GetItemCount(item, player.Id) < held + wanted; round++)
        {
            var spot = patches.Where(p => p.isAlive).OrderBy(p => Vector3.Distance(p.WorldPosition, player.WorldPosition)).FirstOrDefault();
            if (spot is null)
            {
                game.Seconds(5); // every one picked: wait for one to grow back
                continue;
            }
            LodgeWalks.Walk(game.Loop, game.Input, () => player.WorldPosition, [spot.WorldPosition + new Vector3(-1.3f, 0f, 0f)], Boot.BootFixture.FrameSeconds);
            for (var i = 0; i < 30 * 60 && spot.isAlive; i++)
            {
                game.CloseWhatHoldsTheGame();
                game.Loop.Step(Boot.BootFixture.FrameSeconds);
                inCombat += wolves.Any(w => w.hasAttackTargetId && w.AttackTargetId == player.Id)
                    || (player.hasAttackTargetId && wolves.Any(w => w.Id == player.AttackTargetId)) ? 1 : 0;
            }
            game.Seconds(1.5); // the last loot flies in
        }

        Assert.True(inventory.GetItemCount(item, player.Id) >= held + wanted, $"gathered {inventory.GetItemCount(item, player.Id) - held} {item}; the player at {player.WorldPosition} with {inventory.GetFreeSlotsAmount(player.Id)} free slots; "
            + string.Join(", ", patches.Select(p => $"{p.Name} at {p.WorldPosition} alive {p.isAlive}")) + "; " + string.Join(" | ", game.Problems.Take(3)));
        Assert.Equal(0, inCombat);
        Assert.Equal(before, Others(inventory, player.Id, item));
    }

    private static readonly ItemTypeId[] Bag = [ItemTypeId.Meat, ItemTypeId.Fur, ItemTypeId.Wood, ItemTypeId.Stone, ItemTypeId.Fiber, ItemTypeId.Fish,
        ItemTypeId.GrilledMeat, ItemTypeId.Mushroom, ItemTypeId.Berry];

    // What else the bag holds, item by item.
    private static string Others(IInventoryQuery inventory, int playerId, ItemTypeId item) =>
        string.Join(", ", Bag.Where(i => i != item).Select(i => $"{i} {inventory.GetItemCount(i, playerId)}"));
}
