using Marrowby.Platform.Animation;
using Marrowby.Platform.Assets;
using Marrowby.Platform.Ui;
using QuorrinKit.Audio.Modules.Playback.Scriptables;

namespace Code.Gameplay.Loot.Configs;

/// <summary>What kind of thing an item is; the numbers are stored in data assets.</summary>
public enum ItemCategory
{
    None = 0,
    Resource = 1,
    Tool = 2,
    Currency = 3,
}

/// <summary>
/// One item type's data: its looks (icon and the views of the item, of one unit in a carried box and on a plate),
/// whether it takes an inventory slot, what a grill makes of it, how far its loot is pulled and its sounds.
/// </summary>
public sealed class ItemConfig
{
    [Serialized] private ItemTypeId lootType = default;
    [Serialized] private ItemCategory itemCategory = default;
    [Serialized] private string displayName = "";
    [Serialized] private Sprite? icon = null;
    /// <summary>A template whose look draws the icon when there is no icon: where the item grows, as the world shows it.</summary>
    [Serialized] private AssetReference? iconLook = null;
    [Serialized] private AssetReference? itemAsset = null;
    [Serialized] private bool takesInventorySlot = false;
    [Serialized] private AssetReference? resourceBoxItemAsset = null;
#pragma warning disable CS0414 // carried by the data assets, read by nothing in the game
    [Serialized] private bool canBePlacedOnPlate = false;
    [Serialized] private AssetReference? plateItemAsset = null;
    [Serialized] private bool canBeGrilled = false;
#pragma warning restore CS0414
    [Serialized] private ItemTypeId grillToItemType = ItemTypeId.None;
    [Serialized] private float pullRange = 2.6f;
    [Serialized] private bool playsPickupCeremony = false;
    [Serialized] private AnimationClip? pickupCeremonyClip = null;
    [Serialized] private string noSourceFallbackSceneEntityGuid = "";
    [Serialized] private SoundEffect? spawnSound = null;
    [Serialized] private SoundEffect? collectSound = null;

    public ItemTypeId LootType => lootType;
    public ItemCategory ItemCategory => itemCategory;
    public string DisplayName => displayName;
    public Sprite? Icon => icon;
    public AssetReference? IconLook => iconLook;
    public AssetReference? ItemAsset => itemAsset;
    public bool TakesInventorySlot => takesInventorySlot;
    public AssetReference? ResourceBoxItemAsset => resourceBoxItemAsset;
    public AssetReference? PlateItemAsset => plateItemAsset;
    public ItemTypeId GrillToItemType => grillToItemType;
    public float PullRange => pullRange;
    public bool PlaysPickupCeremony => playsPickupCeremony;
    public AnimationClip? PickupCeremonyClip => pickupCeremonyClip;
    public string NoSourceFallbackSceneEntityGuid => noSourceFallbackSceneEntityGuid;
    public SoundEffect? SpawnSound => spawnSound;
    public SoundEffect? CollectSound => collectSound;

    /// <summary>A config made in code (tests, fallbacks); the shipped ones come from the content.</summary>
    public static ItemConfig Create(ItemTypeId type, bool takesInventorySlot, AssetReference? itemAsset = null,
        AssetReference? resourceBoxItemAsset = null, ItemCategory category = ItemCategory.Resource, AnimationClip? pickupCeremonyClip = null,
        AssetReference? iconLook = null) => new()
    {
        iconLook = iconLook,
        playsPickupCeremony = pickupCeremonyClip is not null,
        pickupCeremonyClip = pickupCeremonyClip,
        lootType = type,
        itemCategory = category,
        displayName = type.ToString(),
        takesInventorySlot = takesInventorySlot,
        itemAsset = itemAsset,
        resourceBoxItemAsset = resourceBoxItemAsset,
    };
}
