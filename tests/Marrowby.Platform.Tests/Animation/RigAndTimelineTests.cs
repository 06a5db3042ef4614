/*
 * Plays clips and timelines and checks what they do to scene objects. Character builds a root with
 * an AnimationPlayer, a ProceduralRig and one child for each rig part, and the tests read the pose
 * back from the children's local transforms. Time moves in two ways: Loop.Step runs a whole engine
 * frame, which advances the players and poses the parts by itself, while player.Advance moves the
 * player alone, so rig.Apply has to follow before a pose is read. The timeline tests use the frame
 * loop only and check a camera or the active flag of an object instead of a rig.
 */
using System.Numerics;
using Marrowby.Platform.Animation;
using Marrowby.Platform.Engine;
using Marrowby.Platform.Tests.Engine;

namespace Marrowby.Platform.Tests.Animation;

public class RigAndTimelineTests : EngineTestBase
{
    /// <summary>A primitive character: a root with the six named parts below it, posed by a player and a rig.</summary>
    private (SceneObject Root, AnimationPlayer Player, ProceduralRig Rig) Character()
    {
        // The children are parented before BindChildren runs at the end, so that the rig has parts
        // to bind when it is handed the root.
        var root = new SceneObject("hero");
        foreach (var part in RigParts.All)
        {
            var child = new SceneObject(part);
            child.Transform.SetParent(root.Transform, worldPositionStays: false);
            // These are the rest heights that later checks measure against: the head must still be
            // at 1.6 while running, and a lifted body must rise clearly above 1.
            child.Transform.localPosition = part == RigParts.Head ? new Vector3(0, 1.6f, 0) : new Vector3(0, 1f, 0);
        }

        var player = root.AddComponent<AnimationPlayer>();
        var rig = root.AddComponent<ProceduralRig>();
        rig.Player = player;
        rig.BindChildren(root.Transform);
        return (root, player, rig);
    }

    /// <summary>
    /// Turns the part's own up axis by its local rotation and measures the angle in the YZ plane,
    /// so only a tilt about X counts. No rotation gives (0, 1, 0) and 0 degrees; a turn of -90
    /// degrees about X gives (0, 0, -1), and Atan2(-1, 0) is -90.
    /// </summary>
    private static float PitchDegrees(Transform part)
    {
        var forward = Vector3.Transform(Vector3.UnitY, part.localRotation);
        return MathF.Atan2(forward.Z, forward.Y) * 180f / MathF.PI;
    }

    [Fact]
    public void Running_swings_the_legs_against_each_other_and_the_frame_loop_poses_the_parts()
    {
        var (root, player, _) = Character();
        // No Pose is set here, nor on the death, pickup and idle clips below; they differ only in
        // name, length and looping.
        player.Play(new AnimationClip { Name = "Player_Run", Length = 0.8f, IsLooping = true });

        Loop.Step(0.2); // a quarter of the stride
        var left = PitchDegrees(root.Transform.Find(RigParts.LeftLeg)!);
        var right = PitchDegrees(root.Transform.Find(RigParts.RightLeg)!);

        // Only the size of the swing is checked, so either leg may lead; the next check demands
        // that the other one mirrors it.
        Assert.True(Math.Abs(left) > 20f, $"left leg at {left}");
        Assert.Equal(-left, right, 2);
        Assert.Equal(1.6f, root.Transform.Find(RigParts.Head)!.localPosition.Y, 3);
    }

