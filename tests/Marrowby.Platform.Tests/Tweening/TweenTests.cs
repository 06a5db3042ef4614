/*
 * Exercises single tweens made by Tweens, from creation to retirement, with a TestFrameClock
 * supplying exact frame times. Most tests drive a field or a local through a getter and a setter
 * and compare it with linear progress, so expected values are plain fractions of the distance.
 * Callback order, killing, looping, starting tweens from callbacks, rotations and punches have
 * tests of their own. The last one ticks the tween system directly to measure allocations.
 */
using System.Numerics;
using Marrowby.Platform.Engine;
using Marrowby.Platform.Tasks;
using Marrowby.Platform.Tweening;

namespace Marrowby.Platform.Tests.Tweening;

public sealed class TweenTests
{
    private float value;
    private readonly List<string> log = new();

    /// <summary>
    /// Drives the field with linear progress; the start is whatever the field holds when the tween
    /// begins, not when it is created.
    /// </summary>
    private Tweener<float> ValueTo(float end, float duration) => Tweens.To(() => value, v => value = v, end, duration);

    /// <summary>
    /// Going 10 units in 1 s, a 0.25 s frame adds 2.5 at full speed and 1.25 at time scale 0.5.
    /// Ignoring the time scale gives 2.5 whatever the scale.
    /// </summary>
    [Theory]
    [InlineData(false, 1f, new[] { 2.5f, 5f, 7.5f, 10f })]
    [InlineData(false, 0.5f, new[] { 1.25f, 2.5f, 3.75f, 5f })]
    [InlineData(false, 0f, new[] { 0f, 0f, 0f, 0f })]
    [InlineData(true, 0f, new[] { 2.5f, 5f, 7.5f, 10f })]
    [InlineData(true, 0.5f, new[] { 2.5f, 5f, 7.5f, 10f })]
    public void TweensFollowScaledOrUnscaledTime(bool ignoreTimeScale, float timeScale, float[] perFrame)
    {
        using var clock = new TestFrameClock { TimeScale = timeScale };
        var tween = ValueTo(10f, 1f).SetIgnoreTimeScale(ignoreTimeScale);
        Assert.Equal(0f, value);
        foreach (var expected in perFrame)
        {
            clock.Frame(0.25f);
            Assert.Equal(expected, value, 4);
        }

        // Only the rows that reach 10 within the four frames should have retired their tween.
        Assert.Equal(perFrame[^1] == 10f, !tween.IsActive);
    }

    [Fact]
    public void CompletionRunsUpdateThenCompleteThenKillOnceAndRetiresTheTween()
    {
        using var clock = new TestFrameClock();
        var tween = ValueTo(1f, 0.5f)
            .OnUpdate(() => log.Add("update"))
            .OnComplete(() => log.Add("complete"))
            .OnKill(() => log.Add("kill"));

        // The tween ends in the second of the four frames; the other two would reveal repeated
        // callbacks.
        clock.Frames(4, 0.25f);
        Assert.Equal(["update", "update", "complete", "kill"], log);
        Assert.False(tween.IsActive);
        Assert.Equal(0, clock.Tweens.ActiveCount);
    }

    [Fact]
    public void DelayPostponesTheStartAndTheStartValueIsReadWhenItEnds()
    {
        using var clock = new TestFrameClock();
        ValueTo(10f, 1f).SetDelay(0.5f);
        clock.Frame(0.25f);
        // Changed during the delay, this becomes the start: after 0.5 s of running the value is 4
        // + 6 * 0.5 = 7.
        value = 4f;
        clock.Frame(0.25f);
        Assert.Equal(4f, value);
        clock.Frame(0.5f);
        Assert.Equal(7f, value, 4);
    }

    [Theory]
    [InlineData(true, 10f, "complete,kill")]
    [InlineData(false, 2.5f, "kill")]
    public void KillLeavesTheValueOrCompletesIt(bool complete, float expectedValue, string expectedLog)
    {
        using var clock = new TestFrameClock();
        var tween = ValueTo(10f, 1f).OnComplete(() => log.Add("complete")).OnKill(() => log.Add("kill"));
        clock.Frame(0.25f);

        tween.Kill(complete);
        // The second call must do nothing, or the log would show its callbacks twice.
        tween.Kill(complete);
        clock.Frame(0.25f);

        Assert.Equal(expectedValue, value, 4);
        Assert.Equal(expectedLog, string.Join(",", log));
        Assert.False(tween.IsActive);
    }

