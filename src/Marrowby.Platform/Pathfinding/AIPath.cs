using System.Numerics;
using System.Runtime.CompilerServices;
using Marrowby.Platform.Engine;

namespace Marrowby.Platform.Pathfinding;

/// <summary>
/// Walks its object to <see cref="destination"/> over the active graph set, once per frame in its update: it plans a
/// path (with the <see cref="Seeker"/> of its object when there is one), steers along it at up to
/// <see cref="maxSpeed"/> with <see cref="maxAcceleration"/>, slows down near the end, keeps out of other agents'
/// way and moves its own transform over the ground plane (its height is left alone). It replans when the destination
/// moves or the graphs change. Nothing is allocated while it walks.
/// <para>
/// Arrival (<see cref="reachedDestination"/>): within <see cref="endReachedDistance"/> of the destination in the ground
/// plane, or at the end of the path planned for this destination when the destination itself cannot be reached (the
/// path then ends at the nearest reachable point). A new destination is judged at once by distance alone.
/// </para>
/// </summary>
public class AIPath : Behaviour
{
    private static readonly ConditionalWeakTable<SceneRegistry, List<AIPath>> AgentsByRegistry = new();
    private static readonly object AgentsLock = new();

    /// <summary>Top speed in world units per second.</summary>
    public float maxSpeed = 3f;

    /// <summary>How fast the velocity may change, in world units per second squared.</summary>
    public float maxAcceleration = 20f;

    /// <summary>Distance from the destination at which the agent counts as arrived and stops.</summary>
    public float endReachedDistance = 0.2f;

    /// <summary>Distance before the end of the path over which the agent slows down.</summary>
    public float slowdownDistance = 0.6f;

    /// <summary>The agent's own radius: other agents are kept this far away from it.</summary>
    public float radius = 0.4f;

    /// <summary>Whether agents standing inside each other push apart.</summary>
    public bool separation = true;

    /// <summary>Whether the agent turns its transform toward the way it walks.</summary>
    public bool enableRotation;

    /// <summary>Turning rate in degrees per second, when <see cref="enableRotation"/> is on.</summary>
    public float rotationSpeed = 360f;

    /// <summary>The movement switch: while off the agent plans but stands still.</summary>
    public bool canMove = true;

    private static readonly Vector3 NoDestination = new(float.PositiveInfinity);

    private GridPath path = new();
    private Seeker? seeker;
    private List<AIPath>? agents;
    private Vector3 currentDestination = NoDestination;
    private Vector3 plannedDestination = NoDestination;
    private int plannedVersion = -1;
    private bool plannedForDestination;
    private int waypoint;
    private bool endOfPathReached;
    private bool destinationReached;
    private Vector3 velocityValue;
    private Vector3 desiredVelocityValue;

    /// <summary>Where to go; (∞, ∞, ∞) for nowhere. Setting it judges arrival against the new value at once.</summary>
    public Vector3 destination
    {
        get => currentDestination;
        set
        {
            if (value == currentDestination)
                return;
            currentDestination = value;
            if (!SameSpot(value, plannedDestination))
            {
                plannedForDestination = false;
                endOfPathReached = false;
            }
            destinationReached = JudgeArrival();
        }
    }

    /// <summary>The velocity the agent moved with in its last update.</summary>
    public Vector3 velocity => velocityValue;

    /// <summary>The velocity the agent steers toward (path following and separation, before acceleration limits).</summary>
    public Vector3 desiredVelocity => desiredVelocityValue;

    public Vector3 position => Transform.position;

    public Quaternion rotation
    {
        get => Transform.rotation;
        set => Transform.rotation = value;
    }

    public bool reachedDestination => destinationReached;

    /// <summary>At the last point of the current path.</summary>
    public bool reachedEndOfPath => endOfPathReached;

    public bool hasPath => path.IsValid;

    /// <summary>Paths are planned at once, so none is ever waiting.</summary>
    public bool pathPending => false;

    /// <summary>The point the agent is heading for now.</summary>
    public Vector3 steeringTarget => path.IsValid ? path.vectorPath[Math.Min(waypoint, path.vectorPath.Count - 1)] : position;

    /// <summary>The distance left along the path (0 without one).</summary>
    public float remainingDistance
    {
        get
        {
            if (!path.IsValid)
                return 0f;
            var corners = path.vectorPath;
            var i = Math.Min(waypoint, corners.Count - 1);
            var total = GridGraph.HorizontalDistance(position, corners[i]);
            for (var k = i + 1; k < corners.Count; k++)
                total += GridGraph.HorizontalDistance(corners[k - 1], corners[k]);
            return total;
        }
    }

    /// <summary>The current path (read only).</summary>
    public GridPath currentPath => path;

