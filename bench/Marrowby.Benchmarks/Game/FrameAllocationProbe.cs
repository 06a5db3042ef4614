/*
 * Measures what a headless game frame allocates and traces the bytes to their sources, in two
 * ways. Run sets up a HeadlessFrameBenchmark, replaces systems, reactive queries, loop handlers
 * and waiting coroutines with measuring wrappers, runs one batch of frames unmeasured, then
 * measures the rest. Each wrapper reads the thread's allocation counter around the inner call and
 * adds the difference to BytesBySource, while AllocationListener counts the runtime's samples by
 * type. RunByBehaviour uses no wrappers: it leaves out one behaviour type at a time and reports
 * the drop. Both reach private fields by name through reflection, so renaming those fields affects
 * this code.
 */
using System.Diagnostics.Tracing;
using System.Reflection;
using Code.Infrastructure.StateManagement;
using Marrowby.Platform.Ecs;
using Marrowby.Platform.Engine;
using QuorrinKit.StateManagement;

namespace Marrowby.Benchmarks.Game;

/// <summary>
/// Finds what a steady headless frame allocates: sets a scene up as <see cref="HeadlessFrameBenchmark"/> does, runs
/// many frames, and reports the bytes per frame, the bytes per frame of each gameplay system and frame handler that
/// allocates, and the runtime's allocation samples (one about every 100 KB) by type. Run with
/// <c>dotnet run -c Release --project bench/Marrowby.Benchmarks -- --allocations [scene] [frames]</c>.
/// </summary>
public static class FrameAllocationProbe
{
    /// <summary>
    /// Bytes per source name, filled by the wrappers through Add. Sources with the same name share
    /// one entry, and a nested source's bytes also appear in its parent's, so the entries don't add
    /// up to the frame total.
    /// </summary>
    private static readonly Dictionary<string, long> BytesBySource = new();

    public static void Run(string scene, int frames)
    {
        // The publishing layer's ping (an analytics event and a save every 20 s) is kept unless PROBE_WITHOUT_PING=1:
        // its samples drown the frame's own.
        var bench = new HeadlessFrameBenchmark { Scene = scene, KeepsPublishingPing = Environment.GetEnvironmentVariable("PROBE_WITHOUT_PING") != "1" };
        bench.Setup();
        // Wrapping has to follow Setup, because the current game state, the loop's handlers and
        // the waiting coroutines are read from what Setup built.
        WrapSystems(bench);
        WrapHandlers(bench.Loop);
        WrapRoutines(bench.Loop);
        // Runs one batch with the wrappers in place so that first-time allocations, including the
        // tally's own entries, fall outside the measurement. Clear then drops the totals but keeps
        // the dictionary's capacity.
        bench.Frames();
        BytesBySource.Clear();
        // Must be set before the listener is created, because events can arrive from then on and
        // are compared with this id. Run's own thread also runs the frames.
        AllocationListener.MainThread = AllocationListener.gettid();
        using var listener = new AllocationListener();
        // Read after the listener exists, so creating it isn't counted. The counter covers this
        // thread only; allocations on other threads show up just in the samples.
        var before = GC.GetAllocatedBytesForCurrentThread();
        // Frames run in whole batches, at least one: if a batch were 100 frames, asking for 250
        // would run 200 and asking for 30 would run 100. The averages below divide by the number
        // really run.
        var rounds = Math.Max(1, frames / HeadlessFrameBenchmark.FramesPerInvoke);
        for (var i = 0; i < rounds; i++)
            bench.Frames();
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        // Ends the sampling before Cleanup, so its allocations stay out of the report and Samples
        // is no longer being filled when it is listed.
        listener.Dispose();
        bench.Cleanup();
        var measured = rounds * HeadlessFrameBenchmark.FramesPerInvoke;
        Console.WriteLine($"{scene}: {bytes} B over {measured} frames = {(double)bytes / measured:0.0} B per frame");
        Console.WriteLine("By system or handler (B per frame; nested features include their members):");
        foreach (var (source, total) in BytesBySource.Where(p => p.Value > 0).OrderByDescending(p => p.Value))
            Console.WriteLine($"  {(double)total / measured,8:0.00}  {source}");
        Console.WriteLine("Allocation samples by type:");
        foreach (var (type, count) in listener.Samples.OrderByDescending(p => p.Value))
            Console.WriteLine($"  {count,5}  {type}");
    }