    [Fact]
    public void CallbacksThatKillTheirOwnTweenStopItWithoutCompletion()
    {
        using var clock = new TestFrameClock();
        Tweener<float>? self = null;
        // The variable is declared beforehand because the lambda refers to the tween it belongs
        // to.
        self = ValueTo(10f, 0.5f).OnUpdate(() => self!.Kill()).OnComplete(() => log.Add("complete"));
        // One frame covers twice the duration, so completion is already due when OnUpdate kills
        // the tween; the kill must still suppress it.
        clock.Frame(1f);
        Assert.False(self.IsActive);
        Assert.Empty(log);

        var calls = 0;
        Sequence? sequence = null;
        sequence = Tweens.Sequence()
            .AppendCallback(() => calls++)
            .AppendCallback(() => sequence!.Kill())
            .AppendCallback(() => calls++);
        // All three callbacks sit at time 0 and fall due in this frame. The second kills the
        // sequence, so the third must not run and the count stays at 1.
        clock.Frame();
        Assert.Equal(1, calls);
    }

    [Fact]
    public void CompleteBeforeTheFirstTickJumpsToTheEnd()
    {
        using var clock = new TestFrameClock();
        value = 3f;
        var tween = ValueTo(10f, 1f).OnComplete(() => log.Add("complete"));
        // Nothing has ticked yet, so Complete must begin the tween and finish it within the same
        // call.
        tween.Complete();
        Assert.Equal(10f, value);
        Assert.Equal(["complete"], log);
        Assert.False(tween.IsActive);
    }

    [Fact]
    public void PauseHoldsTheTweenAndPlayResumesIt()
    {
        using var clock = new TestFrameClock();
        var tween = ValueTo(10f, 1f);
        clock.Frame(0.25f);
        tween.Pause();
        // Time spent paused is not made up later: these 0.75 s would have carried the value to 10,
        // but after Play it goes on from 2.5 to 5.
        clock.Frames(3, 0.25f);
        Assert.Equal(2.5f, value, 4);
        Assert.False(tween.IsPlaying);
        tween.Play();
        clock.Frame(0.25f);
        Assert.Equal(5f, value, 4);
    }

    /// <summary>
    /// A frame landing exactly on a loop boundary already belongs to the next loop: Restart shows 0
    /// at 1 s and not 10. The end of the last loop shows its final value, which for an even number
    /// of yoyo loops is the start.
    /// </summary>
    [Theory]
    [InlineData(LoopType.Restart, 2, new[] { 5f, 0f, 5f, 10f })]
    [InlineData(LoopType.Yoyo, 2, new[] { 5f, 10f, 5f, 0f })]
    [InlineData(LoopType.Yoyo, 3, new[] { 5f, 10f, 5f, 0f, 5f, 10f })]
    public void LoopsRestartOrGoBackAndForth(LoopType loopType, int loops, float[] perHalfSecond)
    {
        using var clock = new TestFrameClock();
        var completed = 0;
        ValueTo(10f, 1f).SetLoops(loops, loopType).OnComplete(() => completed++);
        foreach (var expected in perHalfSecond)
        {
            clock.Frame(0.5f);
            Assert.Equal(expected, value, 4);
        }

        Assert.Equal(1, completed);
    }

    [Fact]
    public void EndlessLoopsNeverCompleteUntilKilled()
    {
        using var clock = new TestFrameClock();
        var tween = ValueTo(10f, 1f).SetLoops(-1).OnComplete(() => log.Add("complete"));
        clock.Frames(100, 0.3f);
        Assert.True(tween.IsActive);
        Assert.Empty(log);

        // An endless tween has no last loop, so completing it means going to its end value, 10,
        // and running OnComplete once.
        tween.Kill(complete: true);
        Assert.Equal(10f, value);
        Assert.Equal(["complete"], log);
    }

    [Fact]
    public void TweensAreKilledByIdAndByTarget()
    {
        using var clock = new TestFrameClock();
        var target = new object();
        var byId = ValueTo(10f, 1f).SetId("MuteAmb");
        var byTarget = ValueTo(10f, 1f).SetTarget(target);
        var other = ValueTo(10f, 1f).SetId("other");

        Assert.True(Tweens.IsTweening(target));
        // The kill methods return how many tweens they ended, which shows that id and target each
        // matched one of the three.
        Assert.Equal(1, Tweens.KillById("MuteAmb"));
        Assert.Equal(1, Tweens.Kill(target));
        Assert.False(byId.IsActive);
        Assert.False(byTarget.IsActive);
        Assert.True(other.IsActive);
        Assert.False(Tweens.IsTweening(target));
    }

