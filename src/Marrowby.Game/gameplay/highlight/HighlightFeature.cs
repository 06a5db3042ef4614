using Code.Gameplay.Highlight.Systems;
using Code.Infrastructure.EntityComponentSystem;

namespace Code.Gameplay.Highlight;

/// <summary>The systems of this area, in the order they run; built by the container through the system factory.</summary>
public sealed class HighlightFeature : Feature
{
    public HighlightFeature(ISystemFactory systems)
    {
        Add(systems.Create<HighlightOnDamageSystem>());
        Add(systems.Create<RequestHighlightOnPanHoldSystem>());
        Add(systems.Create<StartHighlightByRequestSystem>());
    }
}
