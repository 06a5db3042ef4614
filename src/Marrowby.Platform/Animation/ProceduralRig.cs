using Marrowby.Platform.Engine;

namespace Marrowby.Platform.Animation;

/// <summary>
/// Poses the named parts of a primitive-built character from the weighted clips of an <see cref="AnimationPlayer"/>:
/// layers in index order, each overriding the ones below on the parts of its mask by its weight. Each part keeps
/// the rest pose it had when bound and gets the pose's offset and rotation on top; its scale is touched only while
/// a pose grows it (and set back to rest once it no longer does). Applied late in every frame on a scene object,
/// or by calling <see cref="Apply"/>.
/// </summary>
public class ProceduralRig : Behaviour
{
    private Dictionary<string, BoundPart> parts = new(StringComparer.Ordinal);

    private sealed class BoundPart(Transform part, System.Numerics.Vector3 restPosition, System.Numerics.Quaternion restRotation, System.Numerics.Vector3 restScale)
    {
        public Transform Part = part;
        public readonly System.Numerics.Vector3 RestPosition = restPosition;
        public readonly System.Numerics.Quaternion RestRotation = restRotation;
        public readonly System.Numerics.Vector3 RestScale = restScale;

        /// <summary>The last pose applied grew the part, so its scale is not at rest.</summary>
        public bool Grown;

        public BoundPart Copy() => new(Part, RestPosition, RestRotation, RestScale) { Grown = Grown };
    }

    public AnimationPlayer? Player { get; set; }

    public IReadOnlyCollection<string> BoundParts => parts.Keys;

    /// <summary>Binds <paramref name="part"/> (a name of <see cref="RigParts"/>) to a transform, keeping its current local pose as rest.</summary>
    public void Bind(string part, Transform transform) =>
        parts[part] = new BoundPart(transform, transform.localPosition, transform.localRotation, transform.localScale);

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
        foreach (var (name, bound) in parts)
        {
            var part = bound.Part;
            if (EngineObject.IsNullOrDestroyed(part))
                continue;
            var pose = Evaluate(name);
            part.SetLocalPositionAndRotation(bound.RestPosition + pose.Offset, bound.RestRotation * pose.Rotation);
            var grows = pose.Growth != System.Numerics.Vector3.Zero;
            if (grows || bound.Grown)
                part.localScale = bound.RestScale * (System.Numerics.Vector3.One + pose.Growth);
            bound.Grown = grows;
        }
    }

    protected override void LateUpdate() => Apply();

    protected internal override Component CloneComponent()
    {
        var clone = (ProceduralRig)base.CloneComponent();
        clone.parts = new(StringComparer.Ordinal);
        foreach (var (name, bound) in parts)
            clone.parts[name] = bound.Copy();
        return clone;
    }

    protected internal override void RemapReferences(CloneMap map)
    {
        base.RemapReferences(map);
        foreach (var bound in parts.Values)
            bound.Part = map.Remap(bound.Part);
        if (Player != null)
            Player = map.Remap(Player);
    }
}
