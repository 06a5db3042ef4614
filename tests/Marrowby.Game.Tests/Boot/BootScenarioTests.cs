/*
 * Drives the booted game through first start, reboot, fatal error and shutdown, and checks which
 * states it passes and what it saves. The tests build their own BootFixture, step its loop by hand
 * and read what it recorded in SwitchedTo, Log and LoadingProgress. A transition asked for during
 * GameplayState happens at the end of a frame, so the loop has to be stepped before its result
 * shows. Save counters are attached after gameplay is reached, which keeps the first boot's own
 * save out of the count.
 */
using Code.Gameplay.Audio.Services;
using Code.Gameplay.ScreenEffect.Services;
using Code.Infrastructure.Configs;
using Code.Infrastructure.ErrorHandler;
using Code.Infrastructure.StateManagement.States;
using Marrowby.Platform.Engine;
using QuorrinKit.Storage;
using Xunit;

namespace Marrowby.Game.Tests.Boot;

public sealed class BootScenarioTests
{
    /// <summary>
    /// Type names of the core feature's entries in running order. The comparison is by position, so
    /// a feature that is added, renamed or moved in the game needs the same change at the same
    /// place here.
    /// </summary>
    private static readonly string[] CoreEntries =
    [
        "EventsReadySystem", "MarkStaleRequestsSystem", "InitializeSceneEntitiesByRequestSystem", "ViewFeature", "InventoryFeature",
        "TimersFeature", "CooldownFeature", "AutoSaveSystem", "InputFeature", "BehaviourTreeUpdateFeature", "StatsFeature", "VisionFeature",
        "CombatFeature", "EffectsFeature", "DroppableFeature", "ResourceTransferFeature", "LootPileFeature", "ResourcePileFeature",
        "PullableFeature", "CollectablesFeature", "LootFeature", "ItemFeature", "RespawnFeature", "LifetimeFeature", "VfxFeature",
        "ToolFeature", "CollisionsFeature", "HarvestingFeature", "EnvironmentFeature", "StatusesFeature", "ScreenEffectFeature",
        "ResourceBoxFeature", "SpawnerFeature", "ParentFeature", "QuestsInitializeFeature", "PlayerFeature", "SeekFeature", "EnemyFeature",
        "CustomerFeature", "WorkerFeature", "EmoteFeature", "StructureFeature", "ZonesFeature", "HapticsFeature", "CameraFeature",
        "CinematicFeature", "MovementUpdateFeature", "QuestsFeature", "HighlightFeature", "UIFeature", "PathfindingFeature", "AudioFeature",
        "InterstitialsFeature", "AnalyticsFeature", "RateUsFeature", "SaveProgressByRequestSystem", "OrphanRequestDetectionSystem",
        "NotifyQueryChangesSystem", "ProcessDestructedFeature", "GameWatchedCleanupSystems", "QuestWatchedCleanupSystems",
        "InventoryWatchedCleanupSystems", "EventsCleanupSystem",
    ];

    [Fact]
    public void FreshStartBootsThroughTheChainIntoGameplayWithTheRootFeaturesInOrder()
    {
        using var boot = new BootFixture();
        Assert.IsType<BootstrapState>(boot.Current);

        var gameplay = boot.RunUntil<GameplayState>();

        Assert.Equal(
            ["BootstrapState", "LoadProgressState", "MigrateProgressState", "PrepareAssetsState", "PrepareGameplayState", "GameplayState"],
            boot.SwitchedTo);
        // The first launch saves the new progress, says it is created, then loads it: the log tells it in that order.
        var saved = boot.Log.FindIndex(l => l.StartsWith("Progress saved", StringComparison.Ordinal));
        // The one check against -1 covers all three lines: if either later message were missing,
        // its index would be -1 and the "less than" before it would fail.
        Assert.True(saved >= 0 && saved < boot.Log.IndexOf("New progress created") && boot.Log.IndexOf("New progress created") < boot.Log.IndexOf("Progress loaded"));

        Assert.Equal(CoreEntries, gameplay.CoreFeature!.Entries.Select(e => e.GetType().Name));
        Assert.Equal(["FixedUpdateBehaviourTreesSystem", "MovementFixedUpdateFeature"], gameplay.FixedFeature!.Entries.Select(e => e.GetType().Name));
        Assert.Equal(["LateUpdateBehaviourTreesSystem", "MovementLateUpdateFeature"], gameplay.LateFeature!.Entries.Select(e => e.GetType().Name));

        // The loading window: empty, a third after the configs, two thirds with the gameplay windows; it closes once
        // the player's view has appeared.
        boot.Frames(90);
        // The null samples, taken while the window is closed, are dropped, and Distinct keeps the
        // order of first appearance. Rounding absorbs float noise but not a different step: an
        // exact two thirds would round to 0.67 and fail against 0.66.
        var shown = boot.LoadingProgress.Where(v => v is not null).Select(v => MathF.Round(v!.Value, 2)).Distinct().ToArray();
        Assert.Equal([0f, 0.33f, 0.66f], shown.Take(3));
        Assert.IsType<GameplayState>(boot.Current);
    }

