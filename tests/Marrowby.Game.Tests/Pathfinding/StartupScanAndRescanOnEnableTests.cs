/*
 * Tests when navigation graphs are rescanned: once at start-up, and after a delay each time a
 * RescanOnEnable object is enabled. The constructor captures the loop's log, attaches the task
 * scheduler to the loop and hooks unobserved failures, so a scan that fails in the background
 * shows up as a log line. Nothing advances by itself: each test steps the loop in frames of 0.02 s
 * and then reads the graph, the recording service or the captured lines.
 */
using System.Numerics;
using Code.Gameplay.Pathfinding.Behaviours;
using Code.Gameplay.Pathfinding.Services;
using Code.Gameplay.Pathfinding.Systems;
using Code.Infrastructure.ErrorHandler;
using Marrowby.Game.Tests.CoreServices;
using Marrowby.Platform.Engine;
using Marrowby.Platform.Pathfinding;
using Marrowby.Platform.Tasks;

namespace Marrowby.Game.Tests.Pathfinding;

// Attaches a main-loop binding (the process's main scheduler) and the unobserved-failure hook: runs alone.
public sealed class StartupScanAndRescanOnEnableTests : IDisposable
{
    private readonly EngineLoop loop = TestLoop.Create();
    /// <summary>
    /// Filled by the loop's log as the test runs, so its contents depend on how many frames have
    /// been stepped.
    /// </summary>
    private readonly List<(string Condition, string StackTrace, LogType Type)> lines;
    private readonly MainLoopBinding tasks;
    private readonly AsyncExceptionHandlerService failures = new(new FatalErrorPolicy());

    public StartupScanAndRescanOnEnableTests()
    {
        lines = TestLoop.Capture(loop);
        tasks = MainLoopBinding.Attach(loop);
        failures.Initialize();
    }

    /// <summary>
    /// Undoes the constructor in reverse: the failure hook goes first, then the scheduler binding,
    /// so neither outlives the test.
    /// </summary>
    public void Dispose()
    {
        failures.Dispose();
        tasks.Dispose();
    }

    /// <summary>
    /// Steps whole frames of 0.02 s. The small tolerance stops float rounding in the running sum
    /// from adding a frame: 0.4 s gives 20 steps, not 21.
    /// </summary>
    private void Seconds(float seconds)
    {
        for (var t = 0f; t < seconds - 1e-4f; t += 0.02f)
            loop.Step(0.02);
    }

    private sealed class OwnFailure : IPathfindingService
    {
        public void LocalRescan(Vector3 position, Vector3 size)
        {
        }

        /// <summary>
        /// Throws directly from the call, so the failure comes from the game's side and not from
        /// the navigation layer.
        /// </summary>
        public void Rescan() => throw new NullReferenceException("graph list missing");
    }

    [Fact]
    public void The_start_up_scan_waits_for_a_physics_step_then_scans_the_active_graphs()
    {
        var graph = new GridGraph { width = 8, depth = 8 };
        var set = new SceneObject("Graphs").AddComponent<GraphSet>();
        set.graphs.Add(graph);

        new AstarRescanInitializeSystem(new PathfindingService()).Initialize();
        // Initialize only starts the wait. Were the graph already scanned here, colliders might
        // not yet have been through a physics step.
        Assert.False(graph.IsScanned);
        loop.Step(0.02);

        Assert.True(graph.IsScanned);
        Assert.DoesNotContain(lines, l => l.Type is LogType.Exception or LogType.Error or LogType.Warning);
    }

    [Fact]
    public void A_start_up_scan_that_fails_is_logged_as_non_fatal_in_the_layer_and_in_the_game_alike()
    {
        // No graph set in the scene: the layer itself refuses the scan.
        new AstarRescanInitializeSystem(new PathfindingService()).Initialize();
        loop.Step(0.02);

        var line = Assert.Single(lines);
        Assert.Equal(LogType.Warning, line.Type);
        Assert.StartsWith("[Non-fatal async exception] System.InvalidOperationException: Failed to rescan A* graphs on start. Message: No active navigation graph set", line.Condition);
        // The logged text includes the stack trace, which shows that the layer's own check raised
        // the error.
        Assert.Contains("Marrowby.Platform.Pathfinding.GraphSet.RequireActive", line.Condition);
        // Emptied so that the next Assert.Single counts only the second failure.
        lines.Clear();

        // The same wrapper around a failure of the game's own pathfinding code is excused by the word as well.
        new AstarRescanInitializeSystem(new OwnFailure()).Initialize();
        loop.Step(0.02);

        line = Assert.Single(lines);
        Assert.Equal(LogType.Warning, line.Type);
        Assert.StartsWith("[Non-fatal async exception] System.InvalidOperationException: Failed to rescan A* graphs on start. Message: graph list missing", line.Condition);
        Assert.Contains("Code.Gameplay.Pathfinding.Systems.AstarRescanInitializeSystem", line.Condition);
    }

    [Fact]
    public void Rescan_on_enable_rescans_once_per_enabling_after_its_delay_and_not_when_disabled_before()
    {
        var service = new RecordingPathfindingService();
        var gate = new SceneObject("Gate");
        gate.Transform.position = new Vector3(3f, 0f, -2f);
        // The object is inactive while the component is added, so enabling cannot happen before
        // Construct has supplied the service.
        gate.SetActive(false);
        var rescan = gate.AddComponent<RescanOnEnable>();
        rescan.Construct(service);

        gate.SetActive(true);
        // Shorter than the delay, so the pending rescan must be dropped by the disabling; the full
        // second that follows would reveal one that still ran.
        Seconds(0.3f);
        gate.SetActive(false);
        Seconds(1f);
        Assert.Empty(service.LocalRescans);

        gate.SetActive(true);
        Seconds(0.4f);
        Assert.Empty(service.LocalRescans);
        // Brings the total to 0.6 s. With nothing recorded at 0.4 s, the delay is pinned between
        // the two.
        Seconds(0.2f);
        Assert.Equal([(new Vector3(3f, 0f, -2f), new Vector3(5f, 5f, 5f))], service.LocalRescans);

        // Enabling again must ask for one more rescan, which makes two in total along with the one
        // above.
        gate.SetActive(false);
        gate.SetActive(true);
        Seconds(1f);
        Assert.Equal(2, service.LocalRescans.Count);
        Assert.DoesNotContain(lines, l => l.Type is LogType.Exception or LogType.Error);
    }
}
