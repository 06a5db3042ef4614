/*
 * Runs engine physics queries and translates the colliders they hit into entities through the
 * collider registry, keyed by instance id. Ray queries fill one buffer and sphere or point
 * overlaps the other, while LineCast needs neither. Colliders without a registered entity are
 * dropped during translation. OverlapSphere also sorts by distance, and both sphere queries that
 * return entities build on it, so their results come nearest first. Buffers, sort centre and seen
 * set are fields reused between calls, so queries must not overlap in time.
 */
using System.Numerics;
using Marrowby.Platform.Physics;
using EnginePhysics = Marrowby.Platform.Physics.Physics;

namespace Code.Infrastructure.EntityComponentSystem.Physics;

/// <summary>
/// Physics queries that answer with entities. Every query works in one of two shared 128-entry buffers, so a lazily
/// enumerated result must be read to its end before the next query of the service runs.
/// </summary>
public interface IEntityPhysicsService
{
    IEnumerable<GameEntity> RaycastAll(Vector3 worldPosition, Vector3 direction, int layerMask, float distance = float.PositiveInfinity,
        QueryTriggerInteraction query = QueryTriggerInteraction.Ignore);

    GameEntity? Raycast(Vector3 worldPosition, Vector3 direction, float distance, int layerMask, out RaycastHit hit,
        QueryTriggerInteraction query = QueryTriggerInteraction.Ignore);

    GameEntity? LineCast(Vector3 start, Vector3 end, int layerMask, QueryTriggerInteraction query = QueryTriggerInteraction.Ignore);

    IEnumerable<GameEntity> SphereOverlap(Vector3 position, float radius, int layerMask, QueryTriggerInteraction query = QueryTriggerInteraction.Ignore);

    /// <summary>
    /// Returns how many entries were written; slots past that number keep their earlier contents.
    /// </summary>
    int SphereOverlapNonAlloc(Vector3 position, float radius, int layerMask, GameEntity[] hitBuffer,
        QueryTriggerInteraction query = QueryTriggerInteraction.Ignore);

    T? OverlapPoint<T>(Vector3 worldPosition, int layerMask, QueryTriggerInteraction query = QueryTriggerInteraction.Ignore)
        where T : class, Marrowby.Platform.Ecs.IEntity;

    /// <summary>
    /// Fills the caller's own array with colliders, registered or not, instead of a shared buffer.
    /// </summary>
    int OverlapSphere(Vector3 worldPos, float radius, Collider[] hits, int layerMask, QueryTriggerInteraction query = QueryTriggerInteraction.Ignore);
}

public sealed class EntityPhysicsService : IEntityPhysicsService
{
    /// <summary>
    /// Caps colliders, not entities: hits without an entity use up places among the 128 too.
    /// </summary>
    public const int BufferSize = 128;
    /// <summary>
    /// A point is tested as a tiny sphere of this radius.
    /// </summary>
    private const float PointOverlapRadius = 0.01f;

    private readonly RaycastHit[] _hits = new RaycastHit[BufferSize];
    private readonly Collider[] _overlapHits = new Collider[BufferSize];
    private readonly IEntityCollidersRegistry _entityCollidersRegistry;
    // A delegate made once: sorting through an IComparer makes a new delegate on every sort.
    private readonly Comparison<Collider> byDistance;
    /// <summary>
    /// Lets RaycastAll report an entity with several colliders once. It is cleared at the start of
    /// each enumeration, so two interleaved enumerations would disturb each other.
    /// </summary>
    private readonly HashSet<GameEntity> seenByRay = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Carries the query centre to the cached comparison, whose signature has room only for the two
    /// colliders.
    /// </summary>
    private Vector3 sortCentre;

    public EntityPhysicsService(IEntityCollidersRegistry entityCollidersRegistry)
    {
        _entityCollidersRegistry = entityCollidersRegistry;
        byDistance = CompareByDistance;
    }

    public IEnumerable<GameEntity> RaycastAll(Vector3 worldPosition, Vector3 direction, int layerMask, float distance = float.PositiveInfinity,
        QueryTriggerInteraction query = QueryTriggerInteraction.Ignore)
    {
        // Compares the squared length, so the limit is a length of 0.0001: a direction 0.00005
        // long squares to 2.5e-9 and yields nothing. Normalizing a zero vector would give NaN
        // components.
        if (direction.LengthSquared() < 1e-8f)
            yield break;
        direction = Vector3.Normalize(direction);
        var count = EnginePhysics.RaycastNonAlloc(worldPosition, direction, _hits, distance, layerMask, query);
        var seen = seenByRay;
        seen.Clear();
        for (var i = 0; i < count; i++)
        {
            var entity = EntityOf(_hits[i].collider);
            if (entity is not null && seen.Add(entity))
                yield return entity;
        }
    }

