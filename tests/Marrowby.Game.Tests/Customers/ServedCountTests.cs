/*
 * Runs IncrementCustomersServedCountSystem once against a player with a preset count and a batch
 * of ready served events, then reads the total from the player entity.
 */
using Code.Gameplay.Customers.Systems;

namespace Marrowby.Game.Tests.Customers;

public sealed class ServedCountTests
{
    /// <summary>
    /// Second row: from int.MaxValue - 2, two of the four events reach int.MaxValue and the other
    /// two leave it there.
    /// </summary>
    [Theory]
    [InlineData(0, 4, 4)]
    [InlineData(int.MaxValue - 2, 4, int.MaxValue)]
    [InlineData(int.MaxValue, 4, int.MaxValue)]
    public void EachServedGuestAddsOneAndTheCountStopsAtItsLargestValueInsteadOfWrapping(int served, int guests, int expected)
    {
        var contexts = new Contexts();
        var system = new IncrementCustomersServedCountSystem(contexts.game);
        var player = contexts.game.CreateEntity().AddCustomersServedCount(served);
        player.isPlayer = true;
        for (var i = 0; i < guests; i++)
        {
            var served1 = contexts.game.CreateEntity().AddCustomerServedEvent(100 + i);
            served1.isEvent = true;
            served1.isReady = true;
        }

        system.Execute();

        Assert.Equal(expected, player.CustomersServedCount);
    }
}
