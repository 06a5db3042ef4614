using System.Numerics;
using Marrowby.Platform.Engine;
using Marrowby.Platform.Tweening;

namespace Code.Gameplay.Loot.Providers;

/// <summary>On the sword loot: the sword drops onto the floor, with a bounce, when it is revealed.</summary>
public class SwordLootAnimator : Behaviour
{
    public Transform? animatedRoot;
    public float dropHeight = 0.9f;
    public float dropDuration = 0.45f;

    public void PlayDropAnimation()
    {
        var root = animatedRoot ?? Transform;
        var rest = root.localPosition;
        root.KillTweens();
        root.localPosition = rest + new Vector3(0, dropHeight, 0);
        root.TweenLocalPosition(rest, dropDuration).SetEase(Ease.OutBounce);
    }
}
