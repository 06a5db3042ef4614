using Marrowby.Platform.Assets;

namespace Code.Gameplay.Customers.Configs;

/// <summary>The scripted start of the customers: what the first ones order and which spawners bring them.</summary>
public sealed class CustomerOrderRosterConfig
{
    [Serialized] private List<int> firstCustomerMeatAmounts = new();
    [Serialized] private List<string> initialCustomerGuidsInOrder = new();
    [Serialized] private int fixedSupplyCustomerCount = 3;

    /// <summary>Grilled meat ordered by the first customers, by the player's served count.</summary>
    public IReadOnlyList<int> FirstCustomerMeatAmounts => firstCustomerMeatAmounts;

    public IReadOnlyList<string> InitialCustomerGuidsInOrder => initialCustomerGuidsInOrder;

    public int FixedSupplyCustomerCount => fixedSupplyCustomerCount;

    public static CustomerOrderRosterConfig Create(IEnumerable<int> firstCustomerMeatAmounts) =>
        new() { firstCustomerMeatAmounts = new List<int>(firstCustomerMeatAmounts) };
}
