using Marrowby.Platform.Animation;
using Marrowby.Platform.Engine;

namespace Code.Common.Animation;

/// <summary>
/// Binds the rig of a primitive-built character when its object wakes, so templates need not do it in code: the
/// rig plays the object's playback component unless it already has a player, and every part named after a rig part
/// (<see cref="RigParts"/>: "Body", "Head", "LeftArm", …) anywhere below the object is bound with its pose at that
/// moment as rest. Parts may nest ("Body/Head" follows the body). A rig that is already bound (a copy of a bound
/// character) is left as it is.
/// </summary>
public sealed class ProceduralRigBinding : Behaviour
{
    public ProceduralRig? rig;

    protected override void Awake()
    {
        if (IsNullOrDestroyed(rig))
            rig = GetComponent<ProceduralRig>();
        if (rig == null)
        {
            EngineLog.LogError($"{nameof(ProceduralRigBinding)} on '{SceneObject.Name}' has no rig to bind.");
            return;
        }

        if (IsNullOrDestroyed(rig.Player))
            rig.Player = GetComponent<AnimationPlayer>() ?? GetComponentInChildren<AnimationPlayer>(includeInactive: true);
        if (rig.BoundParts.Count > 0)
            return;
        foreach (var part in RigParts.All)
        {
            if (FindPart(Transform, part) is { } found)
                rig.Bind(part, found);
        }
    }

    /// <summary>The nearest descendant named <paramref name="name"/> (breadth first, so a shallower part wins).</summary>
    private static Transform? FindPart(Transform root, string name)
    {
        var queue = new Queue<Transform>();
        queue.Enqueue(root);
        while (queue.Count > 0)
        {
            var current = queue.Dequeue();
            for (var i = 0; i < current.childCount; i++)
            {
                var child = current.GetChild(i);
                if (child.Name == name)
                    return child;
                queue.Enqueue(child);
            }
        }

        return null;
    }
}
