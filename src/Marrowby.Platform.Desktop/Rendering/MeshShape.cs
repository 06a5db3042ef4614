using System.Numerics;
using Marrowby.Platform.Engine;

namespace Marrowby.Platform.Desktop.Rendering;

/// <summary>The primitive meshes the renderer keeps on the GPU.</summary>
public enum MeshShape
{
    Box = 0,
    Sphere = 1,
    Cylinder = 2,
    Cone = 3,
    Capsule = 4,
    Plane = 5,
}

/// <summary>One primitive to draw this frame.</summary>
public readonly record struct RenderItem(MeshShape Shape, Matrix4x4 World, Color Color);
