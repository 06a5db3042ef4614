using System.Numerics;
using Newtonsoft.Json.Linq;

namespace Marrowby.Game.Tests.SceneEntities;

/// <summary>
/// Where the player cannot go on in the Wolf Woods, the world shows why: along every invisible wall round the woods
/// (the walkable area's west and south edges, the wall behind the west palisade and the woods' north wall) a post of
/// the fence, a pine or the gate stands within a metre of every point, so the player never stops in open snow.
/// </summary>
public sealed class WolfWoodsBoundsTests
{
    // The Wolf Woods' pocket between the west palisade and the walkable area's west edge.
    private const float WestEdge = -36f;
    private const float EastEdge = -21.5f;
    private const float SouthEdge = -24f;
    private const float NorthEdge = 21.5f;
    private const float Sampling = 0.25f;
    private const float Shown = 1f;

    private static string Content(params string[] parts) => Path.Combine([AppContext.BaseDirectory, "content", .. parts]);

    private static IEnumerable<(string Name, Vector2 At, JObject Node)> Objects(string file)
    {
        var stack = new Stack<(JObject Node, Vector2 Parent)>(JObject.Parse(File.ReadAllText(file))["objects"]!.Children<JObject>().Select(o => (o, Vector2.Zero)));
        while (stack.Count > 0)
        {
            var (node, parent) = stack.Pop();
            var at = parent + (node["position"] is JArray p ? new Vector2((float)p[0], (float)p[2]) : Vector2.Zero);
            yield return ((string?)node["name"] ?? "", at, node);
            foreach (var child in node["children"]?.Children<JObject>() ?? [])
                stack.Push((child, at));
        }
    }

    private static bool Draws(JObject node) =>
        node["components"]?.Children<JObject>().Any(c => (string?)c["type"] == "MeshRenderer") == true
        || node["children"]?.Children<JObject>().Any(Draws) == true;

    [Fact]
    public void EveryInvisibleWallRoundTheWoodsIsShownByAFencePineOrGate()
    {
        var ground = Objects(Content("scenes", "gameplay_scene", "ground.json")).ToList();
        var walls = ground.Where(o => o.Node["components"]?.Children<JObject>().Any(c => (string?)c["type"] == "BoxCollider") == true && !Draws(o.Node))
            .Select(o =>
            {
                var size = (JArray)o.Node["components"]!.Children<JObject>().First(c => (string?)c["type"] == "BoxCollider")["fields"]!["Size"]!;
                return (o.Name, Min: o.At - new Vector2((float)size[0], (float)size[2]) / 2f, Max: o.At + new Vector2((float)size[0], (float)size[2]) / 2f);
            }).ToList();
        Assert.Contains(walls, w => w.Name == "Edge West");
        Assert.Contains(walls, w => w.Name == "Wolf Woods North");

        var marks = ground.Where(o => o.Name.StartsWith("Post", StringComparison.Ordinal) && Draws(o.Node)).Select(o => o.At)
            .Concat(Objects(Content("scenes", "gameplay_scene.json")).Where(o => o.Name.StartsWith("Pine", StringComparison.Ordinal)).Select(o => o.At))
            .Append(new Vector2(-21.5f, 2.5f)) // Gate West, standing in the palisade's gap
            .ToList();

        var open = new List<string>();
        foreach (var (name, min, max) in walls)
        {
            // The wall's line through the woods: along its long side, clipped to the pocket.
            var alongX = max.X - min.X > max.Y - min.Y;
            var across = alongX ? (min.Y + max.Y) / 2f : (min.X + max.X) / 2f;
            if (alongX ? across < SouthEdge - 1f || across > NorthEdge + 1f : across < WestEdge - 1f || across > EastEdge + 1f)
                continue;
            var from = alongX ? MathF.Max(min.X, WestEdge) : MathF.Max(min.Y, SouthEdge);
            var to = alongX ? MathF.Min(max.X, EastEdge) : MathF.Min(max.Y, NorthEdge);
            for (var s = from; s <= to; s += Sampling)
            {
                var point = alongX ? new Vector2(s, across) : new Vector2(across, s);
                if (!marks.Any(m => Vector2.Distance(m, point) <= Shown))
                    open.Add($"{name} at ({point.X:0.##}, {point.Y:0.##})");
            }
        }
        Assert.True(open.Count == 0, $"{open.Count} points of the woods' invisible walls show nothing, e.g. {string.Join("; ", open.Take(6))}");
    }
}
