using System.Collections;
using System.Runtime.CompilerServices;

namespace Marrowby.Platform.Engine;

/// <summary>What a routine may yield besides null (next frame), another routine (run it and wait) or a <see cref="Coroutine"/> (wait for it).</summary>
public abstract class YieldInstruction
{
}

/// <summary>Waits the given seconds of scaled game time.</summary>
public sealed class WaitForSeconds(float seconds) : YieldInstruction
{
    public float Seconds { get; } = seconds;
}

/// <summary>Waits the given seconds of real time, whatever the time scale.</summary>
public sealed class WaitForSecondsRealtime(float seconds) : YieldInstruction
{
    public float Seconds { get; } = seconds;
}

/// <summary>Waits for the end of the current frame, after drawing.</summary>
public sealed class WaitForEndOfFrame : YieldInstruction
{
}

/// <summary>Waits for the next physics step.</summary>
public sealed class WaitForFixedUpdate : YieldInstruction
{
}

/// <summary>Waits for the first frame in which the condition holds (checked from the frame after the yield on).</summary>
public sealed class WaitUntil(Func<bool> condition) : YieldInstruction
{
    public Func<bool> Condition { get; } = condition ?? throw new ArgumentNullException(nameof(condition));
}

/// <summary>The handle of a running routine; it can be yielded to wait for the routine's end.</summary>
public sealed class Coroutine : YieldInstruction
{
    internal Coroutine(Behaviour owner)
    {
        Owner = owner;
    }

    public Behaviour Owner { get; }

    /// <summary>True once the routine ended, failed or was stopped.</summary>
    public bool IsDone { get; internal set; }
}

/// <summary>
/// Steps routines (enumerators) started on behaviours. A routine runs at once up to its first yield; then
/// <c>null</c> and unknown values resume it in the next frame's tick phase, <see cref="WaitForSeconds"/> and
/// <see cref="WaitForSecondsRealtime"/> and <see cref="WaitUntil"/> in the tick phase of the frame their wait ends,
/// <see cref="WaitForFixedUpdate"/> in the next physics step and <see cref="WaitForEndOfFrame"/> in the draw phase.
/// Routines stop when their behaviour is destroyed or its object leaves the active hierarchy; a failing routine is
/// logged and ends. One scheduler per loop, hooked on first use.
/// </summary>
public sealed class CoroutineScheduler
{
    private static readonly ConditionalWeakTable<EngineLoop, CoroutineScheduler> Schedulers = new();

    private readonly EngineLoop loop;
    private readonly List<Routine> waiting = new();
    private readonly List<Routine> resumable = new();
    private int physicsSteps;

    // Made once: these run every frame, and a lambda or method group passed there would be a new delegate each time.
    private readonly Func<Routine, bool> dueInPhysicsStep;
    private readonly Func<Routine, bool> dueInTick;
    private readonly Predicate<Routine> finishedOrResumed;

    private CoroutineScheduler(EngineLoop loop)
    {
        this.loop = loop;
        dueInPhysicsStep = r => r.Wait is WaitForFixedUpdate && physicsSteps > r.PhysicsStepStamp;
        dueInTick = IsDueInTick;
        finishedOrResumed = r => r.Handle.IsDone || resumable.Contains(r);
        loop.AddHandler(FramePhase.PhysicsStep, OnPhysicsStep);
        loop.AddHandler(FramePhase.Tick, OnTick);
        loop.AddHandler(FramePhase.Draw, OnEndOfFrame);
    }

    public static CoroutineScheduler For(EngineLoop loop) => Schedulers.GetValue(loop, l => new CoroutineScheduler(l));

    /// <summary>Routines waiting to be resumed.</summary>
    public int RunningCount => waiting.Count;

    /// <summary>Starts <paramref name="routine"/> on <paramref name="owner"/>; null (with an error logged) when the owner cannot run routines.</summary>
    public Coroutine? Start(Behaviour owner, IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(owner);
        ArgumentNullException.ThrowIfNull(routine);
        if (owner.IsDestroyed || !owner.SceneObject.ActiveInHierarchy)
        {
            loop.Log.LogError($"Coroutine couldn't be started because the game object '{owner.SceneObject.Name}' is inactive!");
            return null;
        }

        var handle = new Coroutine(owner);
        var entry = new Routine(handle);
        entry.Stack.Push(routine);
        Advance(entry);
        return handle;
    }

