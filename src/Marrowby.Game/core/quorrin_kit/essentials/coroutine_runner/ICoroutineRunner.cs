using System.Collections;
using Marrowby.Platform.Engine;

namespace QuorrinKit.Essentials.CoroutineRunner;

/// <summary>Starts engine routines for code that is not a scene component, and a few ready-made waits with a callback.</summary>
public interface ICoroutineRunner
{
    /// <summary>Stops the routine; the register keeps its entry.</summary>
    void Stop(Coroutine? routine);

    /// <summary>Stops and forgets every routine started as stoppable.</summary>
    void KillRunningCoroutines();

    /// <summary>Starts the routine on the runner; null when the runner cannot run routines (its object is inactive).</summary>
    Coroutine? StartCoroutine(IEnumerator routine, bool canBeStopped);

    /// <summary>Calls back after <paramref name="duration"/> seconds of real time, whatever the time scale.</summary>
    Coroutine? Delay(float duration, Action? onComplete);

    /// <summary>Calls back after <paramref name="duration"/> seconds of scaled game time.</summary>
    Coroutine? DelayScaled(float duration, Action? onComplete);

    /// <summary>Calls back at the end of the current frame, after drawing.</summary>
    Coroutine? SkipFrame(Action? onComplete);

    /// <summary>Calls back after the next physics step.</summary>
    Coroutine? SkipFixedFrame(Action? onComplete);

    /// <summary>Calls back in the first frame in which <paramref name="condition"/> returns true.</summary>
    Coroutine? WaitUntil(Func<bool> condition, Action? onComplete);
}
