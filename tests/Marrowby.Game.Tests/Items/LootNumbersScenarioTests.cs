using System.Numerics;
using Code.Gameplay.Loot;
using Code.Gameplay.Loot.Behaviours;
using Code.Gameplay.Loot.Factory;
using Code.Infrastructure.StateManagement.States;
using Code.UI.Windows;
using Code.UI.World;
using Marrowby.Game.Tests.Scenarios;
using Marrowby.Platform.Engine;
using Xunit;

namespace Marrowby.Game.Tests.Items;

/// <summary>
/// The keeper picking up loot in the real game: a "+N" with the item's icon rises over it for each item type it
/// collects, counts up the pickups that follow, and once it has closed the next pickup of that type opens a new one.
/// </summary>
public sealed class LootNumbersScenarioTests
{
    private static LootNumbersWidget[] OpenNumbers(GameSession game) =>
        SceneManager.FindFirstObjectByType<WorldOverlayWindow>()!.FloatingLootRoot!.SceneObject
            .GetComponentsInChildren<LootNumbersWidget>(false).Where(w => w.IsOpen).ToArray();

    [Fact]
    public void PickingUpLootShowsOneRunningNumberPerItemTypeOverTheKeeper()
    {
        using var data = new DataFolder();
        using var game = new GameSession(data.Path);
        game.RunUntil<GameplayState>();
        game.Seconds(1);
        var contexts = game.Resolve<Contexts>();
        var player = contexts.game.GetGroup(GameMatcher.AllOf(GameMatcher.Player, GameMatcher.View)).GetSingleEntity()!;
        var animator = player.View.SceneObject.GetComponent<LootNumbersAnimator>();
        Assert.NotNull(animator);
        var loot = game.Game.SceneContainer!.Resolve<ILootFactory>();
        void Drop(ItemTypeId type, int amount) => loot.CreateRuntimeLoot(type, amount, player.WorldPosition + new Vector3(0.3f, 0, 0)).isCollectable = true;

        // Wood falls at the keeper's feet, as a chopped pine drops it: "+2" opens over the keeper.
        Drop(ItemTypeId.Wood, 2);
        game.Seconds(0.3);
        var wood = Assert.Single(OpenNumbers(game));
        Assert.Equal("+2", wood.ValueText);
        Assert.Equal([ItemTypeId.Wood], animator!.ActiveTypes);
        Assert.Same(animator.pivot, Assert.IsType<FollowRoot>(wood.followRoot).Pivot);

        // More wood is added to the open number; a stone opens a number of its own.
        Drop(ItemTypeId.Wood, 1);
        Drop(ItemTypeId.Stone, 1);
        game.Seconds(0.3);
        var open = OpenNumbers(game);
        Assert.Equal(2, open.Length);
        Assert.Contains(wood, open);
        Assert.Equal("+3", wood.ValueText);
        Assert.Equal("+1", Assert.Single(open, w => w != wood).ValueText);

        // Both close a little after their last pickup; the next wood starts again at its own amount.
        game.Seconds(2);
        Assert.Empty(OpenNumbers(game));
        Assert.Empty(animator.ActiveTypes);
        Drop(ItemTypeId.Wood, 4);
        game.Seconds(0.3);
        Assert.Equal("+4", Assert.Single(OpenNumbers(game)).ValueText);
        Assert.DoesNotContain(game.Problems, p => !p.StartsWith("[IdentifierService] Restored id", StringComparison.Ordinal));
    }
}
