using Marrowby.Platform.Assets;

namespace QuorrinKit.AssetManagement;

/// <summary>An asset reference to a template that should carry a component of type <typeparamref name="T"/>.</summary>
public class AssetReferencePrefab<T> : AssetReference where T : class
{
    public AssetReferencePrefab()
    {
    }

    public AssetReferencePrefab(string guid) : base(guid)
    {
    }

    /// <summary>Whether a loaded object is a valid target: a template object carrying a <typeparamref name="T"/>.</summary>
    public bool ValidateAsset(object? asset) => asset is Marrowby.Platform.Engine.SceneObject so && so.GetComponent<T>() is not null;
}
