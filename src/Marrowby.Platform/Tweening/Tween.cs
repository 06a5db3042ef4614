namespace Marrowby.Platform.Tweening;

public enum LoopType
{
    /// <summary>Each repetition starts again from the start.</summary>
    Restart = 0,

    /// <summary>Repetitions alternate forward and backward.</summary>
    Yoyo = 1,
}

/// <summary>
/// Something that changes over time on the tween runner: a single-value <see cref="Tweener{T}"/>, a delayed call or a
/// <see cref="Sequence"/>. It starts on the runner's next tick, waits out its delay, reads its start values when the
/// delay is over, and is killed automatically when it completes. A killed tween is inert for good.
/// </summary>
public abstract class Tween
{
    private List<Waiter>? waiters;

    internal TweenRunner? Runner;
    internal Sequence? Parent;
    internal bool Started;
    internal float ElapsedTime;
    internal Ease EaseType = Ease.Linear;
    internal AnimationCurve? EaseCurve;
    internal Action? UpdateCallback;
    internal Action? CompleteCallback;
    internal Action? KillCallback;

    private bool killed;
    private bool completed;
    private bool paused;

    /// <summary>Optional identifier (usually a string) for <see cref="TweenRunner.KillById"/>.</summary>
    public object? Id { get; internal set; }

    /// <summary>Optional object the tween animates, for <see cref="TweenRunner.KillByTarget"/>.</summary>
    public object? Target { get; internal set; }

    public float Delay { get; internal set; }

    /// <summary>Length of one loop in seconds.</summary>
    public float Duration { get; internal set; }

    /// <summary>Number of loops; -1 repeats without end.</summary>
    public int Loops { get; internal set; } = 1;

    public LoopType LoopType { get; internal set; }

    /// <summary>When true the tween advances with unscaled time and keeps moving while the time scale is 0.</summary>
    public bool IgnoreTimeScale { get; internal set; }

    /// <summary>Seconds since the tween started, delay included.</summary>
    public float Elapsed => ElapsedTime;

    /// <summary>True from creation until the tween is killed (which a completion does by itself).</summary>
    public bool IsActive => !killed;

    public bool IsComplete => completed;

    public bool IsPaused => paused;

    public bool IsPlaying => !killed && !paused && !completed;

    /// <summary>True while the tween is part of a sequence, which then drives it.</summary>
    public bool IsNested => Parent != null;

    /// <summary>Delay plus all loops; infinity for endless loops.</summary>
    public float FullDuration => Loops < 0 ? float.PositiveInfinity : Delay + Duration * Loops;

    public void Pause() => paused = true;

    public void Play() => paused = false;

    /// <summary>
    /// Stops the tween for good. With <paramref name="complete"/> it first jumps to its end (values, update and
    /// completion callbacks); without, it stays where it is and its completion callback never runs. The kill
    /// callback runs either way. Nested tweens are killed through their sequence only.
    /// </summary>
    public void Kill(bool complete = false)
    {
        if (killed || Parent != null)
        {
            return;
        }

        if (complete && !completed)
        {
            JumpToEnd();
        }

        MarkKilled();
    }

    /// <summary>Jumps to the end, runs the completion callback and kills the tween.</summary>
    public void Complete() => Kill(true);

    /// <summary>
    /// A task that completes when the tween completes or is killed. Cancelling <paramref name="cancellationToken"/>
    /// kills the tween where it stands and cancels the task. Continuations resume through the synchronization
    /// context of the awaiting code (the main loop's resume phase), never inside the tween's tick.
    /// </summary>
    public Task ToTask(CancellationToken cancellationToken = default)
    {
        if (killed)
        {
            return Task.CompletedTask;
        }

        if (cancellationToken.IsCancellationRequested)
        {
            Kill();
            return Task.FromCanceled(cancellationToken);
        }

        var waiter = new Waiter(this, cancellationToken, SynchronizationContext.Current);
        (waiters ??= new List<Waiter>(1)).Add(waiter);
        waiter.Arm();
        return waiter.Source.Task;
    }

