/*
 * Tells apart the wall-clock timers that TimerFactory creates, by purpose.
 */
namespace Code.Gameplay.Timers;

public enum TimerTypeId
{
    None = 0,
    Build = 1,
}
