/*
 * Keeps a character's held tool and its attack data in step with the target it fights.
 * EquipToolOnGatherSystem creates the tool and sets ToolEquipped; that change leads
 * SetAttackDataFromToolSystem to load the tool's clip, so it belongs after the equip step. Targets
 * that need no tool go through SetBareHandsAttackDataSystem instead, and both write through
 * AttackData. UnequipToolSystem ends the cycle when combat is over, and clearing ToolEquipped
 * makes the character eligible for a tool again.
 */
using Code.Common.Animation;
using Code.Common.Extensions;
using Marrowby.Platform.Animation;
using Code.Gameplay.Player.Services;
using Code.Gameplay.Tools.Factory;
using Code.Gameplay.Tools.Services;
using Marrowby.Platform.Ecs;
using Marrowby.Platform.Engine;

namespace Code.Gameplay.Tools.Systems;

/// <summary>A character entering combat with a target that needs a tool takes that tool in its hand.</summary>
public sealed class EquipToolOnGatherSystem : IExecuteSystem
{
    private readonly GameContext _game;
    private readonly IToolFactory _toolFactory;
    private readonly IGroup<GameEntity> _characters;
    private readonly List<GameEntity> _buffer = new(8);

    public EquipToolOnGatherSystem(GameContext game, IToolFactory toolFactory)
    {
        _game = game;
        _toolFactory = toolFactory;
        // Leaving out characters with ToolEquipped keeps it to one tool per fight; without that, a
        // new tool would be created on each run.
        _characters = game.GetGroup(GameMatcher.AllOf(GameMatcher.Id, GameMatcher.InCombat, GameMatcher.AttackTargetId, GameMatcher.ToolHolder)
            .NoneOf(GameMatcher.ToolEquipped));
    }

    public void Execute()
    {
        // Walks a copy, because setting ToolEquipped below removes the character from the group.
        foreach (var character in _characters.GetEntities(_buffer))
        {
            var target = _game.GetEntityWithId(character.AttackTargetId);
            // A skipped character stays in the group, so it is looked at again on the next run and
            // can still take a tool if its target changes to one that needs it.
            if (target is not { hasId: true } || !ToolQuery.NeedsTool(target))
                continue;
            _toolFactory.CreateTool(target.RequiredToolTypeId, character.Id, character.ToolHolder);
            // Set after the tool exists: if CreateTool throws for a missing config, the character
            // is not marked as holding something.
            character.isToolEquipped = true;
        }
    }
}

/// <summary>The attack of a character that just took a tool is the tool's: its clip, length and impact times.</summary>
public sealed class SetAttackDataFromToolSystem : IExecuteSystem
{
    private readonly GameContext _game;
    private readonly IToolsConfigsService _tools;
    private readonly IPlayerConfigsService _playerConfigs;
    private readonly IGroup<GameEntity> _characters;
    private readonly List<GameEntity> _buffer = new(8);

    public SetAttackDataFromToolSystem(GameContext game, IToolsConfigsService tools, IPlayerConfigsService playerConfigs)
    {
        _game = game;
        _tools = tools;
        _playerConfigs = playerConfigs;
        // The changed mark limits this to characters whose flag has just moved, and ToolEquipped
        // leaves out those that have just put a tool away.
        _characters = game.GetGroup(GameMatcher.AllOf(GameMatcher.Id, GameMatcher.ToolEquippedChanged, GameMatcher.ToolEquipped));
    }

    public void Execute()
    {
        foreach (var character in _characters.GetEntities(_buffer))
        {
            // The target is looked up afresh, since it may have gone or changed since the tool was
            // taken; the attack data then stays as it was.
            if (!character.hasAttackTargetId || _game.GetEntityWithId(character.AttackTargetId) is not { hasId: true } target || !ToolQuery.NeedsTool(target))
                continue;
            var config = _tools.GetToolConfig(target.RequiredToolTypeId)
                ?? throw new InvalidOperationException($"[Tools] Tool {target.RequiredToolTypeId} has no tool config.");
            var animations = _playerConfigs.PlayerConfig.Animations;
            if (animations is null)
            {
                EngineLog.LogError("[Tools] The player config has no animation set; the attack keeps its data.");
                continue;
            }
            AttackData.Set(character, animations.GetClip(config.AttackAnimationTypeId));
        }
    }
}

