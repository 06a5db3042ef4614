using Marrowby.Platform.Animation;

namespace Code.Common.Animation;

public static class AnimationExtensions
{
    /// <summary>Adds a one-shot callback to the end of the state's current playing, beside any callbacks already there.</summary>
    public static AnimationState OnComplete(this AnimationState state, Action? onComplete)
    {
        var events = state.Events;
        Action? handler = null;
        handler = () =>
        {
            events.OnEnd -= handler;
            onComplete?.Invoke();
        };
        events.OnEnd += handler;
        return state;
    }

    public static bool IsComplete(this AnimationState state) => state.NormalizedTime >= state.NormalizedEndTime;
}
