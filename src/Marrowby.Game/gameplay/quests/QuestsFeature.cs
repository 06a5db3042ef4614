using Code.Infrastructure.EntityComponentSystem;

namespace Code.Gameplay.Quests;

/// <summary>The systems of this area, in the order they run; built by the container through the system factory.</summary>
public sealed class QuestsFeature : Feature
{
    public QuestsFeature(ISystemFactory systems)
    {
        _ = systems;
    }
}