    /// <summary>Moves the object to <paramref name="newPosition"/> at once and, by default, drops the path so it is planned anew.</summary>
    public void Teleport(Vector3 newPosition, bool clearPath = true)
    {
        Transform.position = newPosition;
        velocityValue = Vector3.Zero;
        if (clearPath)
            ClearPath();
        destinationReached = JudgeArrival();
    }

    /// <summary>Drops the current path; the next update plans a new one.</summary>
    public void ClearPath()
    {
        path.Clear();
        waypoint = 0;
        endOfPathReached = false;
        plannedForDestination = false;
        plannedDestination = NoDestination;
    }

    /// <summary>Plans the path to the destination now instead of at the next update.</summary>
    public void SearchPath()
    {
        plannedDestination = currentDestination;
        plannedVersion = GraphSet.For(Registry)?.Version ?? -1;
        waypoint = 1;
        endOfPathReached = false;
        if (!HasDestination(currentDestination))
        {
            path.Clear();
            plannedForDestination = false;
            return;
        }
        seeker ??= GetComponent<Seeker>();
        var set = GraphSet.For(Registry);
        var found = set is not null
            && Seeker.FindPath(set, seeker?.GraphMask ?? GraphMask.Everything, position, currentDestination, path);
        plannedForDestination = found;
        if (!found)
            path.Clear();
    }

    protected override void Awake() => seeker = GetComponent<Seeker>();

    protected override void OnEnable()
    {
        lock (AgentsLock)
            agents = AgentsByRegistry.GetValue(Registry, static _ => new List<AIPath>());
        agents.Add(this);
    }

    protected override void OnDisable()
    {
        agents?.Remove(this);
        agents = null;
        velocityValue = Vector3.Zero;
        desiredVelocityValue = Vector3.Zero;
        ClearPath();
        // A switched-off agent (a seated customer, a pooled view) forgets where it was going: whoever enables it
        // again gives it its next destination.
        currentDestination = NoDestination;
        destinationReached = false;
    }

    protected override void Update() => Step(Time.deltaTime);

    /// <summary>One update of <paramref name="deltaTime"/> seconds: replan if needed, steer, move.</summary>
    public void Step(float deltaTime)
    {
        if (!(deltaTime > 0f))
            return;
        if (NeedsPlan())
            SearchPath();

        var here = position;
        var desired = canMove ? FollowPath(here) : Vector3.Zero;
        if (canMove && separation)
            desired += Separation(here);
        desiredVelocityValue = desired;

        if (!canMove)
        {
            velocityValue = Vector3.Zero;
            destinationReached = JudgeArrival();
            return;
        }

        var change = desired - velocityValue;
        var maxChange = maxAcceleration * deltaTime;
        if (change.LengthSquared() > maxChange * maxChange)
            change = Vector3.Normalize(change) * maxChange;
        velocityValue += change;
        velocityValue.Y = 0f;
        var intended = here + velocityValue * deltaTime;
        var next = KeepOnGraph(here, intended);
        // The path's legs are clear, so a step the walkable cells cut short means the agent was carried off its leg
        // (its momentum through a turn, a neighbour's push): the corner ahead may now lie straight across a blocked
        // cell, where sliding along the cells never gets it round. It plans again from where it stands.
        if (next != intended && path.IsValid)
            plannedForDestination = false;
        if (next != here)
            Transform.position = next;
        velocityValue = (next - here) / deltaTime;

        if (enableRotation && velocityValue.LengthSquared() > 0.0025f)
            TurnToward(velocityValue, deltaTime);
        destinationReached = JudgeArrival();
    }

    private bool NeedsPlan()
    {
        if (!HasDestination(currentDestination))
            return path.IsValid;
        if (!plannedForDestination || !SameSpot(currentDestination, plannedDestination))
            return true;
        var set = GraphSet.For(Registry);
        return set is not null && set.Version != plannedVersion;
    }

    private Vector3 FollowPath(Vector3 here)
    {
        if (!path.IsValid || endOfPathReached)
            return Vector3.Zero;
        var corners = path.vectorPath;
        var last = corners.Count - 1;
        if (waypoint > last)
            waypoint = last;
        // Corners passed (or about to be) give way to the next one.
        while (waypoint < last && GridGraph.HorizontalDistance(here, corners[waypoint]) < MathF.Max(0.1f, radius * 0.5f))
            waypoint++;
        var toTarget = corners[waypoint] - here;
        toTarget.Y = 0f;
        var distance = toTarget.Length();
        if (waypoint == last && (distance <= endReachedDistance || EndTakenByArrivedAgent(here, corners[last], distance)))
        {
            endOfPathReached = true;
            return Vector3.Zero;
        }
        if (distance < 1e-5f)
            return Vector3.Zero;
        var left = remainingDistance;
        var speed = maxSpeed;
        if (slowdownDistance > 0f && left < slowdownDistance)
            speed *= MathF.Max(0.25f, left / slowdownDistance);
        return toTarget / distance * speed;
    }

