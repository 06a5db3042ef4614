using Code.Gameplay.PickupCeremony;
using Code.Gameplay.Player.Systems;
using Code.Infrastructure.EntityComponentSystem;

namespace Code.Gameplay.Player;

/// <summary>
/// The player character: its creation, the pickup ceremony, showing and hiding, the stick turned into a direction along the camera's view,
/// where it looks, its death and respawn, run or idle, and its animation.
/// </summary>
public sealed class PlayerFeature : Feature
{
    public PlayerFeature(ISystemFactory systems)
    {
        Add(systems.Create<InitializePlayerSystem>());
        Add(systems.Create<PickupCeremonyFeature>());
        Add(systems.Create<DisablePlayerByRequestSystem>());
        Add(systems.Create<EnablePlayerByRequestSystem>());
        Add(systems.Create<SetPlayerDirectionByInputSystem>());
        Add(systems.Create<AlignPlayerDirectionWithCameraSystem>());
        Add(systems.Create<SetPlayerLookDirectionByAttackTargetSystem>());
        Add(systems.Create<SetPlayerLookDirectionByMovementSystem>());
        Add(systems.Create<MovePlayerToActiveSpawnPointOnRespawnSystem>());
        Add(systems.Create<DestroyPermanentLootOnPlayerRespawnSystem>());
        Add(systems.Create<DropInventoryResourcesOnPlayerDeathSystem>());
        Add(systems.Create<ClearPlayerResourcesOnDeathSystem>());
        Add(systems.Create<ShowDefeatOnPlayerDeathSystem>());
        Add(systems.Create<SetPlayerIdleSystem>());
        Add(systems.Create<SetPlayerRunSystem>());
        Add(systems.Create<PlayPlayerAttackAnimationSystem>());
        Add(systems.Create<PlayPlayerLocomotionAnimationsSystem>());
        Add(systems.Create<PlayPlayerDeathAnimationSystem>());
    }
}
