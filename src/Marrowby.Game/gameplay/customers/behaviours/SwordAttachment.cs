using Marrowby.Platform.Engine;

namespace Code.Gameplay.Customers.Behaviours;

/// <summary>The sword a warrior customer carries.</summary>
public class SwordAttachment : Behaviour
{
}
