using Marrowby.Platform.Animation;
using Marrowby.Platform.Engine;

namespace Code.Common.Animation;

/// <summary>A playback component that plays one clip every time its object is enabled (props, idle loops).</summary>
public class ClipPlayOnEnable : AnimationPlayer
{
    public ClipTransition clipTransition = new();

    protected override void OnEnable()
    {
        base.OnEnable();
        if (clipTransition is { IsValid: true })
            Play(clipTransition);
    }

    protected override void OnDisable()
    {
        try
        {
            base.OnDisable();
        }
        catch (Exception)
        {
            EngineLog.LogError(nameof(ClipPlayOnEnable) + ": Exception occurred in OnDisable() method");
        }
    }
}
