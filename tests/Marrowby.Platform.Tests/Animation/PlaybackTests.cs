/*
 * Checks animation playback by advancing an AnimationPlayer by hand, so each expected weight,
 * event and callback follows from the chosen steps. Clips carry just a name, a length and a loop
 * flag, with events added where needed. The first class covers events, fades, layers, end
 * callbacks, stopping and mixers. The second places a player on a scene object to check events
 * that switch its children on and off.
 */
using Marrowby.Platform.Animation;
using Marrowby.Platform.Engine;

namespace Marrowby.Platform.Tests.Animation;

public class PlaybackTests
{
    private static AnimationClip Clip(string name, float length = 1f, bool loop = false) => new() { Name = name, Length = length, IsLooping = loop };

    /// <summary>A 2-second clip with A at 0.5 s and B at 1.5 s, advanced in equal steps.</summary>
    [Theory]
    [InlineData(true, 0.25f, 16, "A B A B")]
    [InlineData(false, 0.25f, 16, "A B")]
    [InlineData(true, 3f, 1, "A B A")]
    [InlineData(true, 0.5f, 1, "")]
    [InlineData(true, 0.5f, 2, "A")]
    [InlineData(false, 10f, 1, "A B")]
    public void Clip_events_fire_once_per_loop_at_their_times(bool looping, float step, int steps, string expected)
    {
        // B at normalized 0.75 of 2 s falls at 1.5 s. One looping step of 3 s passes 0.5, 1.5 and
        // 2.5, giving A B A. A step that ends exactly on 0.5 does not fire A; the next step, which
        // starts there, does.
        var clip = Clip("swing", 2f, looping).AddEvent("A", 0.5f).AddEventAtNormalizedTime("B", 0.75f);
        var player = new AnimationPlayer();
        var fired = new List<string>();
        player.EventFired += (_, e) => fired.Add(e.FunctionName);
        var ends = 0;
        var state = player.Play(clip);
        state.Events.OnEnd = () => ends++;

        for (var i = 0; i < steps; i++)
            player.Advance(step);

        Assert.Equal(expected, string.Join(' ', fired));
        // The end counts once however many loops pass: sixteen steps of 0.25 s play the 2 s clip
        // twice, yet one end is expected. A single step of 0.5 s reaches only 0.25 and expects
        // none.
        Assert.Equal(state.NormalizedTime >= 1f ? 1 : 0, ends);
    }

    [Fact]
    public void A_new_clip_fades_in_while_the_old_one_fades_out_and_leaves()
    {
        var player = new AnimationPlayer();
        var idle = player.Play(Clip("idle", 1f, true));
        var run = player.Play(new ClipTransition(Clip("run", 1f, true), 0.5f));

        player.Advance(0.25f);
        // Half of the 0.5 s fade has passed, so both clips stand at half weight.
        Assert.Equal((0.5f, 0.5f), (idle.Weight, run.Weight), new FloatPairComparer());

        player.Advance(0.25f);
        Assert.Equal(1f, run.Weight);
        // Once faded out, the old state is removed from the layer, not just left at weight zero.
        Assert.Equal([run], player.Layers[0].States);
    }

    [Fact]
    public void A_fixed_speed_fade_from_half_weight_takes_half_the_time()
    {
        var player = new AnimationPlayer();
        var walkClip = Clip("walk", 1f, true);
        player.Play(Clip("idle", 1f, true));
        player.Play(walkClip, 1f);
        player.Advance(0.5f); // walk at 0.5
        // With a fixed speed, a 1 s fade moves weight by 1 per second. Walk needs only 0.5 s to
        // fall from 0.5 to 0, while the new clip has by then risen from 0 to 0.5.
        var idle = player.Layers[0].Play(new ClipTransition(Clip("idle2", 1f, true), 1f), FadeMode.FixedSpeed);
        var walk = (ClipState)player.Layers[0].States.Single(s => s is ClipState c && c.Clip == walkClip);

        player.Advance(0.5f);

        Assert.Equal(0f, walk.Weight, 3);
        Assert.Equal(0.5f, idle.Weight, 3);
    }

    [Fact]
    public void Layer_weights_fade_and_a_weightless_layer_contributes_nothing()
    {
        var player = new AnimationPlayer();
        // Asking for index 2 is enough to make the layers up to it exist, as the count of three
        // shows.
        var layer = player.Layers[2];
        Assert.Equal(3, player.Layers.Count);
        layer.Weight = 0f;
        layer.Play(Clip("pickup", 4f));
        player.Advance(1f);
        var rig = new ProceduralRig { Player = player };
        // The clip is playing, but at layer weight zero the body must stay in its rest pose.
        Assert.Equal(PartPose.Rest, rig.Evaluate(RigParts.Body));

        layer.StartFade(1f, 0.4f);
        player.Advance(0.1f);
        // 0.1 s of a 0.4 s fade gives 0.25. The following full second runs past the end of the
        // fade, and the weight must stop at 1.
        Assert.Equal(0.25f, layer.Weight, 3);
        player.Advance(1f);
        Assert.Equal(1f, layer.Weight);
        Assert.NotEqual(PartPose.Rest, rig.Evaluate(RigParts.Body));
    }

    [Fact]
    public void The_end_callback_fires_once_per_playing_and_playing_again_starts_a_new_sequence()
    {
        var player = new AnimationPlayer();
        var clip = Clip("attack", 1f);
        var ends = new List<string>();
        var state = player.Play(clip);
        state.Events.OnEnd += () => ends.Add("first");
        player.Advance(0.6f);
        player.Advance(0.6f);
        // The second step already passed the end at 1.2 s; this third one shows that the callback
        // does not repeat.
        player.Advance(0.6f);
        Assert.Equal(["first"], ends);
        Assert.True(state.NormalizedTime >= state.NormalizedEndTime);

        var again = player.Play(clip);
        // Playing the same clip hands back the same state, so it is rewound here and the 1.1 s
        // step passes the end once more.
        again.NormalizedTime = 0f;
        again.Events.OnEnd = () => ends.Add("second");
        player.Advance(1.1f);

        Assert.Same(state, again);
        Assert.Equal(["first", "second"], ends);
    }

