/*
 * Drives the player's two animation layers from entity state. The attack system reacts to attack
 * events and plays a clip on the upper body; the locomotion system sets the legs on each run and
 * leaves the upper body alone while isAttacking is set, so the two do not compete for it.
 */
using Code.Infrastructure.EntityComponentSystem.Events;
using Marrowby.Platform.Ecs;

namespace Code.Gameplay.Player.Systems;

/// <summary>A player's started attack plays its tool's clip on the upper body.</summary>
public sealed class PlayPlayerAttackAnimationSystem : IExecuteSystem
{
    private readonly GameContext _game;
    private readonly IGroup<GameEntity> _attacks;
    private readonly IGroup<GameEntity> _players;

    public PlayPlayerAttackAnimationSystem(GameContext game)
    {
        _game = game;
        _attacks = game.GetEvents(GameMatcher.AttackStartedEvent);
        _players = game.GetGroup(GameMatcher.AllOf(GameMatcher.Player, GameMatcher.CharacterAnimator, GameMatcher.AttackAnimationClip)
            .NoneOf(GameMatcher.PlayingPickupCeremony));
    }

    public void Execute()
    {
        foreach (var attack in _attacks)
        {
            var player = _game.GetEntityWithId(attack.attackStartedEvent.AttackerId);
            // The event can name any attacker. Group membership proves that this one is a player
            // outside the pickup ceremony and has both the animator and the clip read below.
            if (player is not null && _players.ContainsEntity(player))
                player.CharacterAnimator.PlayAttackTop(player.AttackAnimationClip);
        }
    }
}

/// <summary>Run or idle on the legs, and on the upper body in step with them unless it is attacking.</summary>
public sealed class PlayPlayerLocomotionAnimationsSystem : IExecuteSystem
{
    private readonly IGroup<GameEntity> _players;

    public PlayPlayerLocomotionAnimationsSystem(GameContext game) =>
        _players = game.GetGroup(GameMatcher.AllOf(GameMatcher.Player, GameMatcher.CharacterAnimator, GameMatcher.Alive));

    public void Execute()
    {
        foreach (var player in _players)
        {
            var animator = player.CharacterAnimator;
            if (player.isRun)
                animator.PlayRunBottom();
            else
                animator.PlayIdleBottom();

            // Without this skip, run or idle would replace the attack clip. A player who runs
            // while attacking gets just PlayRunBottom.
            if (player.isAttacking)
                continue;
            if (player.isRun)
                animator.PlayRunTop();
            else
                animator.PlayIdleTop();
        }
    }
}