    /// <summary>
    /// This agent is within reach of the end and touches another agent that stands there already or is as near to it:
    /// it has got as far as it can, so units sent to one spot all arrive instead of pushing each other off it forever.
    /// </summary>
    private bool EndTakenByArrivedAgent(Vector3 here, Vector3 end, float distance)
    {
        if (agents is null || !separation)
            return false;
        for (var i = 0; i < agents.Count; i++)
        {
            var other = agents[i];
            if (ReferenceEquals(other, this) || !other.separation)
                continue;
            var reach = (radius + other.radius) * 1.1f;
            if (distance > reach)
                continue;
            var there = other.position;
            if (GridGraph.HorizontalDistance(here, there) > reach)
                continue;
            var otherDistance = GridGraph.HorizontalDistance(there, end);
            if ((other.endOfPathReached && otherDistance < distance) || otherDistance <= distance + 0.05f)
                return true;
        }
        return false;
    }

    private Vector3 Separation(Vector3 here)
    {
        if (agents is null || agents.Count < 2)
            return Vector3.Zero;
        var push = Vector3.Zero;
        for (var i = 0; i < agents.Count; i++)
        {
            var other = agents[i];
            if (ReferenceEquals(other, this) || !other.separation)
                continue;
            var away = here - other.position;
            away.Y = 0f;
            var reach = radius + other.radius;
            var distanceSq = away.LengthSquared();
            if (distanceSq >= reach * reach)
                continue;
            var distance = MathF.Sqrt(distanceSq);
            // Exactly on top of each other: part along a direction that differs per pair.
            var direction = distance > 1e-4f ? away / distance : (InstanceId < other.InstanceId ? Vector3.UnitX : -Vector3.UnitX);
            push += direction * ((reach - distance) / reach);
        }
        return push * maxSpeed;
    }

    /// <summary>A step that would leave the walkable cells slides along one axis, or stops.</summary>
    private Vector3 KeepOnGraph(Vector3 from, Vector3 to)
    {
        var set = GraphSet.For(Registry);
        if (set is null)
            return to;
        var mask = seeker?.GraphMask ?? GraphMask.Everything;
        GridGraph? graph = null;
        for (var i = 0; i < set.graphs.Count; i++)
        {
            if (mask.Contains(i) && set.graphs[i].IsScanned && set.graphs[i].CellOf(from, out _, out _))
            {
                graph = set.graphs[i];
                break;
            }
        }
        if (graph is null || !Walkable(graph, from) || Walkable(graph, to))
            return to;
        var alongX = new Vector3(to.X, to.Y, from.Z);
        if (Walkable(graph, alongX))
            return alongX;
        var alongZ = new Vector3(from.X, to.Y, to.Z);
        return Walkable(graph, alongZ) ? alongZ : from;
    }

    private static bool Walkable(GridGraph graph, Vector3 p) => graph.CellOf(p, out var x, out var z) && graph.IsWalkable(x, z);

    private void TurnToward(Vector3 direction, float deltaTime)
    {
        var flat = new Vector3(direction.X, 0f, direction.Z);
        if (flat.LengthSquared() < 1e-8f)
            return;
        var target = EngineMath.LookRotation(Vector3.Normalize(flat), Vector3.UnitY);
        Transform.rotation = EngineMath.RotateTowards(Transform.rotation, target, rotationSpeed * deltaTime);
    }

    private bool JudgeArrival()
    {
        if (!HasDestination(currentDestination))
            return false;
        if (GridGraph.HorizontalDistance(position, currentDestination) <= endReachedDistance)
            return true;
        return plannedForDestination && endOfPathReached && SameSpot(currentDestination, plannedDestination);
    }

    private static bool HasDestination(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    private static bool SameSpot(Vector3 a, Vector3 b) =>
        HasDestination(a) && HasDestination(b) && Vector3.DistanceSquared(a, b) < 0.0025f;

    protected internal override Component CloneComponent()
    {
        var clone = (AIPath)base.CloneComponent();
        clone.ResetClone();
        return clone;
    }

    private void ResetClone()
    {
        path = new GridPath();
        seeker = null;
        agents = null;
        currentDestination = NoDestination;
        plannedDestination = NoDestination;
        plannedVersion = -1;
        plannedForDestination = false;
        waypoint = 0;
        endOfPathReached = false;
        destinationReached = false;
        velocityValue = Vector3.Zero;
        desiredVelocityValue = Vector3.Zero;
    }
}
