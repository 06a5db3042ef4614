using System.Numerics;
using Marrowby.Platform.Ecs;

namespace Code.Gameplay.Droppable;

/// <summary>
/// Height of a drop arc, set by DroppableExtensions.SetupDroppable and by the loot-drop and resource-transfer view
/// providers (which remove it on unregistration); read by DropMotionSystem.
/// </summary>
[Game]
public sealed class DropArcHeight : IComponent
{
    public float Value;
}

/// <summary>
/// Event raised by FinishDropMotionSystem when the droppable DropEntityId lands; read by DestroyAfterDropSystem and
/// MakeLootCollectableAfterDropSystem.
/// </summary>
[Game]
public sealed class DropCompletedEvent : IComponent
{
    public int DropEntityId;
}

/// <summary>Seconds a drop takes, set and removed like DropArcHeight; read by DropMotionSystem and FinishDropMotionSystem.</summary>
[Game]
public sealed class DropDuration : IComponent
{
    public float Value;
}

/// <summary>
/// Seconds since the drop started, added at 0 and advanced by the game delta time in DropMotionSystem, removed by
/// DroppableExtensions.SetupDroppable and FinishDropMotionSystem; the drop ends when it reaches DropDuration.
/// </summary>
[Game]
public sealed class DropElapsed : IComponent
{
    public float Value;
}

/// <summary>
/// Flag set by DroppableExtensions.SetupDroppable on entities that fly along a drop arc; selects the drop finish,
/// landing and loot systems.
/// </summary>
[Game]
public sealed class Droppable : IComponent
{
}

/// <summary>
/// Flag of a drop in flight: set by DroppableExtensions.SetupDroppable, cleared by FinishDropMotionSystem; read by
/// DropMotionSystem, MarkResourceTransferLandedSystem and the pull rules.
/// </summary>
[Game, Watched]
public sealed class Dropping : IComponent
{
}

/// <summary>
/// Start point of the drop arc, set by DroppableExtensions.SetupDroppable, removed by FinishDropMotionSystem; read by
/// DropMotionSystem.
/// </summary>
[Game]
public sealed class DropStartPosition : IComponent
{
    public Vector3 Value;
}

/// <summary>
/// Entity whose transfer point a flying resource-transfer item heads for, added by
/// ResourcesTransferFactory.CreateResourceTransferItem; while that entity is tracked, DropMotionSystem moves
/// DropTargetPosition to its transfer point each frame.
/// </summary>
[Game]
public sealed class DropTargetEntityId : IComponent
{
    public int Value;
}

/// <summary>
/// End point of the drop arc, set by DroppableExtensions.SetupDroppable, moved by DropMotionSystem while a
/// DropTargetEntityId is tracked, removed by FinishDropMotionSystem.
/// </summary>
[Game]
public sealed class DropTargetPosition : IComponent
{
    public Vector3 Value;
}

[Game]
public sealed class ScatterRadius : IComponent
{
    public float Value;
}

[Game]
public sealed class ShouldDestroyAfterDrop : IComponent
{
}
