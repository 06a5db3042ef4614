/*
 * Checks that an enemy's attack or death clip replaces its locomotion on the base layer within one
 * frame, with no cross-fade left over. A helper builds an animated object with three locomotion
 * clips, and the test lets that blend reach full weight before it plays the other clip.
 */
using System.Numerics;
using Code.Gameplay.Enemy.Behaviours;
using Marrowby.Game.Tests.Characters;
using Marrowby.Platform.Animation;
using Marrowby.Platform.Engine;

namespace Marrowby.Game.Tests.Combat;

public sealed class EnemyAnimatorTests
{
    private static (EnemyAnimator Animator, AnimationPlayer Player) Wolf()
    {
        var host = new SceneObject("Wolf");
        // The object stays inactive until the player and the transition are assigned, so that
        // activation finds both in place.
        host.SetActive(false);
        var player = host.AddComponent<AnimationPlayer>();
        var animator = host.AddComponent<EnemyAnimator>();
        animator.animationPlayer = player;
        animator.movementTransition = new LinearMixerTransition { FadeDuration = 0.25f }
            .Add(new AnimationClip { Name = "Wolf_Idle", IsLooping = true, Length = 1f }, 0f)
            .Add(new AnimationClip { Name = "Wolf_Walk", IsLooping = true, Length = 1f }, 2f)
            .Add(new AnimationClip { Name = "Wolf_Run", IsLooping = true, Length = 1f }, 5f);
        host.SetActive(true);
        return (animator, player);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AttackAndDeathClipsTakeTheWholeLayerAtOnce(bool death)
    {
        using var world = new CharacterWorld();
        var (animator, player) = Wolf();
        var locomotion = animator.Locomotion!;
        // The cap of 100 frames keeps a fade that never finishes from hanging the test; the assert
        // after the loop then reports it.
        for (var i = 0; i < 100 && locomotion.Weight < 1f; i++)
            world.Frames(1); // the locomotion's own fade-in
        Assert.Equal(1f, locomotion.Weight);

        var clip = new AnimationClip { Name = death ? "Wolf_Death" : "Wolf_Bite", Length = 0.8f };
        var state = death ? animator.PlayDeath(clip) : animator.PlayAction(clip);
        world.Frames(1);

        Assert.Same(state, player.Layers[0].CurrentState);
        Assert.Equal(1f, state.Weight);
        Assert.Equal(0f, locomotion.Weight);
        // A bite counts as a running action, a death does not.
        Assert.Equal(!death, animator.IsPlayingAction);
    }
}
