/*
 * Supplies the keys, tables and spatial queries with which the audio code turns a position into a
 * sound. The usual path is OverlapDetector filling a caller's buffer, NearestCollider choosing one
 * of the counted hits, and the caller reading an id component from that collider. The type on the
 * id is then looked up by id string in AmbientAreaSoundData or FootstepSoundsData. The query
 * helpers keep their work buffers in the state of the current engine loop, so a buffer's contents
 * hold only until the next query that uses it.
 */
using System.Numerics;
using Marrowby.Platform.Engine;
using Marrowby.Platform.Physics;
using QuorrinKit.Audio.Dynamic.Scriptables;
using QuorrinKit.Audio.Modules.Playback.Scriptables;

namespace QuorrinKit.Audio.Dynamic.Scriptables
{
    /// <summary>A named type of area or surface; two assets with the same non-empty id are the same type.</summary>
    public class TriggerType : IEquatable<TriggerType>
    {
        /// <summary>
        /// Feeds both Equals and GetHashCode, so it must not change while the object is a key in a
        /// dictionary or set.
        /// </summary>
        public string id = "";

        public string Id => id;

        public override bool Equals(object? obj) => obj is TriggerType other && Equals(other);

        /// <summary>
        /// Agrees with Equals: equal non-empty ids give equal ordinal hashes. Types without an id
        /// share hash 0 but are still equal only to themselves.
        /// </summary>
        public override int GetHashCode() => string.IsNullOrEmpty(id) ? 0 : id.GetHashCode(StringComparison.Ordinal);

        public bool Equals(TriggerType? other)
        {
            if (other is null) return false;
            if (ReferenceEquals(this, other)) return true;
            // Two different assets that both lack an id are not the same type, so unnamed assets
            // do not merge by accident.
            return !string.IsNullOrEmpty(id) && !string.IsNullOrEmpty(other.id) && string.Equals(id, other.id, StringComparison.Ordinal);
        }

        /// <summary>
        /// Tests references and nulls first, so either side may be null; two nulls are equal.
        /// </summary>
        public static bool operator ==(TriggerType? a, TriggerType? b) => ReferenceEquals(a, b) || (a is not null && b is not null && a.Equals(b));

        public static bool operator !=(TriggerType? a, TriggerType? b) => !(a == b);

        public override string ToString() => id;
    }

    /// <summary>
    /// Adds no members. The separate class keeps a surface type from being assigned where an area
    /// type is expected, while the inherited equality looks at the id alone.
    /// </summary>
    public sealed class AmbientTriggerType : TriggerType;

    public sealed class FootstepTriggerType : TriggerType;

    /// <summary>Area type to ambient preset.</summary>
    public sealed class AmbientAreaSoundData
    {
        public sealed class AmbientSound
        {
            public AmbientTriggerType? AreaType;
            public AmbientSoundPreset? SoundPreset;
        }

        public AmbientTriggerType? DefaultType;
        public List<AmbientSound> AmbientSounds = new();

        /// <summary>
        /// The first entry in list order wins and later duplicates are never reached. There is no
        /// fallback to DefaultType, and a true result can still carry a null preset, so callers
        /// test both.
        /// </summary>
        public bool TryGetAmbPreset(AmbientTriggerType? areaType, out AmbientSoundPreset? preset)
        {
            foreach (var entry in AmbientSounds)
            {
                if (entry?.AreaType is null) continue;
                // Compares the id strings directly, not through TriggerType.Equals, so here a null
                // type and a type with a null or empty id count as the same key.
                if (string.Equals(entry.AreaType.id ?? "", areaType?.id ?? "", StringComparison.Ordinal))
                {
                    preset = entry.SoundPreset;
                    return true;
                }
            }
            preset = null;
            return false;
        }
    }

    /// <summary>Surface type to footstep sound.</summary>
    public sealed class FootstepSoundsData
    {
        public sealed class FootstepSound
        {
            public FootstepTriggerType? TriggerType;
            public SoundEffect? FootstepSoundEffect;
        }

        /// <summary>
        /// What DynamicFootstepsProcessor uses at start, over ground it cannot find, and for
        /// colliders without a surface id.
        /// </summary>
        public FootstepTriggerType? DefaultType;
        public List<FootstepSound> FootstepSounds = new();

