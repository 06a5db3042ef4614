using System.Numerics;

namespace Marrowby.Platform.Animation;

/// <summary>The parts of a primitive-built character, by the names rigs bind them under.</summary>
public static class RigParts
{
    public const string Body = "Body";
    public const string Head = "Head";
    public const string LeftArm = "LeftArm";
    public const string RightArm = "RightArm";
    public const string LeftLeg = "LeftLeg";
    public const string RightLeg = "RightLeg";

    public static readonly string[] All = [Body, Head, LeftArm, RightArm, LeftLeg, RightLeg];

    /// <summary>Legs and body: what a lower-body layer drives.</summary>
    public static readonly AvatarMask Lower = new(Body, LeftLeg, RightLeg);

    /// <summary>Arms and head: what an upper-body layer drives.</summary>
    public static readonly AvatarMask Upper = new(Head, LeftArm, RightArm);
}

/// <summary>
/// A part's displacement from its rest pose: an offset of the local position, a rotation after the rest rotation and
/// a growth of its rest scale (the part is drawn at rest scale × (1 + <see cref="Growth"/>); zero leaves it as it is).
/// </summary>
public readonly record struct PartPose(Vector3 Offset, Quaternion Rotation)
{
    public static readonly PartPose Rest = new(Vector3.Zero, Quaternion.Identity);

    public Vector3 Growth { get; init; }

    public static PartPose Lerp(PartPose a, PartPose b, float t) =>
        new(Vector3.Lerp(a.Offset, b.Offset, t), Quaternion.Normalize(Quaternion.Slerp(a.Rotation, b.Rotation, t)))
        {
            Growth = Vector3.Lerp(a.Growth, b.Growth, t),
        };

    /// <summary>No offset or rotation; the part grows by <paramref name="growth"/> of its rest scale.</summary>
    public static PartPose Grown(Vector3 growth) => Rest with { Growth = growth };

    /// <summary>Pitch (about the part's X axis) in degrees; positive swings forward.</summary>
    public static PartPose Pitch(float degrees, Vector3 offset = default) =>
        new(offset, Quaternion.CreateFromAxisAngle(Vector3.UnitX, degrees * MathF.PI / 180f));
}

/// <summary>
/// The procedural "curves" of clips: each pose kind is a small function of the normalised time in one run of the
/// clip. Arms and legs swing about their X axis, the body moves up and down and leans or falls.
/// </summary>
public static class ProceduralPoses
{
    /// <summary>The pose of <paramref name="part"/> for <paramref name="clip"/> at <paramref name="t"/> (0..1 of one run).</summary>
    public static PartPose Evaluate(AnimationClip clip, float t, string part)
    {
        var a = clip.Amplitude;
        var wave = MathF.Sin(2f * MathF.PI * t);
        switch (clip.EffectivePose)
        {
            case PoseKind.Idle:
                return part switch
                {
                    RigParts.Body => new PartPose(new Vector3(0f, 0.015f * a * wave, 0f), Quaternion.Identity),
                    RigParts.Head => PartPose.Pitch(2f * a * wave),
                    _ => PartPose.Rest,
                };
            case PoseKind.Walk:
                return Stride(part, 22f * a, 16f * a, 0.02f * a, 3f, wave, t);
            case PoseKind.Run:
                return Stride(part, 42f * a, 35f * a, 0.05f * a, 10f, wave, t);
            case PoseKind.Carry:
                return part is RigParts.LeftArm or RigParts.RightArm ? PartPose.Pitch(80f) : Stride(part, 20f * a, 0f, 0.02f * a, 2f, wave, t);
            case PoseKind.Attack:
                return Attack(clip, t, part, a);
            case PoseKind.Pickup:
            {
                var bend = MathF.Sin(MathF.PI * t);
                var lift = t < 0.5f ? -0.2f * MathF.Sin(2f * MathF.PI * t) : 0.1f * MathF.Sin(2f * MathF.PI * (t - 0.5f));
                return part switch
                {
                    RigParts.Body => PartPose.Pitch(35f * a * bend, new Vector3(0f, lift * a, 0f)),
                    RigParts.LeftArm or RigParts.RightArm => PartPose.Pitch(70f * a * bend),
                    _ => PartPose.Rest,
                };
            }

            case PoseKind.Death:
            {
                var u = Smooth(Math.Clamp(t / 0.6f, 0f, 1f));
                return part switch
                {
                    RigParts.Body => PartPose.Pitch(-90f * u, new Vector3(0f, -0.4f * u, 0f)),
                    RigParts.LeftArm or RigParts.RightArm => PartPose.Pitch(-40f * u),
                    _ => PartPose.Rest,
                };
            }

            case PoseKind.Sit:
                return part switch
                {
                    RigParts.Body => new PartPose(new Vector3(0f, -0.35f, 0f), Quaternion.Identity),
                    RigParts.LeftLeg or RigParts.RightLeg => PartPose.Pitch(90f),
                    RigParts.LeftArm or RigParts.RightArm => PartPose.Pitch(30f + 10f * a * wave),
                    _ => PartPose.Rest,
                };
            case PoseKind.Lay:
                return part == RigParts.Body ? PartPose.Pitch(-90f, new Vector3(0f, -0.5f + 0.01f * wave, 0f)) : PartPose.Rest;
            case PoseKind.Work:
                return part switch
                {
                    RigParts.LeftArm => PartPose.Pitch(50f + 15f * a * wave),
                    RigParts.RightArm => PartPose.Pitch(50f - 15f * a * wave),
                    RigParts.Body => PartPose.Pitch(8f),
                    _ => PartPose.Rest,
                };
            case PoseKind.Open:
                return part == RigParts.Body ? PartPose.Pitch(-100f * a * Smooth(Math.Clamp(2f * t, 0f, 1f))) : PartPose.Rest;
            case PoseKind.Shake:
            {
                // Three swings out and back, dying away to rest at the end.
                var punch = 0.12f * a * MathF.Sin(6f * MathF.PI * t) * (1f - t);
                return part == RigParts.Body ? PartPose.Grown(new Vector3(punch, -0.5f * punch, punch)) : PartPose.Rest;
            }

            case PoseKind.Grow:
                return part == RigParts.Body ? PartPose.Grown(new Vector3(BackOut(t) * 0.8f - 0.8f) * a) : PartPose.Rest;
            default:
                return PartPose.Rest;
        }
    }

