using Marrowby.Platform.Ecs;

namespace Code.Gameplay.Customers;

/// <summary>Request to serve the customer at the reception with this <c>Id</c>.</summary>
[Game]
public sealed class ServeAtReceptionRequest : IComponent
{
    public int ReceptionId;
}
