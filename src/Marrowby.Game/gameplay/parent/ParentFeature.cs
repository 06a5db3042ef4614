using Code.Gameplay.Parent.Systems;
using Code.Infrastructure.EntityComponentSystem;

namespace Code.Gameplay.Parent;

/// <summary>The systems of this area, in the order they run; built by the container through the system factory.</summary>
public sealed class ParentFeature : Feature
{
    public ParentFeature(ISystemFactory systems)
    {
        Add(systems.Create<AttachChildToParentSystem>());
        Add(systems.Create<AttachChildToParentIdSystem>());
    }
}
