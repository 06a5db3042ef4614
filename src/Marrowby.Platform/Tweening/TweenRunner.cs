using Marrowby.Platform.Engine;

namespace Marrowby.Platform.Tweening;

/// <summary>
/// Runs the live tweens, ticked once per frame by the loop (or a test) through <see cref="Tick"/>. Tweens made while it
/// ticks join at the next tick. Ticking allocates nothing.
/// </summary>
public sealed class TweenRunner
{
    [ThreadStatic]
    private static TweenRunner? threadCurrent;

    // The main runner of each engine loop, and the one installed last anywhere (as the scheduler keeps them).
    private static volatile TweenRunner? lastInstalled;

    private readonly List<Tween> active = new(64);
    private readonly List<Tween> pending = new(16);
    private bool ticking;

    /// <summary>The runner entered on this thread, else the game's main one, else null.</summary>
    public static TweenRunner? Current => threadCurrent ?? Main;

    /// <summary>The runner installed for the current engine loop, else the one installed last.</summary>
    public static TweenRunner? Main => EngineLoop.Current.State<MainSlot>().Runner ?? lastInstalled;

    /// <summary>Tweens that are alive and not part of a sequence.</summary>
    public int ActiveCount
    {
        get
        {
            var n = 0;
            foreach (var t in active)
            {
                if (t.IsActive && t.Runner == this) n++;
            }

            foreach (var t in pending)
            {
                if (t.IsActive && t.Runner == this) n++;
            }

            return n;
        }
    }

    public TweenRunnerScope Enter()
    {
        var scope = new TweenRunnerScope(threadCurrent);
        threadCurrent = this;
        return scope;
    }

    public void InstallAsMain()
    {
        EngineLoop.Current.State<MainSlot>().Runner = this;
        lastInstalled = this;
        threadCurrent = this;
    }

    public void UninstallAsMain()
    {
        var slot = EngineLoop.Current.State<MainSlot>();
        if (slot.Runner == this) slot.Runner = null;
        if (lastInstalled == this) lastInstalled = null;
        if (threadCurrent == this) threadCurrent = null;
    }

    /// <summary>Advances every playing tween by the scaled delta, or by the unscaled one for tweens that ignore the time scale.</summary>
    public void Tick(float deltaTime, float unscaledDeltaTime)
    {
        ticking = true;
        try
        {
            var count = active.Count;
            for (var i = 0; i < count; i++)
            {
                var tween = active[i];
                if (tween.Runner != this || !tween.IsPlaying)
                {
                    continue;
                }

                if (tween.Target is EngineObject target && target.IsDestroyed)
                {
                    // Its object is gone: stop without touching it again.
                    tween.Kill();
                    continue;
                }

                var dt = tween.IgnoreTimeScale ? unscaledDeltaTime : deltaTime;
                tween.Goto(tween.ElapsedTime + dt);
                if (tween.IsComplete)
                {
                    tween.MarkKilled();
                }
            }
        }
        finally
        {
            ticking = false;
            Compact();
        }
    }

    /// <summary>Kills the tweens whose <see cref="Tween.Id"/> equals <paramref name="id"/>; returns how many.</summary>
    public int KillById(object id, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(id);
        return KillWhere(static (t, key) => Equals(t.Id, key), id, complete);
    }

    /// <summary>Kills the tweens whose <see cref="Tween.Target"/> is <paramref name="target"/>; returns how many.</summary>
    public int KillByTarget(object target, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(target);
        return KillWhere(static (t, key) => ReferenceEquals(t.Target, key), target, complete);
    }

    public int KillAll(bool complete = false) => KillWhere(static (_, _) => true, this, complete);

    public bool IsTweening(object target)
    {
        ArgumentNullException.ThrowIfNull(target);
        return Any(target, static (t, key) => ReferenceEquals(t.Target, key));
    }

    public bool HasId(object id)
    {
        ArgumentNullException.ThrowIfNull(id);
        return Any(id, static (t, key) => Equals(t.Id, key));
    }

    internal static void RestoreThreadCurrent(TweenRunner? previous) => threadCurrent = previous;

    private sealed class MainSlot
    {
        public volatile TweenRunner? Runner;
    }

    internal void Add(Tween tween)
    {
        tween.Runner = this;
        if (ticking)
        {
            pending.Add(tween);
        }
        else
        {
            active.Add(tween);
        }
    }

    /// <summary>Hands a tween over to a sequence; the list entry is dropped at the next compaction.</summary>
    internal void Detach(Tween tween)
    {
        tween.Runner = null;
    }

    private bool Any(object key, Func<Tween, object, bool> match)
    {
        foreach (var t in active)
        {
            if (t.IsActive && t.Runner == this && match(t, key)) return true;
        }

        foreach (var t in pending)
        {
            if (t.IsActive && t.Runner == this && match(t, key)) return true;
        }

        return false;
    }

    private int KillWhere(Func<Tween, object, bool> match, object key, bool complete)
    {
        var killed = 0;
        // Completion callbacks may start new tweens; those are not killed by this call.
        var activeCount = active.Count;
        var pendingCount = pending.Count;
        for (var i = 0; i < activeCount; i++)
        {
            var t = active[i];
            if (t.IsActive && t.Runner == this && match(t, key))
            {
                t.Kill(complete);
                killed++;
            }
        }

        for (var i = 0; i < pendingCount && i < pending.Count; i++)
        {
            var t = pending[i];
            if (t.IsActive && t.Runner == this && match(t, key))
            {
                t.Kill(complete);
                killed++;
            }
        }

        if (!ticking)
        {
            Compact();
        }

        return killed;
    }

    private void Compact()
    {
        var write = 0;
        for (var read = 0; read < active.Count; read++)
        {
            var t = active[read];
            if (t.IsActive && t.Runner == this)
            {
                active[write++] = t;
            }
        }

        active.RemoveRange(write, active.Count - write);
        if (ticking)
        {
            return;
        }

        foreach (var t in pending)
        {
            if (t.IsActive && t.Runner == this)
            {
                active.Add(t);
            }
        }

        pending.Clear();
    }
}

public readonly struct TweenRunnerScope : IDisposable
{
    private readonly TweenRunner? previous;
    private readonly bool active;

    internal TweenRunnerScope(TweenRunner? previous)
    {
        this.previous = previous;
        active = true;
    }

    public void Dispose()
    {
        if (active)
        {
            TweenRunner.RestoreThreadCurrent(previous);
        }
    }
}
