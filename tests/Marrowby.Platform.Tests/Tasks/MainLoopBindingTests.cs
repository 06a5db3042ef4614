/*
 * Checks that awaited work and tweens are driven by an engine loop once a binding is attached to
 * it. Each test makes a loop, attaches the binding before it starts any wait or tween, and moves
 * time on by calling Step with a chosen number of seconds. Disposing the binding at the end of a
 * test takes its scheduler out again, so the next test can install its own.
 */
using System.Numerics;
using Marrowby.Platform.Engine;
using Marrowby.Platform.Tasks;
using Marrowby.Platform.Tweening;

namespace Marrowby.Platform.Tests.Tasks;

// A binding installs the process's main scheduler and tween runner, so these tests run in a collection that runs alone.
[Collection(UnobservedHookCollection.Name)]
public sealed class MainLoopBindingTests
{
    [Fact]
    public void AwaitedWorkResumesBetweenTickAndLateTickOfTheEngineLoop()
    {
        var loop = NewLoop();
        using var binding = MainLoopBinding.Attach(loop);
        var log = new List<string>();
        loop.AddHandler(FramePhase.Tick, () => log.Add("tick"));
        loop.AddHandler(FramePhase.LateTick, () => log.Add("late"));

        // Run goes as far as its await before the first step. The first frame then logs tick,
        // resumed, late; the second has no "resumed", so the work continued exactly once.
        Run().Forget();
        loop.Step(0.02);
        loop.Step(0.02);
        Assert.Equal(["tick", "resumed", "late", "tick", "late"], log);

        async Task Run()
        {
            await GameTask.NextFrame();
            log.Add("resumed");
        }
    }

    [Fact]
    public void DelaysAndTweensFollowTheLoopsScaledAndUnscaledTime()
    {
        var loop = NewLoop();
        using var binding = MainLoopBinding.Attach(loop);
        var body = new SceneObject("body").Transform;
        var ui = new SceneObject("ui").Transform;
        body.TweenScale(2f, 1f);
        ui.TweenScale(2f, 1f).SetIgnoreTimeScale();
        var scaledDelay = GameTask.Delay(0.5f).AsTask();
        var unscaledDelay = GameTask.Delay(0.5f, ignoreTimeScale: true).AsTask();

        // Ten steps of 0.05 make 0.5 s of unscaled time and no scaled time. The ui tween is
        // halfway from 1 to 2 at 1.5 and the unscaled delay is over, while body and the scaled
        // delay have not moved.
        loop.Time.timeScale = 0f;
        for (var i = 0; i < 10; i++) loop.Step(0.05);

        Assert.Equal(Vector3.One, body.localScale);
        Assert.Equal(1.5f, ui.localScale.X, 3);
        Assert.False(scaledDelay.IsCompleted);
        Assert.True(unscaledDelay.IsCompletedSuccessfully);

        // Another 0.5 s, now scaled as well, brings body to the same halfway value and ends the
        // scaled delay.
        loop.Time.timeScale = 1f;
        for (var i = 0; i < 10; i++) loop.Step(0.05);
        Assert.Equal(1.5f, body.localScale.X, 3);
        Assert.True(scaledDelay.IsCompletedSuccessfully);
    }

    [Fact]
    public void PhysicsStepWaitsResumeAtTheNextFixedStep()
    {
        var loop = NewLoop();
        using var binding = MainLoopBinding.Attach(loop);
        var wait = GameTask.NextFixedStep().AsTask();
        // One step of 0.01 s is not enough for a fixed step to fall due; the second brings the
        // total to 0.02 s and releases the wait.
        loop.Step(0.01);
        Assert.False(wait.IsCompleted);
        loop.Step(0.01);
        Assert.True(wait.IsCompletedSuccessfully);
    }

    [Fact]
    public void TransformTweensHaveTheTransformAsTargetAndDieWithIt()
    {
        var loop = NewLoop();
        using var binding = MainLoopBinding.Attach(loop);
        var obj = new SceneObject("spinner");
        var spin = obj.Transform.TweenLocalRotateBy(new Vector3(0f, 360f, 0f), 1f).SetLoops(-1);
        var move = obj.Transform.TweenPositionY(-4f, 1f);

        // Five steps make 0.25 s, a quarter of the way to -4, hence -1.
        for (var i = 0; i < 5; i++) loop.Step(0.05);
        Assert.Equal(-1f, obj.Transform.position.Y, 3);
        Assert.True(binding.Tweens.IsTweening(obj.Transform));

        // By the last check only 0.35 s of the 1 s move have passed, so it is inactive because its
        // object was destroyed and not because it finished.
        EngineObject.Destroy(obj);
        loop.Step(0.05);
        loop.Step(0.05);
        Assert.False(spin.IsActive);
        Assert.False(move.IsActive);
    }

    [Fact]
    public void KillTweensStopsEveryTweenOfATransform()
    {
        var loop = NewLoop();
        using var binding = MainLoopBinding.Attach(loop);
        var t = new SceneObject("button").Transform;
        var completed = 0;
        t.TweenScale(0.9f, 0.1f).OnComplete(() => completed++);
        t.TweenLocalPosition(Vector3.One, 0.1f);

        // No step has run, so the end values can only come from the kill itself, which completes
        // both tweens. Just one of them has a callback, hence 2 killed and 1 completed.
        Assert.Equal(2, t.KillTweens(complete: true));
        Assert.Equal(1, completed);
        Assert.Equal(new Vector3(0.9f), t.localScale);
        Assert.Equal(Vector3.One, t.localPosition);
    }

    [Fact]
    public void FadingKeepsTheColourChannels()
    {
        var loop = NewLoop();
        using var binding = MainLoopBinding.Attach(loop);
        var renderer = new SceneObject("overlay").AddComponent<MeshRenderer>();
        renderer.Color = new Color(0.2f, 0.4f, 0.6f, 0f);
        renderer.TweenAlpha(1f, 1f);
        for (var i = 0; i < 10; i++) loop.Step(0.05);
        // Compared without a tolerance: a fade must write back red, green and blue exactly as they
        // were and change only alpha, here half of 1 after 0.5 s.
        Assert.Equal((0.2f, 0.4f, 0.6f), (renderer.Color.R, renderer.Color.G, renderer.Color.B));
        Assert.Equal(0.5f, renderer.Color.A, 4);
    }

    [Fact]
    public void DisposingTheBindingDetachesIt()
    {
        var loop = NewLoop();
        // Held without using, because disposing it in the middle of the test is the step being
        // checked.
        var binding = MainLoopBinding.Attach(loop);
        Assert.Same(binding.Scheduler, MainLoopScheduler.Current);
        var wait = GameTask.NextFrame().AsTask();
        binding.Dispose();

        loop.Step(0.02);
        // The wait was started while the binding was attached. After disposal the loop no longer
        // drives that scheduler, so the wait stays pending.
        Assert.False(wait.IsCompleted);
        Assert.NotSame(binding.Scheduler, MainLoopScheduler.Current);
    }

    /// <summary>
    /// The loop gets a test clock, so time passes only as far as a test steps it, and its log is
    /// kept off the console.
    /// </summary>
    private static EngineLoop NewLoop()
    {
        var loop = new EngineLoop(new TestClock());
        loop.Log.ConsoleOutput = false;
        return loop;
    }
}
