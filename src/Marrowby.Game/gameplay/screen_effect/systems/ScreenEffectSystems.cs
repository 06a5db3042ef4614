/*
 * Turns changes in the player's state into overlay animations on ScreenEffectWindow. Two systems
 * watch freezing statuses and split them by whether Affected is present, one showing the frost and
 * the other hiding it. The third reacts to processed damage events. All three compare the entity
 * concerned with the player's id, so statuses and hits on other units have no effect on the
 * screen.
 */
using Code.Gameplay.Player.Queries;
using Code.Infrastructure.EntityComponentSystem.Events;
using Code.UI.Windows;
using Marrowby.Platform.Ecs;
using QuorrinKit.UI.UiManagement.Services;

namespace Code.Gameplay.ScreenEffect.Systems;

/// <summary>The frost overlay rises when a freezing status comes into force on the player.</summary>
public sealed class ShowFreezingOnPlayerFreezingAffectedSystem : IExecuteSystem
{
    private readonly IUiService _ui;
    private readonly IPlayerQuery _player;
    private readonly IGroup<GameEntity> _statuses;
    private readonly List<GameEntity> _buffer = new(2);

    public ShowFreezingOnPlayerFreezingAffectedSystem(GameContext game, IUiService ui, IPlayerQuery player)
    {
        _ui = ui;
        _player = player;
        // Needs Affected together with AffectedChanged, so a status that merely stays in force
        // does not restart the animation. An Unapplied status is left out even if it still carries
        // both.
        _statuses = game.GetGroup(GameMatcher.AllOf(GameMatcher.Freezing, GameMatcher.Affected, GameMatcher.AffectedChanged, GameMatcher.TargetId).NoneOf(GameMatcher.Unapplied));
    }

    public void Execute()
    {
        foreach (var status in _statuses.GetEntities(_buffer))
        {
            // When there is no window the call is dropped, and nothing here keeps it for later.
            if (status.TargetId == _player.GetPlayerId())
                _ui.GetWindow<ScreenEffectWindow>()?.AnimateShow(ScreenEffectTypeId.Freezing);
        }
    }
}

/// <summary>The frost overlay fades when the player's freezing status goes out of force.</summary>
public sealed class HideFreezingOnPlayerFreezingUnaffectedSystem : IExecuteSystem
{
    private readonly IUiService _ui;
    private readonly IPlayerQuery _player;
    private readonly IGroup<GameEntity> _statuses;
    private readonly List<GameEntity> _buffer = new(2);

    public HideFreezingOnPlayerFreezingUnaffectedSystem(GameContext game, IUiService ui, IPlayerQuery player)
    {
        _ui = ui;
        _player = player;
        // The same change mark without Affected means the status has just stopped working.
        // Unapplied is not excluded here, so a status being taken off can still fade the frost
        // out.
        _statuses = game.GetGroup(GameMatcher.AllOf(GameMatcher.Freezing, GameMatcher.AffectedChanged, GameMatcher.TargetId).NoneOf(GameMatcher.Affected));
    }

    public void Execute()
    {
        foreach (var status in _statuses.GetEntities(_buffer))
        {
            if (status.TargetId == _player.GetPlayerId())
                _ui.GetWindow<ScreenEffectWindow>()?.AnimateHide(ScreenEffectTypeId.Freezing);
        }
    }
}

/// <summary>Each hit on the player flashes the damage overlay.</summary>
public sealed class ShowDamageEffectOnPlayerDamageSystem : IExecuteSystem
{
    private readonly IUiService _ui;
    private readonly IPlayerQuery _player;
    private readonly IGroup<GameEntity> _damage;

    public ShowDamageEffectOnPlayerDamageSystem(GameContext game, IUiService ui, IPlayerQuery player)
    {
        _ui = ui;
        _player = player;
        _damage = game.GetEvents(GameMatcher.DamageProcessedEvent);
    }

    public void Execute()
    {
        // Two damage events on the player in one frame call AnimateShow twice. No system here
        // calls AnimateHide for Damage.
        foreach (var damage in _damage)
        {
            if (damage.damageProcessedEvent.EntityId == _player.GetPlayerId())
                _ui.GetWindow<ScreenEffectWindow>()?.AnimateShow(ScreenEffectTypeId.Damage);
        }
    }
}
