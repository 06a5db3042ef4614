namespace Marrowby.Platform.Assets;

/// <summary>A reference to a loadable asset by its key. Loading lives with the assets service.</summary>
public class AssetReference
{
    public AssetReference(string runtimeKey)
    {
        RuntimeKey = runtimeKey;
    }

    public string RuntimeKey { get; }
}
