using Code.Common.Behaviours;

namespace Code.Gameplay.Customers.Behaviours;

/// <summary>A customer's animator.</summary>
public class CustomerAnimator : ActionAnimator
{
}
