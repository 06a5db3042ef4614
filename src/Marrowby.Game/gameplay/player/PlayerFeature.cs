using Code.Gameplay.Player.Systems;
using Code.Infrastructure.EntityComponentSystem;

namespace Code.Gameplay.Player;

/// <summary>The systems of this area, in the order they run; built by the container through the system factory.</summary>
public sealed class PlayerFeature : Feature
{
    public PlayerFeature(ISystemFactory systems)
    {
        Add(systems.Create<InitializePlayerSystem>());
    }
}
