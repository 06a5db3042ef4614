using System.Numerics;
using Code.Gameplay.Camera;
using Marrowby.Platform.Tweening;

namespace Code.Gameplay.Movement;

/// <summary>The settings of one camera pan or follow.</summary>
public class PanConfig
{
    public CameraPanTypeId panTypeId;
    public float startDelay;
    public float panDuration;
    public AnimationCurve panCurve = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);
    public float holdDuration;
    public float returnDuration;
    public AnimationCurve returnCurve = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);
    public Vector3 offset;
}
