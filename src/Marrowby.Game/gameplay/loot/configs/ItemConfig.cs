using Marrowby.Platform.Animation;
using Marrowby.Platform.Assets;

namespace Code.Gameplay.Loot.Configs;

/// <summary>Data asset of one kind; the templates its views are made from (each reference may be empty).</summary>
public sealed class ItemConfig
{
    public ItemTypeId itemTypeId;

    public AssetReference? itemAsset;

    public AssetReference? resourceBoxItemAsset;

    public AssetReference? plateItemAsset;

    /// <summary>Picking the item up plays the pickup ceremony.</summary>
    public bool playsPickupCeremony;

    /// <summary>The clip of that ceremony.</summary>
    public AnimationClip? pickupCeremonyClip;
}
