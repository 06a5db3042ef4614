using Code.Common.Behaviours;
using Marrowby.Platform.Ecs;

namespace Code.Gameplay.Player;

/// <summary>
/// The player's CharacterAnimator: added and removed by itself; read by the player's attack, death, locomotion and
/// pickup animation systems.
/// </summary>
[Game]
public sealed class CharacterAnimatorComponent : IComponent
{
    public CharacterAnimator Value = null!;
}

/// <summary>
/// Number of customers the player has served, added by PlayerFactory.CreatePlayer from the saved player snapshot,
/// raised by IncrementCustomersServedCountSystem on each CustomerServedEvent; read by the street-spawner, meat top-up
/// and food-order rules and saved by RefreshPlayerSnapshotSystem.
/// </summary>
[Game]
public sealed class CustomersServedCount : IComponent
{
    public int Value;
}

/// <summary>Request flag from the DisablePlayerNode task; DisablePlayerByRequestSystem hides the player.</summary>
[Game]
public sealed class DisablePlayerRequest : IComponent
{
}

/// <summary>Request flag from the EnablePlayerNode task; EnablePlayerByRequestSystem shows the player again.</summary>
[Game]
public sealed class EnablePlayerRequest : IComponent
{
}

/// <summary>
/// Flag of the player's idle state: PlayerStateExtensions.SetupIdle sets it, PlayerStateExtensions.SetupRun clears
/// it; no system reads it.
/// </summary>
[Game]
public sealed class Idle : IComponent
{
}

/// <summary>
/// Marks the player character entity; selects it for the player, pickup-ceremony, inventory, environment, customer,
/// zone, quest and snapshot systems and for PlayerQuery.
/// </summary>
[Game]
public sealed class Player : IComponent
{
}

/// <summary>
/// On the player: indoors; set from the active spawn point when the view loads and on a resetting respawn, and by
/// entering indoors or outdoors triggers; when it changes to outdoors, or indoors without a fueled fireplace, the
/// freezing status is requested.
/// </summary>
[Game, Watched]
public sealed class PlayerIndoors : IComponent
{
}

/// <summary>Marks the player spawn points placed in the scene; SpawnerQuery picks the active one among them.</summary>
[Game]
public sealed class PlayerSpawnPoint : IComponent
{
}

/// <summary>
/// On the player: moving while alive (cleared, with Idle set, when not moving); chooses the run or idle locomotion
/// clips.
/// </summary>
[Game]
public sealed class Run : IComponent
{
}
