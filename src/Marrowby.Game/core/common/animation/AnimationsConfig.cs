using Marrowby.Platform.Animation;
using Marrowby.Platform.Engine;

namespace Code.Common.Animation;

/// <summary>The clips that play one action.</summary>
public struct AnimationPackEntry
{
    public AnimationTypeId animationTypeId;
    public ClipTransition[] clips;

    public AnimationPackEntry(AnimationTypeId animationTypeId, params ClipTransition[] clips)
    {
        this.animationTypeId = animationTypeId;
        this.clips = clips;
    }

    public readonly AnimationTypeId AnimationTypeId => animationTypeId;

    public readonly ClipTransition[] Clips => clips ?? [];
}

/// <summary>The mixers that play one manner of moving.</summary>
public struct LocomotionPackEntry
{
    public LocomotionTypeId locomotionTypeId;
    public LinearMixerTransition[] locomotions;

    public LocomotionPackEntry(LocomotionTypeId locomotionTypeId, params LinearMixerTransition[] locomotions)
    {
        this.locomotionTypeId = locomotionTypeId;
        this.locomotions = locomotions;
    }

    public readonly LocomotionTypeId LocomotionTypeId => locomotionTypeId;

    public readonly LinearMixerTransition[] Locomotions => locomotions ?? [];
}

/// <summary>
/// The clips and locomotion mixers of one kind of character by type id (the player, enemies, customers, workers).
/// Every entry holds at least one clip or mixer; asking for a type id without an entry is a content fault and throws.
/// </summary>
public sealed class AnimationsConfig
{
    public AnimationPackEntry[] entries = [];
    public LocomotionPackEntry[] locomotionEntries = [];

    /// <summary>Draws the index of a random clip or mixer in [0, count); the engine's integer range by default.</summary>
    public Func<int, int> RandomIndex { get; set; } = count => EngineRandom.Range(0, count);

    public ClipTransition[] GetClips(AnimationTypeId animationTypeId)
    {
        foreach (var entry in entries ?? [])
        {
            if (entry.AnimationTypeId == animationTypeId)
                return entry.Clips;
        }

        throw new InvalidOperationException($"AnimationsConfig does not contain entry for {animationTypeId}.");
    }

    public ClipTransition GetClip(AnimationTypeId animationTypeId) => GetClips(animationTypeId)[0];

    public ClipTransition GetRandomClip(AnimationTypeId animationTypeId) => PickRandom(GetClips(animationTypeId));

    public LinearMixerTransition[] GetLocomotions(LocomotionTypeId locomotionTypeId)
    {
        foreach (var entry in locomotionEntries ?? [])
        {
            if (entry.LocomotionTypeId == locomotionTypeId)
                return entry.Locomotions;
        }

        throw new InvalidOperationException($"AnimationsConfig does not contain locomotion entry for {locomotionTypeId}.");
    }

    public LinearMixerTransition GetLocomotion(LocomotionTypeId locomotionTypeId) => GetLocomotions(locomotionTypeId)[0];

    public LinearMixerTransition GetRandomLocomotion(LocomotionTypeId locomotionTypeId) => PickRandom(GetLocomotions(locomotionTypeId));

    private T PickRandom<T>(T[] items) => items.Length == 1 ? items[0] : items[RandomIndex(items.Length)];
}
