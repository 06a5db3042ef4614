/*
 * Tells CreateCollisionEntity which kind flag a new record gets.
 */
namespace Code.Gameplay.Collisions;

public enum CollisionTypeId
{
    Unknown = 0,
    TriggerEnter = 1,
    TriggerExit = 2,
    TriggerStay = 3,
    CollisionEnter = 4,
    CollisionExit = 5,
    CollisionStay = 6,
}
