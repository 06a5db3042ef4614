using Marrowby.Platform.Engine;

namespace Code.Gameplay.Zones.ResourceRequirementZones.Behaviours;

/// <summary>Animates a buy-resource zone.</summary>
public class BuyResourceZoneAnimator : Behaviour
{
}
