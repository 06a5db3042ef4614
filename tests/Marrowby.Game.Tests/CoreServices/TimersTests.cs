/*
 * Tests interval timers, cooldowns and wall-clock timers in a world built through the container.
 * The first two count down by the frame's delta and so stand still during a pause; wall-clock
 * timers compare the UTC clock with their start and duration and keep running. TimerWorld executes
 * the systems, notes which timers ran out and then cleans up, once per frame tick. Tests move time
 * with Frames, which advances both clocks together.
 */
using Code.Common.Cooldown;
using Code.Common.Extensions;
using Code.Gameplay.Timers;
using Code.Gameplay.Timers.Services;
using Code.Infrastructure.EntityComponentSystem;
using Marrowby.Platform.Engine;
using Marrowby.Platform.Injection;
using QuorrinKit.Essentials.TimeManagement;

namespace Marrowby.Game.Tests.CoreServices;

public class TimersTests
{
    private static readonly DateTime Start = new(2024, 5, 1, 12, 0, 0, DateTimeKind.Utc);

    /// <summary>The timers and cooldown features built through the container, run in the loop's frame tick.</summary>
    private sealed class TimerWorld
    {
        public readonly EngineLoop Loop = TestLoop.Create();
        public readonly Contexts Contexts = new();
        public readonly TimeService Time;
        public readonly Feature Core = new();
        public readonly List<int> IntervalUpFrames = new();
        public DateTime UtcNow = Start;

        public TimerWorld()
        {
            // Raises the cap on a frame's delta, so that the 3.5 second frame used below reaches
            // the timers uncut.
            Loop.Time.maximumDeltaTime = 10f;
            // The lambda reads the field at each call, so a test can move UtcNow after the service
            // is built.
            Time = new TimeService(() => UtcNow);
            var container = new InjectionContainer();
            // The contexts are bound as instances so that the systems work on the same entities
            // the tests create and inspect.
            container.Bind<GameContext>().FromInstance(Contexts.game);
            container.Bind<InputContext>().FromInstance(Contexts.input);
            container.Bind<ITimeService>().FromInstance(Time);
            container.BindAllInterfaces<EntityFactory>();
            container.BindAllInterfaces<QuorrinKit.Instantiation.InstantiateService>();
            container.BindAllInterfaces<SystemFactory>();
            // The installer and the bindings above must come before the Resolve calls, which
            // depend on them.
            container.Install(new TimersInstaller(container));
            Timers = container.Resolve<ITimerFactory>();
            var systems = container.Resolve<ISystemFactory>();
            Core.Add(systems.Create<TimersFeature>());
            Core.Add(systems.Create<CooldownFeature>());
            Loop.AddHandler(FramePhase.Tick, () =>
            {
                Core.Execute();
                // IntervalUp exists only between Execute and Cleanup. Read after the frame it
                // would already be gone, so the frame number is noted here.
                foreach (var timer in Contexts.game.GetGroup(GameMatcher.IntervalUp))
                    IntervalUpFrames.Add(Loop.Time.frameCount);
                Core.Cleanup();
            });
        }

        public ITimerFactory Timers { get; }

        public GameEntity IntervalTimer(float interval)
        {
            // The time left starts at the full interval, so the first expiry comes one whole
            // interval after creation.
            var timer = Contexts.game.CreateEntity().AddInterval(interval).AddTimeLeft(interval);
            timer.isTimer = true;
            return timer;
        }

        /// <summary>Runs frames of <paramref name="seconds"/> each; the UTC clock moves with them.</summary>
        public void Frames(int count, double seconds)
        {
            for (var i = 0; i < count; i++)
            {
                // The clock moves before the step, so the systems in that frame already see the
                // new UTC time.
                UtcNow = UtcNow.AddSeconds(seconds);
                Loop.Step(seconds);
            }
        }
    }

    [Fact]
    public void IntervalTimerRaisesIntervalUpForExactlyTheFramesItRunsOutIn()
    {
        var world = new TimerWorld();
        world.IntervalTimer(5f);
        // 5 seconds at 0.125 a frame are 40 frames, so 130 frames hold three expiries. 0.125 is
        // exact in binary, which keeps the counts free of rounding drift.
        world.Frames(130, 0.125);
        Assert.Equal([40, 80, 120], world.IntervalUpFrames);
    }

    [Fact]
    public void AFrameLongerThanTheIntervalRaisesItOnceAndTheNextIntervalStartsFull()
    {
        var world = new TimerWorld();
        var timer = world.IntervalTimer(1f);
        world.Frames(1, 3.5);
        Assert.Equal([1], world.IntervalUpFrames);
        // The frame covers three and a half intervals but raises the flag once. The surplus of 2.5
        // seconds is discarded, and the next interval starts at the full 1.
        Assert.Equal(1f, timer.TimeLeft);
        Assert.False(timer.isIntervalUp);
        Assert.True(timer.isTicking);

        world.Frames(1, 0.5);
        Assert.Equal(0.5f, timer.TimeLeft);
        Assert.Equal([1], world.IntervalUpFrames);
    }