    [Fact]
    public void AKillWithCompletionDoesNotKillTheTweensItsCallbackStarts()
    {
        using var clock = new TestFrameClock();
        var target = new object();
        Tweener<float>? started = null;
        // The callback runs in the middle of the kill and starts a tween with the same target. The
        // kill must cover only the tweens that existed when it was called.
        ValueTo(1f, 1f).SetTarget(target).OnComplete(() => started = ValueTo(0f, 1f).SetTarget(target));

        Assert.Equal(1, clock.Tweens.KillByTarget(target, complete: true));
        Assert.NotNull(started);
        Assert.True(started!.IsActive);
        clock.Frame(0.5f);
        // The completed tween left the value at 1, so the new one is halfway from 1 to 0.
        Assert.Equal(0.5f, value, 4);
    }

    [Fact]
    public void TweensStartedDuringATickJoinAtTheNextTick()
    {
        using var clock = new TestFrameClock();
        Tweener<float>? second = null;
        // The call falls due 0.1 s into a 0.25 s frame. The tween it starts does not receive the
        // remaining 0.15 s; it first moves in the next frame, by a full 2.5.
        Tweens.DelayedCall(0.1f, () => second = ValueTo(10f, 1f));
        clock.Frame(0.25f);
        Assert.NotNull(second);
        Assert.Equal(0f, value);
        clock.Frame(0.25f);
        Assert.Equal(2.5f, value, 4);
    }

    [Theory]
    [InlineData(false, 0f, false)]
    [InlineData(true, 0f, true)]
    [InlineData(false, 1f, true)]
    public void DelayedCallsWaitScaledOrUnscaledTime(bool ignoreTimeScale, float timeScale, bool called)
    {
        using var clock = new TestFrameClock { TimeScale = timeScale };
        var count = 0;
        Tweens.DelayedCall(1f, () => count++, ignoreTimeScale);
        // Three frames make 0.75 s, short of the delay, and four more make 1.75 s. At time scale 0
        // only the call on unscaled time is reached.
        clock.Frames(3, 0.25f);
        Assert.Equal(0, count);
        clock.Frames(4, 0.25f);
        Assert.Equal(called ? 1 : 0, count);
    }

    [Fact]
    public void FromAppliesTheGivenStartAtOnce()
    {
        using var clock = new TestFrameClock();
        var scale = Vector3.One;
        // From writes its start through the setter straight away, so an object does not show its
        // old value until the first tick.
        Tweens.To(() => scale, v => scale = v, Vector3.One, 1f).From(Vector3.Zero);
        Assert.Equal(Vector3.Zero, scale);
        clock.Frame(0.5f);
        Assert.Equal(new Vector3(0.5f), scale);
    }

    [Fact]
    public void RelativeEndsAreAddedToTheStartValue()
    {
        using var clock = new TestFrameClock();
        var position = new Vector3(1f, 5f, 0f);
        // The given end is an offset: y goes from 5 to 5 - 4 = 1, while x and z keep their values.
        Tweens.To(() => position, v => position = v, new Vector3(0f, -4f, 0f), 1f).SetRelative();
        clock.Frames(2, 0.5f);
        Assert.Equal(new Vector3(1f, 1f, 0f), position);
    }

    [Fact]
    public void EaseAndCurveShapeTheProgress()
    {
        using var clock = new TestFrameClock();
        float a = 0f, b = 0f;
        Tweens.To(() => a, v => a = v, 1f, 1f).SetEase(Ease.InQuad);
        Tweens.To(() => b, v => b = v, 1f, 1f).SetEase(AnimationCurve.EaseInOut(0f, 0f, 1f, 1f));
        clock.Frame(0.25f);
        // At a quarter of the way InQuad gives 0.25² = 0.0625 and the curve 3 * 0.0625 - 2 *
        // 0.015625 = 0.15625.
        Assert.Equal(0.0625f, a, 5);
        Assert.Equal(0.15625f, b, 5);
    }

    [Fact]
    public void FloatTweensWithoutATargetHandTheirValueToTheCallback()
    {
        using var clock = new TestFrameClock();
        var alpha = -1f;
        Tweens.Float(0.2f, 1f, 1f, v => alpha = v);
        // Creating the tween does not call the setter; the first value arrives with the first
        // frame, here 0.2 + 0.8 * 0.5 = 0.6.
        Assert.Equal(-1f, alpha);
        clock.Frame(0.5f);
        Assert.Equal(0.6f, alpha, 5);
    }

    [Fact]
    public void ColoursBlendEveryChannel()
    {
        using var clock = new TestFrameClock();
        var color = Color.Black.WithAlpha(0f);
        Tweens.To(() => color, c => color = c, Color.White, 1f);
        clock.Frame(0.25f);
        Assert.Equal(new Color(0.25f, 0.25f, 0.25f, 0.25f), color);
    }

