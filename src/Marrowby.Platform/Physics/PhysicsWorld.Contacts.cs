/*
 * Turns the overlaps found in a physics step into enter, stay and exit calls. FindPairs swaps the
 * two pair dictionaries and fills the current one; Report then compares them by key, queues the
 * outcome and has Deliver call the behaviours on each side. Report relies on FindPairs having run
 * first in the same step, since the difference between the dictionaries is what decides the kind
 * of report.
 */
using System.Numerics;
using Marrowby.Platform.Engine;

namespace Marrowby.Platform.Physics;

/// <summary>
/// Contact dispatch: the trigger and contact pairs of each step, reported as enter, stay and exit to the behaviours of
/// both sides.
/// </summary>
public sealed partial class PhysicsWorld
{
    private Dictionary<long, Pair> previousPairs = new();
    private Dictionary<long, Pair> currentPairs = new();
    private readonly List<PendingReport> reports = new(32);
    private readonly List<Behaviour> receivers = new(8);

    private void FindPairs()
    {
        (previousPairs, currentPairs) = (currentPairs, previousPairs);
        // After the swap this holds the pairs of two steps ago, which would pass for live overlaps
        // if kept.
        currentPairs.Clear();
        var skin = contactOffset;
        for (var i = 0; i < bodies.Count; i++)
        {
            // The search starts from colliders carried by bodies, so two pieces of scenery never
            // form a pair.
            var b = bodies[i];
            foreach (var c in b.colliders)
            {
                var min = c.aabbMin - new Vector3(skin);
                var max = c.aabbMax + new Vector3(skin);
                candidates.Clear();
                grid.Query(min, max, candidates);
                foreach (var other in candidates)
                {
                    if (other == c || other.body == b || !Overlaps(min, max, other))
                        continue;
                    var key = PairKey(c, other);
                    // Two bodies find each other from both sides; the first find wins and fixes
                    // which collider is A.
                    if (currentPairs.ContainsKey(key))
                        continue;
                    var trigger = c.isTrigger || other.isTrigger;
                    if (trigger)
                    {
                        // Triggers are tested without the skin, so being merely near is not
                        // enough, and they carry no contact data.
                        if (Geometry.Penetration(c.shape, other.shape, 0f, out _, out _, out _))
                            currentPairs[key] = new Pair(c, other, true, default, default);
                        continue;
                    }
                    // A solid pair needs a non-kinematic body on at least one side: a kinematic
                    // body against scenery gives none, though it can still set off triggers.
                    var dynamicSide = !b.isKinematic || other.body is { isKinematic: false };
                    // Depth is stored negated, so 0.02 of penetration becomes a separation of
                    // -0.02.
                    if (dynamicSide && Geometry.Penetration(c.shape, other.shape, skin, out var normal, out var depth, out var point))
                        currentPairs[key] = new Pair(c, other, false, new ContactPoint(point, normal, -depth, c, other), RelativeVelocity(c, other));
                }
            }
        }
    }

    private static Vector3 RelativeVelocity(Collider a, Collider b) =>
        (a.body?.velocity ?? Vector3.Zero) - (b.body?.velocity ?? Vector3.Zero);

    /// <summary>
    /// Puts the smaller registration in the high half, so the order of arguments does not matter: 3
    /// and 7 give (3 &lt;&lt; 32) | 7 either way. The uint cast stops sign extension from
    /// overwriting the high half.
    /// </summary>
    private static long PairKey(Collider a, Collider b)
    {
        var x = a.registration;
        var y = b.registration;
        return x < y ? ((long)x << 32) | (uint)y : ((long)y << 32) | (uint)x;
    }

