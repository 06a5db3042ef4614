/*
 * Checks clip lookup, event times, action playback and layered character animation by advancing an
 * AnimationPlayer by hand, so the tests depend on seconds passed in and not on real time.
 * ActionCharacter builds a character whose actions and locomotion share layer 0, while PlayerRig
 * builds one with separate bottom, top and full-body layers over a procedural rig. Both take their
 * clips from the shipped JSON configs, so an edit to those files can fail a test here. Tests that
 * build scene objects create an EngineLoop first and silence its console log.
 */
using System.Numerics;
using Code.Common.Animation;
using Code.Common.Behaviours;
using Code.Common.Extensions;
using Code.Infrastructure.EntityComponentSystem.Views;
using Marrowby.Platform.Animation;
using Marrowby.Platform.Engine;

namespace Marrowby.Game.Tests.Animation;

public sealed class AnimatorTests
{
    /// <summary>
    /// Resolves under the test output folder, so the config files have to be copied beside the test
    /// assembly.
    /// </summary>
    private static string Config(string name) => Path.Combine(AppContext.BaseDirectory, "content", "configs", name);

    private static readonly string[] ShippedConfigs = ["animations_player.json", "animations_wolf.json", "animations_customer.json", "animations_worker.json"];

    private static AnimationClip Clip(string name, float length, PoseKind pose, bool loop) => new() { Name = name, Length = length, Pose = pose, IsLooping = loop };

    /// <summary>
    /// The loop is not used in the body; taking it as a parameter makes the caller create one
    /// before the first SceneObject is built.
    /// </summary>
    private static (ActionAnimator Animator, AnimationPlayer Player) ActionCharacter(EngineLoop loop, AnimationsConfig config)
    {
        _ = loop;
        var host = new SceneObject("Customer");
        // The host stays inactive until playback, config and locomotion are all assigned, so
        // activation finds a fully wired animator.
        host.SetActive(false);
        var player = host.AddComponent<AnimationPlayer>();
        var animator = host.AddComponent<ActionAnimator>();
        animator.playback = player;
        animator.animationsConfig = config;
        animator.locomotionTransition = config.GetLocomotion(LocomotionTypeId.Default);
        host.SetActive(true);
        return (animator, player);
    }

    /// <summary>
    /// Walks each clip of each entry, so one unnamed or unresolved clip in a JSON file fails the
    /// test. A Default locomotion is required too, because ActionCharacter starts from it.
    /// </summary>
    [Fact]
    public void Shipped_configs_load_and_name_every_clip_they_hold()
    {
        foreach (var file in ShippedConfigs)
        {
            var config = AnimationsConfigDocument.LoadConfig(Config(file));
            Assert.NotEmpty(config.entries);
            Assert.All(config.entries, e => Assert.All(e.Clips, c => Assert.False(string.IsNullOrEmpty(c.Clip?.Name))));
            Assert.NotNull(config.GetLocomotion(LocomotionTypeId.Default));
        }
    }

    /// <summary>
    /// An empty config makes both lookups fail. The whole message is compared, so rewording the
    /// exception breaks this test.
    /// </summary>
    [Fact]
    public void A_missing_type_id_is_reported_by_name()
    {
        var config = new AnimationsConfig();
        Assert.Equal("AnimationsConfig does not contain entry for Cooking.", Assert.Throws<InvalidOperationException>(() => config.GetClip(AnimationTypeId.Cooking)).Message);
        Assert.Equal("AnimationsConfig does not contain locomotion entry for Tired.", Assert.Throws<InvalidOperationException>(() => config.GetLocomotion(LocomotionTypeId.Tired)).Message);
    }

    [Fact]
    public void Event_times_come_back_normalised_and_sorted()
    {
        // Events are added out of order on a 2 second clip: 0.5 / 2 gives 0.25 and 1.5 / 2 gives
        // 0.75, returned ascending. The Footstep at 1 second must be filtered out by name.
        var clip = Clip("Attack", 2f, PoseKind.Attack, false).AddEvent("AttackImpact", 1.5f).AddEvent("Footstep", 1f).AddEvent("AttackImpact", 0.5f);

        Assert.Equal([0.25f, 0.75f], new ClipTransition(clip).GetNormalizedTimesForEvent("AttackImpact"));
        Assert.Empty(new ClipTransition(clip).GetNormalizedTimesForEvent("Missing"));
        // Called on a null transition, the extension method yields an empty result and does not
        // throw.
        Assert.Empty(((ClipTransition?)null).GetNormalizedTimesForEvent("AttackImpact"));
    }

