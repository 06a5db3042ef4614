/*
 * Checks the combat rules frame by frame in a CombatWorld: when impacts land, who can be hit, how
 * effects change health, and how statuses start, refresh and end. Most tests place units, let an
 * attacker or a factory request do its work over frames of a chosen length, and read health,
 * components and the damage recorded in world.Damage. Frame lengths are part of each case, because
 * several rules depend on what falls into the same frame. Factories only create requests or
 * effects; nothing happens to a unit until the next frame runs.
 */
using System.Numerics;
using Code.Gameplay.Combat;
using Code.Gameplay.Effects.Factory;
using Code.Gameplay.Statuses;
using Code.Gameplay.Statuses.Data;
using Code.Gameplay.Statuses.Factory;
using Code.Gameplay.Statuses.Indexing;
using Marrowby.Platform.Engine;
using Xunit;

namespace Marrowby.Game.Tests.Combat;

public sealed class CombatRulesTests
{
    private static readonly Vector3 Ahead = new(0, 0, 1);

    /// <summary>
    /// Impacts at 0.1 and 0.55 of a 0.6 s attack land once at any frame rate; the one at its very end (1) is counted in
    /// the frame the attack ends, which drops it with the attack.
    /// </summary>
    [Theory]
    [InlineData(10)]
    [InlineData(30)]
    [InlineData(60)]
    [InlineData(144)]
    public void EveryImpactOfAnAttackLandsOnceAtAnyFrameRateButThoseOfItsLastFrame(int framesPerSecond)
    {
        using var world = new CombatWorld();
        var target = world.Unit(1002, Ahead, TeamTypeId.Enemy);
        var attacker = world.Attacker(1001, Vector3.Zero, TeamTypeId.Player, 2f, 180f, 5f, 0.6f, [0.1f, 0.55f, 1f], 1002);

        // At 10 frames per second the impacts at 0.06 s and 0.33 s fall into the first and fourth
        // frames and the end at 0.6 s into the sixth; at higher rates the same times are crossed
        // in later, shorter frames.
        var dt = 1.0 / framesPerSecond;
        var started = false;
        // Runs until the first attack has begun and ended, so hits from a following attack are not
        // counted. The flag is needed because the attacker is not attacking before the first
        // frame; two seconds of game time are the limit.
        for (var frame = 0; frame < framesPerSecond * 2 && !(started && !attacker.isAttacking); frame++)
        {
            world.Frames(1, dt);
            started |= attacker.isAttacking;
        }

        Assert.True(started);
        Assert.Equal(100f - 2 * 5f, target.CurrentHP);
        Assert.Equal(2, world.Damage.Count(d => d.Target == 1002));
    }

    [Fact]
    public void ImpactsCrossedInTheFrameAnAttackEndsDealNoDamage()
    {
        using var world = new CombatWorld();
        var target = world.Unit(1002, Ahead, TeamTypeId.Enemy);
        var attacker = world.Attacker(1001, Vector3.Zero, TeamTypeId.Player, 2f, 180f, 5f, 0.5f, [0.9f, 1f], 1002);
        // Four frames reach 0.4 s, short of the impacts at 0.45 s and 0.5 s. The fifth reaches 0.5
        // s, crossing both and ending the attack at once, and the end wins.
        world.Frames(4, 0.1);
        Assert.True(attacker.isAttacking);
        world.Frames(1, 0.1);
        Assert.False(attacker.isAttacking);
        Assert.False(attacker.hasAttackImpactCount);
        Assert.Equal(100f, target.CurrentHP);
        Assert.Empty(world.Damage);
    }

    [Fact]
    public void AFrameLongEnoughToCrossTwoImpactsDealsBoth()
    {
        using var world = new CombatWorld();
        var target = world.Unit(1002, Ahead, TeamTypeId.Enemy);
        world.Attacker(1001, Vector3.Zero, TeamTypeId.Player, 2f, 180f, 5f, 1f, [0.2f, 0.3f], 1002);
        // The single frame covers 0.5 s of a 1 s attack, so both 0.2 and 0.3 are passed: 100 - 2 *
        // 5 = 90. Counting one impact per frame would leave 95.
        world.Frames(1, 0.5);
        Assert.Equal(90f, target.CurrentHP);
    }

