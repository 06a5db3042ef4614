using System.Numerics;
using Code.Gameplay.Customers.Queries;
using Code.Gameplay.Zones;
using Code.Infrastructure.StateManagement.States;
using Marrowby.Game.Tests.DevAids;
using Marrowby.Game.Tests.Scenarios;
using Marrowby.Platform.Physics;
using QuorrinKit.Storage;
using Xunit;

namespace Marrowby.Game.Tests.Customers;

/// <summary>
/// In the finished lodge, with every worker hired and a full queue of six guests, nobody stands in a doorway: the
/// queue's slots, the spot where the guest being served waits, the workers' spawn points and every pad a worker works
/// on keep a body's width clear of each door's span, for a step on either side of its wall. So the player walks
/// through every door without squeezing past a guest or a worker.
/// </summary>
public sealed class DoorwaysKeptFreeTests
{
    private const float Body = 0.3f;
    private const float Step = 1.1f;
    private const int FullQueue = 6;

    // The lodge's doors (docs/lodge.md, 1.3) and the two gates: centre, width, and whether the wall runs along x.
    private static readonly (string Name, Vector2 Centre, float Width, bool WallAlongX)[] Doorways =
    [
        ("the reception's south door", new(-4f, 2f), 2f, true),
        ("the door between the reception and the restaurant", new(-4f, 8f), 2f, true),
        ("the reception's west door", new(-8f, 5f), 2f, false),
        ("the corridor's north door", new(-11.5f, 6f), 1.4f, true),
        ("the corridor's south door", new(-11.5f, 4f), 1.4f, true),
        ("Gate West", new(-21.5f, 2.5f), 4f, false),
        ("Gate Expand2", new(4f, 21.5f), 4f, true),
    ];

    [Fact]
    public void NoQueueSlotNorWorkersPostStandsInADoorway()
    {
        using var data = new DataFolder();
        using var game = new GameSession(data.Path);
        game.RunUntil<GameplayState>();
        game.PlayBookmark(ShippedBookmarksTests.FinishedLodgeName);
        game.Seconds(1);
        var contexts = game.Resolve<Contexts>().game;
        var queue = game.Game.SceneContainer!.Resolve<ICustomerQueueQuery>();

        var spots = new List<(string What, Vector3 At)>();
        for (var slot = 0; slot < FullQueue; slot++)
            spots.Add(($"queue slot {slot}", queue.CalculateQueueDestination(slot)));
        foreach (var reception in contexts.GetGroup(GameMatcher.ReceptionWaitingPoint).GetEntities())
            spots.Add(("the served guest's waiting point", reception.ReceptionWaitingPoint.position));
        var spawners = contexts.GetGroup(GameMatcher.AllOf(GameMatcher.WorkerSpawner, GameMatcher.SpawnPoint)).GetEntities();
        Assert.Equal(4, spawners.Length);
        foreach (var spawner in spawners)
            spots.Add(($"{(spawner.hasName ? spawner.Name : "a worker spawner")}'s spawn point", spawner.SpawnPoint.position));
        const ZoneFilterFlags anyWorker = ZoneFilterFlags.Cook | ZoneFilterFlags.Receptionist | ZoneFilterFlags.Maid | ZoneFilterFlags.Waitress;
        foreach (var zone in contexts.GetGroup(GameMatcher.AllOf(GameMatcher.Zone, GameMatcher.ZoneFilter, GameMatcher.WorldPosition, GameMatcher.Name)).GetEntities())
        {
            if ((zone.ZoneFilter & anyWorker) != 0)
                spots.Add((zone.Name, zone.WorldPosition));
        }
        Assert.True(spots.Count > FullQueue + 5 + 10, $"only {spots.Count} places to look at");

        // Each listed doorway is a real gap: nothing solid stands at chest height in its middle.
        var hits = new Collider[8];
        foreach (var (name, centre, _, _) in Doorways.Take(5))
        {
            var count = Marrowby.Platform.Physics.Physics.OverlapSphereNonAlloc(new Vector3(centre.X, 1.2f, centre.Y), 0.3f, hits, Marrowby.Platform.Physics.Physics.AllLayers, QueryTriggerInteraction.Ignore);
            Assert.True(count == 0, $"{name} at {centre} is walled: {string.Join(", ", hits.Take(count).Select(h => h.SceneObject.Name))}");
        }

        var blocked = new List<string>();
        foreach (var (what, at) in spots)
        {
            foreach (var (name, centre, width, alongX) in Doorways)
            {
                var across = alongX ? at.X - centre.X : at.Z - centre.Y;
                var through = alongX ? at.Z - centre.Y : at.X - centre.X;
                if (MathF.Abs(across) < width / 2f + Body && MathF.Abs(through) < Step)
                    blocked.Add($"{what} at ({at.X:0.##}, {at.Z:0.##}) stands in {name}");
            }
        }
        Assert.True(blocked.Count == 0, string.Join("; ", blocked));
    }
}
