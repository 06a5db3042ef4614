/*
 * Pairs each zone component class, and one panel from the world UI, with the string name it is
 * registered under, in a single chain of calls on the registry passed in.
 */
using Code.Gameplay.Zones.Behaviours;
using Code.Gameplay.Zones.Debug;
using Code.Gameplay.Zones.ResourceRequirementZones.Behaviours;
using Code.Gameplay.Zones.Scene;
using Code.Gameplay.Zones.Views;
using Marrowby.Platform.Assets;

namespace Code.Gameplay.Zones;

/// <summary>The zone components that scenes and templates may place.</summary>
public static class ZonesContentTypes
{
    /// <summary>
    /// The names are literals that repeat the class names, so renaming a class leaves its string as
    /// it was, and content that uses the string need not change. A new component that scenes or
    /// templates are to place needs its own entry here. The registry is only filled, not kept.
    /// </summary>
    public static void Register(ContentTypeRegistry registry) => registry
        .RegisterComponent<ZoneSceneEntity>("ZoneSceneEntity")
        .RegisterComponent<TrashcanSceneEntity>("TrashcanSceneEntity")
        .RegisterComponent<ZonePadView>("ZonePadView")
        .RegisterComponent<ZoneInteractionEffects>("ZoneInteractionEffects")
        .RegisterComponent<ZoneInteractionSounds>("ZoneInteractionSounds")
        .RegisterComponent<ZonesDebug>("ZonesDebug")
        .RegisterComponent<TimedZoneAnimator>("TimedZoneAnimator")
        .RegisterComponent<GrillTimedZoneAnimator>("GrillTimedZoneAnimator")
        .RegisterComponent<StorageZoneAnimator>("StorageZoneAnimator")
        .RegisterComponent<TrashcanZoneAnimator>("TrashcanZoneAnimator")
        .RegisterComponent<BuyResourceZoneAnimator>("BuyResourceZoneAnimator")
        .RegisterComponent<BubbleZoneAnimator>("BubbleZoneAnimator")
        .RegisterComponent<InfoZoneAnimator>("InfoZoneAnimator")
        .RegisterComponent<RequirementPopupAnimator>("RequirementPopupAnimator")
        .RegisterComponent<ZoneLabelAnimator>("ZoneLabelAnimator")
        .RegisterComponent<Code.UI.World.BuyResourceZonePanel>("BuyResourceZonePanel");
}