    /// <summary>
    /// Range and team decide who is attackable, and the cone only whether the attack may start. The
    /// angle is the full opening, so 180 reaches 90 degrees to each side and just includes a target
    /// beside the attacker, while 90 reaches only 45. In the third row the distance is about 2.12,
    /// although 1.5 along the ground would be in range.
    /// </summary>
    [Theory]
    // x, y, z of the target, its team, the attacker's cone: attackable, may attack
    [InlineData(0f, 0f, 2f, TeamTypeId.Enemy, 90f, true, true)]        // exactly at the range
    [InlineData(0f, 0f, 2.01f, TeamTypeId.Enemy, 90f, false, false)]   // just beyond it
    [InlineData(0f, 1.5f, 1.5f, TeamTypeId.Enemy, 90f, false, false)]  // range is 3D
    [InlineData(0f, 0f, 1f, TeamTypeId.Player, 90f, false, false)]     // same team
    [InlineData(0f, 0f, 1f, TeamTypeId.Unknown, 90f, true, true)]      // team Unknown is fair game
    [InlineData(0f, 0f, -1f, TeamTypeId.Enemy, 90f, true, false)]      // behind: in reach, outside the cone
    [InlineData(1f, 0f, 0f, TeamTypeId.Enemy, 180f, true, true)]       // beside, with a half-circle cone
    [InlineData(1f, 0f, 0f, TeamTypeId.Enemy, 90f, true, false)]       // beside, with a quarter cone
    [InlineData(0f, 1.5f, 0f, TeamTypeId.Enemy, 10f, true, true)]      // straight above is always inside
    public void RangeTeamAndConeDecideWhatCanBeHit(float x, float y, float z, TeamTypeId team, float angle, bool attackable, bool canAttack)
    {
        using var world = new CombatWorld();
        world.Unit(1002, new Vector3(x, y, z), team);
        var attacker = world.Attacker(1001, Vector3.Zero, TeamTypeId.Player, 2f, angle, 5f, 0.6f, [0.5f], 1002);
        world.Frames(1, 0.02);
        Assert.Equal(attackable, attacker.AttackableTargets.Contains(1002));
        Assert.Equal(canAttack, attacker.isCanAttack);
        // Being in combat follows from being able to attack, not from merely having somebody in
        // reach.
        Assert.Equal(canAttack, attacker.isInCombat);
    }

    [Fact]
    public void OfTwoTargetsAtOneDistanceTheEarlierSeenIsTheTargetAndBothAreHit()
    {
        using var world = new CombatWorld();
        var left = world.Unit(1002, new Vector3(-0.5f, 0, 1), TeamTypeId.Enemy);
        var right = world.Unit(1003, new Vector3(0.5f, 0, 1), TeamTypeId.Enemy);
        // Unit 1003 is listed as seen first although it was created later and has the higher id,
        // so neither creation order nor id can explain the choice. Both stand about 1.12 away.
        var attacker = world.Attacker(1001, Vector3.Zero, TeamTypeId.Player, 2f, 180f, 5f, 0.2f, [0.5f], 1003, 1002);
        // Ten frames make 0.2 s, which takes in the impact at 0.1 s. It hits the attackable
        // targets, not just the chosen one.
        world.Frames(10, 0.02);
        Assert.Equal(1003, attacker.AttackTargetId);
        Assert.Equal(left.CurrentHP, right.CurrentHP);
        Assert.True(left.CurrentHP < 100f);
    }

    /// <summary>An attack started before its length is known waits at 0, ticks from there once it is, and ends on death.</summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AnAttackWithoutItsAttackDataWaitsForItAndEndsOnDeath(bool dies)
    {
        using var world = new CombatWorld();
        world.Unit(1002, Ahead, TeamTypeId.Enemy);
        var attacker = world.Attacker(1001, Vector3.Zero, TeamTypeId.Player, 2f, 180f, 5f, 0.6f, [0.5f], 1002);
        // Removed before the first frame, so the attack starts without a length to measure its
        // progress against.
        attacker.RemoveAttackDuration();
        world.Frames(5, 0.02);
        Assert.True(attacker.isAttacking);
        Assert.Equal(0f, attacker.AttackElapsed);
        Assert.DoesNotContain(world.Log, l => l.Type == LogType.Warning);
        if (dies)
        {
            // The life flags are set by hand, so it is the state and not a loss of health that
            // ends the waiting attack.
            attacker.isAlive = false;
            attacker.isDead = true;
            world.Frames(1, 0.02);
            Assert.False(attacker.isAttacking);
            return;
        }
        attacker.AddAttackDuration(0.2f);
        world.Frames(1, 0.02);
        // The 0.1 s spent waiting is not made up for: the first frame with a known length counts
        // 0.02 s and nothing more.
        Assert.Equal(0.02f, attacker.AttackElapsed, 4);
        world.Frames(15, 0.02);
        // The 16 frames make 0.32 s, longer than one attack of 0.2 s, so the test asks for at
        // least one hit and not for an exact count.
        Assert.True(world.Damage.Count > 0);
    }

