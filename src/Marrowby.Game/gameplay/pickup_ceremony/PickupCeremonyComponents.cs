using Code.Gameplay.Loot;
using Marrowby.Platform.Animation;
using Marrowby.Platform.Ecs;

namespace Code.Gameplay.PickupCeremony;

/// <summary>
/// Marks a queued pickup-ceremony entity: EnqueuePickupCeremonySystem creates one for each loot pickup by the player
/// whose item config plays a ceremony; StartNextPickupCeremonySystem starts the oldest on the player and destroys it.
/// </summary>
[Game]
public sealed class PendingPickupCeremony : IComponent
{
}

/// <summary>
/// On a pending pickup ceremony: the clip of the collected item's config; copied onto the player when that ceremony
/// starts, played by PlayPlayerPickupAnimationSystem, its length starts PickupCeremonyTimeLeft; removed from the
/// player when the ceremony ends.
/// </summary>
[Game]
public sealed class PickupAnimationClip : IComponent
{
    public AnimationClip Value = null!;
}

/// <summary>
/// Event raised when the player, in a ceremony, has turned to within 5 degrees of facing the camera and the pickup
/// animation starts; PlayerId is the player's Id; makes the player's character animator play PickupAnimationClip.
/// </summary>
[Game]
public sealed class PickupAnimationStartedEvent : IComponent
{
    public int PlayerId;
}

/// <summary>
/// On a pending pickup ceremony (made for each loot collected by the player whose item config plays a ceremony): the
/// collected item type; selects the tool view shown in the player's tool holder.
/// </summary>
[Game]
public sealed class PickupCeremonyItemTypeId : IComponent
{
    public ItemTypeId Value;
}

/// <summary>
/// On the player: seconds of pickup animation left, counted down by game delta time; at zero the ceremony ends (flags
/// cleared, clip removed, ceremony tool destroyed).
/// </summary>
[Game]
public sealed class PickupCeremonyTimeLeft : IComponent
{
    public float Value;
}

/// <summary>
/// Marks the tool view entity spawned in the player's tool holder for a pickup ceremony (owner = the player);
/// destroyed when the ceremony ends.
/// </summary>
[Game]
public sealed class PickupCeremonyWeapon : IComponent
{
}

/// <summary>
/// On the player: the pickup animation of the current ceremony has started; set together with PickupCeremonyTimeLeft,
/// cleared when the ceremony ends.
/// </summary>
[Game]
public sealed class PlayingPickupAnimation : IComponent
{
}

/// <summary>
/// On the player: a pickup ceremony runs (the player is also invulnerable and stopped); excludes the player from
/// input direction, look direction, attacking and movement; cleared when the ceremony ends.
/// </summary>
[Game]
public sealed class PlayingPickupCeremony : IComponent
{
}
