using Code.Common.Animation;
using Code.Gameplay.Loot;
using Marrowby.Platform.Assets;

namespace Code.Gameplay.Tools.Configs;

/// <summary>One tool: the item it is, the targets it opens, the attack it swings with and its view in the hand.</summary>
public sealed class ToolConfig
{
    public ItemTypeId itemTypeId = ItemTypeId.None;
    public ToolTypeId toolTypeId = ToolTypeId.Unknown;
    public AnimationTypeId attackAnimationTypeId = AnimationTypeId.Attack;
    public AssetReference? toolAsset;

    public ItemTypeId ItemTypeId => itemTypeId;
    public ToolTypeId ToolTypeId => toolTypeId;
    public AnimationTypeId AttackAnimationTypeId => attackAnimationTypeId;
    public AssetReference? ToolAsset => toolAsset;

    public static ToolConfig Create(ToolTypeId tool, ItemTypeId item, AnimationTypeId attack, AssetReference? asset = null) => new()
    {
        toolTypeId = tool,
        itemTypeId = item,
        attackAnimationTypeId = attack,
        toolAsset = asset,
    };
}
