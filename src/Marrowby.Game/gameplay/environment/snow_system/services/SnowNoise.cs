/*
 * Supplies repeatable noise and the layout functions that turn it into a snow copy's position,
 * rotation and height. SnowNoiseUtils.Evaluate scales a position and sends it to one of three
 * sources: a plain hash, a blend of hashed lattice corners, or gradient noise. The first two share
 * the bit mixing in FastNoise.Finish. Nothing here changes after start-up, so equal inputs give
 * equal results.
 */
using System.Numerics;
using Code.Gameplay.Environment.SnowSystem.Enums;

namespace Code.Gameplay.Environment.SnowSystem.Services;

/// <summary>A hash of three lattice coordinates into [0, 1]; all arithmetic wraps in 32 bits.</summary>
public static class FastNoise
{
    public const uint Px = 1619;
    public const uint Py = 31337;
    public const uint Pz = 6971;

    public static float Hash(uint x, uint y, uint z, uint seed)
    {
        unchecked
        {
            var h = seed ^ (Px * x) ^ (Py * y) ^ (Pz * z);
            return Finish(h);
        }
    }

    /// <summary>
    /// Coordinates are cut to thousandths before hashing, so 0.0125 becomes 12. Nothing is blended:
    /// neighbouring steps get unrelated values.
    /// </summary>
    public static float Evaluate(Vector3 position, uint seed) =>
        Hash(ToLattice(position.X * 1000f), ToLattice(position.Y * 1000f), ToLattice(position.Z * 1000f), seed);

    internal static float Finish(uint h)
    {
        unchecked
        {
            h *= 16777619u;
            h ^= h << 13;
            h = h * h * h * 60493u;
            // The shifted part has 19 bits and the masked part 24, so the result fits in 24 bits
            // and dividing by 16777215, the largest such number, can't exceed 1.
            h = (h >> 13) ^ (h & 0xFFFFFFu);
            return h / 16777215f;
        }
    }

    /// <summary>Toward zero, negative values keeping their two's-complement bits.</summary>
    private static uint ToLattice(float value) => unchecked((uint)(int)value);
}

/// <summary>Value noise over the integer lattice, blended linearly between the eight corners.</summary>
public static class SmoothNoise
{
    public const uint Seed = 1013;

    public static float Hash(int x, int y, int z, int seed)
    {
        unchecked
        {
            var h = (uint)seed ^ (FastNoise.Px * (uint)x) ^ (FastNoise.Py * (uint)y) ^ (FastNoise.Pz * (uint)z) ^ Seed;
            return FastNoise.Finish(h);
        }
    }

    public static float Evaluate(Vector3 p, int seed)
    {
        // Floor, not a cast, keeps the fraction right below zero: -0.25 gives corner -1 and
        // fraction 0.75, where a cast would give corner 0.
        var x0 = (int)MathF.Floor(p.X);
        var y0 = (int)MathF.Floor(p.Y);
        var z0 = (int)MathF.Floor(p.Z);
        var tx = Math.Clamp(p.X - x0, 0f, 1f);
        var ty = Math.Clamp(p.Y - y0, 0f, 1f);
        var tz = Math.Clamp(p.Z - z0, 0f, 1f);

        float Corner(int dx, int dy, int dz) => Hash(x0 + dx, y0 + dy, z0 + dz, seed);

        // Four blends along x, then two along y and one along z reduce the eight corners to one
        // value; on a lattice point the result is that corner's own hash.
        var x00 = Lerp(Corner(0, 0, 0), Corner(1, 0, 0), tx);
        var x10 = Lerp(Corner(0, 1, 0), Corner(1, 1, 0), tx);
        var x01 = Lerp(Corner(0, 0, 1), Corner(1, 0, 1), tx);
        var x11 = Lerp(Corner(0, 1, 1), Corner(1, 1, 1), tx);
        var y0v = Lerp(x00, x10, ty);
        var y1v = Lerp(x01, x11, ty);
        return Lerp(y0v, y1v, tz);
    }

    private static float Lerp(float a, float b, float t) => a + (b - a) * t;
}

