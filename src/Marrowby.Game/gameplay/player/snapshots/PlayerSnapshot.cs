/*
 * Carries the player's id and customers-served count from a save to PlayerFactory, which copies
 * both onto the entity.
 */
namespace Code.Gameplay.Player.Snapshots;

/// <summary>Saved state of the player.</summary>
public class PlayerSnapshot
{
    public int Id;

    public int CustomersServedCount;

    public PlayerSnapshot(int id, int customersServedCount)
    {
        Id = id;
        CustomersServedCount = customersServedCount;
    }
}
