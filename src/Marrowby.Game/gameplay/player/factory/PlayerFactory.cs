/*
 * Turns a player's saved record, the tuning from IPlayerConfigsService and a pose into a live
 * GameEntity. InitializePlayerSystem passes the stored record, or the one from
 * CreateDefaultPlayerSnapshot when none is stored, to CreatePlayer and reads the new entity's Id
 * and WorldPosition straight after. The record supplies just the id and the customers-served
 * count; health, combat and movement values come from the config.
 */
using System.Numerics;
using Code.Gameplay.Combat;
using Code.Gameplay.Movement;
using Code.Gameplay.Player.Services;
using Code.Gameplay.Player.Snapshots;
using Code.Gameplay.UnitStats;
using Code.Gameplay.Vision;
using Code;
using Code.Infrastructure.EntityComponentSystem;

namespace Code.Gameplay.Player.Factory;

public interface IPlayerFactory
{
    PlayerSnapshot CreateDefaultPlayerSnapshot();

    GameEntity CreatePlayer(PlayerSnapshot snapshot, Vector3 worldPosition, Quaternion worldRotation);
}

/// <summary>Builds the player character entity from its saved record; the view arrives through its addressable key.</summary>
public sealed class PlayerFactory : IPlayerFactory
{
    /// <summary>
    /// Starting capacity of the target list, not a limit: a ninth id makes the list grow.
    /// </summary>
    private const int AttackableTargetsCapacity = 8;

    private readonly IEntityFactory _entityFactory;
    private readonly IIdentifierService _identifiers;
    private readonly IPlayerConfigsService _configs;

    public PlayerFactory(IEntityFactory entityFactory, IIdentifierService identifiers, IPlayerConfigsService configs)
    {
        _entityFactory = entityFactory;
        _identifiers = identifiers;
        _configs = configs;
    }

    /// <summary>
    /// Draws a fresh id from the identifier service and starts with zero customers served.
    /// </summary>
    public PlayerSnapshot CreateDefaultPlayerSnapshot() => new(_identifiers.Next(), 0);

    public GameEntity CreatePlayer(PlayerSnapshot snapshot, Vector3 worldPosition, Quaternion worldRotation)
    {
        var config = _configs.PlayerConfig;
        // Base stats are filled first because the attack damage and movement speed set further
        // down are read back from this dictionary.
        var stats = InitStats.EmptyStatDictionary();
        stats[Stats.MovementSpeed] = config.MovementSpeed;
        stats[Stats.AttackDamage] = config.PlayerAttackDamage;
        stats[Stats.MaxHP] = config.MaxHealth;

        var player = _entityFactory.Game();
        player.AddId(snapshot.Id);
        player.isPlayer = true;
        player.isCollector = true;
        player.CanProgressZone = true;
        player.AddCustomersServedCount(snapshot.CustomersServedCount);
        player.AddTeamTypeId(TeamTypeId.Player);
        player.AddCollectDistance(config.PlayerCollectDistance);
        player.AddScatterRadius(config.LootDropScatterRadius);
        player.isInventoryOwner = true;
        player.AddInventoryCapacity(config.InventoryCapacity);
        player.isAutoAttack = true;
        player.AddBaseStats(stats);
        player.AddStatModifiers(InitStats.EmptyStatDictionary());
        // The record holds no health, so a player loaded from a save starts at full health: 720 of
        // 720 with the default tuning.
        player.AddCurrentHP(config.MaxHealth);
        player.AddMaxHP(config.MaxHealth);
        player.AddOutOfCombatHealingStartDelay(config.OutOfCombatHealingStartDelay);
        player.AddOutOfCombatHealingValue(config.OutOfCombatHealingValue);
        player.AddOutOfCombatHealingPeriod(config.OutOfCombatHealingPeriod);
        player.AddSecondsSinceLastDamage(0);
        player.AddAttackRange(config.PlayerAttackRange);
        player.AddAttackAngle(config.PlayerAttackAngle);
        player.AddAttackDamage(stats[Stats.AttackDamage]);
        player.AddAttackableTargets(new List<int>(AttackableTargetsCapacity));
        // Vision gets the attack range as its first argument, so tuning the range changes both.
        player.SetupVision(config.PlayerAttackRange, 0, config.InteractLayers);
        player.SetupRigidbodyVelocityMovement(stats[Stats.MovementSpeed], worldPosition, Vector3.Zero);
        player.SetupFacing(worldRotation, config.PlayerRotationSpeed);
        player.AddViewAddressableKey(Addresses.PlayerCharacterKey);
        return player;
    }
}