    [Fact]
    public void WhilePausedARunningAttackNeitherAdvancesNorHits()
    {
        using var world = new CombatWorld();
        var target = world.Unit(1002, Ahead, TeamTypeId.Enemy);
        var attacker = world.Attacker(1001, Vector3.Zero, TeamTypeId.Player, 2f, 180f, 5f, 0.6f, [0.5f], 1002);
        world.Frames(1, 0.02);
        // A frame of length 0 is how a pause looks to the systems. Fifty of them leave the elapsed
        // time at 0.02 s, far from the impact at 0.3 s.
        world.Frames(50, 0);
        Assert.True(attacker.isAttacking);
        Assert.Equal(0.02f, attacker.AttackElapsed, 4);
        Assert.Equal(100f, target.CurrentHP);
    }

    [Theory]
    // damage or heal, value, target's health before, alive, invulnerable: health after, event raised
    [InlineData(true, 30f, 20f, true, false, 0f, true)]    // clamped at 0
    [InlineData(false, 30f, 80f, true, false, 100f, true)] // clamped at the maximum
    [InlineData(true, 0f, 50f, true, false, 50f, true)]    // a zero effect still reports
    [InlineData(true, -10f, 50f, true, false, 60f, true)]  // negative damage heals
    [InlineData(true, 10f, 50f, true, true, 50f, false)]   // invulnerable
    [InlineData(true, 10f, 50f, false, false, 50f, false)] // dead: no damage
    [InlineData(false, 10f, 0f, false, false, 10f, true)]  // dead: heal revives the health
    public void EffectsChangeHealthWithinItsBounds(bool damage, float value, float before, bool alive, bool invulnerable, float after, bool reported)
    {
        using var world = new CombatWorld();
        var unit = world.Game.CreateEntity().AddId(1005).AddCurrentHP(before).AddMaxHP(100f);
        unit.isInvulnerable = invulnerable;
        var effects = world.Resolve<IEffectFactory>();
        if (damage)
            effects.CreateDamage(1001, 1005, value);
        else
            effects.CreateHeal(1001, 1005, value);
        // Set directly, so that a row can combine a state and a health value that would not
        // normally meet, such as dead with 50 health.
        unit.isAlive = alive;
        unit.isDead = !alive;
        var heals = world.Game.GetGroup(GameMatcher.HealProcessedEvent);
        var healed = 0;
        // Heals are counted as their event entities appear, so the count does not depend on the
        // events still existing after two frames.
        world.Game.GetGroup(GameMatcher.HealProcessedEvent).OnEntityAdded += (_, _, _, _) => healed++;
        world.Frames(2, 0.02);
        Assert.Equal(after, unit.CurrentHP);
        Assert.Equal(reported, damage ? world.Damage.Count == 1 : healed == 1);
        // Effects are used up even when they were refused, as on an invulnerable or dead unit;
        // otherwise they would be tried again in later frames.
        Assert.Empty(world.Game.GetGroup(GameMatcher.Effect).GetEntities());
        _ = heals;
    }

    [Fact]
    public void SeveralDamageEffectsInOneFrameApplyOneAfterAnotherEachReported()
    {
        using var world = new CombatWorld();
        var unit = world.Unit(1005, Vector3.Zero, TeamTypeId.Player, 10f);
        var effects = world.Resolve<IEffectFactory>();
        // The effects work on the running value, 10, 6, 2, 0, and the last one is reported
        // although only part of it could be taken.
        effects.CreateDamage(1001, 1005, 4f);
        effects.CreateDamage(1001, 1005, 4f);
        effects.CreateDamage(1001, 1005, 4f);
        world.Frames(2, 0.02);
        Assert.Equal(0f, unit.CurrentHP);
        Assert.Equal(3, world.Damage.Count);
    }

