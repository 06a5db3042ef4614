using System.Numerics;
using Code.Gameplay.Quests.Services;
using Code.Infrastructure.StateManagement.States;
using Code.UI.World;
using Code.Gameplay.Zones.Views;
using Marrowby.Game.Tests.DevAids;
using Marrowby.Game.Tests.Scenarios;
using Marrowby.Platform.Engine;
using Marrowby.Platform.Pathfinding;
using Marrowby.Platform.Ui;
using Xunit;

namespace Marrowby.Game.Tests.Zones;

/// <summary>
/// The yard's scrap bin throws away whatever its occupant carries, so it must stand where no quest sends the player:
/// every way the road takes (from one quest's goal to the next, from the lodge's south door to each goal and each
/// place the goals' items come from, and between those places and the goals) passes clear of its ring, on the new
/// game's ground and in the finished lodge. Its label is wholly on screen while the player stands by it.
/// </summary>
public sealed class ScrapBinPlaceTests
{
    private const string ScrapBinGuid = "33516ced-74bb-475e-b4e2-73b3d82ffa17";

    // The ring's radius and a margin for a player who walks a way a little off its line.
    private const float Ring = 0.6f;
    private const float Margin = 1.5f;

    private static readonly Vector3 SouthDoor = new(-4f, 0f, 1.2f);

    private static readonly string[] Sources = ["Choppable Pine", "Breakable Rock", "Berry Bush", "Fibre Tuft", "Mushroom Patch"];

    [Fact]
    public void NoWayTheQuestRoadTakesCrossesTheBinsRing()
    {
        using var data = new DataFolder();
        using var game = new GameSession(data.Path);
        game.RunUntil<GameplayState>();
        game.Seconds(0.5);
        var bin = Bin(game).WorldPosition;

        var closest = ClosestWay(game, bin);
        game.PlayBookmark(ShippedBookmarksTests.FinishedLodgeName);
        game.Seconds(1);
        var finished = ClosestWay(game, bin);

        Assert.True(closest.Distance > Ring + Margin && finished.Distance > Ring + Margin,
            $"on a new game the way {closest.Way} passes {closest.Distance:0.00} m from the bin at {bin}, in the finished lodge {finished.Way} {finished.Distance:0.00} m");
    }

    [Fact]
    public void TheBinsLabelIsWhollyOnScreenWhileThePlayerStandsByIt()
    {
        using var data = new DataFolder();
        using var game = new GameSession(data.Path);
        game.RunUntil<GameplayState>();
        game.Seconds(0.5);
        var bin = Bin(game);
        var player = game.Resolve<Contexts>().game.GetGroup(GameMatcher.Player).GetSingleEntity()!;
        var by = bin.WorldPosition + new Vector3(1.2f, 0f, -0.6f);
        player.View.Transform.position = by;
        if (player.hasRigidbody)
            player.Rigidbody.position = by;
        player.ReplaceWorldPosition(by);
        var ui = UiSystem.For(game.Loop.Scenes);
        var label = bin.View.SceneObject.GetComponent<ZoneLabelAnimator>()!;

        foreach (var size in new[] { new Vector2(1280f, 720f), new Vector2(1024f, 576f), new Vector2(800f, 600f) })
        {
            ui.ScreenSize = size;
            game.Seconds(2); // the camera catches up with the player
            var root = label.Widget?.GetComponent<RectTransform>();
            Assert.NotNull(root);
            var r = Bounds(root!);
            Assert.True(r.X >= 0f && r.Y >= 0f && r.X + r.Width <= size.X + 0.5f && r.Y + r.Height <= size.Y + 0.5f,
                $"the bin's label at {r} runs off a {size} window");
        }
    }

    private static GameEntity Bin(GameSession game) =>
        game.Resolve<Contexts>().game.GetEntitiesWithSceneEntityGuid(ScrapBinGuid).Single(e => e.isZone);

    /// <summary>The way of the road that comes nearest to the point, and how near, on the ground as it is now.</summary>
    private static (float Distance, string Way) ClosestWay(GameSession game, Vector3 point)
    {
        var contexts = game.Resolve<Contexts>();
        var goals = QuestRoadPlaces.QuestGoals(game, contexts.quest);
        var sources = contexts.game.GetGroup(GameMatcher.AllOf(GameMatcher.Harvestable, GameMatcher.Name, GameMatcher.WorldPosition)).GetEntities()
            .Where(h => Sources.Any(s => h.Name.StartsWith(s, StringComparison.Ordinal)))
            .Select(h => (Name: h.Name, At: h.WorldPosition))
            .Concat(contexts.game.GetGroup(GameMatcher.AllOf(GameMatcher.ResourcePile, GameMatcher.WorldPosition)).GetEntities()
                .Select(p => (Name: "pile " + p.SceneEntityGuid, At: p.WorldPosition)))
            .ToList();
        var seeker = SceneManager.FindObjectsByType<Seeker>().First();
        var path = new GridPath();
        var best = (Distance: float.PositiveInfinity, Way: "");

        void Way(string name, params Vector3[] corners)
        {
            for (var i = 0; i + 1 < corners.Length; i++)
            {
                var d = QuestRoadPlaces.DistanceToSegment(point, corners[i], corners[i + 1]);
                if (d < best.Distance)
                    best = (d, name);
            }
        }

        void Walked(string from, Vector3 a, string to, Vector3 b)
        {
            // A goal behind a gate not yet built is no way yet (the search ends at the nearest point it can reach).
            if (seeker.FindPath(a, b, path) && path.reachesTarget)
                Way($"{from} → {to} (path-found)", [.. path.vectorPath]);
        }

        for (var i = 0; i + 1 < goals.Count; i++)
        {
            Way($"{goals[i].Name} → {goals[i + 1].Name} (straight)", goals[i].At, goals[i + 1].At);
            Walked(goals[i].Name, goals[i].At, goals[i + 1].Name, goals[i + 1].At);
        }
        foreach (var goal in goals)
        {
            Walked("the south door", SouthDoor, goal.Name, goal.At);
            foreach (var source in sources)
                Walked(source.Name, source.At, goal.Name, goal.At);
        }
        foreach (var source in sources)
            Walked("the south door", SouthDoor, source.Name, source.At);
        Assert.True(goals.Count > 20 && sources.Count > 20, $"{goals.Count} goals and {sources.Count} places of items");
        return best;
    }

    private static UiRect Bounds(RectTransform rect)
    {
        // The widget's own box at full size: its opening animation scales it on the way in.
        var r = rect.rect;
        var m = rect.ParentRect!.LocalToScreen;
        var pivot = Vector2.Transform(rect.LocalPivotPosition, m);
        var scale = rect.ScaleFactor;
        var min = pivot + new Vector2(r.X, r.Y) * scale;
        return new UiRect(min.X, min.Y, r.Width * scale, r.Height * scale);
    }
}