/// <summary>
/// A character entering combat with a target taken by bare hands swings its plain attack: without attack data it
/// would start attacks that never land.
/// </summary>
public sealed class SetBareHandsAttackDataSystem : IExecuteSystem
{
    private readonly GameContext _game;
    private readonly IPlayerConfigsService _playerConfigs;
    private readonly IGroup<GameEntity> _characters;
    private readonly List<GameEntity> _buffer = new(8);

    public SetBareHandsAttackDataSystem(GameContext game, IPlayerConfigsService playerConfigs)
    {
        _game = game;
        _playerConfigs = playerConfigs;
        // InCombatChanged together with InCombat picks the moment of entering combat, so the plain
        // attack is set once and not on every run.
        _characters = game.GetGroup(GameMatcher.AllOf(GameMatcher.Id, GameMatcher.InCombat, GameMatcher.InCombatChanged, GameMatcher.AttackTargetId, GameMatcher.ToolHolder)
            .NoneOf(GameMatcher.ToolEquipped));
    }

    public void Execute()
    {
        foreach (var character in _characters.GetEntities(_buffer))
        {
            // The opposite test to the one in EquipToolOnGatherSystem, so for a given target a
            // character gets either a tool or the plain attack, not both.
            if (_game.GetEntityWithId(character.AttackTargetId) is not { hasId: true } target || ToolQuery.NeedsTool(target))
                continue;
            if (_playerConfigs.PlayerConfig.Animations is not { } animations)
                continue;
            AttackData.Set(character, animations.GetClip(AnimationTypeId.Attack));
        }
    }
}

/// <summary>
/// Writes the three attack values from one clip, for armed and bare-handed attacks alike. They
/// belong together: impact times are fractions of the clip, so an impact at 0.5 in a clip of 1.2
/// seconds lands at 0.6 seconds, and a duration from another clip would shift it.
/// </summary>
internal static class AttackData
{
    /// <summary>
    /// Impact times are looked up by this name, so the events on the attack clips have to carry it.
    /// </summary>
    public const string AttackImpactEvent = "AttackImpact";

    public static void Set(GameEntity character, ClipTransition transition)
    {
        // Returns before the first write, so a transition without a clip leaves the previous set
        // whole.
        if (transition.Clip is not { } clip)
            return;
        character.ReplaceAttackAnimationClip(clip);
        character.ReplaceAttackDuration(clip.Length);
        character.ReplaceAttackNormalizedImpacts(transition.GetNormalizedTimesForEvent(AttackImpactEvent));
    }
}

/// <summary>A character out of combat puts its tool away.</summary>
public sealed class UnequipToolSystem : IExecuteSystem
{
    private readonly GameContext _game;
    private readonly IGroup<GameEntity> _tools;
    private readonly List<GameEntity> _buffer = new(8);

    public UnequipToolSystem(GameContext game)
    {
        _game = game;
        // Starts from the tools and not the characters, because the tool entity has to be removed
        // and only it stores the link to its owner.
        _tools = game.GetGroup(GameMatcher.AllOf(GameMatcher.Tool, GameMatcher.OwnerId));
    }

    public void Execute()
    {
        foreach (var tool in _tools.GetEntities(_buffer))
        {
            if (_game.GetEntityWithId(tool.OwnerId) is not { hasId: true, isToolEquipped: true, isInCombat: false } owner)
                continue;
            // Marks the tool for removal; the entity is not destroyed at this point.
            tool.isDestructed = true;
            owner.isToolEquipped = false;
        }
    }
}