    /// <summary>
    /// The scene's behaviours: for each behaviour type, the frames are run again with that type's updates left out,
    /// and the bytes per frame saved are reported (a behaviour that stops others, such as the player's, saves theirs).
    /// </summary>
    public static void RunByBehaviour(string scene, int frames)
    {
        var bench = new HeadlessFrameBenchmark { Scene = scene };
        bench.Setup();
        var registry = bench.Loop.Scenes;
        // These are the registry's own lists, not copies, so removing an entry below really stops
        // that behaviour's updates. A wrong field name fails here with a null reference.
        var lists = new[] { "updaters", "lateUpdaters", "fixedUpdaters" }
            .Select(n => (List<Behaviour>)typeof(SceneRegistry).GetField(n, BindingFlags.NonPublic | BindingFlags.Instance)!.GetValue(registry)!)
            .ToArray();
        var rounds = Math.Max(1, frames / HeadlessFrameBenchmark.FramesPerInvoke);
        // Runs all rounds and returns the average bytes per frame allocated on this thread.
        double Measure()
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < rounds; i++)
                bench.Frames();
            return (double)(GC.GetAllocatedBytesForCurrentThread() - before) / (rounds * HeadlessFrameBenchmark.FramesPerInvoke);
        }

        var all = Measure();
        Console.WriteLine($"{scene}: {all:0.0} B per frame with every behaviour");
        // ToList fixes the set of types before the loop starts to alter the lists it is drawn
        // from. A type found in several lists is tried once.
        var types = lists.SelectMany(l => l).Select(b => b.GetType()).Distinct().ToList();
        foreach (var type in types)
        {
            // Copies of all three lists, taken before the removal, so that each can be restored
            // with its entries in their former order.
            var saved = lists.Select(l => l.ToList()).ToArray();
            // Matches the exact type, so behaviours of a derived class stay in and get a turn of
            // their own.
            foreach (var list in lists)
                list.RemoveAll(b => b.GetType() == type);
            var without = Measure();
            for (var i = 0; i < lists.Length; i++)
            {
                lists[i].Clear();
                lists[i].AddRange(saved[i]);
            }

            // Differences of half a byte or less are left out as noise: 120.0 with and 119.8
            // without prints nothing. So is a type whose removal makes the figure rise.
            if (all - without > 0.5)
                Console.WriteLine($"  {all - without,8:0.0}  {type.FullName}");
        }

        bench.Cleanup();
    }

    private static void WrapSystems(HeadlessFrameBenchmark bench)
    {
        var state = bench.Game.ProjectContainer.Resolve<IGameStateMachine>().GetCurrentState()!;
        foreach (var name in new[] { "_gameplayCoreFeature", "_fixedUpdateFeature", "_lateUpdateFeature" })
        {
            // The lookup goes by the state's runtime type. A state that lacks one of these fields,
            // or holds something other than a Systems there, is passed over without an error.
            var field = state.GetType().GetField(name, BindingFlags.NonPublic | BindingFlags.Instance);
            if (field?.GetValue(state) is Systems systems)
                Wrap(systems, name.TrimStart('_'));
        }
    }

    /// <summary>
    /// Replaces each entry of the feature's execute list with a Measured wrapper, descending into
    /// nested features first. Names grow into paths such as "gameplayCoreFeature/Outer/Inner", and
    /// a feature's figure includes its members'.
    /// </summary>
    private static void Wrap(Systems systems, string path)
    {
        var list = (List<IExecuteSystem>)typeof(Systems).GetField("executeSystems", BindingFlags.NonPublic | BindingFlags.Instance)!.GetValue(systems)!;
        // Goes by index because entries are assigned during the loop, which would break a foreach
        // over the list.
        for (var i = 0; i < list.Count; i++)
        {
            // Looks through the profiling wrapper only to find the real name and any nested
            // systems; the entry wrapped below is still the whole one, so profiling overhead is
            // counted.
            var inner = list[i] is Code.Infrastructure.Profiling.ProfiledSystem profiled ? profiled.System : list[i];
            var name = path + "/" + inner.GetType().Name;
            if (inner is Systems nested)
                Wrap(nested, name);
            if (inner is Code.Infrastructure.EntityComponentSystem.Systems.NotifyQueryChangesSystem notify)
                WrapQueries(notify, name);
            list[i] = new Measured(list[i], name);
        }
    }

    /// <summary>Each reactive query's callbacks apart, named by the query.</summary>
    private static void WrapQueries(Code.Infrastructure.EntityComponentSystem.Systems.NotifyQueryChangesSystem system, string path)
    {
        var queries = (List<Code.Infrastructure.EntityComponentSystem.IReactiveQuery>)system.GetType()
            .GetField("_reactiveQueries", BindingFlags.NonPublic | BindingFlags.Instance)!.GetValue(system)!;
        // Swaps the queries inside the system's own list, so their bytes are listed singly and
        // again within the total of the system that runs them.
        for (var i = 0; i < queries.Count; i++)
            queries[i] = new MeasuredQuery(queries[i], path + "/" + queries[i].GetType().Name);
    }

    private sealed class MeasuredQuery(Code.Infrastructure.EntityComponentSystem.IReactiveQuery inner, string name) : Code.Infrastructure.EntityComponentSystem.IReactiveQuery
    {
        public void ReactToChanges()
        {
            var start = GC.GetAllocatedBytesForCurrentThread();
            inner.ReactToChanges();
            Add(name, GC.GetAllocatedBytesForCurrentThread() - start);
        }
    }

    private static void WrapHandlers(EngineLoop loop)
    {
        // One collection of handlers per frame phase; the position in the array is the phase's
        // numeric value, which the label turns back into its name.
        var handlers = (Array)typeof(EngineLoop).GetField("handlers", BindingFlags.NonPublic | BindingFlags.Instance)!.GetValue(loop)!;
        for (var phase = 0; phase < handlers.Length; phase++)
        {
            foreach (var entry in (System.Collections.IEnumerable)handlers.GetValue(phase)!)
            {
                // Replaces the Action auto-property's value through its backing field. This relies
                // on the entries being objects: a struct would come out of the foreach as a boxed
                // copy, and the change would be lost.
                var field = entry.GetType().GetField("<Action>k__BackingField", BindingFlags.NonPublic | BindingFlags.Instance)!;
                // The delegate is captured before the field is overwritten; reading the field
                // inside the new lambda would make it call itself.
                var action = (Action)field.GetValue(entry)!;
                var name = $"{(FramePhase)phase} handler {action.Method.DeclaringType?.Name}.{action.Method.Name}";
                field.SetValue(entry, (Action)(() =>
                {
                    var start = GC.GetAllocatedBytesForCurrentThread();
                    action();
                    Add(name, GC.GetAllocatedBytesForCurrentThread() - start);
                }));
            }
        }
    }

    /// <summary>
    /// Covers the coroutines waiting at the time of the call. One started later gets no line of its
    /// own, though its bytes still count in the frame total.
    /// </summary>
    private static void WrapRoutines(EngineLoop loop)
    {
        var scheduler = CoroutineScheduler.For(loop);
        var waiting = (System.Collections.IList)typeof(CoroutineScheduler).GetField("waiting", BindingFlags.NonPublic | BindingFlags.Instance)!.GetValue(scheduler)!;
        foreach (var routine in waiting)
        {
            var stack = (Stack<System.Collections.IEnumerator>)routine.GetType().GetProperty("Stack")!.GetValue(routine)!;
            // ToArray lists a stack from the top down, so pushing from the last item to the first
            // restores the order: [C, B, A] is pushed as A, B, C, with C on top again.
            var items = stack.ToArray();
            stack.Clear();
            for (var i = items.Length - 1; i >= 0; i--)
                stack.Push(new MeasuredRoutine(items[i], "routine " + items[i].GetType().FullName));
        }
    }

    private sealed class MeasuredRoutine(System.Collections.IEnumerator inner, string name) : System.Collections.IEnumerator
    {
        public object? Current => inner.Current;

        /// <summary>
        /// Charges one step of the coroutine to its name and passes on the result, so the scheduler
        /// still sees when the routine ends.
        /// </summary>
        public bool MoveNext()
        {
            var start = GC.GetAllocatedBytesForCurrentThread();
            var moved = inner.MoveNext();
            Add(name, GC.GetAllocatedBytesForCurrentThread() - start);
            return moved;
        }

        public void Reset() => inner.Reset();
    }

    /// <summary>
    /// A new name starts from 0. Callers compute the byte count before this runs, so anything the
    /// dictionary allocates here isn't charged to that source, though an enclosing wrapper can pick
    /// it up.
    /// </summary>
    private static void Add(string name, long bytes) => BytesBySource[name] = BytesBySource.GetValueOrDefault(name) + bytes;

    private sealed class Measured(IExecuteSystem inner, string name) : IExecuteSystem
    {
        /// <summary>
        /// The figure includes everything the inner system calls on this thread. If it throws,
        /// nothing is recorded for that call.
        /// </summary>
        public void Execute()
        {
            var start = GC.GetAllocatedBytesForCurrentThread();
            inner.Execute();
            Add(name, GC.GetAllocatedBytesForCurrentThread() - start);
        }
    }

    private sealed class AllocationListener : EventListener
    {
        /// <summary>
        /// Set by an initialiser, which C# runs before the base constructor. That matters because
        /// the EventListener constructor can already enable the source and let events in.
        /// </summary>
        public Dictionary<string, int> Samples { get; } = new();

        // The frame runs on the thread that creates the listener; samples of the save worker are told apart.
        internal static long MainThread;

        /// <summary>
        /// The operating system's thread id, the same kind of number as OSThreadId on an event; a
        /// managed thread id would not match it.
        /// </summary>
        [System.Runtime.InteropServices.DllImport("libc")]
        internal static extern int gettid();

        /// <summary>
        /// Called for event sources that already exist as well as for later ones. Allocation ticks
        /// are sent at Verbose level, so a lower level would leave Samples empty.
        /// </summary>
        protected override void OnEventSourceCreated(EventSource source)
        {
            if (source.Name == "Microsoft-Windows-DotNETRuntime")
                EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1);
        }

        protected override void OnEventWritten(EventWrittenEventArgs e)
        {
            // Compares the start of the name only, because the runtime may add a version suffix to
            // it.
            if (e.EventName is null || !e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal) || e.PayloadNames is null)
                return;
            // The payload runs parallel to its names, so the type's position is looked up instead
            // of assumed; an event without that entry is dropped.
            var index = e.PayloadNames.IndexOf("TypeName");
            if (index < 0)
                return;
            var type = e.Payload?[index] as string ?? "?";
            if (e.OSThreadId != MainThread)
                type = "(another thread) " + type;
            // Events can be delivered on whichever thread allocated, so the read and the increment
            // have to happen as one step.
            lock (Samples)
                Samples[type] = Samples.GetValueOrDefault(type) + 1;
        }
    }
}
