/*
 * Groups the input systems, adding the one that creates the input entity before the one that
 * writes to it.
 */
using Code.Gameplay.Input.Systems;
using Code.Infrastructure.EntityComponentSystem;

namespace Code.Gameplay.Input;

public sealed class InputFeature : Feature
{
    public InputFeature(ISystemFactory systems)
    {
        Add(systems.Create<InitializeInputSystem>());
        Add(systems.Create<EmitInputSystem>());
    }
}
