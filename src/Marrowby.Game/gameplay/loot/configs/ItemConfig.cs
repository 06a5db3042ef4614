using Marrowby.Platform.Assets;

namespace Code.Gameplay.Loot.Configs;

/// <summary>Data asset of one kind; the templates its views are made from (each reference may be empty).</summary>
public sealed class ItemConfig
{
    public AssetReference? itemAsset;

    public AssetReference? resourceBoxItemAsset;

    public AssetReference? plateItemAsset;
}
