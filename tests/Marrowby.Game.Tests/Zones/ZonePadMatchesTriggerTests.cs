using System.Numerics;
using Code.Infrastructure.StateManagement;
using Code.Infrastructure.StateManagement.States;
using Code.Storage.Services;
using Marrowby.Game.Tests.Boot;
using Marrowby.Game.Tests.Scenarios;
using Newtonsoft.Json.Linq;
using QuorrinKit.Storage;

namespace Marrowby.Game.Tests.Zones;

/// <summary>What is drawn as a zone is the zone: every zone pad of the shipped scene has a trigger as wide as the ring it
/// draws where the characters' bodies meet it, so the pad takes the player as its body steps onto the ring, anywhere up to
/// the rim, pays from it and shows it (a white outline on a brighter pad) until the player steps off; a body clear of the
/// ring is off the pad. A worker on a pad is its occupant, but the pad does not show it as the player's.</summary>
public sealed class ZonePadMatchesTriggerTests
{
    // The characters' capsules (player and workers) are 0.3 round; the lower round's centre stands 0.3 above the floor,
    // where the body is widest lowest down.
    private const float Body = 0.3f;

    private static IEnumerable<(string Zone, JObject Node)> ScenePads()
    {
        foreach (var file in Directory.GetFiles(Path.Combine(AppContext.BaseDirectory, "content", "scenes", "gameplay_scene"), "*.json").Order(StringComparer.Ordinal))
        {
            var stack = new Stack<(JObject Node, bool Scaled)>(JObject.Parse(File.ReadAllText(file))["objects"]!.Children<JObject>().Select(o => (o, false)));
            while (stack.Count > 0)
            {
                var (node, scaledAbove) = stack.Pop();
                var scaled = scaledAbove || node["scale"] is JArray scale && scale.Any(v => (float)v != 1f);
                if (ComponentOf(node, "ZonePadView") is not null)
                    yield return ($"{Path.GetFileName(file)}: {node["name"]}{(scaled ? " (scaled)" : "")}", node);
                foreach (var child in node["children"]?.Children<JObject>() ?? [])
                    stack.Push((child, scaled));
            }
        }
    }

    private static JObject? ComponentOf(JObject node, string type) =>
        node["components"]?.Children<JObject>().FirstOrDefault(c => (string?)c["type"] == type);

    public static TheoryData<string> EveryPad()
    {
        var pads = new TheoryData<string>();
        foreach (var (zone, _) in ScenePads())
            pads.Add(zone);
        return pads;
    }

    [Theory]
    [MemberData(nameof(EveryPad))]
    public void EveryZonePadsTriggerIsAsWideAsItsRingWhereTheBodiesMeetIt(string zone)
    {
        Assert.DoesNotContain("(scaled)", zone);
        var node = ScenePads().Single(p => p.Zone == zone).Node;
        var trigger = ComponentOf(node, "SphereCollider");
        Assert.True(trigger is not null && (bool?)trigger["fields"]?["isTrigger"] == true, $"{zone} has no trigger sphere");
        var drawn = (float?)ComponentOf(node, "ZonePadView")!["fields"]?["radius"] ?? 1f;
        var radius = (float?)trigger["fields"]?["Radius"] ?? 0.5f;
        var centre = trigger["fields"]?["Center"] is JArray c ? new Vector3((float)c[0], (float)c[1], (float)c[2]) : Vector3.Zero;
        Assert.True(centre.X == 0f && centre.Z == 0f, $"{zone}: the trigger stands off the ring's centre at {centre}");
        // How far out the sphere reaches at the height of a body's lower round: a body touches the trigger exactly when
        // it reaches that far over the ring.
        var rise = Body - centre.Y;
        var footprint = rise * rise < radius * radius ? MathF.Sqrt(radius * radius - rise * rise) : 0f;
        Assert.True(MathF.Abs(footprint - drawn) <= 0.02f,
            $"{zone} draws a ring of r {drawn} over a trigger of r {radius} at {centre.Y}, which meets the bodies {footprint:0.00} m out");
    }

