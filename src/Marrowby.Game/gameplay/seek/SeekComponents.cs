/*
 * Flags on seekers: one selects them for target scanning and dropping, the other stores the
 * reachability result.
 */
using Marrowby.Platform.Ecs;

namespace Code.Gameplay.Seek;

[Game]
public sealed class SeekTargetInSight : IComponent
{
}

[Game]
public sealed class SeekTargetReachable : IComponent
{
}
