/*
 * Checks how stat changes add up to a unit's effective stats, and how health drives the alive and
 * dead states with their events. StatOwner builds a unit with base stats and empty modifiers; the
 * tests add changes through IStatsFactory or through setups on a source unit, then step frames,
 * since the results appear only once the systems have run. The last test follows one unit through
 * death, revival and a second death by way of ILifetimeQuery.
 */
using System.Numerics;
using Code.Gameplay.Lifetime.Queries;
using Code.Gameplay.UnitStats;
using Code.Gameplay.UnitStats.Factory;
using Code.Gameplay.Movement;

namespace Marrowby.Game.Tests.Characters;

public sealed class StatsAndLifeTests
{
    /// <summary>
    /// The base dictionary and the matching components start from the same numbers, so before any
    /// change the effective stats already equal the base. Modifiers start from the empty
    /// dictionary, which the first test relies on when it reads 0 for MaxHP.
    /// </summary>
    private static GameEntity StatOwner(CharacterWorld world, int id, float speed, float maxHp = 100f)
    {
        var stats = InitStats.EmptyStatDictionary();
        stats[Stats.MovementSpeed] = speed;
        stats[Stats.MaxHP] = maxHp;
        stats[Stats.AttackDamage] = 4f;
        var unit = world.Unit(id, Vector3.Zero).AddBaseStats(stats).AddStatModifiers(InitStats.EmptyStatDictionary())
            .AddCurrentHP(maxHp).AddMaxHP(maxHp).AddAttackDamage(4f);
        unit.SetupRigidbodyVelocityMovement(speed, Vector3.Zero, Vector3.Zero);
        return unit;
    }

    /// <summary>
    /// Only the final speed is clamped: 2 - 10 leaves the modifier at -8, and 5 - 8 = -3 becomes a
    /// speed of 0. With two changes of 1.5 the modifier is 3 and the speed 8.
    /// </summary>
    [Theory]
    [InlineData(new[] { 2f, -10f }, -8f, 0f)]
    [InlineData(new[] { 1.5f, 1.5f }, 3f, 8f)]
    [InlineData(new float[0], 0f, 5f)]
    public void TheSpeedIsTheBasePlusTheActiveChangesNeverBelowZero(float[] changes, float modifier, float speed)
    {
        using var world = new CharacterWorld();
        var unit = StatOwner(world, 101, 5f);
        var factory = world.Container.Resolve<IStatsFactory>();
        foreach (var value in changes)
            factory.CreateStatChange(new StatChangeSetup { Stat = Stats.MovementSpeed, Value = value }, 99, unit.Id);

        world.Frames(1);

        Assert.Equal(modifier, unit.StatModifiers[Stats.MovementSpeed], 4);
        Assert.Equal(speed, unit.MovementSpeed, 4);
        Assert.Equal(0f, unit.StatModifiers[Stats.MaxHP]);
    }

    [Fact]
    public void AChangeLastsAsLongAsItsEntityAndMaximumHealthLeavesTheCurrentAlone()
    {
        using var world = new CharacterWorld();
        var unit = StatOwner(world, 101, 5f);
        var other = StatOwner(world, 102, 5f);
        var factory = world.Container.Resolve<IStatsFactory>();
        var speedUp = factory.CreateStatChange(new StatChangeSetup { Stat = Stats.MovementSpeed, Value = 2f }, 99, unit.Id);
        factory.CreateStatChange(new StatChangeSetup { Stat = Stats.MaxHP, Value = 50f }, 99, unit.Id);
        unit.ReplaceCurrentHP(60f);

        world.Frames(1);
        Assert.Equal(7f, unit.MovementSpeed);
        Assert.Equal(150f, unit.MaxHP);
        Assert.Equal(60f, unit.CurrentHP);
        Assert.Equal(5f, other.MovementSpeed);

        // A change counts while its entity exists. After it is destroyed the next frame gives 5
        // again, so the sum is rebuilt and not carried on from 7.
        speedUp.Destroy();
        world.Frames(1);
        Assert.Equal(5f, unit.MovementSpeed);
    }

    [Fact]
    public void SetUpsApplyToTheirTargetOnceItIsAStatOwner()
    {
        using var world = new CharacterWorld();
        var source = world.Unit(105, Vector3.Zero).AddTargetId(101)
            .AddStatsChangeSetups([new StatChangeSetup { Stat = Stats.MovementSpeed, Value = 1f }]);
        world.Frames(2);
        Assert.False(source.isStatsChangeSetupsApplied);

        var unit = StatOwner(world, 101, 5f);
        // Three frames run, yet the speed is 5 + 1 = 6: a setup applied again in each frame would
        // have pushed it higher.
        world.Frames(3);
        Assert.True(source.isStatsChangeSetupsApplied);
        Assert.Equal(6f, unit.MovementSpeed);
    }

    [Fact]
    public void ADeathRaisesOneEventAndAHealRevivesWithoutOne()
    {
        using var world = new CharacterWorld();
        var query = world.Container.Resolve<ILifetimeQuery>();
        var died = new List<int>();
        query.OnEntityDied += died.Add;
        var unit = world.Unit(3, Vector3.Zero).AddCurrentHP(10f).AddMaxHP(10f);
        // The instance that holds the subscription is the one handed to the world, so the events
        // raised during frames reach the list.
        world.Queries.Add((Code.Infrastructure.EntityComponentSystem.IReactiveQuery)query);
        void Frame() => world.Frames(1);

        Frame();
        Assert.True(unit.isAlive && !unit.isDead);
        Assert.True(query.IsFullHealth(3));

        unit.ReplaceCurrentHP(0f);
        Frame();
        // Writing zero again to a unit that is already dead, and letting more frames pass, must
        // not raise a second event.
        unit.ReplaceCurrentHP(0f);
        Frame();
        Frame();
        Assert.True(unit.isDead && !unit.isAlive);
        Assert.Equal([3], died);
        Assert.False(query.IsAlive(3));

        unit.ReplaceCurrentHP(10f);
        Frame();
        Frame();
        Assert.True(unit.isAlive);
        Assert.Equal([3], died);

        // Health below zero counts as a death too, and after the revival it is a new one, hence
        // the second 3 in the list.
        unit.ReplaceCurrentHP(-5f);
        Frame();
        Frame();
        Assert.Equal([3, 3], died);
        // An id without a unit reads as health 0 and not full, instead of throwing.
        Assert.Equal(0f, query.GetCurrentHp(404));
        Assert.False(query.IsFullHealth(404));
    }
}
