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
