using Code.Gameplay.Tools.Systems;
using Code.Infrastructure.EntityComponentSystem;

namespace Code.Gameplay.Tools;

/// <summary>The systems of this area, in the order they run; built by the container through the system factory.</summary>
public sealed class ToolFeature : Feature
{
    public ToolFeature(ISystemFactory systems)
    {
        Add(systems.Create<EquipToolOnGatherSystem>());
        Add(systems.Create<SetAttackDataFromToolSystem>());
        Add(systems.Create<SetBareHandsAttackDataSystem>());
        Add(systems.Create<UnequipToolSystem>());
    }
}
