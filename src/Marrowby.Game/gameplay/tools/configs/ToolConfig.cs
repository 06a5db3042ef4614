using Code.Common.Animation;
using Code.Gameplay.Loot;
using Marrowby.Platform.Assets;

namespace Code.Gameplay.Tools.Configs;

/// <summary>One tool: the item that is it, its type, its attack clip and the view held in the hand.</summary>
public sealed class ToolConfig
{
    public ItemTypeId itemTypeId;
    public ToolTypeId toolTypeId;
    public AnimationTypeId attackAnimationTypeId;
    public AssetReference? toolAsset;

    public ItemTypeId ItemTypeId => itemTypeId;
    public ToolTypeId ToolTypeId => toolTypeId;
    public AnimationTypeId AttackAnimationTypeId => attackAnimationTypeId;
    public AssetReference? ToolAsset => toolAsset;
}
