using Code.Gameplay.Parent.Systems;
using Code.Infrastructure.EntityComponentSystem;

namespace Code.Gameplay.Parent;

/// <summary>Attaches views under the transforms their entities name, by transform or by the parent's id.</summary>
public sealed class ParentFeature : Feature
{
    public ParentFeature(ISystemFactory systems)
    {
        Add(systems.Create<AttachChildToParentSystem>());
        Add(systems.Create<AttachChildToParentIdSystem>());
    }
}
