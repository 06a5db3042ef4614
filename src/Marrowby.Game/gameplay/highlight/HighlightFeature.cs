using Code.Infrastructure.EntityComponentSystem;

namespace Code.Gameplay.Highlight;

/// <summary>The systems of this area, in the order they run; built by the container through the system factory.</summary>
public sealed class HighlightFeature : Feature
{
    public HighlightFeature(ISystemFactory systems)
    {
        _ = systems;
    }
}
