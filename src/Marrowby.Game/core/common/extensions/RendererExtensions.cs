using Marrowby.Platform.Engine;

namespace Code.Common.Extensions;

public static class RendererExtensions
{
    /// <summary>
    /// The per-renderer material copies of a hierarchy, inactive objects included, in hierarchy order. A renderer's
    /// colour is its own, so the copy is the renderer itself: changing its colour changes that renderer only.
    /// </summary>
    public static List<MeshRenderer> GetInstancedMaterials(this Transform root)
    {
        var result = new List<MeshRenderer>();
        foreach (var renderer in root.GetComponentsInChildren<MeshRenderer>(true))
        {
            if (renderer is not null)
                result.Add(renderer);
        }

        return result;
    }
}
