/*
 * Wraps CooldownSystem as one feature, so GameplayCoreFeature can place cooldowns with a single
 * entry.
 */
using Code.Common.Cooldown.Systems;
using Code.Infrastructure.EntityComponentSystem;

namespace Code.Common.Cooldown;

public sealed class CooldownFeature : Feature
{
    public CooldownFeature(ISystemFactory systems)
    {
        Add(systems.Create<CooldownSystem>());
    }
}
