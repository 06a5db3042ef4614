using Code.Infrastructure.EntityComponentSystem.SceneEntities;
using Marrowby.Platform.BehaviourTrees;

namespace Code.Common.CustomSharedVariables;

/// <summary>A tree variable holding one scene entity view.</summary>
public sealed class SharedSceneGameEntityView : SharedVariable<SceneGameEntityView?>
{
    public static implicit operator SharedSceneGameEntityView(SceneGameEntityView? value) => new() { Value = value };
}

/// <summary>A tree variable holding a list of scene entity views; a new one holds a new empty list.</summary>
public sealed class SharedSceneGameEntityViewList : SharedVariable<List<SceneGameEntityView>>
{
    public SharedSceneGameEntityViewList() => Value = new List<SceneGameEntityView>();

    public static implicit operator SharedSceneGameEntityViewList(List<SceneGameEntityView> value) => new() { Value = value };
}

/// <summary>A tree variable holding an animation curve (scales and other timed shapes).</summary>
public sealed class SharedAnimationCurve : SharedVariable<Marrowby.Platform.Tweening.AnimationCurve>
{
    public SharedAnimationCurve() => Value = new Marrowby.Platform.Tweening.AnimationCurve();

    public static implicit operator SharedAnimationCurve(Marrowby.Platform.Tweening.AnimationCurve value) => new() { Value = value };
}
