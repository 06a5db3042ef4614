using System.Numerics;
using Code.Gameplay.Environment.SnowSystem.Services;
using Marrowby.Platform.Assets;
using Newtonsoft.Json.Linq;

namespace Marrowby.Game.Tests.Zones;

/// <summary>The baked snow cover leaves every zone's drawn pad clear, so a pad in the yard is not hidden under the snow.</summary>
public sealed class ZonePadSnowTests
{
    [Fact]
    public void NoSnowBoxLiesOnAZonePad()
    {
        var content = Path.Combine(AppContext.BaseDirectory, "content");
        var shipped = File.ReadAllBytes(Path.Combine(content, "environment", "snow_data.bytes"));
        var snow = new SnowSaveLoadService().LoadInstances(new BinaryAsset("snow_data", shipped))!;
        var pads = new List<(string Name, Vector2 At, float Radius)>();
        foreach (var part in Directory.GetFiles(Path.Combine(content, "scenes", "gameplay_scene"), "*.json"))
        foreach (var o in JObject.Parse(File.ReadAllText(part))["objects"] ?? new JArray())
            CollectPads((JObject)o, Vector2.Zero, pads);
        Assert.True(pads.Count > 20, $"{pads.Count} pads");

        // A snow box is a unit box under its yaw: it reaches up to 0.71 m from its centre.
        var covered = (from pad in pads
                       from box in snow
                       let centre = new Vector2(box.M41, box.M43)
                       where Vector2.Distance(centre, pad.At) < pad.Radius + 0.71f
                       select $"{pad.Name} under a snow box at {centre}").Take(5).ToList();
        Assert.Empty(covered);
    }

    private static void CollectPads(JObject o, Vector2 parent, List<(string, Vector2, float)> pads)
    {
        var p = o["position"] is JArray a ? new Vector2((float)a[0], (float)a[2]) : Vector2.Zero;
        var at = parent + p;
        var pad = (o["components"] as JArray)?.OfType<JObject>().FirstOrDefault(c => (string?)c["type"] == "ZonePadView");
        if (pad is not null)
            pads.Add(((string)o["name"]!, at, (float?)pad["fields"]?["radius"] ?? 1f));
        foreach (var child in (o["children"] as JArray)?.OfType<JObject>() ?? [])
            CollectPads(child, at, pads);
    }
}
