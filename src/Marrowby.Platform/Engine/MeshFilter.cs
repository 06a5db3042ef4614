namespace Marrowby.Platform.Engine;

/// <summary>
/// Holds the mesh of a scene object. <see cref="Mesh"/> is a primitive. <see cref="SharedMesh"/> is a part mesh: a
/// template whose objects are primitive parts (each with its renderer, pose and colour); the filter shows a copy of
/// those parts as a child of its object, made when the mesh is set and put in place of the last copy when it is
/// swapped. The copy is shown whether the template's own root is active or not.
/// </summary>
public sealed class MeshFilter : Component
{
    private SceneObject? sharedMesh;
    private SceneObject? shown;

    public PrimitiveMesh Mesh { get; set; } = PrimitiveMesh.Box;

    /// <summary>The part mesh shown; setting another one swaps the parts, setting null removes them.</summary>
    public SceneObject? SharedMesh
    {
        get => sharedMesh;
        set
        {
            if (ReferenceEquals(sharedMesh, value) && (value is null || !IsNullOrDestroyed(shown)))
                return;
            sharedMesh = value;
            if (!IsNullOrDestroyed(shown))
            {
                // Not drawn from now on; destroyed at the end of the frame.
                shown.SetActive(false);
                Destroy(shown);
            }
            shown = null;
            if (value is null)
                return;
            shown = Instantiate(value, Transform);
            shown.Name = value.Name;
            shown.SetActive(true);
        }
    }

    /// <summary>The copy of the part mesh under this object; null without one.</summary>
    public SceneObject? ShownParts => IsNullOrDestroyed(shown) ? null : shown;
}