    [Fact]
    public void TheProjectContainerListsItsConfigsServicesAndGuardAsBound()
    {
        using var boot = new BootFixture();
        var container = boot.Game.ProjectContainer;

        var configs = container.ResolveAll<IConfigsService>();
        Assert.Equal(18, configs.Count);
        // Checking the first and last entries pins the ends of the binding order, which the count
        // of 18 alone would not.
        Assert.IsType<AudioConfigsService>(configs[0]);
        Assert.IsType<ScreenEffectConfigsService>(configs[^1]);
        Assert.Equal(LogGuardService.DefaultCapacity, Assert.IsType<LogGuardService>(container.Resolve<ILogGuardService>()).Capacity);
        Assert.False(container.HasBinding<ShopContext>());
        Assert.NotNull(container.Resolve<Contexts>());
        // The static accessor throws even while a game is running, so code has to get its contexts
        // from the container, as the line above does.
        Assert.Throws<InvalidOperationException>(() => Contexts.sharedInstance);
    }

    [Fact]
    public void RebootEmptiesEveryContextAndRunsTheChainAgainFromBootstrap()
    {
        using var boot = new BootFixture();
        boot.RunUntil<GameplayState>();
        boot.Frames(60);
        var contexts = boot.Game.ProjectContainer.Resolve<Contexts>();
        // One entity goes into each of the five contexts, so the zero counts checked later prove a
        // cleanup even for a context the game itself had left empty.
        contexts.game.CreateEntity();
        contexts.input.CreateEntity();
        contexts.inventory.CreateEntity();
        contexts.quest.CreateEntity();
        contexts.shop.CreateEntity();
        int[]? countsAtBootstrap = null;
        // Attached after the first boot has passed BootstrapState, so the counts come from the
        // reboot. They are copied inside the event because later states may fill the contexts
        // again; if the event never came, the array would stay null and the comparison would fail.
        boot.StateMachine.OnStateEntered += state =>
        {
            if (state is BootstrapState)
                countsAtBootstrap = contexts.allContexts.Select(c => c.count).ToArray();
        };
        // Held on to so that the old container can be checked after the reboot: it must be
        // disposed and replaced, not reused.
        var firstGameplayScene = boot.Game.SceneContainer;
        boot.SwitchedTo.Clear();

        boot.StateMachine.RebootGame();
        Assert.IsType<GameplayState>(boot.Current); // waits for the end of the frame
        boot.Frames(1);
        Assert.IsNotType<GameplayState>(boot.Current);
        boot.RunUntil<GameplayState>();

        Assert.Equal(["RebootAppState", "CleanupAllContextsState", "BootstrapState", "LoadProgressState", "MigrateProgressState",
            "PrepareAssetsState", "PrepareGameplayState", "GameplayState"], boot.SwitchedTo);
        Assert.Equal([0, 0, 0, 0, 0], countsAtBootstrap!);
        Assert.True(firstGameplayScene!.IsDisposed);
        Assert.NotSame(firstGameplayScene, boot.Game.SceneContainer);
        // The search starts at the reboot because the first launch logs this message legitimately.
        // If the marker line were not found, IndexOf would give -1, Skip would drop nothing, and
        // the first launch's message would make the test fail rather than pass unnoticed.
        Assert.DoesNotContain("New progress created", boot.Log.Skip(boot.Log.IndexOf("<color=green>GameStateMachine</color> switched to <color=cyan>RebootAppState</color> state")));
    }