    [Fact]
    public void APlayerAnywhereOnTheReceptionsBuildPadUpToItsRimIsInTheZone()
    {
        using var data = new DataFolder();
        using var game = new GameSession(data.Path);
        game.RunUntil<GameplayState>();
        game.PlayBookmark("03 Reception build zone open");
        game.Seconds(1);
        var contexts = game.Resolve<Contexts>();
        var player = contexts.game.GetGroup(GameMatcher.AllOf(GameMatcher.Player, GameMatcher.View)).GetSingleEntity()!;
        var zone = contexts.game.GetGroup(GameMatcher.AllOf(GameMatcher.Zone, GameMatcher.Name)).GetEntities().Single(z => z.Name == "Reception Build Zone");
        const float radius = 1.5f;
        var pad = zone.View.GetComponentsInChildren<Code.Gameplay.Zones.Behaviours.ZonePadView>().First();
        var ring = Colours(pad);

        void Place(Vector3 at)
        {
            player.Rigidbody.position = at;
            player.View.transform.position = at;
            player.ReplaceWorldPosition(at);
            game.Seconds(0.1);
        }

        for (var i = 0; i < 8; i++)
        {
            var angle = i * MathF.PI / 4f;
            var rim = zone.WorldPosition + new Vector3(MathF.Cos(angle), 0f, MathF.Sin(angle)) * (radius - 0.05f);
            Place(new Vector3(10f, 0f, -10f));
            Assert.False(zone.hasZoneOccupantId);
            Assert.Equal(ring, Colours(pad));
            Place(rim);
            Assert.True(zone.hasZoneOccupantId && zone.ZoneOccupantId == player.Id, $"the player on the pad's rim at {player.WorldPosition} is not in the zone");
            var stoodOn = Colours(pad);
            Assert.True(stoodOn.Outline != ring.Outline && Brightness(stoodOn.Outline) > Brightness(ring.Outline) && Brightness(stoodOn.Inner) > Brightness(ring.Inner),
                $"the pad looks the same with the player on it: {stoodOn} against {ring}");
        }
        Place(new Vector3(10f, 0f, -10f));
        Assert.Equal(ring, Colours(pad));
    }

    // Pads of each size the scene draws, met from a side clear of walls and footings (degrees, 0 = east, 90 = north);
    // the bin takes only from a full bag, so it is not paid from here.
    public static TheoryData<string, float, bool> Pads => new()
    {
        { "Scrap Bin", 270f, false },
        { "Bedroom 1 Unlock Zone", 0f, true },
        { "Waitress Hire Zone", 270f, true },
        { "Corridor Build Zone", 0f, true },
        { "Gate West Build Zone", 0f, true },
        { "Reception Build Zone", 0f, true },
    };

    [Theory]
    [MemberData(nameof(Pads))]
    public void APadTakesThePlayerWhoseBodyStandsOnItsRingAndNotOneClearOfIt(string name, float degrees, bool pays)
    {
        using var data = new DataFolder();
        using var game = new GameSession(data.Path);
        game.RunUntil<GameplayState>();
        game.PlayBookmark("03 Reception build zone open");
        game.Seconds(1);
        var contexts = game.Resolve<Contexts>();
        var entities = game.Game.SceneContainer!.Resolve<Code.Infrastructure.EntityComponentSystem.IEntityFactory>();
        var player = contexts.game.GetGroup(GameMatcher.AllOf(GameMatcher.Player, GameMatcher.View)).GetSingleEntity()!;
        var zone = contexts.game.GetGroup(GameMatcher.AllOf(GameMatcher.Zone, GameMatcher.Name)).GetEntities().Single(z => z.Name == name);
        zone.isZoneAvailable = true;
        game.Seconds(0.1);
        var pad = zone.View.GetComponentsInChildren<Code.Gameplay.Zones.Behaviours.ZonePadView>().First();
        var radius = pad.Radius;
        var ring = Colours(pad);
        var way = new Vector3(MathF.Cos(degrees * MathF.PI / 180f), 0f, MathF.Sin(degrees * MathF.PI / 180f));
        if (pays)
        {
            var wanted = zone.RequiredResourcesLeft[0];
            entities.Request().AddChangeItemRequest(wanted.ItemTypeId, Math.Min(3, wanted.Amount), player.Id);
        }

        int Left() => zone.hasRequiredResourcesLeft ? zone.RequiredResourcesLeft.Sum(r => r.Amount) : 0;

        void Stand(Vector3 at, double seconds)
        {
            player.Rigidbody.position = at;
            player.View.transform.position = at;
            player.ReplaceWorldPosition(at);
            game.Seconds(seconds);
            Assert.True(Vector3.Distance(player.WorldPosition, at) < 0.05f, $"{name}: the player placed at {at} was pushed to {player.WorldPosition}");
        }

        Stand(new Vector3(10f, 0f, -10f), 0.5);
        var before = Left();

        // The body a hand's breadth clear of the ring: off the pad, and the trigger does not touch it.
        Stand(zone.WorldPosition + way * (radius + Body + 0.1f), 2);
        Assert.False(zone.isPlayerInteractionStarted, $"{name}: the player's body clear of the ring still touches the trigger");
        Assert.False(zone.hasZoneOccupantId, $"{name}: the player clear of the ring is taken by the pad");
        Assert.Equal(ring, Colours(pad));
        Assert.Equal(before, Left());

        // The body just over the ring's edge, the feet still outside it: on the pad, shown so, and paid from.
        Stand(zone.WorldPosition + way * (radius + Body - 0.05f), 2);
        Assert.True(zone.hasZoneOccupantId && zone.ZoneOccupantId == player.Id, $"{name}: the player whose body stands on the ring at {player.WorldPosition} is not on the pad");
        var stoodOn = Colours(pad);
        Assert.True(Brightness(stoodOn.Outline) > Brightness(ring.Outline) && Brightness(stoodOn.Inner) > Brightness(ring.Inner),
            $"{name}: the pad looks the same with the player on it: {stoodOn} against {ring}");
        if (pays)
            Assert.True(Left() < before, $"{name}: the player on the ring's edge paid nothing in 2 s ({before} left)");

        // Further in, feet on the rim: still on it.
        Stand(zone.WorldPosition + way * (radius - 0.05f), 0.5);
        Assert.True(zone.hasZoneOccupantId && zone.ZoneOccupantId == player.Id, $"{name}: the player on the rim is not on the pad");

        // Back out, clear of the ring: off the pad again, and it looks so.
        Stand(zone.WorldPosition + way * (radius + Body + 0.1f), 0.5);
        Assert.False(zone.hasZoneOccupantId, $"{name}: the player stepped clear of the ring is still on the pad");
        Assert.Equal(ring, Colours(pad));
    }

