using System.Numerics;
using Code.Gameplay.Zones.Behaviours;
using Code.Infrastructure.StateManagement.States;
using Marrowby.Game.Tests.DevAids;
using Marrowby.Game.Tests.Scenarios;
using Marrowby.Platform.Engine;
using Marrowby.Platform.Physics;
using Xunit;

namespace Marrowby.Game.Tests.Zones;

/// <summary>
/// A table's cleaning ring is where the player can see it: walking up to it from any side, in the restaurant or from
/// the reception beyond its wall, the follow camera sees the whole ring, with no wall left drawn (not cut away) between
/// the camera and any part of it.
/// </summary>
public sealed class ZoneRingsInSightTests
{
    private const float Body = 0.3f;

    public static TheoryData<string> CleaningRings => new() { "Table 1 Cleaning Zone", "Table 2 Cleaning Zone", "Table 3 Cleaning Zone" };

    [Theory]
    [MemberData(nameof(CleaningRings))]
    public void ATablesCleaningRingIsInSightFromEverySpotThePlayerWalksUpToItFrom(string name)
    {
        using var data = new DataFolder();
        using var game = new GameSession(data.Path);
        game.RunUntil<GameplayState>();
        game.PlayBookmark(ShippedBookmarksTests.FinishedLodgeName);
        game.Seconds(1);
        var contexts = game.Resolve<Contexts>().game;
        var player = contexts.GetGroup(GameMatcher.AllOf(GameMatcher.Player, GameMatcher.View)).GetSingleEntity()!;
        var camera = contexts.GetGroup(GameMatcher.AllOf(GameMatcher.Camera, GameMatcher.Transform)).GetSingleEntity()!;
        var zone = contexts.GetGroup(GameMatcher.AllOf(GameMatcher.Zone, GameMatcher.Name)).GetEntities().Single(z => z.Name == name);
        zone.isZoneAvailable = true;
        game.Seconds(0.2);
        var radius = zone.View.GetComponentsInChildren<ZonePadView>(includeInactive: true).First().Radius;
        var centre = zone.WorldPosition;
        var hits = new RaycastHit[16];
        var solid = new Collider[8];
        var hidden = new List<string>();
        var stoodAt = 0;

        foreach (var away in new[] { radius + 0.6f, radius + 1.2f })
        {
            for (var side = 0; side < 8; side++)
            {
                var angle = side * MathF.PI / 4f;
                var at = centre + new Vector3(MathF.Cos(angle), 0f, MathF.Sin(angle)) * away;
                // Only where a player can stand: nothing solid within its body.
                if (Marrowby.Platform.Physics.Physics.OverlapSphereNonAlloc(at + new Vector3(0f, 0.9f, 0f), Body + 0.05f, solid,
                        Marrowby.Platform.Physics.Physics.AllLayers, QueryTriggerInteraction.Ignore) > 0)
                    continue;
                stoodAt++;
                player.Rigidbody.position = at;
                player.View.transform.position = at;
                player.ReplaceWorldPosition(at);
                game.Seconds(1.5); // the camera catches up and the walls in its way are cut away

                var eye = camera.Transform.position;
                for (var rim = 0; rim <= 8; rim++)
                {
                    var point = rim == 8 ? centre : centre + new Vector3(MathF.Cos(rim * MathF.PI / 4f), 0f, MathF.Sin(rim * MathF.PI / 4f)) * (radius - 0.1f);
                    point.Y = 0.05f;
                    if (DrawnWallBetween(eye, point, hits) is { } wall)
                        hidden.Add($"from ({at.X:0.0}, {at.Z:0.0}) the ring at ({point.X:0.0}, {point.Z:0.0}) is behind {wall}");
                }
            }
        }

        Assert.True(stoodAt >= 4, $"{name}: the player could stand on only {stoodAt} spots round the ring");
        Assert.True(hidden.Count == 0, $"{name}: {string.Join("; ", hidden)}");
    }

    /// <summary>The first wall (solid scenery 1.5 m or higher, drawn) the line from the eye to the point meets.</summary>
    private static string? DrawnWallBetween(Vector3 eye, Vector3 point, RaycastHit[] hits)
    {
        var to = point - eye;
        var distance = to.Length();
        var count = Marrowby.Platform.Physics.Physics.RaycastNonAlloc(eye, to / distance, hits, distance, 1, QueryTriggerInteraction.Ignore);
        for (var i = 0; i < count; i++)
        {
            var collider = hits[i].collider;
            if (collider is null || collider.bounds.size.Y < 1.5f)
                continue;
            if (collider.SceneObject.GetComponent<MeshRenderer>() is { enabled: true })
                return collider.SceneObject.Name;
        }
        return null;
    }
}
