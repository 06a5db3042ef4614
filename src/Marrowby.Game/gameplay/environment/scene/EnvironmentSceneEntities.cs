using Code.Infrastructure.EntityComponentSystem.SceneEntities;
using Marrowby.Platform.Assets;

namespace Code.Gameplay.Environment.Scene;

/// <summary>A trigger across a doorway: walking through it puts the player indoors, or outdoors.</summary>
public sealed class GateTriggerSceneEntity : SceneGameEntityView
{
    [Serialized] private bool isIndoors = false;

    protected override GameEntity BuildEntity()
    {
        var entity = Game.CreateEntity();
        entity.isIndoorsTrigger = isIndoors;
        entity.isOutdoorsTrigger = !isIndoors;
        return entity;
    }

    public override void ResolveReferences()
    {
    }
}

/// <summary>An object by the fire that thaws while the fire burns.</summary>
public sealed class DefrostSceneEntity : SceneGameEntityView
{
    protected override GameEntity BuildEntity()
    {
        var entity = Game.CreateEntity();
        entity.isDefrost = true;
        return entity;
    }

    public override void ResolveReferences()
    {
    }
}
