using System.Numerics;
using Newtonsoft.Json.Linq;

namespace Marrowby.Game.Tests.SceneEntities;

/// <summary>
/// What the shipped follow camera must see in the lodge: a player a step behind a wall, the first table's plate
/// over the reception's north wall while the keeper serves, and the keeper walking along the west palisade, where
/// no pine of the ring may stand between the camera and the path.
/// </summary>
public sealed class LodgeSightLinesTests
{
    private const float WallHeight = 2.5f;

    private static string Content(params string[] parts) => Path.Combine([AppContext.BaseDirectory, "content", .. parts]);

    /// <summary>The camera's offset from the player it follows.</summary>
    private static Vector3 CameraOffset()
    {
        var offset = (JArray)JObject.Parse(File.ReadAllText(Content("configs", "player_camera_config.json")))["fields"]!["offset"]!;
        return new Vector3((float)offset[0], (float)offset[1], (float)offset[2]);
    }

    /// <summary>Height above the ground of the line from the camera to <paramref name="point"/> where it crosses the wall at <paramref name="wallZ"/>.</summary>
    private static float HeightOverWall(Vector3 camera, Vector3 point, float wallZ)
    {
        var t = (wallZ - camera.Z) / (point.Z - camera.Z);
        return camera.Y + (point.Y - camera.Y) * t;
    }

    [Theory]
    // A player's head (1.6 m) one step (1 m) north of the reception's north wall, of Bedroom 2's south wall, of the corridor's
    // north wall, with the camera following that player.
    [InlineData(-5.5f, 8f, 1f, 1.6f, -5.5f, 9f)]
    [InlineData(-11.5f, 0f, 1f, 1.6f, -11.5f, 1f)]
    [InlineData(-12.5f, 6f, 1f, 1.6f, -12.5f, 7f)]
    // The keeper serving in the reception zone (-2.6, 7.2) sees Table 1's plate (-6.2, 9.8; 0.8 m high) over the wall at z 8.
    [InlineData(-6.2f, 8f, 1.8f, 0.8f, -2.6f, 7.2f)]
    public void ThePointClearsTheWallInFrontOfItFromTheFollowCamera(float x, float wallZ, float behind, float height, float playerX, float playerZ)
    {
        var camera = new Vector3(playerX, 0, playerZ) + CameraOffset();
        var point = new Vector3(x, height, wallZ + behind);
        var over = HeightOverWall(camera, point, wallZ);
        Assert.True(over > WallHeight, $"the line of sight crosses the wall at {over:0.00} m");
    }

    [Fact]
    public void NoPineOfTheRingStandsOnTheWayAlongTheWestPalisade()
    {
        // The palisade runs at x -21.5 for z -6..11; a crown reaches about 1.5 m from its trunk.
        var scene = JObject.Parse(File.ReadAllText(Content("scenes", "gameplay_scene.json")));
        var ring = scene["objects"]!.Single(o => (string?)o["name"] == "Pine Ring");
        var pines = ring["children"]!.Select(p => (Name: (string)p["name"]!, At: (JArray)p["position"]!)).ToList();
        Assert.NotEmpty(pines);
        Assert.All(pines, pine =>
        {
            var x = (float)pine.At[0];
            var z = (float)pine.At[2];
            Assert.False(x is > -24f and < -19f && z is > -7.5f and < 12.5f, $"{pine.Name} stands at ({x}, {z}) by the west palisade");
        });
    }
}