    // A worker stands on the pad it works: it is the occupant, and neither the pad nor the zone query takes it for the
    // player, while a pad the player stands on is shown and counted as the player's.
    [Fact]
    public void AWorkerOnAPadIsNotShownNorCountedAsThePlayer()
    {
        using var data = new DataFolder();
        using var game = new GameSession(data.Path);
        game.RunUntil<GameplayState>();
        game.PlayBookmark("05 Staffed lodge");
        game.Seconds(1);
        var contexts = game.Resolve<Contexts>();
        var query = game.Game.SceneContainer!.Resolve<Code.Gameplay.Zones.Services.IZoneQuery>();
        var player = contexts.game.GetGroup(GameMatcher.AllOf(GameMatcher.Player, GameMatcher.View)).GetSingleEntity()!;
        var zones = contexts.game.GetGroup(GameMatcher.AllOf(GameMatcher.Zone, GameMatcher.Name, GameMatcher.View)).GetEntities();
        var zone = zones.Single(z => z.Name == "Grill Zone");
        var pad = zone.View.GetComponentsInChildren<Code.Gameplay.Zones.Behaviours.ZonePadView>(includeInactive: true).First();

        void Place(Vector3 at)
        {
            player.Rigidbody.position = at;
            player.View.transform.position = at;
            player.ReplaceWorldPosition(at);
        }

        Place(new Vector3(10f, 0f, -10f));
        var waited = 0.0;
        while (!(zone.hasZoneOccupantId && contexts.game.GetEntityWithId(zone.ZoneOccupantId) is { isWorker: true }) && waited < 30)
        {
            game.Seconds(0.25);
            waited += 0.25;
        }
        Assert.True(zone.hasZoneOccupantId && contexts.game.GetEntityWithId(zone.ZoneOccupantId) is { isWorker: true },
            "the cook never stood on the grill zone");
        game.Seconds(0.2);
        var ring = (Outline: OwnColour(pad, "Outline"), Inner: OwnColour(pad, "Inner"));
        Assert.False(query.IsOccupiedByPlayer(zone.Id), "the zone query counts the cook on the grill zone as the player");
        Assert.False(pad.ShowsPlayerOn, "the grill zone's pad shows the cook on it as the player");
        Assert.Equal(ring, Colours(pad));

        // A pad the player takes is counted and shown as the player's.
        var free = zones.Single(z => z.Name == "Scrap Bin");
        var freePad = free.View.GetComponentsInChildren<Code.Gameplay.Zones.Behaviours.ZonePadView>().First();
        Place(free.WorldPosition);
        game.Seconds(0.5);
        Assert.True(free.hasZoneOccupantId && free.ZoneOccupantId == player.Id, $"the player on {free.Name} is not its occupant");
        Assert.True(query.IsOccupiedByPlayer(free.Id) && freePad.ShowsPlayerOn, $"{free.Name} with the player on it is not shown as the player's");
    }

    // The pad's colours as it draws them at rest: the zone's outline over the dark pad.
    private static Marrowby.Platform.Engine.Color OwnColour(Code.Gameplay.Zones.Behaviours.ZonePadView pad, string part) =>
        part == "Outline" ? pad.RingColour : pad.PadColour;

    private static (Marrowby.Platform.Engine.Color Outline, Marrowby.Platform.Engine.Color Inner) Colours(Code.Gameplay.Zones.Behaviours.ZonePadView pad)
    {
        var renderers = pad.GetComponentsInChildren<Marrowby.Platform.Engine.MeshRenderer>(includeInactive: true);
        return (renderers.Single(r => r.SceneObject.Name == "Outline").Color, renderers.Single(r => r.SceneObject.Name == "Inner").Color);
    }

    private static float Brightness(Marrowby.Platform.Engine.Color c) => c.R + c.G + c.B;
}
