using Marrowby.Platform.Engine;

namespace Code.Gameplay.Harvesting.Behaviours;

/// <summary>Animates a harvestable.</summary>
public class HarvestableAnimator : Behaviour
{
}
