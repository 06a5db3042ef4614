using Marrowby.Platform.Ecs;

namespace Code.Gameplay.Vision;

/// <summary>The unit has vision.</summary>
[Game]
public sealed class Vision : IComponent
{
}
