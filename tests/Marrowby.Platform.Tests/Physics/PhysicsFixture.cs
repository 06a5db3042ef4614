/*
 * Gives physics tests a world bound to their test loop, short builders for objects with colliders,
 * and a journal of contact reports. A test creates its objects through the static builders, then
 * calls Steps to advance the loop and the world together. ContactJournal is added to an object as
 * a component, and its handlers all write through Add into one list that the test reads
 * afterwards.
 */
using System.Numerics;
using Marrowby.Platform.Engine;
using Marrowby.Platform.Physics;
using Marrowby.Platform.Tests.Engine;

namespace Marrowby.Platform.Tests.Physics;

/// <summary>A loop on a test clock with its physics world, and builders for objects with colliders.</summary>
public abstract class PhysicsTestBase : EngineTestBase
{
    protected PhysicsTestBase()
    {
        // The base constructor has already run, so Loop exists, and the world is tied to it before
        // a test creates its first collider.
        World = PhysicsWorld.For(Loop);
    }

    protected PhysicsWorld World { get; }

    protected static SphereCollider Sphere(string name, Vector3 position, float radius, bool trigger = false, int layer = 0)
    {
        var so = new SceneObject(name) { Layer = layer };
        so.Transform.position = position;
        var c = so.AddComponent<SphereCollider>();
        c.Radius = radius;
        c.isTrigger = trigger;
        return c;
    }

    /// <summary>
    /// Size is the full edge length, so 2 puts the faces at ±1. The rotation is nullable because a
    /// default Quaternion is all zeros and not the identity.
    /// </summary>
    protected static BoxCollider Box(string name, Vector3 position, Vector3 size, bool trigger = false, int layer = 0, Quaternion? rotation = null)
    {
        var so = new SceneObject(name) { Layer = layer };
        so.Transform.position = position;
        so.Transform.rotation = rotation ?? Quaternion.Identity;
        var c = so.AddComponent<BoxCollider>();
        c.Size = size;
        c.isTrigger = trigger;
        return c;
    }

    /// <summary>
    /// Height includes both round caps: a height of 3 reaches 1.5 above and below the centre.
    /// </summary>
    protected static CapsuleCollider Capsule(string name, Vector3 position, float radius, float height, bool trigger = false, int layer = 0)
    {
        var so = new SceneObject(name) { Layer = layer };
        so.Transform.position = position;
        var c = so.AddComponent<CapsuleCollider>();
        c.Radius = radius;
        c.Height = height;
        c.isTrigger = trigger;
        return c;
    }

    /// <summary>A dynamic character: a body with a capsule collider of radius 0.5 and height 2 (or a sphere).</summary>
    protected static Rigidbody Body(string name, Vector3 position, bool sphere = false, bool kinematic = false)
    {
        var so = new SceneObject(name);
        so.Transform.position = position;
        var rb = so.AddComponent<Rigidbody>();
        rb.isKinematic = kinematic;
        if (sphere)
            so.AddComponent<SphereCollider>().Radius = 0.5f;
        else
        {
            var capsule = so.AddComponent<CapsuleCollider>();
            capsule.Radius = 0.5f;
            capsule.Height = 2f;
        }
        return rb;
    }

    /// <summary>Runs frames of 0.02 s (one physics step each).</summary>
    protected void Steps(int count)
    {
        // Frames run one at a time, so a test can call Steps(1) and change a velocity between two
        // physics steps.
        for (var i = 0; i < count; i++)
            Loop.Step(0.02);
    }
}

/// <summary>Writes every contact report it receives as "label:Kind:otherName".</summary>
public sealed class ContactJournal : Behaviour, ITriggerEnterHandler, ITriggerStayHandler, ITriggerExitHandler,
    ICollisionEnterHandler, ICollisionStayHandler, ICollisionExitHandler
{
    /// <summary>
    /// Holds the reports in order of arrival and is not emptied here, so a test that checks a later
    /// phase has to clear it.
    /// </summary>
    public List<string> Entries = new();
    /// <summary>
    /// Read when a report arrives, so set it before the first step; a later change leaves older
    /// entries as they are.
    /// </summary>
    public string Label = "";
    public Action<string, Collider>? OnReport;

    /// <summary>
    /// The entry is stored before OnReport runs, so a callback already finds its own report in
    /// Entries.
    /// </summary>
    private void Add(string kind, Collider other)
    {
        Entries.Add($"{Label}:{kind}:{other.Name}");
        OnReport?.Invoke(kind, other);
    }

    public void OnTriggerEnter(Collider other) => Add("TriggerEnter", other);

    public void OnTriggerStay(Collider other) => Add("TriggerStay", other);

    public void OnTriggerExit(Collider other) => Add("TriggerExit", other);

    /// <summary>
    /// Passes on the other party's collider, so a journal on the wall names the player.
    /// </summary>
    public void OnCollisionEnter(Collision collision) => Add("CollisionEnter", collision.collider);

    public void OnCollisionStay(Collision collision) => Add("CollisionStay", collision.collider);

    public void OnCollisionExit(Collision collision) => Add("CollisionExit", collision.collider);
}