/// <summary>The functions that lay snow copies out on a jittered grid with noise-driven rotation and height.</summary>
public static class SnowNoiseUtils
{
    public static float Evaluate(Vector3 position, float noiseScale, SnowNoiseType type, int seed)
    {
        var q = position * noiseScale;
        // Perlin ignores both the height and the seed, so changing either alters only the other
        // two kinds. A value outside the enum falls to the fast hash.
        return type switch
        {
            SnowNoiseType.Perlin => Perlin.Noise(q.X, q.Z),
            SnowNoiseType.Smooth => SmoothNoise.Evaluate(q, seed),
            _ => FastNoise.Evaluate(q, unchecked((uint)seed)),
        };
    }

    public static Vector3 GetGridStepSize(Vector3 meshSize, float overlap) => meshSize * (1f - overlap);

    public static Vector3 GetPointOnGrid(Vector3 point, Vector3 meshSize, float overlap, float noiseScale, SnowNoiseType type)
    {
        // The overlap must stay below 1 and the mesh needs width and depth, or the step is zero
        // and the divisions below fail. Size 1 and overlap 0.5 give a step of 0.5, so x = 1.3
        // snaps to 1.0; noise of 0.4 then moves it to 1.2.
        var s = GetGridStepSize(meshSize, overlap);
        var gx = s.X * MathF.Floor(point.X / s.X);
        var gz = s.Z * MathF.Floor(point.Z / s.Z);
        // Noise is taken at the cell's corner, so points of one cell at the same height land on
        // the same spot. One value shifts both axes, moving the copy along the cell's diagonal.
        var n = Evaluate(new Vector3(gx, point.Y, gz), noiseScale, type, 1);
        return new Vector3(gx + s.X * n, point.Y, gz + s.Z * n);
    }

    /// <summary>Degrees about the vertical axis.</summary>
    public static float PositionToNoiseRotation(Vector3 position, float noiseScale, SnowNoiseType type, int seed) =>
        Evaluate(position, noiseScale, type, seed) * 360f;

    /// <summary>Only the height is scaled.</summary>
    public static Vector3 PositionToNoiseScale(Vector3 position, float noiseScale, float minScale, float maxScale, SnowNoiseType type, int seed) =>
        new(1f, minScale + (maxScale - minScale) * Math.Clamp(Evaluate(position, noiseScale, type, seed), 0f, 1f), 1f);
}

/// <summary>Classic two-dimensional gradient noise mapped to [0, 1].</summary>
internal static class Perlin
{
    private static readonly int[] P = BuildPermutation();

    public static float Noise(float x, float y)
    {
        // The mask wraps negative cells too, -1 becoming 255, so the pattern repeats every 256
        // units.
        var xi = (int)MathF.Floor(x) & 255;
        var yi = (int)MathF.Floor(y) & 255;
        var xf = x - MathF.Floor(x);
        var yf = y - MathF.Floor(y);
        var u = Fade(xf);
        var v = Fade(yf);
        var aa = P[P[xi] + yi];
        var ab = P[P[xi] + yi + 1];
        var ba = P[P[xi + 1] + yi];
        var bb = P[P[xi + 1] + yi + 1];
        var x1 = Lerp(Grad(aa, xf, yf), Grad(ba, xf - 1, yf), u);
        var x2 = Lerp(Grad(ab, xf, yf - 1), Grad(bb, xf - 1, yf - 1), u);
        // On lattice points the gradients give 0, which maps to 0.5.
        return Math.Clamp((Lerp(x1, x2, v) + 1f) * 0.5f, 0f, 1f);
    }

    private static float Fade(float t) => t * t * t * (t * (t * 6 - 15) + 10);

    private static float Lerp(float a, float b, float t) => a + (b - a) * t;

    private static float Grad(int hash, float x, float y) => (hash & 3) switch
    {
        0 => x + y,
        1 => -x + y,
        2 => x - y,
        _ => -x - y,
    };

    private static int[] BuildPermutation()
    {
        var perm = new int[256];
        for (var i = 0; i < 256; i++) perm[i] = i;
        // The fixed seed makes the shuffle repeatable; another seed would change every Perlin
        // layout.
        var random = new Random(1013);
        for (var i = 255; i > 0; i--)
        {
            var j = random.Next(i + 1);
            (perm[i], perm[j]) = (perm[j], perm[i]);
        }
        // The table is doubled so that lookups need no second wrap: the largest index in Noise is
        // 255 + 255 + 1 = 511.
        var p = new int[512];
        for (var i = 0; i < 512; i++) p[i] = perm[i & 255];
        return p;
    }
}
