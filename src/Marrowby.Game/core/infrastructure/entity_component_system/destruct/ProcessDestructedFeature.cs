using Code.Infrastructure.EntityComponentSystem.Destruct.Systems;

namespace Code.Infrastructure.EntityComponentSystem.Destruct;

/// <summary>Returns the views of destructed entities, then destroys the entities (cleanup step).</summary>
public sealed class ProcessDestructedFeature : Feature
{
    public ProcessDestructedFeature(ISystemFactory systems)
    {
        Add(systems.Create<CleanupGameDestructedViewSystem>());
        Add(systems.Create<CleanupGameDestructedSystem>());
    }
}
