using System.Numerics;
using Marrowby.Platform.Engine;

namespace Marrowby.Platform.Desktop.Rendering;

/// <summary>
/// Turns a world matrix (row-vector convention, translation in M41..M43) into the column-major layout the GPU
/// instance buffer expects, and stores the colour in its bottom row, which an affine transform never uses.
/// The lit shader reads the colour back and restores the row to (0, 0, 0, 1).
/// </summary>
public static class InstancePacking
{
    public static Matrix4x4 Pack(in Matrix4x4 world, Color color)
    {
        var packed = Matrix4x4.Transpose(world);
        packed.M41 = color.R;
        packed.M42 = color.G;
        packed.M43 = color.B;
        packed.M44 = color.A;
        return packed;
    }

    /// <summary>What the shader sees: the transform (in row-vector form again) and the colour.</summary>
    public static (Matrix4x4 World, Color Color) Unpack(in Matrix4x4 packed)
    {
        var color = new Color(packed.M41, packed.M42, packed.M43, packed.M44);
        var gpu = packed;
        gpu.M41 = 0f;
        gpu.M42 = 0f;
        gpu.M43 = 0f;
        gpu.M44 = 1f;
        return (Matrix4x4.Transpose(gpu), color);
    }
}