        /// <summary>
        /// Works like TryGetAmbPreset: first match wins, entries without a type are skipped, and
        /// true can come with a null effect.
        /// </summary>
        public bool TryGetFootstepSounds(FootstepTriggerType? triggerType, out SoundEffect? effect)
        {
            foreach (var entry in FootstepSounds)
            {
                if (entry?.TriggerType is null) continue;
                if (string.Equals(entry.TriggerType.id ?? "", triggerType?.id ?? "", StringComparison.Ordinal))
                {
                    effect = entry.FootstepSoundEffect;
                    return true;
                }
            }
            effect = null;
            return false;
        }
    }
}

namespace QuorrinKit.Audio.Dynamic
{
    /// <summary>Names the room its collider belongs to, for room occlusion.</summary>
    public sealed class RoomOcclusionId : Component
    {
        /// <summary>
        /// Rooms are compared by this key and not by collider, so several colliders with the same
        /// key form one room.
        /// </summary>
        public string RoomKey = "Room_Default";
    }

    /// <summary>Authoring values only; nothing reads them at run time.</summary>
    public sealed class RoomOcclusionParent : Component
    {
        public string RoomKey = "Room_Default";
        public int LayerMaskValue = 15;
    }

    /// <summary>Names the ambient area type of its collider.</summary>
    public sealed class AmbientAreaId : Component
    {
        /// <summary>
        /// Read again at each check even though the component is cached, so a type changed at run
        /// time takes effect at the next check.
        /// </summary>
        public AmbientTriggerType? AmbientAreaType;
    }

    /// <summary>Authoring values only; nothing reads them at run time.</summary>
    public sealed class AmbientAreaParent : Component
    {
        public AmbientTriggerType? AreaType;
        public int LayerMaskValue = 15;
    }

    /// <summary>Names the footstep surface type of its collider.</summary>
    public sealed class FootstepsSurfaceId : Component
    {
        public FootstepTriggerType? TriggerType;
    }

    /// <summary>Authoring values only; nothing reads them at run time.</summary>
    public sealed class FootstepSurfaceParent : Component
    {
        public FootstepTriggerType? TriggerType;
        public int LayerMaskValue = 13;
    }

    /// <summary>Picks, among overlap hits, the collider whose closest point is nearest to a position.</summary>
    internal static class NearestCollider
    {
        /// <summary>
        /// Reads only the first count entries, because the buffer may hold old hits after them.
        /// Returns null when count is 0 or none of the hits is alive.
        /// </summary>
        public static Collider? Of(Collider?[] hits, int count, Vector3 position)
        {
            Collider? best = null;
            var bestSqr = float.MaxValue;
            for (var i = 0; i < count; i++)
            {
                var c = hits[i];
                if (c is null || EngineObject.IsNullOrDestroyed(c)) continue;
                // Squared distances order the same way as distances and save a square root per
                // hit.
                var sqr = Vector3.DistanceSquared(c.ClosestPoint(position), position);
                // Strictly smaller, so on a tie the hit that comes first in the buffer stays.
                if (sqr < bestSqr)
                {
                    bestSqr = sqr;
                    best = c;
                }
            }
            return best;
        }
    }
}

namespace QuorrinKit.Audio.Utils
{
    public enum OverlapShape
    {
        Sphere = 0,
        Capsule = 1,
    }

    /// <summary>The package's one overlap query: a sphere, or a capsule along the up axis, into the caller's buffer.</summary>
    public static class OverlapDetector
    {
        public const int DefaultSegments = 16;

        /// <summary>
        /// Returns a reference into the current loop's state, so assigning to it replaces the
        /// stored array.
        /// </summary>
        private static ref Collider[] _scratch => ref Own._scratch;

        /// <summary>
        /// Returns how many entries of the buffer are filled. Nothing is cleared behind them, so
        /// callers must respect the count. A shape other than Sphere takes the capsule path.
        /// </summary>
        public static int Overlap(OverlapShape shape, Vector3 position, float radius, float capsuleHeight, int layerMask, Collider[] buffer)
        {
            if (shape == OverlapShape.Sphere)
                return Physics.OverlapSphereNonAlloc(position, radius, buffer, layerMask);
            CalculateCapsulePoints(position, radius, capsuleHeight, out var top, out var bottom);
            // The engine layer has sphere overlaps only: the capsule is covered by spheres along its axis.
            var count = 0;
            // Gaps between sphere centres, at most one radius each. Radius 1 and height 6 put the
            // centres 4 apart: 4 gaps, 5 spheres. The 0.001 floor avoids a division by zero.
            var steps = Math.Max(1, (int)MathF.Ceiling(Vector3.Distance(top, bottom) / Math.Max(radius, 0.001f)));
            // Grown to the size of the caller's buffer, so one sphere can report as many hits as
            // the caller could take.
            if (_scratch.Length < buffer.Length) _scratch = new Collider[buffer.Length];
            for (var s = 0; s <= steps && count < buffer.Length; s++)
            {
                var point = Vector3.Lerp(bottom, top, steps == 0 ? 0f : (float)s / steps);
                // Each read of _scratch goes through the engine loop's state, so the array is
                // fetched once per sphere.
                var scratch = _scratch;
                var n = Physics.OverlapSphereNonAlloc(point, radius, scratch, layerMask);
                for (var i = 0; i < n && count < buffer.Length; i++)
                {
                    // Neighbouring spheres overlap and report the same collider twice. The search
                    // stops at count, since a stale entry behind it would wrongly pass for a
                    // duplicate.
                    if (Array.IndexOf(buffer, scratch[i], 0, count) < 0)
                        buffer[count++] = scratch[i];
                }
            }
            return count;
        }

