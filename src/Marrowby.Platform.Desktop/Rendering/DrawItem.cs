using System.Numerics;
using Marrowby.Platform.Engine;

namespace Marrowby.Platform.Desktop.Rendering;

/// <summary>
/// One primitive to draw this frame, already in the renderer's right-handed world (see <see cref="SceneView"/>), at a
/// level of detail for its size on screen (<see cref="MeshDetail"/>; 0 is the full mesh).
/// </summary>
public readonly record struct DrawItem(PrimitiveMesh Mesh, Matrix4x4 World, Color Color, bool Lit = true, int Detail = 0);
