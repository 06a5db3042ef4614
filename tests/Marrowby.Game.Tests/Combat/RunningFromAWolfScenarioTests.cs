using System.Numerics;
using Code.Gameplay.Inventory.Factory;
using Code.Gameplay.Loot;
using Code.Infrastructure.StateManagement.States;
using Marrowby.Game.Tests.Boot;
using Marrowby.Game.Tests.Scenarios;

namespace Marrowby.Game.Tests.Combat;

/// <summary>
/// No rule stops the player while a wolf bites it (only a wolf stands still while it attacks): the keys run the
/// player on in a fight, away from the wolf, past it, or into it, where it slides off the wolf's body.
/// </summary>
public sealed class RunningFromAWolfScenarioTests
{
    [Theory]
    [InlineData("D, the wolf behind", 1f, 0f, true)]
    [InlineData("A, the wolf behind", -1f, 0f, true)]
    [InlineData("D, towards the wolf", 1f, 0f, false)]
    [InlineData("W, across", 0f, 1f, false)]
    public void HoldingAKeyWhileAWolfBitesRunsThePlayerOn(string why, float horizontal, float vertical, bool wolfBehind)
    {
        using var data = new DataFolder();
        using var session = new GameSession(data.Path, seed: 2);
        session.RunUntil<GameplayState>();
        session.Seconds(0.5);
        var scene = session.Game.SceneContainer!;
        var game = session.Resolve<Contexts>().game;
        var player = Assert.Single(game.GetGroup(GameMatcher.Player).GetEntities());
        var wolf = game.GetGroup(GameMatcher.Enemy).GetEntities().OrderBy(w => Vector3.Distance(w.WorldPosition, new Vector3(-28, 0, 6))).First();
        scene.Resolve<IInventoryFactory>().CreateChangeItemRequest(ItemTypeId.Sword, 1, player.Id);
        var nearDen = new Vector3(-27f, 0f, 8f);
        player.ReplaceWorldPosition(nearDen);
        player.View.transform.position = nearDen;

        // Wait for the first bite, then put the wolf on the side the case names, against the player.
        for (var frame = 0; frame < 60 * 30 && player.CurrentHP >= player.MaxHP; frame++)
            session.Loop.Step(BootFixture.FrameSeconds);
        Assert.True(player.CurrentHP < player.MaxHP, "the wolf never bit");
        var way = Vector3.Normalize(new Vector3(horizontal, 0f, vertical));
        var side = wolfBehind ? -way : way;
        var wolfAt = player.WorldPosition + side * 0.9f;
        wolf.ReplaceWorldPosition(wolfAt);
        wolf.View.transform.position = wolfAt;
        session.Loop.Step(BootFixture.FrameSeconds);

        var start = player.WorldPosition;
        var bitten = player.CurrentHP;
        session.Input.SetAxis("Horizontal", horizontal);
        session.Input.SetAxis("Vertical", vertical);
        var inFight = 0;
        for (var frame = 0; frame < 150; frame++)
        {
            session.Loop.Step(BootFixture.FrameSeconds);
            inFight += player.isInCombat || wolf.isAttacking ? 1 : 0;
        }
        session.Input.ClearAxis("Horizontal");
        session.Input.ClearAxis("Vertical");

        var moved = player.WorldPosition - start;
        moved.Y = 0f;
        Assert.True(inFight > 0 || player.CurrentHP < bitten, $"{why}: the fight was over before the key was held");
        Assert.True(Vector3.Dot(moved, way) > 2f, $"{why}: 2.5 s of the key moved the player {moved} (from {start}, the wolf at {wolf.WorldPosition})");
    }
}