    /// <summary>The normalised time of the clip's first "AttackImpact" event, 0.5 when it has none.</summary>
    public static float ImpactTime(AnimationClip clip)
    {
        if (clip.Length <= 0f)
            return 0.5f;
        // The earliest impact; asked for every rig part each frame of a swing, so walked without LINQ.
        var earliest = float.MaxValue;
        var events = clip.Events;
        for (var i = 0; i < events.Count; i++)
        {
            if (events[i].FunctionName == "AttackImpact")
                earliest = Math.Min(earliest, Math.Clamp(events[i].Time / clip.Length, 0.05f, 0.95f));
        }

        return earliest == float.MaxValue ? 0.5f : earliest;
    }

    private static PartPose Stride(string part, float legSwing, float armSwing, float bob, float lean, float wave, float t) => part switch
    {
        RigParts.LeftLeg => PartPose.Pitch(legSwing * wave),
        RigParts.RightLeg => PartPose.Pitch(-legSwing * wave),
        RigParts.LeftArm => PartPose.Pitch(-armSwing * wave),
        RigParts.RightArm => PartPose.Pitch(armSwing * wave),
        RigParts.Body => PartPose.Pitch(lean, new Vector3(0f, bob * MathF.Abs(MathF.Sin(2f * MathF.PI * t)), 0f)),
        _ => PartPose.Rest,
    };

    /// <summary>The striking arm rises, comes down hardest at the impact time, then returns.</summary>
    private static PartPose Attack(AnimationClip clip, float t, string part, float amplitude)
    {
        var impact = ImpactTime(clip);
        var windUp = impact * 0.7f;
        float arm;
        if (t < windUp)
            arm = Lerp(0f, 140f, Smooth(t / windUp));
        else if (t < impact)
            arm = Lerp(140f, -30f, Smooth((t - windUp) / (impact - windUp)));
        else
            arm = Lerp(-30f, 0f, Smooth((t - impact) / Math.Max(1e-4f, 1f - impact)));
        arm *= amplitude;
        return part switch
        {
            RigParts.RightArm => PartPose.Pitch(arm),
            RigParts.Body => new PartPose(Vector3.Zero, Quaternion.CreateFromAxisAngle(Vector3.UnitY, arm * 0.1f * MathF.PI / 180f)),
            _ => PartPose.Rest,
        };
    }

    private static float Lerp(float a, float b, float t) => a + (b - a) * t;

    /// <summary>0 to 1 with a small overshoot before it settles (the back-out ease).</summary>
    private static float BackOut(float t)
    {
        const float c1 = 1.70158f;
        const float c3 = c1 + 1f;
        var u = Math.Clamp(t, 0f, 1f) - 1f;
        return 1f + c3 * u * u * u + c1 * u * u;
    }

    private static float Smooth(float t) => t * t * (3f - 2f * t);
}
