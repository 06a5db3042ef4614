using Marrowby.Platform.Ecs;

namespace Code.Storage;

/// <summary>
/// Marks the auto-save timer entity: created by AutoSaveSystem with its interval and TimeLeft, found again by it
/// through a group; the entity printer names it.
/// </summary>
[Game]
public sealed class AutoSaveTimer : IComponent
{
}

[Game]
public sealed class SaveProgressRequest : IComponent
{
}
