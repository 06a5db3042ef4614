using Code.Common.Animation;
using Code.Common.Behaviours;
using Code.Gameplay.BehaviourTree.Registrars;
using Code.Gameplay.BehaviourTree.Scene;
using Code.Gameplay.Customers.Behaviours;
using Code.Infrastructure.BehaviourTree;
using Marrowby.Platform.Animation;
using Marrowby.Platform.Assets;

namespace Code.Gameplay.BehaviourTree;

/// <summary>The tree and animation scene components that templates and scenes may place.</summary>
public static class BehaviourTreeContentTypes
{
    public static void Register(ContentTypeRegistry registry) => registry
        .RegisterComponent<Marrowby.Platform.BehaviourTrees.BehaviourTree>("BehaviourTree")
        .RegisterComponent<BehaviourTreeInjector>("BehaviourTreeInjector")
        .RegisterComponent<BehaviourTreeRegistrar>("BehaviourTreeRegistrar")
        .RegisterComponent<QuestLinkedBehaviourTree>("QuestLinkedBehaviourTree")
        .RegisterComponent<AnimationPlayer>("AnimationPlayer")
        .RegisterComponent<ProceduralRig>("ProceduralRig")
        .RegisterComponent<ClipPlayOnEnable>("ClipPlayOnEnable")
        .RegisterComponent<ActionAnimator>("ActionAnimator")
        .RegisterComponent<CharacterAnimator>("CharacterAnimator")
        .RegisterComponent<SwordAttachment>("SwordAttachment");
}
