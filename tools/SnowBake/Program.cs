using System.Globalization;
using System.Numerics;
using Code.Gameplay.Environment.SnowSystem.Enums;
using Code.Gameplay.Environment.SnowSystem.Services;
using Newtonsoft.Json.Linq;

namespace Marrowby.Tools.SnowBake;

/// <summary>
/// Lays the snow cover out and writes the snow data file. The layout (area, copy size, height range, the places kept
/// free of snow such as the lodge's floor) is read from a small JSON file; run from the repository root:
/// <c>dotnet run --project tools/SnowBake -- tools/SnowBake/snow_layout.json content/environment/snow_data.bytes</c>.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length != 2)
        {
            Console.Error.WriteLine("usage: SnowBake LAYOUT.json OUTPUT.bytes");
            return 2;
        }

        var layout = SnowLayout.Read(File.ReadAllText(args[0]));
        var copies = SnowLayout.Place(layout);
        File.WriteAllBytes(args[1], SnowSaveLoadService.Write(copies));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{copies.Length} snow copies written to {args[1]}"));
        return 0;
    }
}

/// <summary>Where the snow lies: a rectangle of the ground minus the rectangles kept free.</summary>
public sealed record SnowLayout(
    Vector2 Min,
    Vector2 Max,
    float Overlap,
    float NoiseScale,
    float MinHeight,
    float MaxHeight,
    float Sink,
    IReadOnlyList<(Vector2 Min, Vector2 Max)> Free)
{
    public static SnowLayout Read(string json)
    {
        var o = JObject.Parse(json);
        static Vector2 V(JToken t) => new((float)t[0]!, (float)t[1]!);
        var free = new List<(Vector2, Vector2)>();
        foreach (var f in (JArray?)o["free"] ?? new JArray())
            free.Add((V(f["min"]!), V(f["max"]!)));
        return new SnowLayout(V(o["min"]!), V(o["max"]!), (float)o["overlap"]!, (float)o["noiseScale"]!,
            (float)o["minHeight"]!, (float)o["maxHeight"]!, (float)o["sink"]!, free);
    }

    /// <summary>One unit box per grid step, jittered by noise, turned and raised by noise, none in a free rectangle.</summary>
    public static Matrix4x4[] Place(SnowLayout layout)
    {
        var meshSize = SnowMeshes.Size(Marrowby.Platform.Engine.PrimitiveMesh.Box);
        var step = SnowNoiseUtils.GetGridStepSize(meshSize, layout.Overlap);
        var copies = new List<Matrix4x4>();
        for (var z = layout.Min.Y; z < layout.Max.Y; z += step.Z)
        {
            for (var x = layout.Min.X; x < layout.Max.X; x += step.X)
            {
                var p = SnowNoiseUtils.GetPointOnGrid(new Vector3(x + step.X * 0.5f, 0f, z + step.Z * 0.5f), meshSize, layout.Overlap, layout.NoiseScale, SnowNoiseType.Fast);
                if (IsFree(layout, new Vector2(p.X, p.Z)))
                    continue;
                var height = layout.MinHeight + (layout.MaxHeight - layout.MinHeight)
                    * SnowNoiseUtils.Evaluate(p, layout.NoiseScale, SnowNoiseType.Smooth, 7);
                var yaw = SnowNoiseUtils.PositionToNoiseRotation(p, layout.NoiseScale, SnowNoiseType.Fast, 3) * MathF.PI / 180f;
                var world = Matrix4x4.CreateScale(1f, height, 1f)
                    * Matrix4x4.CreateRotationY(yaw)
                    * Matrix4x4.CreateTranslation(p.X, height * 0.5f - layout.Sink, p.Z);
                copies.Add(world);
            }
        }
        return copies.ToArray();
    }

    private static bool IsFree(SnowLayout layout, Vector2 p)
    {
        foreach (var (min, max) in layout.Free)
        {
            if (p.X >= min.X && p.X <= max.X && p.Y >= min.Y && p.Y <= max.Y)
                return true;
        }
        return false;
    }
}
