/*
 * Builds a small headless combat simulation for tests: one container, one set of contexts, and a
 * feature list run by the engine loop. The constructor binds the test doubles for time, chance and
 * tools, then the installers, the indices and the systems in turn. A test creates entities through
 * the unit helpers, advances time with the frame method, then reads the damage and log lists,
 * which grow for as long as the world lives. Disposing the world shuts the loop down. The random
 * stub lets a test choose how chance rolls fall.
 */
using System.Numerics;
using Code.Gameplay.Combat;
using Code.Gameplay.Effects;
using Code.Gameplay.Effects.Indexing;
using Code.Gameplay.Lifetime;
using Code.Gameplay.Statuses;
using Code.Gameplay.Statuses.Indexing;
using Code.Gameplay.Tools;
using Code.Gameplay.UnitStats;
using Code.Gameplay.UnitStats.Indexing;
using Code.Infrastructure.EntityComponentSystem;
using Code.Infrastructure.EntityComponentSystem.Events.Systems;
using Code.Infrastructure.Randomization;
using Marrowby.Game.Tests.BehaviourTrees;
using Marrowby.Platform.Ecs;
using Marrowby.Platform.Engine;
using Marrowby.Platform.Injection;
using QuorrinKit.Essentials.TimeManagement;

namespace Marrowby.Game.Tests.Combat;

/// <summary>
/// Combat, effects, lifetime and statuses in the game's order (events ready, combat, effects, lifetime, statuses, then the
/// cleanups), with sight lists set by hand instead of a physics scan.
/// </summary>
internal sealed class CombatWorld : IDisposable
{
    public readonly EngineLoop Loop = new(new TestClock());
    public readonly Contexts Contexts = new();
    public readonly FakeTime Time = new();
    public readonly StubRandom Random = new();
    public readonly InjectionContainer Container = new();
    public readonly List<(LogType Type, string Text)> Log = new();
    public readonly List<(int Target, float Value)> Damage = new();

    private readonly Feature _core = new();

    public CombatWorld()
    {
        Loop.Log.ConsoleOutput = false;
        // Keeps the type and text of each message and drops the middle argument, so tests can
        // search the log without the console being written to.
        Loop.Log.logMessageReceived += (condition, _, type) => Log.Add((type, condition));
        Container.Bind<Contexts>().FromInstance(Contexts);
        Container.Bind<GameContext>().FromInstance(Contexts.game);
        Container.Bind<InputContext>().FromInstance(Contexts.input);
        Container.Bind<ITimeService>().FromInstance(Time);
        Container.Bind<IRandomService>().FromInstance(Random);
        // Replaces the tool lookup, so combat tests need no inventory or equipped items.
        Container.Bind<IToolQuery>().FromInstance(new AnyTool());
        Container.BindAllInterfaces<EntityFactory>();
        Container.BindAllInterfaces<IdentifierService>();
        Container.BindAllInterfaces<QuorrinKit.Instantiation.InstantiateService>();
        Container.BindAllInterfaces<SystemFactory>();
        Container.Install(new UnitStatsInstaller(Container));
        Container.Install(new LifetimeInstaller(Container));
        Container.Install(new EffectsInstaller(Container));
        Container.Install(new StatusesInstaller(Container));
        // The indices are set up on the context before the systems are created and before a test
        // can add an entity, so lookups through them cover the units made later.
        new StatIndicies(Contexts.game).Initialize();
        new StatusIndicies(Contexts.game).Initialize();
        new EffectIndicies(Contexts.game).Initialize();
        // The order of the adds is the order of execution within a frame. Moving a feature changes
        // which frame sees its results.
        var systems = Container.Resolve<ISystemFactory>();
        _core.Add(systems.Create<EventsReadySystem>());
        _core.Add(systems.Create<CombatFeature>());
        _core.Add(systems.Create<EffectsFeature>());
        _core.Add(systems.Create<LifetimeFeature>());
        _core.Add(systems.Create<StatusesFeature>());
        // Stands after the gameplay features and before the cleanup systems, so it sees damage
        // events raised earlier in the same frame while they still exist.
        _core.Add(new RecordDamage(Contexts.game, Damage));
        _core.Add(systems.Create<GameWatchedCleanupSystems>());
        _core.Add(systems.Create<Code.Infrastructure.EntityComponentSystem.Destruct.Systems.CleanupGameDestructedSystem>());
        _core.Add(systems.Create<EventsCleanupSystem>());
        Loop.AddHandler(FramePhase.Tick, () =>
        {
            // Execute runs through the whole list before Cleanup starts, so cleanup work cannot
            // remove something a later system still has to read in this frame.
            _core.Execute();
            _core.Cleanup();
        });
    }

