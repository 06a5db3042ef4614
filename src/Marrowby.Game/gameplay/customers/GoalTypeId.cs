namespace Code.Gameplay.Customers;

/// <summary>What a served customer goes on to do.</summary>
public enum GoalTypeId
{
    Unknown = 0,
    Eat = 1,
    Sleep = 2,
}
