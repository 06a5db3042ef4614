/*
 * Spawns the shipped character templates and steps the whole engine loop at a fixed 60 frames per
 * second, so the clips move real transforms through the rig. Pose takes a snapshot of the bound
 * parts, Difference reduces two snapshots to one number, and AssertStandsTogether checks world
 * positions in between. The test framework builds a new instance for each test case, so loop and
 * content database are not shared between cases.
 */
using System.Numerics;
using Code.Common.Animation;
using Code.Common.Behaviours;
using Code.Infrastructure.Content;
using Marrowby.Platform.Animation;
using Marrowby.Platform.Assets;
using Marrowby.Platform.Engine;

namespace Marrowby.Game.Tests.Animation;

/// <summary>The shipped character templates: primitive parts bound to a rig, moved by the shipped clips frame by frame.</summary>
public sealed class CharacterTemplateTests
{
    /// <summary>
    /// The tests count time in frames of this length: 60 are a second, 15 a quarter of one.
    /// </summary>
    private const float Frame = 1f / 60f;

    /// <summary>
    /// Field initialisers run in order, so the loop exists before the content database and before
    /// anything is spawned.
    /// </summary>
    private readonly EngineLoop loop = new(new TestClock());
    private readonly ContentDatabase content = new(ContentDatabase.DefaultRoot, GameContentTypes.CreateRegistry());

    public CharacterTemplateTests() => loop.Log.ConsoleOutput = false;

    /// <summary>
    /// Instantiates the loaded asset without a parent. A key that names something other than a
    /// scene object fails at the cast.
    /// </summary>
    private SceneObject Spawn(string key) => EngineObject.Instantiate((SceneObject)content.LoadAsset(key)!, (Transform?)null);

    private void Frames(int count)
    {
        for (var i = 0; i < count; i++)
            loop.Step(Frame);
    }

    /// <summary>
    /// Reads local values, so moving the whole character does not count as a change of pose. A part
    /// that is not found gets default values and no exception is thrown.
    /// </summary>
    private static Dictionary<string, (Vector3 Position, Quaternion Rotation)> Pose(ProceduralRig rig, Transform root) =>
        rig.BoundParts.ToDictionary(p => p, p => Find(root, p) is { } t ? (t.localPosition, t.localRotation) : default);

    /// <summary>
    /// Searches depth first and returns the first match, going through a child's whole subtree
    /// before its next sibling. The root itself is not compared. Parts may hang below other parts,
    /// so a look at direct children would not be enough.
    /// </summary>
    private static Transform? Find(Transform root, string name)
    {
        for (var i = 0; i < root.childCount; i++)
        {
            var child = root.GetChild(i);
            if (child.Name == name)
                return child;
            if (Find(child, name) is { } deeper)
                return deeper;
        }

        return null;
    }

    /// <summary>
    /// Returns the largest change of any part: the distance moved or 1 - |dot| of the rotations,
    /// whichever is greater. A 90 degree turn gives 1 - 0.707 = 0.293, and q against -q gives 0.
    /// Both snapshots must come from the same rig, since b is indexed with a's keys.
    /// </summary>
    private static float Difference(Dictionary<string, (Vector3 Position, Quaternion Rotation)> a, Dictionary<string, (Vector3 Position, Quaternion Rotation)> b) =>
        a.Keys.Max(k => Math.Max(Vector3.Distance(a[k].Position, b[k].Position), 1f - MathF.Abs(Quaternion.Dot(a[k].Rotation, b[k].Rotation))));

    /// <summary>Nothing flies off the character and its feet stay on the snow (or no higher than a stride lifts them).</summary>
    private static void AssertStandsTogether(SceneObject character, string footName, float highestStep = 0.2f)
    {
        var root = character.Transform.position;
        foreach (var renderer in character.GetComponentsInChildren<MeshRenderer>())
            Assert.True(Vector3.Distance(renderer.Transform.position, root) < 2.1f, $"{renderer.SceneObject.Name} drifted off");
        // Heights are world heights, so the character has to stand at ground level zero. At least
        // two feet must be found, otherwise a wrong foot name would pass with nothing checked.
        var feet = character.GetComponentsInChildren<MeshRenderer>().Where(r => r.SceneObject.Name == footName).Select(r => r.Transform.position.Y).ToList();
        Assert.True(feet.Count >= 2);
        Assert.All(feet, y => Assert.InRange(y, -0.01f, highestStep));
    }

    [Theory]
    [InlineData("lodge_keeper")]
    [InlineData("customer")]
    [InlineData("wolf")]
    public void Character_templates_load_with_every_rig_part_bound_to_their_playback(string key)
    {
        var character = Spawn(key);

        var rig = character.GetComponent<ProceduralRig>()!;
        // Both sides are sorted because only the set of parts matters, not the order in which they
        // were bound.
        Assert.Equal(RigParts.All.Order(), rig.BoundParts.Order());
        Assert.Same(character.GetComponent<AnimationPlayer>(), rig.Player);
        Assert.All(rig.BoundParts, p => Assert.True(Find(character.Transform, p)!.IsChildOf(character.Transform)));
        // A zero scale anywhere up the hierarchy would make a mesh invisible, which no pose
        // comparison would reveal.
        Assert.All(character.GetComponentsInChildren<MeshRenderer>(), r => Assert.NotEqual(Vector3.Zero, r.Transform.lossyScale));
    }

