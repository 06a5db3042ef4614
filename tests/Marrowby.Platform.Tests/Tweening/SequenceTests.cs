/*
 * Builds sequences out of float and vector tweens and steps them with a TestFrameClock, comparing
 * the driven values and a log of callbacks at known times. The helpers A and B each drive one
 * field and log when they complete, so a test can read both the position on the timeline and the
 * order of events. Looping, killing, nesting and the moment at which building must stop are
 * covered as well.
 */
using System.Numerics;
using Marrowby.Platform.Tasks;
using Marrowby.Platform.Tweening;

namespace Marrowby.Platform.Tests.Tweening;

public sealed class SequenceTests
{
    private readonly List<string> log = new();
    private float a;
    private float b;

    /// <summary>
    /// Only the end value is given; the start is read from the field through the getter. The log
    /// entry names field and end, such as "a-&gt;1".
    /// </summary>
    private Tweener<float> A(float end, float duration) =>
        Tweens.To(() => a, v => a = v, end, duration).OnComplete(() => log.Add($"a->{end}"));

    private Tweener<float> B(float end, float duration) =>
        Tweens.To(() => b, v => b = v, end, duration).OnComplete(() => log.Add($"b->{end}"));

    [Fact]
    public void AppendJoinIntervalAndCallbacksRunInTimelineOrder()
    {
        using var clock = new TestFrameClock();
        // The timeline is a to 1 over 0 to 1 s, b beside it until 0.5, a gap until 1.5, the
        // callback there, and a back to 0 until 2.5. The callback inserted at 0.25 does not
        // lengthen it.
        var sequence = Tweens.Sequence()
            .Append(A(1f, 1f))
            .Join(B(1f, 0.5f))
            .AppendInterval(0.5f)
            .AppendCallback(() => log.Add("callback"))
            .Append(A(0f, 1f))
            .InsertCallback(0.25f, () => log.Add("early"))
            .OnComplete(() => log.Add("done"));
        Assert.Equal(2.5f, sequence.Duration);

        clock.Frame(0.5f);
        Assert.Equal((0.5f, 1f), (a, b));
        // One frame passes both 0.25 and 0.5, yet the entries come in timeline order, although
        // "early" was added last.
        Assert.Equal(["early", "b->1"], log);

        clock.Frame(0.5f);
        clock.Frame(0.5f);
        Assert.Equal(["early", "b->1", "a->1", "callback"], log);
        Assert.Equal(1f, a);

        clock.Frame(0.5f);
        Assert.Equal(0.5f, a, 4);
        clock.Frame(0.5f);
        Assert.Equal(0f, a);
        Assert.Equal(["early", "b->1", "a->1", "callback", "a->0", "done"], log);
        Assert.False(sequence.IsActive);
    }

    [Fact]
    public void ALaterChildReadsItsStartWhenTheTimelineReachesIt()
    {
        using var clock = new TestFrameClock();
        Tweens.Sequence().Append(A(4f, 1f)).Append(A(0f, 1f));
        clock.Frame(1f);
        Assert.Equal(4f, a);
        clock.Frame(0.5f);
        // The second child starts from the 4 left by the first, so halfway to 0 is 2. Had its
        // start been read while the sequence was built, it would run from 0 to 0.
        Assert.Equal(2f, a, 4);
    }

    [Fact]
    public void InsertPlacesAChildAtAnAbsoluteTime()
    {
        using var clock = new TestFrameClock();
        Tweens.Sequence().Append(A(1f, 2f)).Insert(1f, B(1f, 1f));
        clock.Frame(0.5f);
        Assert.Equal(0f, b);
        clock.Frame(1f);
        // At 1.5 s the child placed at 1 s is half done.
        Assert.Equal(0.5f, b, 4);
    }

    [Fact]
    public void RestartLoopsReplayFromTheStartValues()
    {
        using var clock = new TestFrameClock();
        var scale = Vector3.One;
        var pulse = Tweens.Sequence()
            .Append(Tweens.To(() => scale, s => scale = s, new Vector3(1.2f), 0.2f))
            .Append(Tweens.To(() => scale, s => scale = s, Vector3.One, 0.2f))
            .SetLoops(-1);

        var peaks = 0;
        for (var i = 0; i < 40; i++)
        {
            clock.Frame(0.05f);
            Assert.InRange(scale.X, 0.9999f, 1.2001f);
            // Steps of 0.05 s meet the top of each pulse exactly once, at 0.2 s into it; the
            // samples on either side are near 1.15.
            if (scale.X > 1.199f) peaks++;
        }

        // 2 s of 0.4 s pulses: five peaks.
        Assert.Equal(5, peaks);
        pulse.Kill();
        Assert.False(pulse.IsActive);
    }

    [Fact]
    public void RestartLoopsRewindInstantChildrenToo()
    {
        using var clock = new TestFrameClock();
        var seen = new List<float>();
        Tweens.Sequence()
            .Append(A(5f, 0f))
            .AppendInterval(1f)
            .SetLoops(2)
            .OnUpdate(() => seen.Add(a));
        clock.Frame(0.5f);
        // This frame goes from 0.5 to 1.1 s and so crosses into the second loop. The child of zero
        // length is rewound and played again before OnUpdate, which therefore sees 5 and not the
        // rewound 0.
        clock.Frame(0.6f);
        Assert.Equal([5f, 5f], seen);
        Assert.Equal(2, log.Count(l => l == "a->5"));
    }

