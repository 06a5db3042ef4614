using Code.Gameplay.Analytics.Systems;
using Code.Infrastructure.EntityComponentSystem;

namespace Code.Gameplay.Analytics;

/// <summary>The systems of this area, in the order they run; built by the container through the system factory.</summary>
public sealed class AnalyticsFeature : Feature
{
    public AnalyticsFeature(ISystemFactory systems)
    {
        Add(systems.Create<TrackLevelStartSystem>());
        Add(systems.Create<TrackLevelCompleteSystem>());
    }
}