    /// <summary>Stops the routine; a finished or unknown one is left as it is.</summary>
    public void Stop(Coroutine? handle)
    {
        if (handle is null || handle.IsDone)
            return;
        handle.IsDone = true;
        waiting.RemoveAll(r => r.Handle == handle);
    }

    /// <summary>Stops every routine started on <paramref name="owner"/>.</summary>
    public void StopAll(Behaviour owner)
    {
        foreach (var routine in waiting)
        {
            if (routine.Handle.Owner == owner)
                routine.Handle.IsDone = true;
        }

        waiting.RemoveAll(r => r.Handle.IsDone);
    }

    private void OnPhysicsStep()
    {
        physicsSteps++;
        ResumeWhere(dueInPhysicsStep);
    }

    private void OnTick() => ResumeWhere(dueInTick);

    private void OnEndOfFrame() => ResumeWhere(r => r.Wait is WaitForEndOfFrame);

    private bool IsDueInTick(Routine r)
    {
        var time = loop.Time;
        if (time.frameCount <= r.FrameStamp)
            return false;
        return r.Wait switch
        {
            WaitForFixedUpdate or WaitForEndOfFrame => false,
            WaitForSeconds s => time.timeAsDouble - r.TimeStamp >= s.Seconds,
            WaitForSecondsRealtime s => time.unscaledTime - r.TimeStamp >= s.Seconds,
            WaitUntil u => u.Condition(),
            Coroutine c => c.IsDone,
            _ => true,
        };
    }

    private void ResumeWhere(Func<Routine, bool> due)
    {
        if (waiting.Count == 0)
            return;
        resumable.Clear();
        foreach (var routine in waiting)
        {
            if (!OwnerCanRun(routine.Handle.Owner))
            {
                routine.Handle.IsDone = true;
                continue;
            }

            bool isDue;
            try
            {
                isDue = due(routine);
            }
            catch (Exception exception)
            {
                loop.Log.LogException(exception);
                routine.Handle.IsDone = true;
                continue;
            }

            if (isDue)
                resumable.Add(routine);
        }

        waiting.RemoveAll(finishedOrResumed);
        foreach (var routine in resumable)
        {
            if (!routine.Handle.IsDone)
                Advance(routine);
        }

        resumable.Clear();
    }

    private static bool OwnerCanRun(Behaviour owner) => !owner.IsDestroyed && owner.SceneObject.ActiveInHierarchy;

    private void Advance(Routine routine)
    {
        while (true)
        {
            if (routine.Handle.IsDone)
                return;
            var top = routine.Stack.Peek();
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception exception)
            {
                loop.Log.LogException(exception);
                routine.Handle.IsDone = true;
                return;
            }

            if (routine.Handle.IsDone)
                return;
            if (!moved)
            {
                routine.Stack.Pop();
                if (routine.Stack.Count == 0)
                {
                    routine.Handle.IsDone = true;
                    return;
                }

                continue;
            }

            if (top.Current is IEnumerator nested)
            {
                routine.Stack.Push(nested);
                continue;
            }

            routine.Wait = top.Current;
            routine.FrameStamp = loop.Time.frameCount;
            routine.PhysicsStepStamp = physicsSteps;
            routine.TimeStamp = top.Current is WaitForSecondsRealtime ? loop.Time.unscaledTime : loop.Time.timeAsDouble;
            waiting.Add(routine);
            return;
        }
    }

    private sealed class Routine(Coroutine handle)
    {
        public Coroutine Handle { get; } = handle;

        public Stack<IEnumerator> Stack { get; } = new();

        public object? Wait { get; set; }

        public int FrameStamp { get; set; }

        public int PhysicsStepStamp { get; set; }

        public double TimeStamp { get; set; }
    }
}

/// <summary>Routines on behaviours, stepped by the current loop's <see cref="CoroutineScheduler"/>.</summary>
public static class CoroutineExtensions
{
    public static Coroutine? StartCoroutine(this Behaviour behaviour, IEnumerator routine) =>
        CoroutineScheduler.For(EngineLoop.Current).Start(behaviour, routine);

    public static void StopCoroutine(this Behaviour behaviour, Coroutine? routine) =>
        CoroutineScheduler.For(EngineLoop.Current).Stop(routine);

    public static void StopAllCoroutines(this Behaviour behaviour) =>
        CoroutineScheduler.For(EngineLoop.Current).StopAll(behaviour);
}
