using Marrowby.Platform.Engine;

namespace Code.Gameplay.ResourceBox.Behaviours;

/// <summary>Shows the item type and amount of a resource box.</summary>
public class ResourceBoxView : Behaviour
{
}