    /// <summary>
    /// Locomotion chosen during an action is remembered but not shown: the action keeps the layer
    /// until it ends, and only then does the new mixer take over.
    /// </summary>
    [Fact]
    public void Set_locomotion_with_the_current_id_changes_nothing_and_an_action_returns_to_the_last_chosen_locomotion()
    {
        var loop = new EngineLoop(new TestClock());
        loop.Log.ConsoleOutput = false;
        var config = AnimationsConfigDocument.LoadConfig(Config("animations_customer.json"));
        var (animator, player) = ActionCharacter(loop, config);
        var before = animator.CurrentLocomotion;

        animator.SetLocomotion(LocomotionTypeId.Default);
        Assert.Same(before, animator.CurrentLocomotion);

        var action = animator.Play(AnimationTypeId.StandingUp);
        animator.SetLocomotion(LocomotionTypeId.Tired);
        // Neither the new locomotion nor this speed may interrupt the action, which the next two
        // assertions confirm.
        animator.PlayLocomotion(3f);
        Assert.True(animator.IsPlayingAction);
        Assert.Same(action, player.Layers[0].CurrentState);

        // The extra 0.01 seconds carries the clip past its end, so the return does not hang on an
        // exact float comparison.
        player.Advance(action.Length + 0.01f);

        Assert.False(animator.IsPlayingAction);
        var locomotion = Assert.IsType<LinearMixerState>(player.Layers[0].CurrentState);
        Assert.Equal("Customer_Tired_Idle", locomotion.Children[0].Clip.Name);
        // With no action running, the value goes straight to the mixer's parameter. It differs
        // from the earlier 3, so a leftover value cannot pass.
        animator.PlayLocomotion(4f);
        Assert.Equal(4f, locomotion.Parameter);
    }

    /// <summary>
    /// A looping clip has no natural end that would hand the layer back, so the caller has to
    /// invoke ReturnToLocomotion. Five seconds of playback must leave the very same state in place.
    /// </summary>
    [Fact]
    public void A_looping_action_holds_until_told_to_return()
    {
        var loop = new EngineLoop(new TestClock());
        loop.Log.ConsoleOutput = false;
        var (animator, player) = ActionCharacter(loop, AnimationsConfigDocument.LoadConfig(Config("animations_worker.json")));

        var cooking = animator.Play(AnimationTypeId.Cooking);
        player.Advance(5f);
        Assert.True(animator.IsPlayingAction);
        Assert.Same(cooking, player.Layers[0].CurrentState);

        animator.ReturnToLocomotion();
        Assert.IsType<LinearMixerState>(player.Layers[0].CurrentState);
    }

    /// <summary>The player's animator over a primitive rig, as the player template builds it.</summary>
    private sealed class PlayerRig
    {
        public PlayerRig()
        {
            var config = AnimationsConfigDocument.LoadConfig(Config("animations_player.json"));
            Config = config;
            Pickup = AnimationsConfigDocument.LoadAnimationClip(Config("animations_player_pickup.json"));
            Host = new SceneObject("Player");
            // Parts, rig and animator are wired while the host is inactive, and the idle clips are
            // started only after activation.
            Host.SetActive(false);
            // The parts must exist under the host before BindChildren runs, since binding looks
            // through the host's children. Here they are bare objects without meshes, all placed
            // directly under the host.
            foreach (var part in RigParts.All)
                new SceneObject(part).Transform.SetParent(Host.Transform, false);
            Player = Host.AddComponent<AnimationPlayer>();
            Rig = Host.AddComponent<ProceduralRig>();
            Rig.Player = Player;
            Rig.BindChildren(Host.Transform);
            Animator = Host.AddComponent<CharacterAnimator>();
            Animator.playback = Player;
            Animator.idleClip = config.GetClip(AnimationTypeId.Idle);
            Animator.runClip = config.GetClip(AnimationTypeId.Run);
            Host.SetActive(true);
            Animator.PlayIdleBottom();
            Animator.PlayIdleTop();
        }