    [Fact]
    public void OutOfCombatTheUnitHealsAfterTheDelayAndDamageStopsIt()
    {
        using var world = new CombatWorld();
        var unit = world.Unit(1005, Vector3.Zero, TeamTypeId.Player, 100f);
        unit.AddOutOfCombatHealingStartDelay(3f).AddOutOfCombatHealingValue(1f).AddOutOfCombatHealingPeriod(1f).AddSecondsSinceLastDamage(0f);
        var effects = world.Resolve<IEffectFactory>();
        effects.CreateDamage(1009, 1005, 10f);
        world.Frames(1, 0.1);
        Assert.Equal(90f, unit.CurrentHP);

        world.Frames(32, 0.1); // just over three seconds without damage: healing starts
        Assert.Single(world.Game.TargetStatusesOfType(StatusTypeId.OutOfCombatHealing, 1005));
        // Another 3.1 s at 1 health per second adds about 3 to the 90 left. The range allows for
        // one tick more or less, depending on where the first falls.
        world.Frames(31, 0.1);
        Assert.InRange(unit.CurrentHP, 92f, 94f);

        // Damage both ends the running status and restarts the delay, so the 2.5 s that follow
        // must pass without healing.
        effects.CreateDamage(1009, 1005, 1f);
        world.Frames(2, 0.1);
        Assert.Empty(world.Game.TargetStatusesOfType(StatusTypeId.OutOfCombatHealing, 1005));
        var afterHit = unit.CurrentHP;
        world.Frames(25, 0.1); // less than the delay: no healing
        Assert.Equal(afterHit, unit.CurrentHP);

        // Twenty seconds cover the rest of the 3 s delay and the roughly eight ticks still
        // missing, with time to spare in which a needless new status would show.
        world.Frames(200, 0.1); // long enough to heal up: the status ends at full health, and healing is not asked for again
        Assert.Equal(100f, unit.CurrentHP);
        Assert.Empty(world.Game.TargetStatusesOfType(StatusTypeId.OutOfCombatHealing, 1005));
        Assert.False(unit.isCanHealOutOfCombat);
    }

    [Fact]
    public void ATimedStatusEndsOneFrameAfterItsTimeRunsOutAndARefreshRestartsIt()
    {
        using var world = new CombatWorld();
        world.Unit(1005, Vector3.Zero, TeamTypeId.Player);
        var statuses = world.Resolve<IStatusFactory>();
        var setup = new StatusSetup { StatusTypeId = StatusTypeId.Freezing, Duration = 2f };
        statuses.CreateApplyStatusRequest(setup, 1005, 1005);
        world.Frames(1, 0.5);
        var status = Assert.Single(world.Game.TargetStatusesOfType(StatusTypeId.Freezing, 1005));
        // The status is created and counted down within the same frame, hence 2 - 0.5.
        Assert.Equal(1.5f, status.TimeLeft);
        Assert.True(status.isAffected);

        world.Frames(2, 0.5);
        statuses.CreateApplyStatusRequest(setup, 1005, 1005); // refreshed: back to 2, then 1.5 in this frame
        world.Frames(1, 0.5);
        // A second request of the same type reuses the entity and does not stack another one
        // beside it.
        Assert.Same(status, Assert.Single(world.Game.TargetStatusesOfType(StatusTypeId.Freezing, 1005)));
        Assert.Equal(1.5f, status.TimeLeft);

        // From 1.5 the time left reaches 0 in the third of these frames; the status is still
        // listed after the fourth and gone after the next.
        world.Frames(4, 0.5);
        Assert.Single(world.Game.TargetStatusesOfType(StatusTypeId.Freezing, 1005));
        world.Frames(1, 0.5);
        Assert.Empty(world.Game.TargetStatusesOfType(StatusTypeId.Freezing, 1005));
    }