    [Theory]
    [InlineData("wolf", "Paw")]
    [InlineData("customer", "Boot")]
    public void The_looping_clips_move_the_parts_from_frame_to_frame_and_keep_the_feet_down(string key, string foot)
    {
        var character = Spawn(key);
        var rig = character.GetComponent<ProceduralRig>()!;

        // One second of playback comes before the first snapshot; the second follows a quarter
        // second later.
        Frames(60);
        var first = Pose(rig, character.Transform);
        AssertStandsTogether(character, foot);
        Frames(15);
        var second = Pose(rig, character.Transform);
        AssertStandsTogether(character, foot);

        Assert.True(Difference(first, second) > 1e-4f, "the pose did not change");
        // Checks a further second frame by frame, since a foot could sink or fly up between two
        // widely spaced samples.
        for (var i = 0; i < 60; i++)
        {
            Frames(1);
            AssertStandsTogether(character, foot);
        }
    }

    [Fact]
    public void The_customer_plays_its_configured_actions_over_the_locomotion_it_was_given()
    {
        var customer = Spawn("customer");
        var animator = customer.GetComponent<ActionAnimator>()!;
        // Requires the same instance, so the template refers to the config the database hands out
        // and not to a copy.
        Assert.Same(content.LoadAsset("animations_customer"), animator.Animations);
        Frames(5);
        Assert.Equal("Customer_Idle", animator.CurrentLocomotion.Children[0].Clip.Name);
        Assert.NotNull(animator.playback.Layers[0].CurrentState);

        animator.Play(AnimationTypeId.Sitting);
        Frames(30);

        var body = customer.Transform.Find("Body")!;
        // Half a second into the sitting action the body's local height must be below 0.6.
        Assert.True(body.localPosition.Y < 0.9f - 0.3f, "the customer did not sit down");
        Assert.True(customer.Transform.Find("LeftLeg")!.localRotation != Quaternion.Identity);
    }

    /// <summary>
    /// Running starts only when both layers are told to run; ten frames without a call give the
    /// rest pose to compare with.
    /// </summary>
    [Fact]
    public void The_lodge_keeper_stands_at_rest_until_its_animator_runs_it_then_swings_arms_against_legs()
    {
        var keeper = Spawn("lodge_keeper");
        var rig = keeper.GetComponent<ProceduralRig>()!;
        var animator = keeper.GetComponent<CharacterAnimator>()!;
        Frames(10);
        var rest = Pose(rig, keeper.Transform);

        animator.PlayRunBottom();
        animator.PlayRunTop();
        Frames(9);

        Assert.True(Difference(rest, Pose(rig, keeper.Transform)) > 0.01f);
        var leftLeg = keeper.Transform.Find("LeftLeg")!.localRotation;
        var leftArm = Find(keeper.Transform, "LeftArm")!.localRotation;
        // Opposite signs of the X components mean opposite swings. The leg must also be non-zero,
        // because two zero values would satisfy the sign comparison on their own.
        Assert.True(MathF.Sign(leftLeg.X) == -MathF.Sign(leftArm.X) && leftLeg.X != 0f, "arms swing against the legs");
        // A running stride lifts the boots higher than the default limit of 0.2 allows.
        AssertStandsTogether(keeper, "Boot", highestStep: 0.35f);
    }

    [Fact]
    public void The_gameplay_scene_holds_wolves_and_the_guests_templates_move_between_two_frames()
    {
        var document = content.FindScene("gameplay_scene")!;
        loop.Scenes.LoadSceneSingle(document.Name, s => document.Populate(s));
        // Guests are no longer placed in the scene: their spawners bring them, made from the three guest templates.
        foreach (var key in new[] { "customer_survivor", "customer_warrior", "customer_tired" })
            Spawn(key);
        // No wolf stands in the scene itself (none at the lodge's door): the dens bring them once the game runs.
        Assert.Equal(0, loop.Scenes.FindObjectsByType<ProceduralRig>().Count(r => r.GetComponent<ClipPlayOnEnable>() != null));
        // Spawned only after the count above, which would otherwise find this wolf.
        Spawn("wolf");
        // The characters' rigs, which walk on legs; the bins' lids, the harvestables and the dirty furniture have rigs of
        // their own, which rest until items fly in, a hit lands or a table is dirtied.
        var rigs = loop.Scenes.FindObjectsByType<ProceduralRig>().Where(r => r.BoundParts.Contains(RigParts.LeftLeg)).ToList();
        var others = loop.Scenes.FindObjectsByType<ProceduralRig>().Except(rigs).ToList();
        // What remains once harvestables and cleanable furniture are left out must be the two lid
        // rigs.
        Assert.Equal(2, others.Count(r => r.GetComponentInParent<Code.Gameplay.Harvesting.Behaviours.HarvestableAnimator>() is null
            && r.GetComponentInParent<Code.Gameplay.Structure.Behaviours.CleanAnimator>() is null));
        // One rig for each guest template spawned above; the next line accounts for the single
        // wolf.
        Assert.Equal(3, rigs.Count(r => r.GetComponent<Code.Gameplay.Customers.Behaviours.CustomerAnimator>() != null));
        Assert.Equal(1, rigs.Count(r => r.GetComponent<ClipPlayOnEnable>() != null));

        Frames(60);
        var first = rigs.Select(r => Pose(r, r.Transform)).ToList();
        Frames(15);

        // Each rig is compared with its own earlier pose, so one frozen character fails even when
        // the others move.
        for (var i = 0; i < rigs.Count; i++)
            Assert.True(Difference(first[i], Pose(rigs[i], rigs[i].Transform)) > 1e-4f, $"{rigs[i].SceneObject.Name} stood still");
    }
}
