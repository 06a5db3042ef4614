using System.Collections;
using Marrowby.Platform.Engine;

namespace QuorrinKit.Essentials.CoroutineRunner;

/// <summary>
/// A scene component that runs routines on behalf of plain services and keeps a register of them, so that the
/// stoppable ones can be stopped together. Its object survives scene loads; destroying it stops all its routines.
/// </summary>
public class CoroutineRunner : Behaviour, ICoroutineRunner, ITickable
{
    public List<RunningCoroutine> runningCoroutines = new();

    public virtual void Stop(Coroutine? routine) => this.StopCoroutine(routine);

    public virtual void KillRunningCoroutines()
    {
        for (var i = runningCoroutines.Count - 1; i >= 0; i--)
        {
            var entry = runningCoroutines[i];
            if (!entry.CanBeStopped)
                continue;
            if (entry.Coroutine is not null)
                this.StopCoroutine(entry.Coroutine);
            runningCoroutines.RemoveAt(i);
        }
    }

    public virtual Coroutine? StartCoroutine(IEnumerator routine, bool canBeStopped)
    {
        var handle = CoroutineExtensions.StartCoroutine(this, routine);
        runningCoroutines.Add(new RunningCoroutine(handle, canBeStopped));
        return handle;
    }

    public virtual Coroutine? Delay(float duration, Action? onComplete) =>
        StartCoroutine(WaitThen(new WaitForSecondsRealtime(duration), onComplete), true);

    public virtual Coroutine? DelayScaled(float duration, Action? onComplete) =>
        StartCoroutine(WaitThen(new WaitForSeconds(duration), onComplete), true);

    public virtual Coroutine? SkipFrame(Action? onComplete) =>
        StartCoroutine(WaitThen(new WaitForEndOfFrame(), onComplete), true);

    public virtual Coroutine? SkipFixedFrame(Action? onComplete) =>
        StartCoroutine(WaitThen(new WaitForFixedUpdate(), onComplete), true);

    public virtual Coroutine? WaitUntil(Func<bool> condition, Action? onComplete) =>
        StartCoroutine(WaitThen(new Marrowby.Platform.Engine.WaitUntil(condition), onComplete), true);

    /// <summary>Forgets the routines that never started (empty handles).</summary>
    public virtual void Tick()
    {
        for (var i = runningCoroutines.Count - 1; i >= 0; i--)
        {
            if (runningCoroutines[i].Coroutine is null)
                runningCoroutines.RemoveAt(i);
        }
    }

    protected override void Awake() => DontDestroyOnLoad(SceneObject);

    protected override void OnDestroy()
    {
        this.StopAllCoroutines();
        runningCoroutines.Clear();
    }

    /// <summary>One wait instruction, then the callback (when given). Restarting the enumeration is not supported.</summary>
    private static IEnumerator WaitThen(YieldInstruction wait, Action? onComplete)
    {
        yield return wait;
        onComplete?.Invoke();
    }

    /// <summary>A register entry: the routine's handle and whether <see cref="KillRunningCoroutines"/> may stop it.</summary>
    public class RunningCoroutine
    {
        public RunningCoroutine(Coroutine? coroutine, bool canBeStopped)
        {
            Coroutine = coroutine;
            CanBeStopped = canBeStopped;
        }

        public Coroutine? Coroutine { get; }

        public bool CanBeStopped { get; }
    }
}
