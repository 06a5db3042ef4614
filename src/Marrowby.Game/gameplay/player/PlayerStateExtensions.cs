/*
 * Switches an entity between idle and run by writing both flags together, so that exactly one is
 * set afterwards.
 */
namespace Code.Gameplay.Player;

public static class PlayerStateExtensions
{
    public static GameEntity SetupIdle(this GameEntity entity)
    {
        entity.isIdle = true;
        entity.isRun = false;
        return entity;
    }

    public static GameEntity SetupRun(this GameEntity entity)
    {
        entity.isIdle = false;
        entity.isRun = true;
        return entity;
    }
}
