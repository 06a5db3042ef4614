using System.Numerics;
using Code.Infrastructure.StateManagement;
using Code.Infrastructure.StateManagement.States;
using Code.Storage.Services;
using Marrowby.Game.Tests.Boot;
using Marrowby.Game.Tests.Scenarios;
using Newtonsoft.Json.Linq;
using QuorrinKit.Storage;

namespace Marrowby.Game.Tests.Zones;

/// <summary>What is drawn as a zone is the zone: every zone pad of the shipped scene is drawn as large as its trigger, and a
/// player standing anywhere on the drawn pad, up to its rim, is in the zone and is paid from, and the pad shows it (a white
/// outline on a brighter pad) until the player steps off; a step beyond the rim is off the pad, though the player's body
/// still touches the trigger there.</summary>
public sealed class ZonePadMatchesTriggerTests
{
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

    [Fact]
    public void EveryZonePadIsDrawnAsLargeAsItsTrigger()
    {
        var pads = ScenePads().ToList();
        Assert.True(pads.Count >= 30, $"only {pads.Count} zone pads found");
        foreach (var (zone, node) in pads)
        {
            Assert.DoesNotContain("(scaled)", zone);
            var trigger = ComponentOf(node, "SphereCollider");
            Assert.True(trigger is not null && (bool?)trigger["fields"]?["isTrigger"] == true, $"{zone} has no trigger sphere");
            var drawn = (float?)ComponentOf(node, "ZonePadView")!["fields"]?["radius"] ?? 1f;
            var triggerRadius = (float?)trigger["fields"]?["Radius"] ?? 0.5f;
            Assert.True(drawn == triggerRadius, $"{zone} is drawn with r {drawn} over a trigger of r {triggerRadius}");
            Assert.Null(trigger["fields"]?["Center"]);
        }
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
        { "Scrap Bin", 90f, false },
        { "Bedroom 1 Unlock Zone", 180f, true },
        { "Waitress Hire Zone", 270f, true },
        { "Corridor Build Zone", 0f, true },
        { "Gate West Build Zone", 0f, true },
        { "Reception Build Zone", 0f, true },
    };

    [Theory]
    [MemberData(nameof(Pads))]
    public void APadTakesThePlayerJustInsideItsRingAndNotJustOutside(string name, float degrees, bool pays)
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
        var radius = zone.View.GetComponent<Marrowby.Platform.Physics.SphereCollider>()!.Radius;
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

        // A step beyond the rim: the player's body touches the trigger, its feet are off the ring.
        Stand(zone.WorldPosition + way * (radius + 0.1f), 2);
        Assert.True(zone.isPlayerInteractionStarted, $"{name}: the player's body a step off the rim no longer touches the trigger");
        Assert.False(zone.hasZoneOccupantId, $"{name}: the player a step beyond the rim is taken by the pad");
        Assert.Equal(ring, Colours(pad));
        Assert.Equal(before, Left());

        // Just inside the rim: on the pad, shown so, and paid from.
        Stand(zone.WorldPosition + way * (radius - 0.05f), 2);
        Assert.True(zone.hasZoneOccupantId && zone.ZoneOccupantId == player.Id, $"{name}: the player just inside the rim at {player.WorldPosition} is not on the pad");
        var stoodOn = Colours(pad);
        Assert.True(Brightness(stoodOn.Outline) > Brightness(ring.Outline) && Brightness(stoodOn.Inner) > Brightness(ring.Inner),
            $"{name}: the pad looks the same with the player on it: {stoodOn} against {ring}");
        if (pays)
            Assert.True(Left() < before, $"{name}: the player just inside the rim paid nothing in 2 s ({before} left)");

        // Back out over the rim: off the pad again, and it looks so.
        Stand(zone.WorldPosition + way * (radius + 0.1f), 0.5);
        Assert.False(zone.hasZoneOccupantId, $"{name}: the player stepped back over the rim is still on the pad");
        Assert.Equal(ring, Colours(pad));
    }

    private static (Marrowby.Platform.Engine.Color Outline, Marrowby.Platform.Engine.Color Inner) Colours(Code.Gameplay.Zones.Behaviours.ZonePadView pad)
    {
        var renderers = pad.GetComponentsInChildren<Marrowby.Platform.Engine.MeshRenderer>();
        return (renderers.Single(r => r.SceneObject.Name == "Outline").Color, renderers.Single(r => r.SceneObject.Name == "Inner").Color);
    }

    private static float Brightness(Marrowby.Platform.Engine.Color c) => c.R + c.G + c.B;
}