    /// <summary>A refresh only replaces the time left: with a duration of 0 a timed status ends one frame later.</summary>
    [Fact]
    public void ARefreshWithoutALimitSetsTheTimeLeftToZero()
    {
        using var world = new CombatWorld();
        world.Unit(1005, Vector3.Zero, TeamTypeId.Player);
        var statuses = world.Resolve<IStatusFactory>();
        statuses.CreateApplyStatusRequest(new StatusSetup { StatusTypeId = StatusTypeId.Freezing, Duration = 2f }, 1005, 1005);
        world.Frames(1, 0.5);
        var status = Assert.Single(world.Game.TargetStatusesOfType(StatusTypeId.Freezing, 1005));
        statuses.CreateApplyStatusRequest(new StatusSetup { StatusTypeId = StatusTypeId.Freezing }, 1005, 1005);
        world.Frames(1, 0.5);
        // The original duration stays at 2 while the time left goes from 0 to -0.5 within this
        // frame, so the two values need not agree after a refresh.
        Assert.Equal(2f, status.Duration);
        Assert.Equal(-0.5f, status.TimeLeft);
        world.Frames(1, 0.5);
        Assert.Empty(world.Game.TargetStatusesOfType(StatusTypeId.Freezing, 1005));
    }

    /// <summary>A request in the frame a status of its type ends refreshes that ending status and is lost with it.</summary>
    [Fact]
    public void ARequestInTheFrameTheStatusEndsIsLostWithIt()
    {
        using var world = new CombatWorld();
        world.Unit(1005, Vector3.Zero, TeamTypeId.Player);
        var statuses = world.Resolve<IStatusFactory>();
        var setup = new StatusSetup { StatusTypeId = StatusTypeId.Freezing };
        statuses.CreateApplyStatusRequest(setup, 1005, 1005);
        world.Frames(1, 0.1);
        // Marks the status as ending by hand, since without a duration it would not run out. The
        // request has to follow before the next frame to meet the ending status.
        Assert.Single(world.Game.TargetStatusesOfType(StatusTypeId.Freezing, 1005)).isUnapplied = true;
        statuses.CreateApplyStatusRequest(setup, 1005, 1005);
        world.Frames(2, 0.1);
        Assert.Empty(world.Game.TargetStatusesOfType(StatusTypeId.Freezing, 1005));
    }

    [Theory]
    [InlineData(0.2f, true)]
    [InlineData(0.3f, false)]
    public void AChanceBelowOneRollsAndOneNeverDoes(float roll, bool applied)
    {
        using var world = new CombatWorld();
        world.Unit(1005, Vector3.Zero, TeamTypeId.Player);
        // Fixes the random roll: 0.2 is below the chance of 0.25 and applies the status, 0.3 is
        // not. The second request leaves its chance at the default and has to succeed with both
        // rolls.
        world.Random.Roll = roll;
        var statuses = world.Resolve<IStatusFactory>();
        statuses.CreateApplyStatusRequest(new StatusSetup { StatusTypeId = StatusTypeId.Freezing, Chance = 0.25f }, 1005, 1005);
        statuses.CreateApplyStatusRequest(new StatusSetup { StatusTypeId = StatusTypeId.SpeedUp, Value = 2f }, 1005, 1005);
        world.Frames(1, 0.1);
        Assert.Equal(applied, world.Game.TargetStatusesOfType(StatusTypeId.Freezing, 1005).Count == 1);
        Assert.Single(world.Game.TargetStatusesOfType(StatusTypeId.SpeedUp, 1005));
    }

    /// <summary>A wolf whose target dies or gets away mid-attack finishes its swing, which hits nobody.</summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AWolfWhoseTargetDiesOrGetsAwayMidAttackFinishesTheSwingAtNothing(bool dies)
    {
        using var world = new CombatWorld();
        var target = world.Unit(1002, Ahead, TeamTypeId.Player);
        // The impact comes at 0.9 * 2 = 1.8 s, so after five frames, 0.2 s, the swing is running
        // but has not struck yet.
        var wolf = world.Attacker(1001, Vector3.Zero, TeamTypeId.Enemy, 2f, 90f, 5f, 2f, [0.9f], 1002);
        wolf.isEnemy = true;
        world.Frames(5, 0.04);
        Assert.True(wolf.isAttacking);

        if (dies)
            target.ReplaceCurrentHP(0f);
        else
            target.ReplaceWorldPosition(new Vector3(0, 0, 5));
        world.Frames(2, 0.04);
        Assert.True(wolf.isAttacking);
        Assert.False(wolf.hasAttackTargetId);
        // Altogether 57 frames make 2.28 s, past both the impact and the end at 2 s. With no
        // target left, no new attack follows.
        world.Frames(50, 0.04);
        Assert.False(wolf.isAttacking);
        Assert.Equal(dies ? 0f : 100f, target.CurrentHP);
        Assert.Empty(world.Damage);
    }
}
