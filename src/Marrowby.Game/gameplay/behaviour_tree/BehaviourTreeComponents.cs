using Marrowby.Platform.Assets;
using Marrowby.Platform.BehaviourTrees;
using Marrowby.Platform.Ecs;

namespace Code.Gameplay.BehaviourTree;

/// <summary>
/// The behaviour tree on the entity's object: added and removed by BehaviourTreeRegistrar; read by the systems that
/// enable trees and set their external configs.
/// </summary>
[Game]
public sealed class BehaviourTreeComponent : IComponent
{
    public global::Marrowby.Platform.BehaviourTrees.BehaviourTree Value = null!;
}

/// <summary>
/// The entity's tree has been enabled: set by EnableBehaviourTreeOnObjectActiveSystem and
/// EnableBehaviourTreeOnQuestActiveSystem, which skip entities that have it.
/// </summary>
[Game]
public sealed class BehaviourTreeStarted : IComponent
{
}

/// <summary>
/// The external behaviour-tree asset of the entity's tree: added by BehaviourTreeRegistrar when the scene tree has
/// one (removed on unregistration) or by the two loading systems after they assign the loaded asset; its presence
/// stops those systems; no system reads its value.
/// </summary>
[Game]
public sealed class ExternalBehaviourConfig : IComponent
{
    public ExternalBehavior Value = null!;
}

/// <summary>
/// Addressable key of an external behaviour-tree asset, loaded by SetBehaviorConfigByAddressSystem; no feature of the
/// game adds it.
/// </summary>
[Game]
public sealed class ExternalBehaviourConfigAddress : IComponent
{
    public string Value = null!;
}

/// <summary>
/// Asset reference of an external behaviour-tree asset, loaded and assigned by
/// SetBehaviorConfigByAssetReferenceSystem; no feature of the game adds it.
/// </summary>
[Game]
public sealed class ExternalBehaviourConfigAssetReference : IComponent
{
    public AssetReference Value = null!;
}