    [Fact]
    public void Stop_all_clears_every_layer()
    {
        var player = new AnimationPlayer();
        var a = player.Play(Clip("a"));
        var b = player.Layers[1].Play(Clip("b"));
        player.Stop();
        // Advancing after the stop shows that the stopped state no longer gains time: it stays at
        // 0.
        player.Advance(5f);

        Assert.Empty(player.Layers[0].States);
        Assert.Empty(player.Layers[1].States);
        Assert.False(a.IsPlaying || b.IsPlaying);
        Assert.Equal(0f, a.NormalizedTime);
    }

    /// <summary>
    /// Weights are listed by rising threshold: idle at 0, walk at 1, run at 3. A parameter of 2
    /// lies halfway between 1 and 3, so walk and run get 0.5 each; values below 0 or above 3 hold
    /// the nearest end clip.
    /// </summary>
    public static TheoryData<float, float[]> MixerCases => new()
    {
        { -1f, [1f, 0f, 0f] },
        { 0f, [1f, 0f, 0f] },
        { 0.5f, [0.5f, 0.5f, 0f] },
        { 1f, [0f, 1f, 0f] },
        { 2f, [0f, 0.5f, 0.5f] },
        { 3f, [0f, 0f, 1f] },
        { 7f, [0f, 0f, 1f] },
    };

    [Theory]
    [MemberData(nameof(MixerCases))]
    public void Mixer_weights_follow_the_parameter_between_thresholds(float parameter, float[] expected)
    {
        var player = new AnimationPlayer();
        // The clips are added out of threshold order on purpose of the check: child 0 must still
        // be idle, the lowest threshold.
        var mixer = new LinearMixerTransition { FadeDuration = 0f }
            .Add(Clip("run", 0.5f, true), 3f)
            .Add(Clip("idle", 2f, true), 0f)
            .Add(Clip("walk", 1f, true), 1f);
        var state = player.Play(mixer);
        state.Parameter = parameter;

        var weights = Enumerable.Range(0, 3).Select(state.ChildWeight).ToArray();
        Assert.Equal(expected, weights, new FloatComparer());
        // The mixer's length is the weighted mean of the clip lengths: at parameter 0.5 it is 0.5
        // * 2 + 0.5 * 1 = 1.5 s.
        Assert.Equal(expected[0] * 2f + expected[1] * 1f + expected[2] * 0.5f, state.Length, 4);
        Assert.Same(state, player.Play(mixer));
    }

    private sealed class FloatComparer : IEqualityComparer<float>
    {
        public bool Equals(float x, float y) => Math.Abs(x - y) < 1e-4f;

        /// <summary>
        /// Values within the tolerance count as equal and so must share a hash; a constant
        /// guarantees that.
        /// </summary>
        public int GetHashCode(float obj) => 0;
    }

    private sealed class FloatPairComparer : IEqualityComparer<(float, float)>
    {
        public bool Equals((float, float) x, (float, float) y) => Math.Abs(x.Item1 - y.Item1) < 1e-4f && Math.Abs(x.Item2 - y.Item2) < 1e-4f;

        public int GetHashCode((float, float) obj) => 0;
    }
}

/// <summary>
/// Plays short clips whose event at time zero names a child object in its string parameter, and
/// checks that the child is switched while EventFired still reports the event. The player sits on
/// the parent object, because names are looked up beneath it.
/// </summary>
public class ActivationEventTests
{
    [Fact]
    public void Activate_and_deactivate_events_switch_the_named_objects_under_the_player_and_are_still_reported()
    {
        // A loop of this test's own, never stepped: no other test's loop ticks the player while it is advanced here.
        new EngineLoop(new TestClock()).MakeCurrent();
        var root = new SceneObject("Bed");
        var player = root.AddComponent<AnimationPlayer>();
        var stain = new SceneObject("Stain");
        stain.Transform.SetParent(root.Transform);
        // Starts inactive, so the activate event has to find an object that is switched off.
        stain.SetActive(false);
        var fired = new List<string>();
        player.EventFired += (_, e) => fired.Add(e.FunctionName + ":" + e.StringParameter);

        var dirty = new AnimationClip { Name = "Dirty", Length = 0.1f }.AddEvent(AnimationPlayer.ActivateEvent, 0f);
        dirty.Events[0].StringParameter = "Stain";
        player.Play(dirty);
        // 0.02 s is well short of the 0.1 s clip, but an event at time zero fires on the first
        // advance.
        player.Advance(0.02f);
        Assert.True(stain.activeSelf);

        var clean = new AnimationClip { Name = "Clean", Length = 0.1f }.AddEvent(AnimationPlayer.DeactivateEvent, 0f);
        clean.Events[0].StringParameter = "Stain";
        player.Play(clean);
        player.Advance(0.02f);
        Assert.False(stain.activeSelf);
        Assert.Equal(["Activate:Stain", "Deactivate:Stain"], fired);

        // A path that names nothing, and a player on no object, switch nothing and do not throw.
        clean.Events[0].StringParameter = "Pillow";
        player.Play(clean);
        player.Advance(0.02f);
        var detached = new AnimationPlayer();
        // This clip would activate the stain, so the stain staying off shows that a player without
        // an object reaches nothing.
        detached.Play(dirty);
        detached.Advance(0.02f);
        Assert.False(stain.activeSelf);
    }
}