    /// <summary>
    /// Queues everything before calling any handler, so handlers never run while the dictionaries
    /// are being enumerated.
    /// </summary>
    private void Report()
    {
        reports.Clear();
        foreach (var (key, pair) in currentPairs)
        {
            var kind = previousPairs.ContainsKey(key) ? ReportKind.Stay : ReportKind.Enter;
            reports.Add(new PendingReport(pair, kind));
        }
        foreach (var (key, pair) in previousPairs)
        {
            if (currentPairs.ContainsKey(key))
                continue;
            // A collider that left the world (disabled, deactivated, destroyed) takes its pairs with it unreported.
            if (pair.A.world != this || pair.B.world != this)
                continue;
            // The pair comes from the previous step, so an exit carries the last contact and
            // velocity recorded.
            reports.Add(new PendingReport(pair, ReportKind.Exit));
        }
        foreach (var report in reports)
        {
            var p = report.Pair;
            Deliver(p.A, p.B, p, report.Kind, flipped: false);
            Deliver(p.B, p.A, p, report.Kind, flipped: true);
        }
        reports.Clear();
    }

    private void Deliver(Collider self, Collider other, in Pair pair, ReportKind kind, bool flipped)
    {
        // Checked at delivery because an earlier handler in this same pass may have disabled or
        // destroyed either collider.
        if (!StillPresent(self) || !StillPresent(other))
            return;
        // Built when the first receiver needs it, then shared by the receivers of this side.
        Collision? collision = null;
        CollectReceivers(self);
        foreach (var r in receivers)
        {
            if (!r.IsActiveAndEnabled || !StillPresent(self) || !StillPresent(other))
                continue;
            try
            {
                switch (kind, pair.Trigger)
                {
                    case (ReportKind.Enter, true) when r is ITriggerEnterHandler h:
                        h.OnTriggerEnter(other);
                        break;
                    case (ReportKind.Stay, true) when r is ITriggerStayHandler h:
                        h.OnTriggerStay(other);
                        break;
                    case (ReportKind.Exit, true) when r is ITriggerExitHandler h:
                        h.OnTriggerExit(other);
                        break;
                    case (ReportKind.Enter, false) when r is ICollisionEnterHandler h:
                        h.OnCollisionEnter(collision ??= MakeCollision(self, other, pair, flipped));
                        break;
                    case (ReportKind.Stay, false) when r is ICollisionStayHandler h:
                        h.OnCollisionStay(collision ??= MakeCollision(self, other, pair, flipped));
                        break;
                    case (ReportKind.Exit, false) when r is ICollisionExitHandler h:
                        h.OnCollisionExit(collision ??= MakeCollision(self, other, pair, flipped));
                        break;
                }
            }
            catch (Exception e)
            {
                // A throwing handler is logged, and the remaining receivers still get their
                // report.
                EngineLog.LogException(e);
            }
        }
        receivers.Clear();
    }

    /// <summary>
    /// The stored contact is seen from A. For B the normal and velocity are negated and the
    /// colliders swapped, so a normal of (0, 1, 0) becomes (0, -1, 0); point and separation stay
    /// the same.
    /// </summary>
    private static Collision MakeCollision(Collider self, Collider other, in Pair pair, bool flipped)
    {
        var contact = pair.Contact;
        return flipped
            ? new Collision(other, -pair.RelativeVelocity, new ContactPoint(contact.point, -contact.normal, contact.separation, self, other))
            : new Collision(other, pair.RelativeVelocity, contact);
    }

    private bool StillPresent(Collider c) => c.world == this && !c.IsDestroyed;

    private void CollectReceivers(Collider c)
    {
        receivers.Clear();
        c.SceneObject.GetComponents(receivers);
        var body = c.body;
        // The body's object also receives the report; the comparison keeps behaviours from being
        // called twice when collider and body share an object.
        if (body is not null && body.SceneObject != c.SceneObject)
            body.SceneObject.GetComponents(receivers);
    }

    private readonly record struct Pair(Collider A, Collider B, bool Trigger, ContactPoint Contact, Vector3 RelativeVelocity);

    private readonly record struct PendingReport(Pair Pair, ReportKind Kind);

    private enum ReportKind
    {
        Enter,
        Stay,
        Exit,
    }
}
