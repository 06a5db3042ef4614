using Code.Gameplay.Zones.Data;
using Marrowby.Platform.Ecs;

namespace Code.Gameplay.Zones.ResourceRequirementZones;

/// <summary>Requirements a zone (or the quest handler mirroring it) still waits for; the list is shared, not copied.</summary>
[Game, Quest, Watched]
public sealed class RequiredResourcesLeft : IComponent
{
    public List<RequiredResourceEntry> Value = null!;
}