    [Fact]
    public void An_attack_on_the_upper_layer_strikes_at_its_impact_event_while_the_legs_keep_running()
    {
        var (root, player, rig) = Character();
        // The masks split the body between two layers: the run on layer 0 owns the lower parts and
        // the attack on layer 1 the upper ones. Without them both clips would claim the same
        // limbs.
        player.Layers[0].Mask = RigParts.Lower;
        player.Layers[1].Mask = RigParts.Upper;
        player.Layers[0].Play(new AnimationClip { Name = "run", Length = 1f, IsLooping = true });
        var attack = new AnimationClip { Name = "sword", Length = 1f, Pose = PoseKind.Attack }.AddEventAtNormalizedTime("AttackImpact", 0.6f);
        var impacts = new List<float>();
        player.EventFired += (state, e) => impacts.Add(state.NormalizedTime);
        var state = player.Layers[1].Play(attack);

        var armAngles = new List<float>();
        var legAngles = new List<float>();
        for (var i = 0; i < 10; i++)
        {
            // Apply poses from the time Advance has just set, so sample i shows the pose at (i +
            // 1) / 10 seconds.
            player.Advance(0.1f);
            rig.Apply();
            armAngles.Add(PitchDegrees(root.Transform.Find(RigParts.RightArm)!));
            legAngles.Add(PitchDegrees(root.Transform.Find(RigParts.LeftLeg)!));
        }

        Assert.Single(impacts);
        Assert.InRange(impacts[0], 0.6f, 0.71f); // reported at the end of the step that passed it
        var raised = armAngles.IndexOf(armAngles.Max());
        var struck = armAngles.IndexOf(armAngles.Min());
        Assert.True(raised < struck, "the arm rises before it strikes");
        // Both clips are 1 s long, so an index turns directly into normalized time: index 5 is 0.6
        // and index 6 is 0.7. The range accepts these two, which ties the lowest arm to the impact
        // event at 0.6.
        Assert.InRange((struck + 1) / 10f, 0.55f, 0.75f);
        // Ten samples of 0.1 s cover one full stride, so the leg must be seen at both extremes.
        Assert.True(legAngles.Max() > 30f && legAngles.Min() < -30f, "the legs keep running under the attack");
        Assert.True(state.NormalizedTime >= 1f);
    }

    [Fact]
    public void Death_falls_over_and_stays_down_pickup_lifts_the_body_and_idle_breathes()
    {
        var (root, player, rig) = Character();
        var body = root.Transform.Find(RigParts.Body)!;

        player.Play(new AnimationClip { Name = "Wolf_Death", Length = 1f });
        // Three seconds on a clip of one second that does not loop: the pose has to hold at its
        // end instead of wrapping round or going back to rest.
        player.Advance(3f);
        rig.Apply();
        Assert.Equal(-90f, PitchDegrees(body), 1);

        player.Play(new AnimationClip { Name = "pickup", Length = 1f });
        // Sets the time directly instead of advancing, so Apply alone must read the new time and
        // pose for it.
        player.Layers[0].CurrentState!.NormalizedTime = 0.75f;
        rig.Apply();
        Assert.True(body.localPosition.Y > 1.05f, $"body at {body.localPosition.Y}");

        player.Play(new AnimationClip { Name = "idle", Length = 2f, IsLooping = true });
        var heights = new List<float>();
        // Eight steps of 0.25 s make 2 s, one whole breath, so the highest and lowest points both
        // fall among the samples.
        for (var i = 0; i < 8; i++)
        {
            player.Advance(0.25f);
            rig.Apply();
            heights.Add(body.localPosition.Y);
        }

        Assert.InRange(heights.Max() - heights.Min(), 0.01f, 0.05f);
    }

    /// <summary>Frames of 0.1 s, the longest frame the loop lets through.</summary>
    private void Steps(int frames)
    {
        for (var i = 0; i < frames; i++)
            Loop.Step(0.1);
    }

    [Fact]
    public void The_timeline_player_reports_time_and_state_and_moves_its_camera_along_the_keys()
    {
        var camera = new SceneObject("camera");
        // Without smoothing the camera moves evenly between the keys: 0.5 s of 2 s is a quarter of
        // the way, so x is 2.5 out of 10.
        var track = new TransformTrack { Target = camera.Transform, Smooth = false }
            .AddKey(0, Vector3.Zero, Quaternion.Identity)
            .AddKey(2, new Vector3(10, 0, 0), Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2));
        var director = new SceneObject("intro").AddComponent<TimelinePlayer>();
        director.Timeline = new TimelineAsset { Tracks = { track } };
        var stops = 0;
        director.Stopped += _ => stops++;

        // Before Play the director already reports Paused, and its duration comes from the last
        // key at 2 s.
        Assert.Equal((PlayState.Paused, 2.0), (director.State, director.Duration));
        director.Play();
        Steps(5);
        Assert.Equal(PlayState.Playing, director.State);
        Assert.Equal(0.5, director.Time, 6);
        AssertClose(new Vector3(2.5f, 0, 0), camera.Transform.position);

        director.Pause();
        Steps(5);
        Assert.Equal(0.5, director.Time, 6);

