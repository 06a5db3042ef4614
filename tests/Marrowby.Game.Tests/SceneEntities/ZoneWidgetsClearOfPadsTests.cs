using System.Numerics;
using Marrowby.Platform.Engine;
using Newtonsoft.Json.Linq;

namespace Marrowby.Game.Tests.SceneEntities;

/// <summary>
/// A timed zone's round widget (the reception's check-in pad, the cleaning spots) is drawn over the world, on the
/// interface; seen from the follow camera standing over the zone, the disc must sit wholly above its pad's ring on the
/// screen, so that the ring still shows where to stand.
/// </summary>
public sealed class ZoneWidgetsClearOfPadsTests
{
    private static readonly Vector2 Screen = new(1280f, 720f);

    private static string Content(params string[] parts) => Path.Combine([AppContext.BaseDirectory, "content", .. parts]);

    private static JObject Read(params string[] parts) => JObject.Parse(File.ReadAllText(Content(parts)));

    private static Vector3 V(JToken t) => new((float)t[0]!, (float)t[1]!, (float)t[2]!);

    /// <summary>Every timed zone with its widget: its place, its pad's radius and its widget pivot's height.</summary>
    private static IEnumerable<(string Name, Vector3 At, float Radius, float PivotHeight)> TimedZones()
    {
        foreach (var zone in Read("scenes", "gameplay_scene", "zones.json").Descendants().OfType<JObject>().Where(o => o["components"] is JArray))
        {
            var components = (JArray)zone["components"]!;
            var animator = components.OfType<JObject>().FirstOrDefault(c => (string?)c["type"] == "TimedZoneAnimator");
            if (animator is null)
                continue;
            var pivotId = (string)animator["fields"]!["pivot"]!["ref"]!;
            var pivot = ((JArray)zone["children"]!).OfType<JObject>().Single(c => (string?)c["id"] == pivotId);
            var pad = components.OfType<JObject>().Single(c => (string?)c["type"] == "ZonePadView");
            yield return ((string)zone["name"]!, V(zone["position"]!), (float)pad["fields"]!["radius"]!, V(pivot["position"]!).Y);
        }
    }

    [Fact]
    public void EveryTimedZonesDiscSitsAboveItsPadOnTheScreen()
    {
        var cameraConfig = (JObject)Read("configs", "player_camera_config.json")["fields"]!;
        var cameraTemplate = Read("templates", "camera.json");
        var fieldOfView = (float)cameraTemplate.Descendants().OfType<JObject>().First(o => (string?)o["type"] == "Camera")["fields"]!["FieldOfView"]!;
        var widget = Read("ui", "templates", "timed_zone_widget.json")["root"]!;
        var rootComponents = (JArray)widget["components"]!;
        var lift = (float)rootComponents.OfType<JObject>().Single(c => (string?)c["type"] == "FollowRoot")["fields"]!["worldHeightOffset"]!;
        var halfSize = (float)rootComponents.OfType<JObject>().Single(c => (string?)c["type"] == "RectTransform")["fields"]!["sizeDelta"]![1]! / 2f;

        var zones = TimedZones().ToList();
        Assert.True(zones.Count >= 5, $"{zones.Count} timed zones");
        var covered = new List<string>();
        foreach (var (name, at, radius, pivotHeight) in zones)
        {
            var camera = new SceneObject("Follow camera").AddComponent<Camera>();
            camera.FieldOfView = fieldOfView;
            camera.Transform.position = at + V(cameraConfig["offset"]!);
            camera.Transform.rotation = EngineMath.Euler(V(cameraConfig["rotation"]!).X, V(cameraConfig["rotation"]!).Y, V(cameraConfig["rotation"]!).Z);
            var disc = camera.WorldToScreenPoint(at + new Vector3(0f, pivotHeight + lift, 0f), Screen);
            // The ring's far edge is its highest point on the screen.
            var ringTop = camera.WorldToScreenPoint(at + new Vector3(0f, 0f, radius), Screen);
            var gap = disc.Y - halfSize - ringTop.Y;
            if (gap < 4f)
                covered.Add($"{name}: the disc's lower edge is {gap:0} px above the ring's top");
        }
        Assert.True(covered.Count == 0, string.Join("; ", covered));
    }
}
