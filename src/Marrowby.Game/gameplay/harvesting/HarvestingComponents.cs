using System.Numerics;
using Code.Gameplay.Harvesting.Behaviours;
using Marrowby.Platform.Assets;
using Marrowby.Platform.Ecs;

namespace Code.Gameplay.Harvesting;

/// <summary>
/// The harvestable animator scene component; it adds itself on registration and removes itself on unregistration;
/// read by the hit, damage-stage, death-sound and respawn systems.
/// </summary>
[Game]
public sealed class HarvestableAnimatorComponent : IComponent
{
    public HarvestableAnimator Value = null!;
}

/// <summary>
/// Flag of harvestable entities (trees, rocks), set by HarvestablesFactory.Create; selects the harvestable feedback,
/// respawn, pathfinding rescan, interstitial and snapshot systems.
/// </summary>
[Game]
public sealed class HarvestableComponent : IComponent
{
}

/// <summary>
/// Asset reference of the particle effect shown when a harvestable is hit, added by HarvestablesFactory.Create when
/// the harvestable has one; read by ShowHarvestableHitVfxSystem.
/// </summary>
[Game]
public sealed class HarvestableHitVfxAsset : IComponent
{
    public AssetReference Value = null!;
}

/// <summary>
/// Offset of that hit effect from the harvestable, added by HarvestablesFactory.Create; read by
/// ShowHarvestableHitVfxSystem.
/// </summary>
[Game]
public sealed class HarvestableHitVfxOffset : IComponent
{
    public Vector3 Value;
}
