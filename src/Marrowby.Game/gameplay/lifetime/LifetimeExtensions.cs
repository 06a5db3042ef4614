namespace Code.Gameplay.Lifetime;

public static class LifetimeExtensions
{
    /// <summary>After its death animation and a pause the unit sinks into the ground and is then destroyed.</summary>
    public static GameEntity SetupSinkingOnDeath(this GameEntity entity, float sinkDelay, float sinkDuration)
    {
        entity.isSinkOnDeath = true;
        entity.AddSinkDelay(sinkDelay);
        entity.AddSinkDuration(sinkDuration);
        return entity;
    }
}
