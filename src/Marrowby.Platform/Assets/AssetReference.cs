namespace Marrowby.Platform.Assets;

/// <summary>
/// A reference to a catalogued asset by its guid, as editor-set fields hold it. Content documents may give either
/// the guid or the asset's key; the reader stores the guid.
/// </summary>
public class AssetReference
{
    public AssetReference()
    {
        AssetGUID = string.Empty;
    }

    public AssetReference(string guid)
    {
        AssetGUID = guid ?? string.Empty;
    }

    /// <summary>The catalogue guid of the referenced asset; empty when unset.</summary>
    public string AssetGUID { get; set; }

    /// <summary>The key the asset system loads it by: the guid.</summary>
    public string RuntimeKey => AssetGUID;

    public bool RuntimeKeyIsValid() => !string.IsNullOrEmpty(AssetGUID);

    public override string ToString() => "[" + AssetGUID + "]";
}
