using Marrowby.Platform.Engine;

namespace Marrowby.Platform.BehaviourTrees;

public enum UpdateIntervalType
{
    /// <summary>The engine's frame loop ticks the manager (see <see cref="BehaviourTreeManager.AttachTo"/>).</summary>
    EveryFrame = 0,

    /// <summary>Only explicit calls of Tick, FixedTick and LateTick run the trees.</summary>
    Manual = 1,
}

/// <summary>
/// Holds the enabled trees and ticks them in three phases: <see cref="Tick"/> once per frame (task updates and
/// results), <see cref="FixedTick"/> once per physics step and <see cref="LateTick"/> late in the frame (only tasks
/// that opt in to those updates, while they run). Trees of inactive owners are skipped.
/// </summary>
public sealed class BehaviourTreeManager
{
    private readonly List<BehaviourTree> trees = new();
    private BehaviourTree[] buffer = new BehaviourTree[16];

    /// <summary>
    /// The manager trees use when none is given to them; null until <see cref="EnsureInstance"/>. Each engine loop has
    /// its own, so games on two loops in one process tick only their own trees.
    /// </summary>
    public static BehaviourTreeManager? Instance
    {
        get => Engine.EngineLoop.Current.State<Shared>().Manager;
        private set => Engine.EngineLoop.Current.State<Shared>().Manager = value;
    }

    public static BehaviourTreeManager EnsureInstance() => Instance ??= new BehaviourTreeManager();

    /// <summary>Drops the shared instance (a reboot or a test fixture starts again with none).</summary>
    public static void ResetInstance() => Instance = null;

    private sealed class Shared
    {
        public BehaviourTreeManager? Manager;
    }

    public UpdateIntervalType UpdateInterval { get; set; } = UpdateIntervalType.EveryFrame;

    /// <summary>The generator random selectors draw from unless they carry a seed of their own.</summary>
    public Random Random { get; set; } = new();

    /// <summary>Raised when a task throws during a tick; the tree is stopped and the other trees go on.
    /// With no handler the exception is rethrown after the phase has finished.</summary>
    public event Action<BehaviourTree, Exception>? TreeFailed;

    /// <summary>The enabled trees, in the order they were enabled.</summary>
    public IReadOnlyList<BehaviourTree> Trees => trees;

    /// <summary>Lets <paramref name="loop"/> tick this manager in its Tick, FixedTick and LateTick phases while
    /// <see cref="UpdateInterval"/> is EveryFrame. Dispose the result to detach.</summary>
    public IDisposable AttachTo(EngineLoop loop)
    {
        var registrations = new[]
        {
            loop.AddHandler(FramePhase.Tick, () => { if (UpdateInterval == UpdateIntervalType.EveryFrame) Tick(); }),
            loop.AddHandler(FramePhase.FixedTick, () => { if (UpdateInterval == UpdateIntervalType.EveryFrame) FixedTick(); }),
            loop.AddHandler(FramePhase.LateTick, () => { if (UpdateInterval == UpdateIntervalType.EveryFrame) LateTick(); }),
        };
        return new Detach(registrations);
    }

    private sealed class Detach(IDisposable[] registrations) : IDisposable
    {
        public void Dispose()
        {
            foreach (var registration in registrations)
                registration.Dispose();
        }
    }

    public void Tick() => Run(static tree => tree.TickFrame());

    public void FixedTick() => Run(static tree => tree.TickFixed());

    public void LateTick() => Run(static tree => tree.TickLate());

    internal void Add(BehaviourTree tree)
    {
        if (tree.RegisteredManager == this)
            return;
        tree.RegisteredManager?.Remove(tree);
        trees.Add(tree);
        tree.RegisteredManager = this;
    }

    internal void Remove(BehaviourTree tree)
    {
        if (tree.RegisteredManager != this)
            return;
        trees.Remove(tree);
        tree.RegisteredManager = null;
    }

    private void Run(Action<BehaviourTree> phase)
    {
        var count = trees.Count;
        if (buffer.Length < count)
            buffer = new BehaviourTree[Math.Max(count, buffer.Length * 2)];
        trees.CopyTo(buffer);
        List<Exception>? unhandled = null;
        for (var i = 0; i < count; i++)
        {
            var tree = buffer[i];
            buffer[i] = null!;
            if (tree.RegisteredManager != this || !tree.CanTick)
                continue;
            try
            {
                phase(tree);
            }
            catch (Exception e)
            {
                tree.StopAfterFailure();
                if (TreeFailed != null)
                    TreeFailed(tree, e);
                else
                    (unhandled ??= new List<Exception>()).Add(e);
            }
        }

        if (unhandled is { Count: 1 })
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(unhandled[0]).Throw();
        if (unhandled != null)
            throw new AggregateException(unhandled);
    }
}
