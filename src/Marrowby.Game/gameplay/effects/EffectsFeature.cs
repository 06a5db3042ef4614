using Code.Gameplay.Effects.Systems;
using Code.Infrastructure.EntityComponentSystem;

namespace Code.Gameplay.Effects;

/// <summary>Turns damage triggers into effects, applies pending damage and heal effects, and clears them at the end of the frame.</summary>
public sealed class EffectsFeature : Feature
{
    public EffectsFeature(ISystemFactory systems)
    {
        Add(systems.Create<ApplyDamageOnTriggerEnterSystem>());
        Add(systems.Create<ProcessDamageEffectSystem>());
        Add(systems.Create<ProcessHealEffectSystem>());
        Add(systems.Create<CleanupProcessedEffectsSystem>());
    }
}