        public AnimationsConfig Config { get; }

        public AnimationClip Pickup { get; }

        public SceneObject Host { get; }

        public AnimationPlayer Player { get; }

        public ProceduralRig Rig { get; }

        public CharacterAnimator Animator { get; }

        /// <summary>
        /// Gives the full rotation angle in degrees, about whatever axis, from 0 to 180: a W of 0.5
        /// gives 2 * 60 = 120. The absolute value makes q and -q, which are the same rotation, read
        /// alike. The clamp stops a W rounded slightly above 1 from turning Acos into NaN.
        /// </summary>
        public float Pitch(string part) => MathF.Abs(2f * MathF.Acos(Math.Clamp(MathF.Abs(Rig.Evaluate(part).Rotation.W), 0f, 1f)) * 180f / MathF.PI);

        public Vector3 Offset(string part) => Rig.Evaluate(part).Offset;
    }

    /// <summary>
    /// Covers the independence of the layers: the attack takes the top while the legs go on
    /// running, and afterwards the top falls back to idle at the legs' phase.
    /// </summary>
    [Fact]
    public void Running_swings_the_legs_and_an_attack_swings_the_arm_then_returns_the_top_to_idle_in_step_with_the_legs()
    {
        var loop = new EngineLoop(new TestClock());
        loop.Log.ConsoleOutput = false;
        var rig = new PlayerRig();
        rig.Animator.PlayRunBottom();
        rig.Animator.PlayRunTop();
        rig.Player.Advance(0.4f);
        rig.Player.Advance(0.15f);
        Assert.True(rig.Pitch(RigParts.LeftLeg) > 20f);

        var attack = rig.Config.GetClip(AnimationTypeId.AttackAxe).Clip!;
        var impact = new ClipTransition(attack).GetNormalizedTimesForEvent("AttackImpact");
        // The impact lies 0.5 seconds into a 0.8 second clip, which is 0.625 normalised.
        Assert.Equal([0.5f / 0.8f], impact);
        var fired = new List<string>();
        // The run clip also carries the footstep events (heard by the footsteps receiver); only the attack's count here.
        rig.Player.EventFired += (_, e) =>
        {
            if (!e.FunctionName.StartsWith("Footstep", StringComparison.Ordinal)) fired.Add(e.FunctionName);
        };
        // The handler is attached before the attack starts, so an event near the clip's beginning
        // is not missed.
        rig.Animator.PlayAttackTop(attack);
        rig.Player.Advance(0.2f);
        Assert.True(rig.Pitch(RigParts.RightArm) > 60f);
        // Either leg will do, because a single leg may be passing through its neutral angle at the
        // sampled moment.
        Assert.True(rig.Pitch(RigParts.LeftLeg) > 0f || rig.Pitch(RigParts.RightLeg) > 0f);

        // Together with the previous 0.2 this makes 0.85 seconds, past the 0.8 second clip, so the
        // impact has fired and the top layer has already gone back to idle.
        rig.Player.Advance(0.65f);
        // The swing's whoosh (heard by the animation sound receiver), then the impact.
        Assert.Equal(["PlaySound3D", "AttackImpact"], fired);
        var top = rig.Animator.TopLayer.CurrentState!;
        Assert.Equal("Player_Idle", Assert.IsType<ClipState>(top).Clip.Name);
        // The idle clip joins at the bottom layer's normalised time, compared to three decimals,
        // and does not start from zero.
        Assert.Equal(rig.Animator.BottomLayer.CurrentState!.NormalizedTime, top.NormalizedTime, 3);
    }

