/*
 * Checks when coroutines advance and what stops them, on a loop that is stepped by hand. The
 * iterators write lines tagged with the frame number into one journal, so an expected list fixes
 * both order and timing. The host's own Journal stays null, which keeps its lifecycle messages out
 * of that list.
 */
using System.Collections;
using Marrowby.Platform.Engine;

namespace Marrowby.Platform.Tests.Engine;

public class CoroutineTests : EngineTestBase
{
    private readonly List<string> journal = new();
    private readonly Probe host;

    public CoroutineTests()
    {
        host = new SceneObject("host").AddComponent<Probe>();
    }

    [Fact]
    public void ARoutineRunsToItsFirstYieldAtOnceAndWaitsForNestedRoutinesAndHandles()
    {
        var child = host.StartCoroutine(Steps("child", 2))!;
        host.StartCoroutine(Parent(child));
        Assert.Equal(["child:0@0", "parent:start@0", "nested:0@0"], journal);

        for (var i = 0; i < 4; i++)
            Loop.Step(0.1);

        // Both two-step routines end in frame 2, and the parent gets past its wait on the finished
        // child in frame 3.
        Assert.Equal(
            ["child:0@0", "parent:start@0", "nested:0@0", "child:1@1", "nested:1@1", "child:end@2", "nested:end@2", "parent:after child@3"],
            journal);
        Assert.True(child.IsDone);
        Assert.Equal(0, CoroutineScheduler.For(Loop).RunningCount);
    }

    [Fact]
    public void AFailingRoutineIsLoggedAndEndsWhileOthersGoOn()
    {
        // Failing yields once before it throws, so the exception comes up inside the first Step
        // and not inside StartCoroutine.
        var failing = host.StartCoroutine(Failing())!;
        host.StartCoroutine(Steps("other", 2));

        for (var i = 0; i < 3; i++)
            Loop.Step(0.1);

        Assert.True(failing.IsDone);
        Assert.Contains(Logged, l => l.Type == LogType.Exception && l.Condition.Contains("routine failed"));
        Assert.Contains("other:end@2", journal);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void LeavingTheActiveHierarchyStopsARoutineWhileDisablingTheComponentDoesNot(bool deactivateObject)
    {
        var routine = host.StartCoroutine(Steps("r", 5))!;
        Loop.Step(0.1);
        if (deactivateObject)
            host.SceneObject.SetActive(false);
        else
            host.enabled = false;

        Loop.Step(0.1);
        Loop.Step(0.1);
        host.SceneObject.SetActive(true);
        Loop.Step(0.1);

        Assert.Equal(deactivateObject, routine.IsDone);
        // Frames 0 and 1 give two entries before the switch. After deactivation the routine is
        // gone, and reactivating the object does not revive it. With only the component disabled
        // it goes on through frames 2 to 4, which makes five entries, and its end line is still
        // one frame away.
        Assert.Equal(deactivateObject ? 2 : 5, journal.Count(j => j.StartsWith("r:", StringComparison.Ordinal)));
    }

    private IEnumerator Steps(string name, int count)
    {
        for (var i = 0; i < count; i++)
        {
            journal.Add($"{name}:{i}@{Loop.Time.frameCount}");
            yield return null;
        }

        journal.Add($"{name}:end@{Loop.Time.frameCount}");
    }

    private IEnumerator Parent(Coroutine child)
    {
        journal.Add("parent:start@" + Loop.Time.frameCount);
        yield return Steps("nested", 2);
        yield return child;
        journal.Add("parent:after child@" + Loop.Time.frameCount);
    }

    private static IEnumerator Failing()
    {
        yield return null;
        throw new InvalidOperationException("routine failed");
    }
}
