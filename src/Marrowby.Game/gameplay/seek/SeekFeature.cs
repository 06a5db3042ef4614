using Code.Gameplay.Seek.Systems;
using Code.Infrastructure.EntityComponentSystem;

namespace Code.Gameplay.Seek;

/// <summary>Seekers pick the closest entity they see and keep it until it is gone, dead, out of sight or unreachable.</summary>
public sealed class SeekFeature : Feature
{
    public SeekFeature(ISystemFactory systems)
    {
        Add(systems.Create<ScanForSeekTargetsSystem>());
        Add(systems.Create<RemoveMissingSeekTargetSystem>());
        Add(systems.Create<RemoveDeadSeekTargetSystem>());
        Add(systems.Create<RemoveInvisibleSeekTargetSystem>());
        Add(systems.Create<RemoveUnreachableSeekTargetSystem>());
        Add(systems.Create<MarkSeekTargetReachableSystem>());
        Add(systems.Create<ClearSeekingSystem>());
        Add(systems.Create<BuildSeekerTargetPathByRequestSystem>());
    }
}
