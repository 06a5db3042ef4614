using Code.Gameplay.ScreenEffect.Systems;
using Code.Infrastructure.EntityComponentSystem;

namespace Code.Gameplay.ScreenEffect;

/// <summary>Shows and hides the full-screen frost and damage overlays as the player freezes, thaws and is hurt.</summary>
public sealed class ScreenEffectFeature : Feature
{
    public ScreenEffectFeature(ISystemFactory systems)
    {
        Add(systems.Create<ShowFreezingOnPlayerFreezingAffectedSystem>());
        Add(systems.Create<HideFreezingOnPlayerFreezingUnaffectedSystem>());
        Add(systems.Create<ShowDamageEffectOnPlayerDamageSystem>());
    }
}
