namespace Marrowby.Platform.Animation;

/// <summary>The procedural motion a clip drives on a primitive-built rig.</summary>
public enum PoseKind
{
    /// <summary>Taken from the clip's name (see <see cref="AnimationClip.EffectivePose"/>).</summary>
    Auto = 0,
    Idle = 1,
    Walk = 2,
    Run = 3,
    Attack = 4,
    Pickup = 5,
    Death = 6,
    Sit = 7,
    Lay = 8,
    Work = 9,
    Carry = 10,
    Still = 11,

    /// <summary>A lid or a door: the body swings up about its X axis (by 100° × amplitude) in the first half of the clip and stays open.</summary>
    Open = 12,

    /// <summary>A struck object: the body's scale punches out and back three times (x and z by 12 % × amplitude, y half that the other way), dying away to rest.</summary>
    Shake = 13,

    /// <summary>Growing back: the body's scale rises from a fifth of its rest scale (amplitude 1) to full, overshooting a little before it settles.</summary>
    Grow = 14,
}

/// <summary>A named moment of a clip; <see cref="Time"/> is in seconds from the clip's start.</summary>
public sealed class AnimationEvent
{
    public AnimationEvent()
    {
    }

    public AnimationEvent(string functionName, float time)
    {
        FunctionName = functionName;
        Time = time;
    }

    /// <summary>The event's name ("AttackImpact"): the operation of a receiver that it calls.</summary>
    public string FunctionName { get; set; } = "";

    /// <summary>The text handed to the receiver's operation (a sound's key, for one); empty for none.</summary>
    public string StringParameter { get; set; } = "";

    public float Time { get; set; }
}

/// <summary>
/// Clip data: a name, a length in seconds, whether it loops, its events, and the procedural pose it drives.
/// Plain data that documents can carry.
/// </summary>
public sealed class AnimationClip
{
    public string Name { get; set; } = "";

    /// <summary>Length in seconds.</summary>
    public float Length { get; set; } = 1f;

    public bool IsLooping { get; set; }

    public PoseKind Pose { get; set; }

    /// <summary>Scales the motion of the pose (1 = as designed).</summary>
    public float Amplitude { get; set; } = 1f;

    public List<AnimationEvent> Events { get; set; } = new();

    /// <summary>Adds an event at <paramref name="normalizedTime"/> (0..1 of the length).</summary>
    public AnimationClip AddEventAtNormalizedTime(string name, float normalizedTime)
    {
        Events.Add(new AnimationEvent(name, normalizedTime * Length));
        return this;
    }

    public AnimationClip AddEvent(string name, float seconds)
    {
        Events.Add(new AnimationEvent(name, seconds));
        return this;
    }

    /// <summary>The pose kind, or the one the name suggests when the data says Auto ("Wolf_Run" runs).</summary>
    public PoseKind EffectivePose
    {
        get
        {
            if (Pose != PoseKind.Auto)
                return Pose;
            // Asked for every rig part of every character each frame: the name's pose is worked out once per name.
            if (!ReferenceEquals(poseName, Name))
            {
                poseFromName = PoseFromName(Name);
                poseName = Name;
            }

            return poseFromName;
        }
    }

    private string? poseName;
    private PoseKind poseFromName;

    private static readonly (string Word, PoseKind Kind)[] PoseWords =
    [
        ("death", PoseKind.Death), ("die", PoseKind.Death), ("fall", PoseKind.Death),
        ("attack", PoseKind.Attack), ("chop", PoseKind.Attack), ("mine", PoseKind.Attack), ("hit", PoseKind.Attack),
        ("pickup", PoseKind.Pickup), ("pick", PoseKind.Pickup),
        ("run", PoseKind.Run), ("walk", PoseKind.Walk), ("carry", PoseKind.Carry),
        ("sit", PoseKind.Sit), ("eat", PoseKind.Sit), ("lay", PoseKind.Lay), ("sleep", PoseKind.Lay),
        ("cook", PoseKind.Work), ("clean", PoseKind.Work), ("regist", PoseKind.Work), ("work", PoseKind.Work),
    ];

    public static PoseKind PoseFromName(string name)
    {
        var n = name.ToLowerInvariant();
        foreach (var (word, kind) in PoseWords)
        {
            if (n.Contains(word, StringComparison.Ordinal))
                return kind;
        }

        return PoseKind.Idle;
    }

    public override string ToString() => Name;
}
