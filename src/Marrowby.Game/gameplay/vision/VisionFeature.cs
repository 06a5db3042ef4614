using Code.Gameplay.Vision.Systems;
using Code.Infrastructure.EntityComponentSystem;

namespace Code.Gameplay.Vision;

/// <summary>Fills each seeing unit's list of targets in sight.</summary>
public sealed class VisionFeature : Feature
{
    public VisionFeature(ISystemFactory systems) => Add(systems.Create<ScanForTargetsSystem>());
}
