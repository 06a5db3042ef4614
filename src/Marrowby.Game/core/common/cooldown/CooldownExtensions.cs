namespace Code.Common.Cooldown;

public static class CooldownExtensions
{
    /// <summary>Puts the entity on cooldown; doing it again restarts the count from the new duration.</summary>
    public static GameEntity PutOnCooldown(this GameEntity entity, float cooldownDuration)
    {
        entity.isOnCooldown = true;
        return entity.ReplaceCooldownTimeLeft(cooldownDuration);
    }
}
