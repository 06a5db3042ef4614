using Code.Gameplay.Movement.Systems;
using Code.Infrastructure.EntityComponentSystem;

namespace Code.Gameplay.Movement;

/// <summary>
/// Every physics step: the movement permission (allow, then the forbidding reasons), then the bodies' positions and
/// velocities (the player's turned round the ends of walls it would snag on).
/// </summary>
public sealed class MovementFixedUpdateFeature : Feature
{
    public MovementFixedUpdateFeature(ISystemFactory systems)
    {
        Add(systems.Create<AllowMovementSystem>());
        Add(systems.Create<ForbidMovementOnDeathSystem>());
        Add(systems.Create<ForbidMovementOnAttackSystem>());
        Add(systems.Create<ForbidMovementDuringPickupCeremonySystem>());
        Add(systems.Create<RigidbodyPositionMovementSystem>());
        Add(systems.Create<RigidbodyVelocityMovementSystem>());
        Add(systems.Create<EdgeSlideSystem>());
        Add(systems.Create<RigidbodyInterpolationMovementSystem>());
        Add(systems.Create<RefreshRigidbodyWithVelocitySystem>());
        Add(systems.Create<RefreshVelocityWithRigidbodySystem>());
    }
}
