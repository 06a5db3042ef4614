/*
 * Tells the content type registry which documents and scene components of the tree and animation
 * area it can build, and under which names. Register is the single entry point: it adds the tree
 * reader, then three animation document parsers, then the components through RegisterComponents.
 * Nothing is parsed here, as the parsers are only handed over as callbacks that take a document's
 * text and path.
 */
using Code.Common.Animation;
using Code.Common.Behaviours;
using Code.Gameplay.BehaviourTree.Content;
using Code.Gameplay.BehaviourTree.Registrars;
using Code.Gameplay.BehaviourTree.Scene;
using Code.Gameplay.Customers.Behaviours;
using Code.Infrastructure.BehaviourTree;
using Marrowby.Platform.Animation;
using Marrowby.Platform.Assets;

namespace Code.Gameplay.BehaviourTree;

/// <summary>
/// The tree and animation scene components that templates and scenes may place, and the tree and animation documents
/// the catalogue may list: "tree" (read with the game's task registry), "AnimationsConfig", "LinearMixerTransition" and "AnimationClip".
/// </summary>
public static class BehaviourTreeContentTypes
{
    public static void Register(ContentTypeRegistry registry)
    {
        // The task registry made here is captured by the tree reader, so all trees read through
        // this content registry share one set of task names.
        TreeAssets.Register(registry, GameBehaviourTasks.CreateRegistry());
        registry
            .RegisterDocumentAsset("AnimationsConfig", source => AnimationsConfigDocument.ParseConfig(source.Text, source.Path))
            .RegisterDocumentAsset("LinearMixerTransition", source => AnimationsConfigDocument.ParseMixer(source.Text, source.Path))
            .RegisterDocumentAsset("AnimationClip", source => AnimationsConfigDocument.ParseAnimationClip(source.Text, source.Path));
        RegisterComponents(registry);
    }

    /// <summary>
    /// The names are plain strings, separate from the class names: renaming a class leaves content
    /// as it is, while changing a string means changing the content that uses it.
    /// </summary>
    private static void RegisterComponents(ContentTypeRegistry registry) => registry
        .RegisterComponent<Marrowby.Platform.BehaviourTrees.BehaviourTree>("BehaviourTree")
        .RegisterComponent<BehaviourTreeInjector>("BehaviourTreeInjector")
        .RegisterComponent<BehaviourTreeRegistrar>("BehaviourTreeRegistrar")
        .RegisterComponent<QuestLinkedBehaviourTree>("QuestLinkedBehaviourTree")
        .RegisterComponent<AnimationPlayer>("AnimationPlayer")
        .RegisterComponent<ProceduralRig>("ProceduralRig")
        .RegisterComponent<ProceduralRigBinding>("ProceduralRigBinding")
        .RegisterComponent<ClipPlayOnEnable>("ClipPlayOnEnable")
        .RegisterComponent<ActionAnimator>("ActionAnimator")
        .RegisterComponent<CharacterAnimator>("CharacterAnimator")
        .RegisterComponent<SwordAttachment>("SwordAttachment");
}
