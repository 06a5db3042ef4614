using Marrowby.Platform.Engine;

namespace Marrowby.Platform.Animation;

/// <summary>
/// Poses the named parts of a primitive-built character from the weighted clips of an <see cref="AnimationPlayer"/>:
/// layers in index order, each overriding the ones below on the parts of its mask by its weight. Each part keeps
/// the rest pose it had when bound and gets the pose's offset and rotation on top. Applied late in every frame on
/// a scene object, or by calling <see cref="Apply"/>.
/// </summary>
public class ProceduralRig : Behaviour
{
    private Dictionary<string, (Transform Part, System.Numerics.Vector3 RestPosition, System.Numerics.Quaternion RestRotation)> parts = new(StringComparer.Ordinal);

    public AnimationPlayer? Player { get; set; }

    public IReadOnlyCollection<string> BoundParts => parts.Keys;

    /// <summary>Binds <paramref name="part"/> (a name of <see cref="RigParts"/>) to a transform, keeping its current local pose as rest.</summary>
    public void Bind(string part, Transform transform) => parts[part] = (transform, transform.localPosition, transform.localRotation);

    /// <summary>Binds every descendant whose name is a rig part name.</summary>
    public void BindChildren(Transform root)
    {
        foreach (var name in RigParts.All)
        {
            if (root.Find(name) is { } found)
                Bind(name, found);
        }
    }

    /// <summary>The pose the current clips give <paramref name="part"/>.</summary>
    public PartPose Evaluate(string part)
    {
        var pose = PartPose.Rest;
        if (Player == null)
            return pose;
        for (var index = 0; index < Player.LayerCount; index++)
        {
            var layer = Player.Layers[index];
            if (layer.Weight <= 0f || (layer.Mask != null && !layer.Mask.Contains(part)))
                continue;
            var samples = Player.Sample(index);
            var layerPose = PartPose.Rest;
            var total = 0f;
            for (var i = 0; i < samples.Count; i++)
            {
                var sample = samples[i];
                total += sample.Weight;
                layerPose = PartPose.Lerp(layerPose, ProceduralPoses.Evaluate(sample.Clip, sample.NormalizedTime, part), sample.Weight / total);
            }

            if (total <= 0f)
                continue;
            if (total < 1f)
                layerPose = PartPose.Lerp(pose, layerPose, total);
            pose = PartPose.Lerp(pose, layerPose, layer.Weight);
        }

        return pose;
    }

    public void Apply()
    {
        foreach (var (name, (part, restPosition, restRotation)) in parts)
        {
            if (EngineObject.IsNullOrDestroyed(part))
                continue;
            var pose = Evaluate(name);
            part.SetLocalPositionAndRotation(restPosition + pose.Offset, restRotation * pose.Rotation);
        }
    }

    protected override void LateUpdate() => Apply();

    protected internal override Component CloneComponent()
    {
        var clone = (ProceduralRig)base.CloneComponent();
        clone.parts = new(parts, StringComparer.Ordinal);
        return clone;
    }

    protected internal override void RemapReferences(CloneMap map)
    {
        base.RemapReferences(map);
        foreach (var (name, entry) in parts.ToArray())
            parts[name] = (map.Remap(entry.Part), entry.RestPosition, entry.RestRotation);
        if (Player != null)
            Player = map.Remap(Player);
    }
}
