/*
 * Turns the times of a clip's named events into fractions of its length, for callers that either
 * test for success or accept an empty array.
 */
using Marrowby.Platform.Animation;

namespace Code.Common.Extensions;

public static class AnimationClipExtensions
{
    /// <summary>The normalised times (0..1, ascending) of the clip's events named <paramref name="eventName"/>.</summary>
    public static bool TryGetEventNormalizedTimesFromClip(this ClipTransition? transition, string eventName, out float[]? normalizedValues)
    {
        normalizedValues = null;
        var clip = transition?.Clip;
        if (clip == null || clip.Length <= 0f || clip.Events is not { Count: > 0 } events)
            return false;
        var values = new List<float>();
        foreach (var animationEvent in events)
        {
            // Names must match in exact case; in a 2 s clip an event at 0.5 s gives 0.25, and one
            // at 2.5 s is clamped to 1.
            if (string.Equals(animationEvent.FunctionName, eventName, StringComparison.Ordinal))
                values.Add(Math.Clamp(animationEvent.Time / clip.Length, 0f, 1f));
        }

        if (values.Count == 0)
            return false;
        values.Sort();
        normalizedValues = values.ToArray();
        return true;
    }

    /// <summary>
    /// Gives an empty array, not null, when the clip is missing or no event matches.
    /// </summary>
    public static float[] GetNormalizedTimesForEvent(this ClipTransition? transition, string eventName) =>
        transition.TryGetEventNormalizedTimesFromClip(eventName, out var values) ? values! : [];
}
