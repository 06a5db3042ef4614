using System.Numerics;
using System.Runtime.CompilerServices;
using Marrowby.Platform.Engine;
using Marrowby.Platform.Physics;

namespace Marrowby.Platform.Pathfinding;

/// <summary>Which graphs of a set a question may use: bit i stands for the graph at index i.</summary>
public readonly record struct GraphMask(int Value)
{
    public static readonly GraphMask Everything = new(-1);

    public bool Contains(int graphIndex) => graphIndex is >= 0 and < 32 && (Value & (1 << graphIndex)) != 0;

    public static GraphMask FromGraphIndex(int graphIndex) => new(1 << graphIndex);
}

/// <summary>A cell of a graph: the graph's index and the cell's index in it; the default value is no node.</summary>
public readonly record struct NavNode(int Graph, int Index, int Area, Vector3 Position)
{
    public bool IsValid => Area > 0;
}

/// <summary>The walkable cell nearest to a position, and the point of that cell nearest to it.</summary>
public readonly record struct NearestNodeInfo(NavNode Node, Vector3 Position)
{
    public bool IsValid => Node.IsValid;
}

/// <summary>
/// The scene's navigation graphs. One set is active per loop (the most recently enabled one): the agents and
/// seekers of that loop plan on it. A set scans nothing by itself unless <see cref="scanOnAwake"/> is on; the game
/// asks for scans and for updates inside boxes when the world changes.
/// </summary>
public sealed class GraphSet : Behaviour
{
    private static readonly ConditionalWeakTable<SceneRegistry, GraphSet> ActiveByRegistry = new();
    private static readonly object ActiveLock = new();

    /// <summary>The graphs, in mask order (at most 32).</summary>
    public List<GridGraph> graphs = new();

    /// <summary>Scan every graph when the set awakes.</summary>
    public bool scanOnAwake;

    private int version;

    /// <summary>The active set of the current loop, or null when there is none.</summary>
    public static GraphSet? Active => For(EngineLoop.Current.Scenes);

    internal static GraphSet? For(SceneRegistry registry)
    {
        lock (ActiveLock)
            return ActiveByRegistry.TryGetValue(registry, out var set) && set.IsActiveAndEnabled ? set : null;
    }

    /// <summary>The active set, or a failure naming what is missing.</summary>
    public static GraphSet RequireActive() =>
        Active ?? throw new InvalidOperationException("No active navigation graph set: the scene has no enabled GraphSet.");

    /// <summary>Grows on every scan and update of any graph; agents replan when it moves.</summary>
    public int Version => version;

    protected override void Awake()
    {
        for (var i = 0; i < graphs.Count; i++)
            graphs[i].GraphIndex = i;
        if (scanOnAwake)
            Scan();
    }

    protected override void OnEnable()
    {
        lock (ActiveLock)
        {
            ActiveByRegistry.Remove(Registry);
            ActiveByRegistry.Add(Registry, this);
        }
    }

    protected override void OnDisable()
    {
        lock (ActiveLock)
        {
            if (ActiveByRegistry.TryGetValue(Registry, out var set) && ReferenceEquals(set, this))
                ActiveByRegistry.Remove(Registry);
        }
    }

    private PhysicsWorld World => PhysicsWorld.ForRegistry(Registry);

    /// <summary>Scans every graph now.</summary>
    public void Scan()
    {
        if (graphs.Count > 32)
            throw new InvalidOperationException($"A graph set holds at most 32 graphs; this one has {graphs.Count}.");
        var world = World;
        for (var i = 0; i < graphs.Count; i++)
        {
            graphs[i].GraphIndex = i;
            graphs[i].Scan(world);
        }
        version++;
    }

    /// <summary>Rescans the cells of every graph inside an axis-aligned box, now.</summary>
    public void UpdateGraphs(Bounds bounds)
    {
        var world = World;
        for (var i = 0; i < graphs.Count; i++)
            graphs[i].UpdateArea(world, bounds);
        version++;
    }

    /// <summary>The nearest walkable node to a position among the graphs of the mask (invalid when there is none in reach).</summary>
    public NearestNodeInfo GetNearest(Vector3 position, GraphMask mask)
    {
        NearestNodeInfo best = default;
        var bestDistance = float.PositiveInfinity;
        for (var i = 0; i < graphs.Count; i++)
        {
            if (!mask.Contains(i))
                continue;
            var graph = graphs[i];
            if (!graph.TryGetNearest(position, 0, graph.maxNearestNodeDistance, out var node, out var point, out var distance))
                continue;
            // Height counts too, so that stacked graphs answer with the one at the position's level.
            var score = distance + MathF.Abs(position.Y - graph.center.Y);
            if (score < bestDistance)
            {
                bestDistance = score;
                best = new NearestNodeInfo(new NavNode(i, node, graph.AreaOf(node), graph.NodePosition(node)), point);
            }
        }
        return best;
    }

    public NearestNodeInfo GetNearest(Vector3 position) => GetNearest(position, GraphMask.Everything);

    /// <summary>Whether some path joins two nodes: both valid, of one graph and of one connected area. No search is run.</summary>
    public bool IsPathPossible(NavNode a, NavNode b)
    {
        if (!a.IsValid || !b.IsValid || a.Graph != b.Graph || a.Graph >= graphs.Count)
            return false;
        var graph = graphs[a.Graph];
        // Areas may have been renumbered by an update since the nodes were found.
        var areaA = graph.AreaOf(a.Index);
        return areaA != 0 && areaA == graph.AreaOf(b.Index);
    }

    internal GridGraph? Graph(int index) => index >= 0 && index < graphs.Count ? graphs[index] : null;
}
