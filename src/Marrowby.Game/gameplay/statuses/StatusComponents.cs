using Marrowby.Platform.Ecs;

namespace Code.Gameplay.Statuses;

/// <summary>Length in seconds of a wall-clock timer or of a status.</summary>
[Game]
public sealed class Duration : IComponent
{
    public float Value;
}