    [Fact]
    public void AFatalExceptionEntersTheErrorStateOnceAndStopsEverySave()
    {
        using var boot = new BootFixture();
        boot.RunUntil<GameplayState>();
        var saves = 0;
        boot.Game.ProjectContainer.Resolve<ISaveLoadService>().OnSaveFinished += () => saves++;

        EngineLog.LogException(new InvalidOperationException("the lodge's fireplace has no grate"));
        Assert.IsType<GameplayState>(boot.Current); // the frame ends first
        boot.Frames(2);
        Assert.IsType<ErrorHappenedState>(boot.Current);

        // A second failure while the error state is active must not enter it again; the count of 1
        // below covers this.
        EngineLog.LogException(new InvalidOperationException("a second failure"));
        // 400 frames are about 6.7 simulated seconds. Together with the pause and the shutdown
        // that follow, they give the game several occasions to save, and the counter must stay at
        // zero through them.
        boot.Frames(400);
        boot.Loop.SetApplicationPaused(true);
        boot.Loop.Shutdown();

        Assert.Equal(1, boot.SwitchedTo.Count(s => s == "ErrorHappenedState"));
        Assert.Equal(0, saves);
        Assert.Contains("Skipping save due to critical errors during session.", boot.Log);
    }

    [Fact]
    public void AFatalExceptionWhileTheBootstrapWaitsIsFinalAndTheSceneArrivingStartsNothing()
    {
        using var boot = new BootFixture();
        Assert.IsType<BootstrapState>(boot.Current);

        EngineLog.LogException(new InvalidOperationException("the loading window's picture is missing"));
        Assert.IsType<ErrorHappenedState>(boot.Current); // no state but play waits for the frame's end

        // The scene's load goes on; its arrival is where the chain into play would start.
        for (var i = 0; i < 3600 && !boot.Log.Any(l => l.Contains("LoadProgressState", StringComparison.Ordinal)); i++)
            boot.Frames(1);
        // The loop above stops once the log mentions LoadProgressState, or after 3600 frames.
        // These 120 further frames, two simulated seconds, give a chain that had wrongly started
        // time to show up in SwitchedTo.
        boot.Frames(120);

        Assert.Equal(["BootstrapState", "ErrorHappenedState"], boot.SwitchedTo);
        Assert.IsType<ErrorHappenedState>(boot.Current);
        // Shows that the transition was really attempted and refused. Without it, a scene that
        // never arrived would leave the same list of states and the test would prove nothing.
        Assert.Contains(boot.Log, l => l.Contains("stays in <color=cyan>ErrorHappenedState</color>: LoadProgressState is not entered", StringComparison.Ordinal));
        Assert.True(boot.Ui.IsWindowOpen<Code.UI.Windows.ErrorWindow>());
    }

    [Fact]
    public void NoLaterRequestLeavesOrReplacesTheErrorState()
    {
        using var boot = new BootFixture();
        boot.RunUntil<GameplayState>();
        boot.SwitchedTo.Clear();

        // Asked for in play, the error state waits for the frame's end; a reboot asked for after it in the same
        // frame, or a request for play itself, must not take its place.
        EngineLog.LogException(new InvalidOperationException("the hearth has no grate"));
        boot.StateMachine.RebootGame();
        // Entering the type that is already active normally cancels a waiting transition, so this
        // request could otherwise drop the error state before it is entered.
        boot.StateMachine.Enter<GameplayState>();
        boot.Frames(2);
        Assert.IsType<ErrorHappenedState>(boot.Current);

        // The second half repeats the requests with the error state already active, where no
        // transition is waiting and the state itself has to hold.
        boot.StateMachine.RebootGame();
        boot.StateMachine.Enter<BootstrapState>();
        boot.Frames(60);

        Assert.Equal(["ErrorHappenedState"], boot.SwitchedTo);
        Assert.IsType<ErrorHappenedState>(boot.Current);
    }

    [Fact]
    public void QuittingDuringGameplaySavesTheProgressOnce()
    {
        using var boot = new BootFixture();
        boot.RunUntil<GameplayState>();
        var saves = 0;
        boot.Game.ProjectContainer.Resolve<ISaveLoadService>().OnSaveFinished += () => saves++;

        boot.Loop.Shutdown();

        // Read before the fixture is disposed, since its Dispose shuts the loop down a second
        // time.
        Assert.Equal(1, saves);
    }
}