    [Fact]
    public void CallbacksFireAgainOnEveryRestartLoop()
    {
        using var clock = new TestFrameClock();
        var calls = 0;
        Tweens.Sequence().AppendInterval(0.5f).AppendCallback(() => calls++).SetLoops(3);
        // Eight frames make 2 s, beyond the 1.5 s of the three loops, so an extra call would be
        // noticed.
        clock.Frames(8, 0.25f);
        Assert.Equal(3, calls);
    }

    [Fact]
    public void YoyoSequencesPlayTheirChildrenBackwards()
    {
        using var clock = new TestFrameClock();
        Tweens.Sequence().Append(A(1f, 1f)).Append(B(1f, 1f)).SetLoops(2, LoopType.Yoyo);
        clock.Frame(2f);
        Assert.Equal((1f, 1f), (a, b));
        // From 2 s on the timeline runs backwards: b returns first, then a. The last frame goes to
        // 4.5 s, past the end at 4 s, and the values stop at their starts.
        clock.Frame(0.5f);
        Assert.Equal((1f, 0.5f), (a, b));
        clock.Frame(1f);
        Assert.Equal(0.5f, a, 4);
        Assert.Equal(0f, b);
        clock.Frame(1f);
        Assert.Equal((0f, 0f), (a, b));
    }

    /// <summary>
    /// Without completion a stays at 0.5 and b is never reached. With it the remaining children run
    /// to their ends, so a goes on to 1 and back to 0, and the sequence's own callbacks follow.
    /// </summary>
    [Theory]
    [InlineData(false, 0.5f, 0f, "kill-seq")]
    [InlineData(true, 0f, 1f, "a->1,b->1,done,kill-seq")]
    public void KillingASequenceKillsItsChildrenOrRunsThemToTheEnd(bool complete, float expectedA, float expectedB, string expectedLog)
    {
        using var clock = new TestFrameClock();
        var first = A(1f, 1f);
        var sequence = Tweens.Sequence()
            .Append(first)
            .Append(A(0f, 1f))
            .Join(B(1f, 1f))
            .OnComplete(() => log.Add("done"))
            .OnKill(() => log.Add("kill-seq"));
        clock.Frame(0.5f);

        sequence.Kill(complete);
        Assert.Equal(expectedA, a, 4);
        Assert.Equal(expectedB, b, 4);
        // The second a tween and b end at the same time; dropping "a->0" leaves their relative
        // order unchecked.
        Assert.Equal(expectedLog, string.Join(",", log.Where(l => l != "a->0")));
        Assert.False(first.IsActive);
        Assert.Equal(0, clock.Tweens.ActiveCount);
    }

    [Fact]
    public void ChildrenAreDrivenByTheSequenceOnlyAndCannotBeKilledAlone()
    {
        using var clock = new TestFrameClock();
        var child = A(1f, 1f).SetTarget(this);
        Tweens.Sequence().Append(child);

        Assert.True(child.IsNested);
        // A nested child is passed over by KillByTarget although it carries the target, and its
        // own Kill has no effect.
        Assert.Equal(0, Tweens.KillByTarget(this));
        child.Kill();
        Assert.True(child.IsActive);
        clock.Frame(0.5f);
        Assert.Equal(0.5f, a, 4);
    }

    [Fact]
    public void ASequenceIsBuiltOnlyBeforeItStarts()
    {
        using var clock = new TestFrameClock();
        var sequence = Tweens.Sequence().Append(A(1f, 1f));
        // A child that loops forever has no end after which anything could be appended.
        Assert.Throws<ArgumentException>(() => sequence.Append(A(1f, 1f).SetLoops(-1)));
        // The first frame starts the sequence, and from then on its timeline is closed to
        // additions.
        clock.Frame(0.1f);
        Assert.Throws<InvalidOperationException>(() => sequence.AppendInterval(1f));
    }

    [Fact]
    public void PunchThenWaitThenShrinkAsAZoneWidgetCompletes()
    {
        using var clock = new TestFrameClock();
        var scale = Vector3.One;
        Tweens.Sequence()
            .Append(Tweens.Punch(() => scale, s => scale = s, new Vector3(0.15f), 0.4f, 10, 1f))
            .AppendInterval(1f)
            .Append(Tweens.To(() => scale, s => scale = s, Vector3.Zero, 0.3f).SetEase(Ease.InBack));

        clock.Frame(0.4f);
        // The comparison is exact: a finished punch must leave the start value itself, with no
        // rounding residue for the shrink to begin from.
        Assert.Equal(Vector3.One, scale);
        clock.Frame(1f);
        Assert.Equal(Vector3.One, scale);
        clock.Frame(0.3f);
        Assert.Equal(Vector3.Zero, scale);
    }
}
