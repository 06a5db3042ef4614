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
/// player standing anywhere on the drawn pad, up to its rim, is in the zone, and the pad shows it (a white outline on a
/// brighter pad) until the player steps off.</summary>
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

    private static (Marrowby.Platform.Engine.Color Outline, Marrowby.Platform.Engine.Color Inner) Colours(Code.Gameplay.Zones.Behaviours.ZonePadView pad)
    {
        var renderers = pad.GetComponentsInChildren<Marrowby.Platform.Engine.MeshRenderer>();
        return (renderers.Single(r => r.SceneObject.Name == "Outline").Color, renderers.Single(r => r.SceneObject.Name == "Inner").Color);
    }

    private static float Brightness(Marrowby.Platform.Engine.Color c) => c.R + c.G + c.B;
}
