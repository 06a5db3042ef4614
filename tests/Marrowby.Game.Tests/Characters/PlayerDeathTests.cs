/*
 * Checks that a player whose health reaches zero plays the death clip from its configured
 * animation set, and that a set without one is reported as an exception. The test builds a
 * PlayerConfig around the set, binds it, adds PlayPlayerDeathAnimationSystem and wires a real
 * CharacterAnimator to a player unit. It then drops the health, steps frames and reads the
 * animator's layers and the world's log.
 */
using System.Numerics;
using Code.Common.Animation;
using Code.Common.Behaviours;
using Code.Gameplay.Player.Configs;
using Code.Gameplay.Player.Services;
using Code.Gameplay.Player.Systems;
using Marrowby.Platform.Animation;
using Marrowby.Platform.Engine;

namespace Marrowby.Game.Tests.Characters;

public sealed class PlayerDeathTests
{
    private sealed class Configs(PlayerConfig config) : IPlayerConfigsService
    {
        public PlayerConfig PlayerConfig { get; } = config;

        public void LoadConfigs()
        {
        }
    }

    /// <summary>
    /// Sets the non-public field by reflection, as the config is built in code here. The lookup is
    /// by name, so renaming that field makes it return null and the call fails at run time, not
    /// when compiling.
    /// </summary>
    private static PlayerConfig WithAnimations(AnimationsConfig? animations)
    {
        var config = new PlayerConfig();
        typeof(PlayerConfig).GetField("animationsConfig", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!
            .SetValue(config, animations);
        return config;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ADeadPlayerPlaysItsDeathClipAndASetWithoutOneFails(bool hasDeathClip)
    {
        using var world = new CharacterWorld();
        var idle = new ClipTransition(new AnimationClip { Name = "Player_Idle", Pose = PoseKind.Idle, IsLooping = true });
        var entries = new List<AnimationPackEntry> { new(AnimationTypeId.Idle, idle) };
        if (hasDeathClip)
            entries.Add(new AnimationPackEntry(AnimationTypeId.Death, new ClipTransition(new AnimationClip { Name = "Player_Fall", Pose = PoseKind.Death })));
        world.Container.Bind<IPlayerConfigsService>().FromInstance(new Configs(WithAnimations(new AnimationsConfig { entries = entries.ToArray() })));
        world.WithPlayerSystem<PlayPlayerDeathAnimationSystem>();

        var host = new SceneObject("Player");
        // The host stays inactive until the animator has its playback and idle clip, so activating
        // it finds both in place.
        host.SetActive(false);
        var playback = host.AddComponent<AnimationPlayer>();
        var animator = host.AddComponent<CharacterAnimator>();
        animator.playback = playback;
        animator.idleClip = idle;
        host.SetActive(true);
        var player = world.Unit(40, Vector3.Zero).AddCurrentHP(10f).AddMaxHP(10f).AddCharacterAnimator(animator);
        player.isPlayer = true;
        // A frame with full health comes first, so the player is alive before it dies and the
        // system sees a change.
        world.Frames(1);

        player.ReplaceCurrentHP(0f);
        world.Frames(2);

        if (hasDeathClip)
        {
            Assert.Equal("Player_Fall", (animator.BottomLayer.CurrentState as ClipState)?.Clip.Name);
            Assert.Equal("Player_Fall", (animator.TopLayer.CurrentState as ClipState)?.Clip.Name);
            Assert.DoesNotContain(world.Log, l => l.Type is LogType.Error or LogType.Exception or LogType.Warning);
        }
        else
        {
            Assert.NotEqual(PoseKind.Death, (animator.BottomLayer.CurrentState as ClipState)?.Clip.Pose);
            // The missing entry surfaces in the world's log and does not escape from Frames, which
            // is why the test reads the log instead of expecting a throw.
            Assert.Contains(world.Log, l => l.Type == LogType.Exception && l.Text.Contains("AnimationsConfig does not contain entry for Death."));
            Assert.DoesNotContain(world.Log, l => l.Type == LogType.Warning);
        }
    }
}
