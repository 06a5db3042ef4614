/*
 * Checks how EngineObject.Instantiate copies a tree of scene objects: which values are copied,
 * which references are redirected, and when Awake runs. Templates come from
 * SceneObject.CreateDetached, outside a scene, so their components stay unawoken while a test
 * fills them. Linker carries one field for each kind of reference or value and counts its Awake
 * calls, and Keeper hides its collections in private read-only fields. The clone is then compared
 * with the template, which must itself stay unchanged.
 */
using System.Numerics;
using Marrowby.Platform.Engine;

namespace Marrowby.Platform.Tests.Engine;

public sealed class Linker : Behaviour
{
    public Transform? Target;
    public Linker? Partner;
    public SceneObject? Outside;
    public List<Transform> Points = new();
    public int[] Numbers = [1, 2, 3];
    public string Tagline = "";
    /// <summary>
    /// Zero on a detached template, so a count of 1 on a clone comes from the clone's own Awake and
    /// not from a copied value.
    /// </summary>
    public int AwakeCount;

    protected override void Awake() => AwakeCount++;
}

/// <summary>Keeps its state in collections made by its field initialisers, as widgets and windows do.</summary>
public sealed class Keeper : Behaviour
{
    /// <summary>
    /// Private and read-only, so a clone has its own contents only if the copy reaches such fields
    /// too. Sharing the instance would let one clone's changes show up in the template and in later
    /// clones.
    /// </summary>
    private readonly Dictionary<string, int> shown = new(StringComparer.OrdinalIgnoreCase);
    private readonly HashSet<string> seen = new(StringComparer.OrdinalIgnoreCase);
    private readonly Queue<int> waiting = new();

    public Dictionary<string, int> Shown => shown;
    public HashSet<string> Seen => seen;
    public Queue<int> Waiting => waiting;
}

public class InstantiateTests : EngineTestBase
{
    [Fact]
    public void ClonesGetCollectionsOfTheirOwnHoldingWhatTheTemplatesHeld()
    {
        var template = SceneObject.CreateDetached("card");
        var keeper = template.AddComponent<Keeper>();
        keeper.Shown["cash"] = 60;
        keeper.Seen.Add("cash");
        keeper.Waiting.Enqueue(1);
        keeper.Waiting.Enqueue(2);

        var first = EngineObject.Instantiate(template).GetComponent<Keeper>()!;
        first.Shown["mushroom"] = 4;
        first.Seen.Add("mushroom");
        first.Waiting.Dequeue();
        // Made after the first clone was changed, so a collection shared with the template would
        // show "mushroom" here, or a queue without its 1.
        var second = EngineObject.Instantiate(template).GetComponent<Keeper>()!;

        Assert.Equal(new Dictionary<string, int> { ["cash"] = 60 }, second.Shown);
        Assert.Equal(["cash"], second.Seen);
        Assert.Equal([1, 2], second.Waiting);
        Assert.Equal(2, first.Shown.Count);
        Assert.Equal(new Dictionary<string, int> { ["cash"] = 60 }, keeper.Shown);
        // The comparers come along with the contents.
        Assert.True(second.Shown.ContainsKey("CASH"));
        Assert.Contains("CASH", second.Seen);
    }

    [Fact]
    public void InstantiateRemapsReferencesInsideTheTreeAndKeepsOutsideOnes()
    {
        var outside = new SceneObject("outside");
        var template = SceneObject.CreateDetached("unit");
        template.Layer = 8;
        var hand = new SceneObject("hand", null);
        hand.Transform.SetParent(template.Transform, false);
        hand.Transform.localPosition = new Vector3(0.5f, 1, 0);
        var body = template.AddComponent<Linker>();
        var handLinker = hand.AddComponent<Linker>();
        body.Target = hand.Transform;
        body.Partner = handLinker;
        body.Outside = outside;
        body.Points.Add(hand.Transform);
        body.Points.Add(outside.Transform);
        body.Tagline = "body";
        // Closes a cycle between the two linkers. The copy has to match each original with one
        // clone, or following the references would not end or would produce a second body.
        handLinker.Partner = body;

        var parent = new SceneObject("parent").Transform;
        parent.position = new Vector3(10, 0, 0);
        var clone = EngineObject.Instantiate(template, parent);

        var cloneBody = clone.GetComponent<Linker>()!;
        var cloneHand = clone.Transform.Find("hand")!;
        Assert.NotSame(body, cloneBody);
        Assert.Same(cloneHand, cloneBody.Target);
        Assert.Same(cloneHand.GetComponent<Linker>(), cloneBody.Partner);
        Assert.Same(cloneBody, cloneBody.Partner!.Partner);
        Assert.Same(outside, cloneBody.Outside);
        // The list is a new one, but its elements are treated one by one: the hand inside the tree
        // becomes the cloned hand, and the transform outside stays the same object.
        Assert.Equal(new[] { cloneHand, outside.Transform }, cloneBody.Points);
        Assert.NotSame(body.Points, cloneBody.Points);
        Assert.NotSame(body.Numbers, cloneBody.Numbers);
        Assert.Equal(body.Numbers, cloneBody.Numbers);
        Assert.Equal("body", cloneBody.Tagline);
        Assert.Equal(8, clone.Layer);
        Assert.Same(parent, clone.Transform.Parent);
        // The parent's x of 10 plus the hand's local (0.5, 1, 0), so the clone hangs under the
        // parent and keeps its local offsets.
        AssertClose(new Vector3(10.5f, 1, 0), cloneHand.position);
        Assert.Equal(1, cloneBody.AwakeCount);
        Assert.Equal(0, body.AwakeCount);
        // Redirecting references must write to the clone only; the template still points at its
        // own hand.
        Assert.Same(hand.Transform, body.Target);
    }

