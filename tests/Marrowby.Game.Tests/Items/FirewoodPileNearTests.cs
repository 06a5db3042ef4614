using System.Numerics;
using Code.Gameplay.ResourcePile.Behaviours;
using Code.Gameplay.ResourcePile.Queries;
using Code.Infrastructure.StateManagement.States;
using Marrowby.Game.Tests.Scenarios;
using Marrowby.Platform.Engine;
using Marrowby.Platform.Physics;
using Xunit;

namespace Marrowby.Game.Tests.Items;

/// <summary>
/// The firewood pile is the log stack with its goods: a player standing right beside the stack, on any of its sides,
/// is near the pile, so it is offered the claim there instead of the far label (which reads as a pile still closed).
/// </summary>
public sealed class FirewoodPileNearTests
{
    private const string FirewoodPile = "a2d96b1e-7c3f-4f45-8e0b-6d51c2f7b834";
    private const string WestGateQuest = "6ebbca98-63dc-410c-a576-043869c55b3d";
    private const float Body = 0.3f;

    [Fact]
    public void APlayerRightBesideTheLogStackOnAnySideIsNearThePile()
    {
        using var data = new DataFolder();
        using var game = new GameSession(data.Path);
        game.RunUntil<GameplayState>();
        game.Seconds(0.5);
        var contexts = game.Resolve<Contexts>();
        foreach (var quest in contexts.quest.GetGroup(QuestMatcher.Quest).GetEntities())
            quest.isActive = quest.Guid == WestGateQuest;
        game.Seconds(0.3);
        var pile = contexts.game.GetGroup(GameMatcher.ResourcePile).GetEntities().Single(p => p.SceneEntityGuid == FirewoodPile);
        Assert.True(pile.isResourcePileAvailable);
        var query = game.Game.SceneContainer!.Resolve<IResourcePileQuery>();
        var animator = SceneManager.FindObjectsByType<ResourcePileAnimator>().Single(a => a.Entity == pile);
        var player = contexts.game.GetGroup(GameMatcher.AllOf(GameMatcher.Player, GameMatcher.View)).GetSingleEntity()!;
        var stack = SceneManager.FindObjectsByType<BoxCollider>().Single(b => b.SceneObject.Name == "Stacked Logs");
        var half = stack.Size / 2f;
        var solid = new Collider[8];
        var far = new List<string>();
        var stoodAt = 0;

        for (var side = 0; side < 16; side++)
        {
            // A spot a hand's breadth (0.2) from the stack's side or corner, the body's width off its collider.
            var way = new Vector3(MathF.Cos(side * MathF.PI / 8f), 0f, MathF.Sin(side * MathF.PI / 8f));
            var local = OffBox(way, half, Body + 0.2f);
            var at = stack.Transform.TransformPoint(stack.Center + local) with { Y = 0f };
            if (Marrowby.Platform.Physics.Physics.OverlapSphereNonAlloc(at + new Vector3(0f, 0.9f, 0f), Body, solid,
                    Marrowby.Platform.Physics.Physics.AllLayers, QueryTriggerInteraction.Ignore) > 0)
                continue;
            stoodAt++;
            player.Rigidbody.position = at;
            player.View.transform.position = at;
            player.ReplaceWorldPosition(at);
            game.Seconds(0.5);
            if (!query.IsPlayerNear(pile.Id) || animator.FarWidget is not null)
                far.Add($"({at.X:0.00}, {at.Z:0.00}), {Vector3.Distance(at, pile.WorldPosition):0.00} m from the pile's point");
        }

        Assert.True(stoodAt >= 12, $"only {stoodAt} spots beside the stack are free to stand on");
        Assert.True(far.Count == 0, $"right beside the log stack the pile is not near: {string.Join("; ", far)}");
    }

    /// <summary>The point along <paramref name="way"/> (in the box's own frame) that lies <paramref name="gap"/> off the box.</summary>
    private static Vector3 OffBox(Vector3 way, Vector3 half, float gap)
    {
        float lo = 0f, hi = 10f;
        for (var i = 0; i < 40; i++)
        {
            var mid = (lo + hi) / 2f;
            var p = way * mid;
            var outside = new Vector2(MathF.Max(MathF.Abs(p.X) - half.X, 0f), MathF.Max(MathF.Abs(p.Z) - half.Z, 0f)).Length();
            if (outside < gap)
                lo = mid;
            else
                hi = mid;
        }
        return way * lo;
    }
}
