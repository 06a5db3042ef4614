using System.Globalization;
using System.Numerics;
using Newtonsoft.Json.Linq;

namespace Marrowby.Game.Tests.SceneEntities;

/// <summary>
/// What the shipped fog and light leave readable from the follow camera: the quests' goals seen from where the player
/// usually stands are not swallowed by the fog, and lit snow stays just short of white so its drifts and paths show
/// apart, while the picture stays the bright snowy world a screenshot check expects.
/// </summary>
public sealed class FogAndLightTests
{
    private static string Content(params string[] parts) => Path.Combine([AppContext.BaseDirectory, "content", .. parts]);

    private static JObject Scene() => JObject.Parse(File.ReadAllText(Content("scenes", "gameplay_scene.json")));

    private static Vector3 CameraOffset()
    {
        var offset = (JArray)JObject.Parse(File.ReadAllText(Content("configs", "player_camera_config.json")))["fields"]!["offset"]!;
        return new Vector3((float)offset[0], (float)offset[1], (float)offset[2]);
    }

    /// <summary>The share of a point's colour the scene's fog takes at a distance from the eye.</summary>
    private static float FogAt(JObject settings, float distance)
    {
        if (settings["Fog"]?.Value<bool>() != true) return 0f;
        var density = settings["FogDensity"]?.Value<float>() ?? 0.01f;
        return (string?)settings["FogMode"] switch
        {
            "Exponential" => 1f - MathF.Exp(-density * distance),
            "ExponentialSquared" => 1f - MathF.Exp(-(density * distance) * (density * distance)),
            _ => Math.Clamp((distance - (settings["FogStartDistance"]?.Value<float>() ?? 0f))
                / MathF.Max((settings["FogEndDistance"]?.Value<float>() ?? 300f) - (settings["FogStartDistance"]?.Value<float>() ?? 0f), 1e-4f), 0f, 1f),
        };
    }

    [Theory]
    // Where the player stands (x, z) and the goal it looks for (x, z): the east grove from the yard, the Wolf Woods'
    // den from the west gate, the Frozen Lake from the north gate, the corridor from the hearth.
    [InlineData(1f, -4f, 11f, -10f)]
    [InlineData(-19.8f, 2.5f, -28f, 1f)]
    [InlineData(4f, 19.6f, -3f, 41f)]
    [InlineData(-2.6f, 3.2f, -9.2f, 5f)]
    public void AQuestGoalSeenFromTheFollowCameraKeepsMostOfItsColour(float playerX, float playerZ, float goalX, float goalZ)
    {
        var eye = new Vector3(playerX, 0f, playerZ) + CameraOffset();
        var distance = Vector3.Distance(eye, new Vector3(goalX, 0f, goalZ));
        var fog = FogAt((JObject)Scene()["renderSettings"]!, distance);
        Assert.True(fog <= 0.2f, $"the fog takes {fog:P0} of the goal's colour {distance:0.0} m from the eye");
    }

    [Fact]
    public void TheFogStillHidesTheGroundsEdgeFromHighUp()
    {
        // The intro flies high over the clearing: the 160 m ground's edge, 80 m out, is seen from about 90 m away.
        var fog = FogAt((JObject)Scene()["renderSettings"]!, 90f);
        Assert.True(fog >= 0.7f, $"the fog takes only {fog:P0} of the ground's edge");
    }

    [Theory]
    [InlineData("#C4D2EA")] // the snowy ground
    [InlineData("#E0E8F4")] // drifts
    [InlineData("#D6DFEE")] // the snow cover's copies
    public void LitSnowFacingTheSkyStaysBrightButShortOfWhite(string hex)
    {
        // The lit shader's top face: colour × (sky ambient + sun colour × intensity × the sun's height).
        var scene = Scene();
        var ambient = (JArray)scene["renderSettings"]!["AmbientLight"]!;
        var sun = scene["objects"]!.Single(o => (string?)o["name"] == "Sun");
        var light = sun["components"]!.Single(c => (string?)c["type"] == "Light")["fields"]!;
        var sunColour = (JArray)light["Color"]!;
        var intensity = (float)light["Intensity"]!;
        var height = MathF.Sin((float)sun["rotation"]![0]! * MathF.PI / 180f);
        const float skyShare = 1.15f;

        var colour = Rgb(hex);
        var lit = new float[3];
        for (var c = 0; c < 3; c++)
            lit[c] = MathF.Min(1f, colour[c] * ((float)ambient[c] * skyShare + (float)sunColour[c] * intensity * height));

        var luminance = 0.2126f * lit[0] + 0.7152f * lit[1] + 0.0722f * lit[2];
        Assert.True(luminance >= 0.6f, $"{hex} lit is dark: luminance {luminance:0.00}");
        Assert.True(lit[0] < 0.97f && lit[1] < 0.97f, $"{hex} lit is white: ({lit[0]:0.00}, {lit[1]:0.00}, {lit[2]:0.00})");
    }

    private static float[] Rgb(string hex)
    {
        var value = int.Parse(hex.AsSpan(1), NumberStyles.HexNumber, CultureInfo.InvariantCulture);
        return [(value >> 16 & 0xFF) / 255f, (value >> 8 & 0xFF) / 255f, (value & 0xFF) / 255f];
    }
}