    [Fact]
    public void InstantiatingAComponentReturnsTheCloneOfThatComponent()
    {
        var template = SceneObject.CreateDetached("lamp");
        var renderer = template.AddComponent<MeshRenderer>();
        renderer.Mesh = PrimitiveMesh.Sphere;
        renderer.Color = Color.Red;

        // The whole object is cloned, not the renderer alone, and the result is the counterpart of
        // the component passed in. Its Name is that of the cloned object, with "(Clone)" added.
        var copy = EngineObject.Instantiate(renderer);

        Assert.NotSame(renderer, copy);
        Assert.Equal(PrimitiveMesh.Sphere, copy.Mesh);
        Assert.Equal(Color.Red, copy.Color);
        Assert.Equal("lamp(Clone)", copy.Name);
    }

    [Fact]
    public void InactiveObjectsOfATemplateStayInactiveAndUnawoken()
    {
        var template = SceneObject.CreateDetached("t");
        var off = new SceneObject("off", null);
        off.Transform.SetParent(template.Transform, false);
        off.SetActive(false);
        off.AddComponent<Linker>();

        var clone = EngineObject.Instantiate(template, new Vector3(1, 2, 3), EngineMath.Euler(0, 90, 0));

        var cloneOff = clone.Transform.Find("off")!.SceneObject;
        // The clone's root is live in the scene, but the inactive child keeps its own flag, and
        // its Awake waits until SetActive(true) below.
        Assert.False(cloneOff.activeSelf);
        Assert.Equal(0, cloneOff.GetComponent<Linker>()!.AwakeCount);
        AssertClose(new Vector3(1, 2, 3), clone.Transform.position);
        cloneOff.SetActive(true);
        Assert.Equal(1, cloneOff.GetComponent<Linker>()!.AwakeCount);
    }

    [Fact]
    public void BeforeAwakeSeesTheFinishedCloneBeforeAnyMessage()
    {
        var template = SceneObject.CreateDetached("view");
        template.AddComponent<Linker>().Tagline = "template";
        var seen = new List<(string, int)>();

        var clone = EngineObject.Instantiate(template, null, so =>
        {
            var linker = so.GetComponent<Linker>()!;
            seen.Add((linker.Tagline, linker.AwakeCount));
            linker.Tagline = "injected";
        });

        // The callback runs once, after the fields are copied and before Awake, so values set in
        // it are in place when Awake reads them.
        Assert.Equal(new[] { ("template", 0) }, seen);
        Assert.Equal("injected", clone.GetComponent<Linker>()!.Tagline);
        Assert.Equal(1, clone.GetComponent<Linker>()!.AwakeCount);
    }

    [Fact]
    public void ADetachedTreeComesToLifeWhenAddedToAScene()
    {
        var root = SceneObject.CreateDetached("loaded");
        var child = new SceneObject("child", null);
        child.Transform.SetParent(root.Transform, false);
        var linker = child.AddComponent<Linker>();
        Assert.Equal(0, linker.AwakeCount);

        // Joining the scene at the root wakes the components further down as well and gives the
        // child its scene.
        Loop.Scenes.ActiveScene.AddRootObject(root);

        Assert.Equal(1, linker.AwakeCount);
        Assert.True(linker.IsActiveAndEnabled);
        Assert.Same(Loop.Scenes.ActiveScene, child.Scene);
        Assert.Contains(root, Loop.Scenes.ActiveScene.RootObjects);
    }
}
