/*
 * Ties string names to the structure config asset and to the scene components, so that a registry
 * can match a name in content to its class. Register is one chain in which the registry returned
 * by one call takes the next. The config goes in as an asset, the scene entities, animators and
 * waiting point provider as components.
 */
using Code.Gameplay.Structure.Behaviours;
using Code.Gameplay.Structure.Configs;
using Code.Gameplay.Structure.Scene;
using Marrowby.Platform.Assets;

namespace Code.Gameplay.Structure;

/// <summary>The structure components that scenes may place, and the structure config asset.</summary>
public static class StructureContentTypes
{
    /// <summary>
    /// A name is a literal equal to the class's simple name: the provider goes in without its
    /// Providers prefix. Renaming a class leaves its literal unchanged, so content that uses the
    /// name still matches.
    /// </summary>
    public static void Register(ContentTypeRegistry registry) => registry
        .RegisterAsset<StructureConfig>("StructureConfig")
        .RegisterComponent<StructureSceneEntity>("StructureSceneEntity")
        .RegisterComponent<BedroomStructureSceneEntity>("BedroomStructureSceneEntity")
        .RegisterComponent<BedStructureSceneEntity>("BedStructureSceneEntity")
        .RegisterComponent<ChestStructureSceneEntity>("ChestStructureSceneEntity")
        .RegisterComponent<RoomTableStructureSceneEntity>("RoomTableStructureSceneEntity")
        .RegisterComponent<TableStructureSceneEntity>("TableStructureSceneEntity")
        .RegisterComponent<GrillStructureSceneEntity>("GrillStructureSceneEntity")
        .RegisterComponent<ReceptionStructureSceneEntity>("ReceptionStructureSceneEntity")
        .RegisterComponent<WorkStructureSceneEntity>("WorkStructureSceneEntity")
        .RegisterComponent<ReceptionTableSceneEntity>("ReceptionTableSceneEntity")
        .RegisterComponent<Providers.ReceptionWaitingPointProvider>("ReceptionWaitingPointProvider")
        .RegisterComponent<StructureAnimator>("StructureAnimator")
        .RegisterComponent<FireplaceAnimator>("FireplaceAnimator")
        .RegisterComponent<TableAnimator>("TableAnimator")
        .RegisterComponent<CleanAnimator>("CleanAnimator")
        .RegisterComponent<GrillAnimator>("GrillAnimator");
}