    /// <summary>
    /// The full-body layer covers the others only while its weight is 1. After 1.2 seconds in all
    /// the clip has ended and the weight must be 0 again, without any call from the test.
    /// </summary>
    [Fact]
    public void A_pickup_lifts_the_whole_body_over_the_locomotion_and_ends_itself()
    {
        var loop = new EngineLoop(new TestClock());
        loop.Log.ConsoleOutput = false;
        var rig = new PlayerRig();

        rig.Animator.PlayPickup(rig.Pickup);
        Assert.Equal(1f, rig.Animator.FullBodyLayer.Weight);
        rig.Player.Advance(0.2f);
        Assert.True(rig.Pitch(RigParts.Body) > 10f);
        Assert.True(rig.Pitch(RigParts.LeftArm) > 30f);

        rig.Player.Advance(1f);
        Assert.Equal(0f, rig.Animator.FullBodyLayer.Weight);
        Assert.True(rig.Pitch(RigParts.Body) < 5f);
    }

    [Theory]
    [InlineData("attack")]
    [InlineData("pickup")]
    [InlineData("death")]
    public void The_players_attack_pickup_and_death_clips_start_at_full_weight_without_a_fade(string what)
    {
        var loop = new EngineLoop(new TestClock());
        loop.Log.ConsoleOutput = false;
        var rig = new PlayerRig();
        // Lets the idle clips run first, so there is an earlier state that a fade would have to
        // blend out.
        rig.Player.Advance(0.3f);

        // Each arm starts its clip and names the layers that clip must own; death owns both bottom
        // and top.
        var layers = what switch
        {
            "attack" => Play(() => rig.Animator.PlayAttackTop(rig.Config.GetClip(AnimationTypeId.AttackAxe).Clip!), rig.Animator.TopLayer),
            "pickup" => Play(() => rig.Animator.PlayPickup(rig.Pickup), rig.Animator.FullBodyLayer),
            _ => Play(() => rig.Animator.PlayDeath(rig.Config.GetClip(AnimationTypeId.Death).Clip!), rig.Animator.BottomLayer, rig.Animator.TopLayer),
        };
        // One hundredth of a second is short enough that a fade would still show as a partial
        // weight on the new or the old state.
        rig.Player.Advance(0.01f);

        Assert.All(layers, layer =>
        {
            Assert.Equal(1f, layer.CurrentState!.Weight);
            Assert.All(layer.States.Where(s => !ReferenceEquals(s, layer.CurrentState)), s => Assert.Equal(0f, s.Weight));
        });
    }

    /// <summary>
    /// Lets an action and the layers to check fit in one switch arm; only the selected arm's action
    /// runs.
    /// </summary>
    private static AnimationLayer[] Play(Action play, params AnimationLayer[] layers)
    {
        play();
        return layers;
    }

    /// <summary>
    /// The clip has to reach both layers, or the upper body would go on idling while the legs fall.
    /// Lying down is read from the body part as a turn of over 80 degrees and a drop of more than
    /// 0.3.
    /// </summary>
    [Fact]
    public void Death_plays_on_legs_and_upper_body_and_lays_the_body_down()
    {
        var loop = new EngineLoop(new TestClock());
        loop.Log.ConsoleOutput = false;
        var rig = new PlayerRig();

        rig.Animator.PlayDeath(rig.Config.GetClip(AnimationTypeId.Death).Clip!);
        rig.Player.Advance(1.5f);

        Assert.True(rig.Pitch(RigParts.Body) > 80f);
        Assert.True(rig.Offset(RigParts.Body).Y < -0.3f);
        Assert.Equal("Player_Death", Assert.IsType<ClipState>(rig.Animator.TopLayer.CurrentState).Clip.Name);
    }

    /// <summary>
    /// The 1 second clip loops, so advancing 2.5 seconds passes its end twice, yet the callback
    /// runs once. Chaining a null callback must not discard the one registered before it.
    /// </summary>
    [Fact]
    public void On_complete_fires_once_and_tolerates_a_missing_callback()
    {
        var loop = new EngineLoop(new TestClock());
        loop.Log.ConsoleOutput = false;
        var player = new SceneObject("P").AddComponent<AnimationPlayer>();
        var clip = Clip("Wave", 1f, PoseKind.Idle, true);
        var calls = 0;
        var state = player.Play(clip).OnComplete(() => calls++).OnComplete(null);

        player.Advance(2.5f);

        Assert.Equal(1, calls);
        Assert.True(state.IsComplete());
    }
}
