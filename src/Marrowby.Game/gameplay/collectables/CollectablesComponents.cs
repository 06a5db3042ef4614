using Marrowby.Platform.Ecs;

namespace Code.Gameplay.Collectables;

public static class CollectablesComponents
{
    /// <summary>Permission to be collected, recomputed every frame.</summary>
    [Game]
    public sealed class CanBeCollected : IComponent
    {
    }

    /// <summary>The entity may be collected at all.</summary>
    [Game, Watched]
    public sealed class Collectable : IComponent
    {
    }

    /// <summary>Seconds between the end of a drop and collectability.</summary>
    [Game]
    public sealed class CollectDelay : IComponent
    {
        public float Value;
    }
}