    public GameEntity? Raycast(Vector3 worldPosition, Vector3 direction, float distance, int layerMask, out RaycastHit hit,
        QueryTriggerInteraction query = QueryTriggerInteraction.Ignore)
    {
        // The limit here is a length of 0.00001, and a shorter direction becomes zero while the
        // query still runs, unlike in RaycastAll.
        direction = direction.Length() > 1e-5f ? Vector3.Normalize(direction) : Vector3.Zero;
        var count = EnginePhysics.RaycastNonAlloc(worldPosition, direction, _hits, distance, layerMask, query);
        for (var i = 0; i < count; i++)
        {
            var entity = EntityOf(_hits[i].collider);
            if (entity is not null)
            {
                // The hit handed out belongs to the returned entity; earlier hits in the buffer
                // without an entity are passed over.
                hit = _hits[i];
                return entity;
            }
        }
        hit = default;
        return null;
    }

    public GameEntity? LineCast(Vector3 start, Vector3 end, int layerMask, QueryTriggerInteraction query = QueryTriggerInteraction.Ignore)
    {
        // Only the one reported hit counts: if its collider has no entity the answer is null, with
        // no search further along the line.
        if (!EnginePhysics.Linecast(start, end, out var hit, layerMask, query) || hit.collider is null)
            return null;
        return EntityOf(hit.collider);
    }

    /// <summary>
    /// Does not remove duplicates: an entity with two overlapping colliders is returned twice.
    /// </summary>
    public IEnumerable<GameEntity> SphereOverlap(Vector3 position, float radius, int layerMask, QueryTriggerInteraction query = QueryTriggerInteraction.Ignore)
    {
        var count = OverlapSphere(position, radius, _overlapHits, layerMask, query);
        for (var i = 0; i < count; i++)
        {
            var entity = EntityOf(_overlapHits[i]);
            if (entity is not null)
                yield return entity;
        }
    }

    public int SphereOverlapNonAlloc(Vector3 position, float radius, int layerMask, GameEntity[] hitBuffer,
        QueryTriggerInteraction query = QueryTriggerInteraction.Ignore)
    {
        var count = OverlapSphere(position, radius, _overlapHits, layerMask, query);
        var written = 0;
        // Stops when the caller's array is full. As the colliders are sorted, an array of 2 facing
        // 5 registered colliders receives the entities of the nearest two.
        for (var i = 0; i < count && written < hitBuffer.Length; i++)
        {
            var entity = EntityOf(_overlapHits[i]);
            if (entity is not null)
                hitBuffer[written++] = entity;
        }
        return written;
    }

    /// <summary>
    /// Takes the first match in the engine's order, without sorting. A collider whose entity is not
    /// a T is skipped like an unregistered one.
    /// </summary>
    public T? OverlapPoint<T>(Vector3 worldPosition, int layerMask, QueryTriggerInteraction query = QueryTriggerInteraction.Ignore)
        where T : class, Marrowby.Platform.Ecs.IEntity
    {
        var count = EnginePhysics.OverlapSphereNonAlloc(worldPosition, PointOverlapRadius, _overlapHits, layerMask, query);
        for (var i = 0; i < count; i++)
        {
            var collider = _overlapHits[i];
            if (collider is null)
                continue;
            var entity = _entityCollidersRegistry.Get<T>(collider.InstanceId);
            if (entity is not null)
                return entity;
        }
        return null;
    }

    /// <summary>The overlapping colliders, nearest closest point first.</summary>
    public int OverlapSphere(Vector3 worldPos, float radius, Collider[] hits, int layerMask, QueryTriggerInteraction query = QueryTriggerInteraction.Ignore)
    {
        var count = EnginePhysics.OverlapSphereNonAlloc(worldPos, radius, hits, layerMask, query);
        // Must be set before the sort, since the comparison reads it.
        sortCentre = worldPos;
        // Sorts only the filled part; slots past count may hold colliders of an earlier query or
        // null.
        hits.AsSpan(0, count).Sort(byDistance);
        return count;
    }

    /// <summary>
    /// Squared distances order the same as real ones, 2 and 3 comparing as 4 and 9, and save the
    /// square roots.
    /// </summary>
    private int CompareByDistance(Collider a, Collider b) =>
        Vector3.DistanceSquared(sortCentre, a.ClosestPoint(sortCentre)).CompareTo(Vector3.DistanceSquared(sortCentre, b.ClosestPoint(sortCentre)));

    private GameEntity? EntityOf(Collider? collider) =>
        collider is null ? null : _entityCollidersRegistry.Get<GameEntity>(collider.InstanceId);
}
