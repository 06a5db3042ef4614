/*
 * Drives the coroutine runner on an engine loop that the tests step by hand, so each wait ends in
 * a frame known beforehand. Callbacks write "name@frame" to a shared journal, and the tests
 * compare it with the expected entries. The frame count is 0 until the first step, which is frame
 * 1. The runner's own register of routines is checked as well, because stopping, finishing and
 * failing to start each leave it in a different state.
 */
using Marrowby.Platform.Engine;
using QuorrinKit.Essentials.CoroutineRunner;

namespace Marrowby.Game.Tests.DevAids;

public class CoroutineRunnerTests
{
    private readonly TestClock clock = new();
    private readonly EngineLoop loop;
    private readonly CoroutineRunner runner;
    private readonly List<string> journal = new();

    public CoroutineRunnerTests()
    {
        loop = new EngineLoop(clock);
        loop.Log.ConsoleOutput = false;
        runner = new SceneObject("CoroutineRunner").AddComponent<CoroutineRunner>();
    }

    /// <summary>
    /// The frame number is read when the callback runs, not when the note is made.
    /// </summary>
    private Action Note(string what) => () => journal.Add(what + "@" + loop.Time.frameCount);

    [Fact]
    public void RealTimeDelayIgnoresTheTimeScaleWhileTheScaledOneWaitsForGameTime()
    {
        loop.Time.timeScale = 0f;
        runner.Delay(1f, Note("real"));
        runner.DelayScaled(1f, Note("scaled"));

        for (var i = 0; i < 12; i++)
            loop.Step(0.1);
        Assert.Equal(["real@10"], journal);

        // The first twelve frames added no game time, so the scaled second starts at frame 13 and
        // is full after ten steps of 0.1, in frame 22. The real one was full in frame 10.
        loop.Time.timeScale = 1f;
        for (var i = 0; i < 12; i++)
            loop.Step(0.1);
        Assert.Equal(["real@10", "scaled@22"], journal);
    }

    [Fact]
    public void FrameWaitsCallBackAtTheEndOfTheFrameAfterTheNextPhysicsStepAndWhenTheConditionHolds()
    {
        var open = false;
        loop.AddHandler(FramePhase.Tick, () => journal.Add("tick@" + loop.Time.frameCount));
        loop.AddHandler(FramePhase.PhysicsStep, () => journal.Add("physics@" + loop.Time.frameCount));
        // Uses up frame 1 and a whole physics step, so nothing is left over and the entries
        // compared below start at frame 2.
        loop.Step(0.02);
        journal.Clear();

        runner.SkipFrame(Note("end of frame"));
        runner.SkipFixedFrame(Note("fixed"));
        runner.WaitUntil(() => open, Note("condition"));
        loop.Step(0.01); // half a physics step: none runs
        loop.Step(0.01);
        // Set after frame 3 has ended, so the condition is first found true in frame 4. That frame
        // has no physics entry, as only 0.01 has gathered since the last physics step.
        open = true;
        loop.Step(0.01);

        Assert.Equal(
            ["tick@2", "end of frame@2", "physics@3", "fixed@3", "tick@3", "tick@4", "condition@4"],
            journal);
    }

    [Fact]
    public void KillingStopsEveryStoppableRoutineTheFirstRegisteredOneIncludedAndKeepsTheOthers()
    {
        runner.DelayScaled(1f, Note("first"));
        // It stands between two stoppable routines, so the kill has to remove entries on both
        // sides of one it must keep.
        var kept = runner.StartCoroutine(Ticker("kept"), canBeStopped: false);
        runner.DelayScaled(1f, Note("third"));

        runner.KillRunningCoroutines();
        for (var i = 0; i < 15; i++)
            loop.Step(0.1);

        var entry = Assert.Single(runner.runningCoroutines);
        Assert.Same(kept, entry.Coroutine);
        Assert.False(entry.CanBeStopped);
        Assert.DoesNotContain(journal, j => j.StartsWith("first") || j.StartsWith("third"));
        // The last of the fifteen steps still reaches the kept routine, so it is running and not
        // merely registered.
        Assert.Contains("kept@15", journal);
    }

    [Fact]
    public void TheTickForgetsRoutinesThatNeverStartedTheFirstEntryIncludedAndKeepsFinishedOnes()
    {
        // A routine started on an inactive object never runs but is still registered. One is
        // placed before and one after a routine that does finish, so the clean-up has to remove
        // the first and the last entry.
        runner.SceneObject.SetActive(false);
        runner.SkipFrame(Note("never"));
        runner.SceneObject.SetActive(true);
        var finished = runner.SkipFrame(null);
        runner.SceneObject.SetActive(false);
        runner.SkipFrame(Note("never"));
        runner.SceneObject.SetActive(true);

        loop.Step(0.1);
        runner.Tick();

        var entry = Assert.Single(runner.runningCoroutines);
        Assert.Same(finished, entry.Coroutine);
        Assert.True(finished!.IsDone);
        Assert.Empty(journal);
    }

    [Fact]
    public void ARoutineThatNeverStartsIsReportedWithAnEmptyHandle()
    {
        var logged = new List<LogType>();
        loop.Log.logMessageReceived += (_, _, type) => logged.Add(type);
        runner.SceneObject.SetActive(false);

        // Even a delay of zero is refused while the object is inactive; the caller gets null and
        // the log one error.
        Assert.Null(runner.Delay(0f, Note("never")));
        Assert.Equal([LogType.Error], logged);
    }

    [Fact]
    public void StoppingOneRoutineLeavesItsEntryAndTheOtherRoutines()
    {
        var stopped = runner.DelayScaled(0.5f, Note("stopped"));
        runner.DelayScaled(0.5f, Note("other"));

        runner.Stop(stopped);
        for (var i = 0; i < 6; i++)
            loop.Step(0.1);

        Assert.Equal(["other@5"], journal);
        // Neither stopping nor finishing removes an entry, so both are still counted.
        Assert.Equal(2, runner.runningCoroutines.Count);
    }

    [Fact]
    public void DestroyingTheRunnerStopsItsRoutinesAndEmptiesTheRegisterWhileItsObjectSurvivesSceneLoads()
    {
        runner.DelayScaled(0.5f, Note("late"));
        runner.StartCoroutine(Ticker("ticker"), canBeStopped: false);
        Assert.Same(loop.Scenes.KeptScene, runner.SceneObject.Scene);

        EngineObject.Destroy(runner.SceneObject); // at the end of the next frame
        for (var i = 0; i < 6; i++)
            loop.Step(0.1);

        Assert.Empty(runner.runningCoroutines);
        // "ticker@0" is written inside StartCoroutine, which runs a routine up to its first yield.
        // "ticker@1" comes from the first step, at whose end the object goes, so the delay due in
        // frame 5 never calls back.
        Assert.Equal(["ticker@0", "ticker@1"], journal);
    }

    /// <summary>
    /// Never ends by itself, so its last entry shows when it was stopped.
    /// </summary>
    private System.Collections.IEnumerator Ticker(string name)
    {
        while (true)
        {
            journal.Add(name + "@" + loop.Time.frameCount);
            yield return null;
        }
    }
}
