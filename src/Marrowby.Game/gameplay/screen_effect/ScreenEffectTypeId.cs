/*
 * Keys the overlay configs and the window's show and hide calls.
 */
namespace Code.Gameplay.ScreenEffect;

public enum ScreenEffectTypeId
{
    Unknown = 0,
    Freezing = 1,
    Damage = 2,
}