    /// <summary>Moves the tween to a time since its start (delay included), applying values and callbacks.</summary>
    internal void Goto(float elapsed)
    {
        if (killed)
        {
            return;
        }

        ElapsedTime = elapsed;
        if (elapsed < Delay)
        {
            if (Started)
            {
                // Driven back before its start by a parent sequence: show the start state.
                Apply(0f, 0);
                completed = false;
            }

            return;
        }

        if (!Started)
        {
            Started = true;
            Startup();
        }

        var position = elapsed - Delay;
        int loop;
        float t;
        var done = false;
        if (Duration <= 0f)
        {
            done = Loops >= 0;
            loop = Loops > 0 ? Loops - 1 : 0;
            t = 1f;
        }
        else if (Loops >= 0 && position >= Duration * Loops)
        {
            done = true;
            loop = Math.Max(0, Loops - 1);
            t = 1f;
        }
        else
        {
            var loops = Math.Floor(position / Duration);
            loop = loops > int.MaxValue - 1 ? int.MaxValue - 1 : (int)loops;
            t = (float)((position - loops * Duration) / Duration);
            if (Loops >= 0 && loop >= Loops)
            {
                loop = Loops - 1;
                t = 1f;
            }
        }

        if (LoopType == LoopType.Yoyo && (loop & 1) == 1)
        {
            t = 1f - t;
        }

        Apply(t, loop);
        if (killed)
        {
            return;
        }

        UpdateCallback?.Invoke();
        if (killed)
        {
            // Killed by its own update callback: no completion follows.
            return;
        }

        if (done && !completed)
        {
            completed = true;
            CompleteCallback?.Invoke();
        }
        else if (!done)
        {
            completed = false;
        }
    }

    /// <summary>Reads start values; called once, when the delay is over.</summary>
    internal abstract void Startup();

    /// <summary>Shows the state at normalised time <paramref name="t"/> (0..1) of loop <paramref name="loop"/>.</summary>
    internal abstract void Apply(float t, int loop);

    internal float EaseValue(float t) => EaseCurve != null ? EaseCurve.Evaluate(t) : EaseFunctions.Evaluate(EaseType, t);

    internal void JumpToEnd()
    {
        if (Loops >= 0)
        {
            Goto(FullDuration);
            return;
        }

        // Endless loops end where the current loop ends.
        if (!Started)
        {
            Started = true;
            Startup();
        }

        var loop = Duration > 0f ? (int)Math.Min(int.MaxValue - 1, Math.Max(0, Math.Floor((ElapsedTime - Delay) / Duration))) : 0;
        var t = LoopType == LoopType.Yoyo && (loop & 1) == 1 ? 0f : 1f;
        Apply(t, loop);
        UpdateCallback?.Invoke();
        completed = true;
        CompleteCallback?.Invoke();
    }

    internal void MarkKilled()
    {
        if (killed)
        {
            return;
        }

        killed = true;
        OnKilled();
        KillCallback?.Invoke();
        if (waiters != null)
        {
            foreach (var w in waiters)
            {
                w.Finish();
            }

            waiters = null;
        }
    }

    /// <summary>Lets a sequence kill its children along with itself.</summary>
    internal virtual void OnKilled()
    {
    }

    /// <summary>Shows the start state again (a parent sequence rewinding); a tween that never started is left alone.</summary>
    internal void RewindToStart()
    {
        if (killed || !Started)
        {
            return;
        }

        ElapsedTime = 0f;
        Apply(0f, 0);
        completed = false;
    }

    internal virtual void ResetForReplay()
    {
        completed = false;
    }

    private sealed class Waiter
    {
        private readonly Tween tween;
        private readonly CancellationToken token;
        private readonly SynchronizationContext? context;
        private CancellationTokenRegistration registration;

        public Waiter(Tween tween, CancellationToken token, SynchronizationContext? context)
        {
            this.tween = tween;
            this.token = token;
            this.context = context;
        }

        public TaskCompletionSource Source { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);

        public void Arm()
        {
            if (token.CanBeCanceled)
            {
                registration = token.Register(static s => ((Waiter)s!).OnCancelled(), this);
            }
        }

        public void Finish()
        {
            registration.Dispose();
            Source.TrySetResult();
        }

        private void OnCancelled()
        {
            if (!Source.TrySetCanceled(token))
            {
                return;
            }

            if (context == null || SynchronizationContext.Current == context)
            {
                tween.Kill();
            }
            else
            {
                context.Post(static s => ((Tween)s!).Kill(), tween);
            }
        }
    }
}