    public GameContext Game => Contexts.game;

    public T Resolve<T>() => Container.Resolve<T>();

    public void Frames(int count, double seconds)
    {
        for (var i = 0; i < count; i++)
        {
            // The fake clock is set before the step because the systems read their delta from it,
            // while the loop gets the same length as an argument. Frames(3, 0.1) is three ticks of
            // 0.1 s each.
            Time.DeltaTime = (float)seconds;
            Loop.Step(seconds);
        }
    }

    /// <summary>A living unit of a team with health.</summary>
    public GameEntity Unit(int id, Vector3 position, TeamTypeId team, float hp = 100f)
    {
        // The one hp value fills both current and maximum health, so a unit starts unhurt.
        var unit = Game.CreateEntity().AddId(id).AddWorldPosition(position).AddTeamTypeId(team).AddCurrentHP(hp).AddMaxHP(hp);
        unit.isAlive = true;
        return unit;
    }

    /// <summary>An automatic attacker facing +z that sees <paramref name="sees"/>.</summary>
    public GameEntity Attacker(int id, Vector3 position, TeamTypeId team, float range, float angle, float damage, float duration, float[] impacts, params int[] sees)
    {
        var attacker = Unit(id, position, team);
        attacker.isAutoAttack = true;
        // The sight list is a new list filled from the arguments, so changes to it never reach the
        // caller's array. The attackable list starts empty and is left for the combat systems to
        // fill.
        attacker.AddAttackRange(range).AddAttackAngle(angle).AddAttackDamage(damage).AddAttackDuration(duration).AddAttackNormalizedImpacts(impacts)
            .AddAttackableTargets(new List<int>()).AddTargetsInSight(new List<int>(sees)).AddLookDirection(Vector3.UnitZ);
        return attacker;
    }

    public void Dispose() => Loop.Shutdown();

    private sealed class AnyTool : IToolQuery
    {
        /// <summary>
        /// True for every pair, so a missing tool never blocks a hit.
        /// </summary>
        public bool HasRequiredTool(GameEntity attacker, GameEntity target) => true;
    }

    private sealed class RecordDamage(GameContext game, List<(int, float)> damage) : IExecuteSystem
    {
        private readonly IGroup<GameEntity> _events = game.GetGroup(GameMatcher.AllOf(GameMatcher.DamageProcessedEvent));

        public void Execute()
        {
            foreach (var e in _events)
            {
                // Events already flagged ready are skipped, so one that stays in the group after
                // being flagged is not counted a second time.
                if (!e.isReady)
                    damage.Add((e.damageProcessedEvent.EntityId, e.damageProcessedEvent.EffectValue));
            }
        }
    }
}

/// <summary>
/// Makes chance predictable. With Roll at 0 every chance above zero succeeds and a chance of
/// exactly 0 fails; with Roll at 0.5, Chance(0.6) succeeds and Chance(0.5) does not. Ranges give
/// their lower bound, Pick takes the first item and so needs a non-empty list, and Shuffle keeps
/// the order.
/// </summary>
internal sealed class StubRandom : IRandomService
{
    public float Roll = 0f;

    public float Value => Roll;

    public bool Chance(float probability) => Roll < probability;

    public int Range(int min, int maxExclusive) => min;

    public float Range(float min, float max) => min;

    public T Pick<T>(IReadOnlyList<T> list) => list[0];

    public void Shuffle<T>(IList<T> list)
    {
    }
}
