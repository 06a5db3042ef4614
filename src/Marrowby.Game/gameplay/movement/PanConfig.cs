/*
 * Plain data for a pan: public fields with starting values, each mirrored by a read-only property.
 */
using System.Numerics;
using Code.Gameplay.Camera;
using Marrowby.Platform.Tweening;

namespace Code.Gameplay.Movement;

/// <summary>The settings of one camera pan or follow, one asset per pan type.</summary>
public class PanConfig
{
    public CameraPanTypeId panTypeId;
    public float startDelay;
    public float panDuration = 1f;
    /// <summary>
    /// Starts at 0 and ends at 1 over a time of 0 to 1, as returnCurve does by default.
    /// </summary>
    public AnimationCurve panCurve = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);
    public float holdDuration = 1f;
    public float returnDuration = 1f;
    public AnimationCurve returnCurve = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);
    public Vector3 offset;

    /// <summary>
    /// The properties have no setters, so a value is changed through its field.
    /// </summary>
    public CameraPanTypeId PanTypeId => panTypeId;
    public float StartDelay => startDelay;
    public float PanDuration => panDuration;
    public AnimationCurve PanCurve => panCurve;
    public float HoldDuration => holdDuration;
    public float ReturnDuration => returnDuration;
    public AnimationCurve ReturnCurve => returnCurve;
    public Vector3 Offset => offset;
}