        /// <summary>
        /// Gives the centres of the two end caps, not the tips. Height 3 and radius 1 put them 0.5
        /// above and below the position; a height of at most twice the radius puts both on the
        /// position, which leaves a plain sphere.
        /// </summary>
        public static void CalculateCapsulePoints(Vector3 position, float radius, float capsuleHeight, out Vector3 top, out Vector3 bottom)
        {
            var h = Math.Max(capsuleHeight / 2f - radius, 0f);
            top = position + Vector3.UnitY * h;
            bottom = position - Vector3.UnitY * h;
        }

        /// <summary>What this type keeps between calls, once per running game (each engine loop holds its own).</summary>
        private sealed class PerGame
        {
            public Collider[] _scratch = new Collider[16];
        }

        private static PerGame Own => EngineLoop.Current.State<PerGame>();
    }

    /// <summary>Ray helpers of the package.</summary>
    public static class RaycastUtils
    {
        public const float VerticalOffset = 0f;
        public const float AngleStepDegrees = 12f;
        public const float DebugLineDurationSeconds = 0.02f;
        public const int RaycastHitsCapacity = 100;
        /// <summary>
        /// Shared within a game and overwritten by each ray of Perform360Cast, so copy out whatever
        /// must last.
        /// </summary>
        public static RaycastHit[] RaycastHits => Own.RaycastHits;

        /// <summary>
        /// The layer is reduced to 0..31 and tested as one bit: layer 13 is inside a mask that
        /// contains 8192.
        /// </summary>
        public static bool IsInLayerMask(SceneObject obj, int layerMask) => (layerMask & (1 << (obj.Layer & 31))) != 0;

        public static bool TryPerformRaycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask) =>
            Physics.Raycast(origin, direction, out hit, maxDistance, layerMask);

        public static int DoRaycastNonAlloc(Vector3 origin, Vector3 direction, RaycastHit[] buffer, float maxDistance, int layerMask) =>
            Physics.RaycastNonAlloc(origin, direction, buffer, maxDistance, layerMask);

        /// <summary>
        /// Casts level rays all round and tells whether any of them hit. The list is emptied first,
        /// so it ends up with this call's hits only; pass null when only the answer matters.
        /// </summary>
        public static bool Perform360Cast(Vector3 origin, float maxDistance, int layerMask, List<RaycastHit>? hits = null)
        {
            hits?.Clear();
            var any = false;
            // Steps of 12 degrees from 0 to 348 make 30 rays; 360 is left out because it would
            // repeat 0.
            for (var a = 0f; a < 360f; a += AngleStepDegrees)
            {
                var rad = a * MathF.PI / 180f;
                // Angle 0 points along +Z and 90 along +X.
                var direction = new Vector3(MathF.Sin(rad), 0f, MathF.Cos(rad));
                var n = Physics.RaycastNonAlloc(origin + Vector3.UnitY * VerticalOffset, direction, RaycastHits, maxDistance, layerMask);
                // Copied before the next ray overwrites the buffer. A collider struck by several
                // rays appears once for each hit.
                for (var i = 0; i < n; i++) hits?.Add(RaycastHits[i]);
                any |= n > 0;
            }
            return any;
        }

        /// <summary>What this type keeps between calls, once per running game (each engine loop holds its own).</summary>
        private sealed class PerGame
        {
            public readonly RaycastHit[] RaycastHits = new RaycastHit[RaycastHitsCapacity];
        }

        private static PerGame Own => EngineLoop.Current.State<PerGame>();
    }
}