    [Fact]
    public void PausingFreezesIntervalTimersAndCooldownsButNotWallClockTimers()
    {
        var world = new TimerWorld();
        var interval = world.IntervalTimer(1f);
        var cooling = world.Contexts.game.CreateEntity().PutOnCooldown(0.75f);
        var wallClock = world.Timers.CreateTimer(TimerTypeId.Build, 10f, Start.ToUnixTimeSeconds());
        world.Frames(1, 0.25);
        Assert.Equal(0.75f, interval.TimeLeft);
        Assert.Equal(0.5f, cooling.CooldownTimeLeft);

        var pause = world.Time.RequestPause();
        // Forty paused frames move the UTC clock by 10 seconds, 10.25 in all, which is past the
        // wall-clock timer's 10, while the other two keep their values.
        world.Frames(40, 0.25);
        Assert.Equal(0.75f, interval.TimeLeft);
        Assert.Equal(0.5f, cooling.CooldownTimeLeft);
        Assert.True(cooling.isOnCooldown);
        Assert.Empty(world.IntervalUpFrames);
        Assert.True(wallClock.isTimeIsUp);

        world.Time.ReleasePause(pause);
        world.Frames(3, 0.25);
        Assert.False(cooling.isOnCooldown);
        Assert.Equal(0f, cooling.CooldownTimeLeft);
        // 1 frame before the pause, 40 during it and 3 after make 44. Those three take the
        // remaining 0.75 to zero.
        Assert.Equal([44], world.IntervalUpFrames);
    }

    /// <summary>
    /// The limit is inclusive: 60.0 elapsed of 60 is up, 59.5 is not. An offset of 30 puts the
    /// start in the future, so 60 elapsed seconds are only 30 of that timer's, and it is up at 90.
    /// </summary>
    [Theory]
    [InlineData(0, 60f, 59.0, false)]
    [InlineData(0, 60f, 60.0, true)]
    [InlineData(0, 60f, 59.5, false)]
    [InlineData(0, 60.25f, 60.5, true)]
    [InlineData(30, 60f, 60.0, false)]
    [InlineData(30, 60f, 90.0, true)]
    public void WallClockTimerIsUpOnceNowIsAtLeastDurationAfterStart(long startOffset, float duration, double elapsed, bool up)
    {
        var world = new TimerWorld();
        var timer = world.Timers.CreateTimer(TimerTypeId.Build, duration, Start.ToUnixTimeSeconds() + startOffset);
        world.UtcNow = Start.AddSeconds(elapsed);
        // A frame of zero length lets the systems look at the clock without moving it.
        world.Frames(1, 0);
        Assert.Equal(up, timer.isTimeIsUp);
    }

    [Fact]
    public void WallClockTimerRunsOutWhileTheGameIsClosed()
    {
        var firstRun = new TimerWorld();
        var started = firstRun.UtcNow.ToUnixTimeSeconds();
        var timer = firstRun.Timers.CreateTimer(TimerTypeId.Build, 3600f, started);
        firstRun.Frames(100, 0.1);
        Assert.False(timer.isTimeIsUp);

        // Saved and closed; two hours later a new run restores the timer with its saved start.
        var nextRun = new TimerWorld { UtcNow = firstRun.UtcNow.AddHours(2) };
        // Only the start time is carried over; the new world shares no entities with the first.
        // Two hours exceed the 3600 seconds, so the first frame must find the timer up.
        var restored = nextRun.Timers.CreateTimer(TimerTypeId.Build, 3600f, started);
        nextRun.Frames(1, 0.1);
        Assert.True(restored.isTimeIsUp);
        Assert.Equal(TimerTypeId.Build, restored.TimerTypeId);
    }

    [Fact]
    public void TimerFactoryMakesAPlainTimerEntityInOrder()
    {
        var world = new TimerWorld();
        var added = new List<int>();
        // The handler is attached as the entity is created, before its first component is added,
        // so the list holds the full order of additions.
        world.Contexts.game.OnEntityCreated += (_, entity) => entity.OnComponentAdded += (_, index, _) => added.Add(index);
        var timer = world.Timers.CreateTimer(TimerTypeId.Build, 12.5f, 1714566600);
        Assert.Equal(
            [GameComponentsLookup.Timer, GameComponentsLookup.TimerTypeId, GameComponentsLookup.Duration, GameComponentsLookup.StartUnixTime],
            added);
        Assert.True(timer.isTimer);
        Assert.False(timer.isRequest);
        Assert.Equal(12.5f, timer.Duration);
        Assert.Equal(1714566600, timer.StartUnixTime);
    }

    [Fact]
    public void CooldownOfZeroEndsInTheNextPassAndPuttingOnAgainRestartsIt()
    {
        var world = new TimerWorld();
        // A cooldown of zero is still put on; the flag goes in the next pass of the systems.
        var entity = world.Contexts.game.CreateEntity().PutOnCooldown(0f);
        world.Frames(1, 0.1);
        Assert.False(entity.isOnCooldown);

        entity.PutOnCooldown(1f);
        world.Frames(5, 0.125);
        // Five frames have used 0.625 of the cooldown. Starting again at 1 leaves 0.375 after five
        // more, whereas without the restart it would have ended by then.
        entity.PutOnCooldown(1f);
        world.Frames(5, 0.125);
        Assert.True(entity.isOnCooldown);
        Assert.Equal(0.375f, entity.CooldownTimeLeft);
    }
}
