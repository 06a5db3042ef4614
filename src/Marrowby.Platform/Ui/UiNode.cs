using Marrowby.Platform.Engine;

namespace Marrowby.Platform.Ui;

/// <summary>Helpers for building UI trees in code.</summary>
public static class UiNode
{
    /// <summary>A new object with a rect transform under <paramref name="parent"/> (or a root of the active scene).</summary>
    public static RectTransform Create(string name, Transform? parent)
    {
        var so = parent is null ? new SceneObject(name) : new SceneObject(name, null);
        if (parent is not null)
        {
            so.Transform.SetParent(parent, false);
        }
        return so.AddComponent<RectTransform>();
    }

    /// <summary>A new detached object with a rect transform (the root of a template).</summary>
    public static RectTransform CreateDetached(string name) => SceneObject.CreateDetached(name).AddComponent<RectTransform>();

    /// <summary>A root canvas object in the active scene covering the screen.</summary>
    public static Canvas CreateRootCanvas(string name)
    {
        var rect = Create(name, null);
        return rect.SceneObject.AddComponent<Canvas>();
    }
}