        director.Resume();
        // Only 1.5 s are left and twenty frames bring 2 s, so the timeline ends by itself: Stopped
        // is raised once and the time returns to 0, yet the camera stays at its last key.
        Steps(20);
        Assert.Equal((PlayState.Paused, 0.0, 1), (director.State, director.Time, stops));
        AssertClose(new Vector3(10, 0, 0), camera.Transform.position);
        AssertSameRotation(Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2), camera.Transform.rotation);
    }

    [Fact]
    public void An_activation_track_keeps_its_object_active_until_its_end_and_leaves_it_alone_before_its_start()
    {
        var music = new SceneObject("music");
        var late = new SceneObject("late");
        late.SetActive(false);
        var director = new SceneObject("intro").AddComponent<TimelinePlayer>();
        director.Timeline = new TimelineAsset
        {
            Tracks =
            {
                new ActivationTrack { Target = music, Start = 0, End = 2 },
                new ActivationTrack { Target = late, Start = 1, End = 1.5 },
            },
        };
        // The duration is the latest end among the tracks, 2 rather than 1.5.
        Assert.Equal(2.0, director.Duration);

        director.Play();
        Steps(5);
        Assert.True(music.activeSelf);
        Assert.False(late.activeSelf);
        // Seven more frames reach 1.2 s, inside the late track's span of 1 to 1.5; the next five
        // reach 1.7 s, past its end but still within the music's.
        Steps(7);
        Assert.True(late.activeSelf);
        Steps(5);
        Assert.False(late.activeSelf);
        Assert.True(music.activeSelf);
        // At the end the object goes inactive (its sounds and mixer state with it).
        Steps(5);
        Assert.Equal(PlayState.Paused, director.State);
        Assert.False(music.activeSelf);
    }

    [Fact]
    public void A_shake_punches_the_bodys_scale_and_a_grow_raises_it_from_a_fifth_and_both_end_at_rest()
    {
        var root = new SceneObject("tree");
        var body = new SceneObject(RigParts.Body);
        body.Transform.SetParent(root.Transform, false);
        // Set before BindChildren, this is the rest scale the poses work from: the shake returns
        // to 2 and the grow starts at a fifth of it, 0.4.
        body.Transform.localScale = new Vector3(2f, 2f, 2f);
        var player = root.AddComponent<AnimationPlayer>();
        var rig = root.AddComponent<ProceduralRig>();
        rig.Player = player;
        rig.BindChildren(root.Transform);
        var shake = new ClipTransition(new AnimationClip { Name = "Hit", Length = 0.3f, Pose = PoseKind.Shake }, 0f) { NormalizedStartTime = 0f };
        var grow = new ClipTransition(new AnimationClip { Name = "Respawn", Length = 0.5f, Pose = PoseKind.Grow }, 0f) { NormalizedStartTime = 0f };

        player.Play(shake);
        Loop.Step(0.025); // a twelfth: the first swing out
        Assert.True(body.Transform.localScale.X > 2.1f, $"{body.Transform.localScale}");
        Assert.True(body.Transform.localScale.Y < 2f, $"{body.Transform.localScale}");
        // Twenty frames of 0.02 s add 0.4 s, more than the 0.3 s clip needs, so the scale has to
        // be exactly back at rest.
        for (var i = 0; i < 20; i++)
            Loop.Step(0.02);
        AssertClose(new Vector3(2f, 2f, 2f), body.Transform.localScale);

        player.Play(shake); // played again it starts over
        Loop.Step(0.025);
        Assert.True(body.Transform.localScale.X > 2.1f, $"{body.Transform.localScale}");

        player.Play(grow);
        // A tiny step shows the first moment of the grow, hence the wider tolerance around 0.4.
        Loop.Step(0.0001);
        AssertClose(new Vector3(0.4f, 0.4f, 0.4f), body.Transform.localScale, 0.01f);
        var largest = 0f;
        // The 0.6 s outlast the clip's 0.5 s. The largest scale is kept on the way because the
        // overshoot past 2 is gone again by the end.
        for (var i = 0; i < 30; i++)
        {
            Loop.Step(0.02);
            largest = MathF.Max(largest, body.Transform.localScale.X);
        }
        Assert.True(largest > 2.05f, $"no overshoot: {largest}");
        AssertClose(new Vector3(2f, 2f, 2f), body.Transform.localScale);

        // A pose that grows nothing leaves the scale to others.
        player.Play(new AnimationClip { Name = "Idle", Length = 1f, IsLooping = true });
        // One frame lets the idle pose take over before the scale is changed by hand; a rig that
        // still wrote the scale would undo the 3 in the next frame.
        Loop.Step(0.02);
        body.Transform.localScale = new Vector3(3f, 3f, 3f);
        Loop.Step(0.02);
        Assert.Equal(new Vector3(3f, 3f, 3f), body.Transform.localScale);
    }
}