    [Fact]
    public void OrientationTweensTakeTheShortestWay()
    {
        using var clock = new TestFrameClock();
        var rotation = Quaternion.Identity;
        // 270 degrees one way is 90 degrees the other, so the midpoint of the shorter way lies at
        // -45 degrees.
        var target = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 270f * MathF.PI / 180f);
        Tweens.To(() => rotation, r => rotation = r, target, 1f);
        clock.Frame(0.5f);
        var halfWay = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -45f * MathF.PI / 180f);
        // A quaternion and its negative are the same rotation, so the sign of the dot product is
        // ignored.
        Assert.True(MathF.Abs(Quaternion.Dot(rotation, halfWay)) > 0.9999f);
    }

    [Fact]
    public void RotateByTurnsFullCirclesInTheLocalFrame()
    {
        using var clock = new TestFrameClock();
        var tilt = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);
        var rotation = tilt;
        // A full circle starts and ends in the same orientation, so blending between the two would
        // not move at all; the turn has to be applied as an angle.
        Tweens.RotateBy(() => rotation, r => rotation = r, new Vector3(0f, 360f, 0f), 1f).SetLoops(-1);

        clock.Frame(0.25f);
        // With the turn as the right-hand factor it is applied about the tilted object's own Y
        // axis and not the world's.
        var quarter = tilt * Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
        Assert.True(MathF.Abs(Quaternion.Dot(rotation, quarter)) > 0.9999f);

        clock.Frame(0.25f);
        // The dot product is the cosine of half the angle between the rotations, which is 0 at 180
        // degrees.
        Assert.True(MathF.Abs(Quaternion.Dot(rotation, tilt)) < 0.01f, "half a turn faces away from the start");
        // Together with the first two frames this makes 2 s, two whole turns, so the rotation is
        // back at the tilt.
        clock.Frames(6, 0.25f);
        Assert.True(MathF.Abs(Quaternion.Dot(rotation, tilt)) > 0.9999f);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0f)]
    [InlineData(0.5f)]
    public void PunchSwingsOutDiesAwayAndSettlesOnTheStart(float elasticity)
    {
        using var clock = new TestFrameClock();
        var scale = Vector3.One;
        var samples = new List<float>();
        Tweens.Punch(() => scale, s => scale = s, new Vector3(0.15f), 1f, vibrato: 10, elasticity: elasticity)
            .OnUpdate(() => samples.Add(scale.X));

        // 210 frames make 1.05 s, slightly more than the punch lasts, so the settled end is
        // sampled too.
        clock.Frames(210, 0.005f);
        Assert.Equal(Vector3.One, scale);
        Assert.Equal(1.15f, samples.Max(), 3);
        // Elasticity scales the swing to the other side: 1 gives a low of 0.865, 0.5 gives 0.9325,
        // and 0 never goes below the start.
        Assert.Equal(1f - 0.15f * 0.9f * elasticity, samples.Min(), 2);
        // Later swings are smaller than earlier ones.
        Assert.True(samples.Skip(150).Max() < 1.05f);
    }

    [Fact]
    public void TickingAllocatesNothing()
    {
        using var clock = new TestFrameClock();
        var sink = 0f;
        var vectors = new Vector3[20];
        for (var i = 0; i < 20; i++)
        {
            // A for loop has one variable shared by all its closures; without this copy they would
            // all use 20 later, which is outside the array.
            var index = i;
            // With durations this long nothing completes in the 3.2 s measured below, so only
            // steady ticking is counted.
            Tweens.To(() => vectors[index], v => vectors[index] = v, Vector3.One, 1000f).SetEase(Ease.OutBack).OnUpdate(() => sink += 1f);
            Tweens.To(() => sink, v => sink = v, 5f, 1000f).SetLoops(-1, LoopType.Yoyo).SetEase(AnimationCurve.EaseInOut(0f, 0f, 1f, 1f));
        }

        var sequence = Tweens.Sequence();
        sequence.Append(ValueTo(1f, 500f)).AppendInterval(1f).Append(ValueTo(0f, 500f));
        // One tick beforehand lets the tweens begin and read their start values outside the
        // measured stretch.
        clock.Tweens.Tick(0.01f, 0.01f);

        // This thread's count also takes in the unused rest of the allocation block the collector last handed it
        // whenever the runtime retires that block, which a busy process does at any moment, even between two ticks: a
        // collection now leaves the thread no block, so whatever the ticks below count is what they allocated.
        GC.Collect();
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 200; i++)
        {
            // Ticking the tween system directly keeps the rest of a frame's work out of the count.
            clock.Tweens.Tick(0.016f, 0.016f);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
