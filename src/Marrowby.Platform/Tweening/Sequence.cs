namespace Marrowby.Platform.Tweening;

/// <summary>
/// Tweens, waits and callbacks laid out on one timeline. Children are driven by the sequence in time order (the
/// reverse while a yoyo loop runs back); each reads its start values when the timeline first reaches it. A restart
/// loop rewinds every child to its start before playing again. Build it before its first tick.
/// </summary>
public sealed class Sequence : Tween
{
    private readonly List<Item> items = new(4);
    private float lastInsertTime;
    private float lastLocal;
    private int lastLoop;
    private bool ordered;

    internal Sequence()
    {
    }

    /// <summary>Adds a tween after everything added so far.</summary>
    public Sequence Append(Tween tween) => Insert(Duration, tween);

    /// <summary>Adds a tween starting together with the one added last.</summary>
    public Sequence Join(Tween tween) => Insert(lastInsertTime, tween);

    /// <summary>Adds a tween starting at <paramref name="atTime"/> seconds into the sequence.</summary>
    public Sequence Insert(float atTime, Tween tween)
    {
        ArgumentNullException.ThrowIfNull(tween);
        CheckBuildable();
        if (ReferenceEquals(tween, this) || tween.IsNested || !tween.IsActive || tween.Started)
        {
            throw new ArgumentException("Only a fresh tween that is in no other sequence can be added to a sequence.", nameof(tween));
        }

        if (tween.Loops < 0)
        {
            throw new ArgumentException("A tween that loops without end cannot be part of a sequence.", nameof(tween));
        }

        atTime = Math.Max(0f, atTime);
        tween.Runner?.Detach(tween);
        tween.Parent = this;
        items.Add(new Item { Start = atTime, Tween = tween });
        lastInsertTime = atTime;
        Duration = Math.Max(Duration, atTime + tween.FullDuration);
        ordered = false;
        return this;
    }

    /// <summary>Lengthens the sequence by a wait.</summary>
    public Sequence AppendInterval(float seconds)
    {
        CheckBuildable();
        lastInsertTime = Duration;
        Duration += Math.Max(0f, seconds);
        return this;
    }

    /// <summary>Calls <paramref name="callback"/> when the timeline reaches its current end.</summary>
    public Sequence AppendCallback(Action callback) => InsertCallback(Duration, callback);

    /// <summary>Calls <paramref name="callback"/> when the timeline reaches <paramref name="atTime"/> going forward.</summary>
    public Sequence InsertCallback(float atTime, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        CheckBuildable();
        atTime = Math.Max(0f, atTime);
        items.Add(new Item { Start = atTime, Callback = callback });
        lastInsertTime = atTime;
        Duration = Math.Max(Duration, atTime);
        ordered = false;
        return this;
    }

    internal override void Startup()
    {
        if (!ordered)
        {
            // Stable by start time: children that start together keep the order they were added in.
            var indexed = items.Select((item, index) => (item, index)).OrderBy(p => p.item.Start).ThenBy(p => p.index).ToList();
            items.Clear();
            foreach (var (item, _) in indexed) items.Add(item);
            ordered = true;
        }

        lastLocal = 0f;
        lastLoop = 0;
    }

    internal override void Apply(float t, int loop)
    {
        if (loop > lastLoop)
        {
            // Finish every loop that was crossed; more than two in one step look the same as the last two.
            var from = Math.Max(lastLoop, loop - 2);
            for (var k = from; k < loop; k++)
            {
                if (LoopType == LoopType.Restart)
                {
                    DriveTo(Duration);
                    Rewind();
                }
                else if ((k & 1) == 0)
                {
                    DriveTo(Duration);
                }
                else
                {
                    DriveTo(0f);
                    ResetCallbacks();
                }
            }

            lastLoop = loop;
        }
        else if (loop < lastLoop)
        {
            lastLoop = loop;
        }

        DriveTo(EaseValue(t) * Duration);
    }

    internal override void OnKilled()
    {
        foreach (var item in items)
        {
            item.Tween?.MarkKilled();
        }
    }

    // Moves the timeline to the target in chronological steps, stopping at every child's start and end and at
    // every callback in between, so that what happens within one long step happens in time order.
    private void DriveTo(float target)
    {
        var current = lastLocal;
        if (target > current)
        {
            while (true)
            {
                var next = target;
                foreach (var item in items)
                {
                    if (item.Start > current && item.Start < next) next = item.Start;
                    if (item.Tween != null)
                    {
                        var end = item.Start + item.Tween.FullDuration;
                        if (end > current && end < next) next = end;
                    }
                }

                Step(next, forward: true);
                current = next;
                if (next >= target || !IsActive) break;
            }
        }
        else if (target < current)
        {
            while (true)
            {
                var next = target;
                foreach (var item in items)
                {
                    if (item.Start < current && item.Start > next) next = item.Start;
                    if (item.Tween != null)
                    {
                        var end = item.Start + item.Tween.FullDuration;
                        if (end < current && end > next) next = end;
                    }
                }

                Step(next, forward: false);
                current = next;
                if (next <= target || !IsActive) break;
            }
        }
        else
        {
            Step(target, forward: true);
        }
    }

    private void Step(float target, bool forward)
    {
        if (forward)
        {
            for (var i = 0; i < items.Count && IsActive; i++)
            {
                Drive(items[i], target, forward);
            }
        }
        else
        {
            for (var i = items.Count - 1; i >= 0 && IsActive; i--)
            {
                Drive(items[i], target, forward);
            }
        }

        lastLocal = target;
    }

    private static void Drive(Item item, float target, bool forward)
    {
        if (item.Callback != null)
        {
            if (forward && !item.Fired && target >= item.Start)
            {
                item.Fired = true;
                item.Callback();
            }

            return;
        }

        var child = item.Tween!;
        if (!child.Started && target < item.Start)
        {
            return;
        }

        var full = child.FullDuration;
        var local = Math.Clamp(target - item.Start, 0f, full);
        if (!forward && local <= 0f)
        {
            if (child.ElapsedTime > 0f || child.IsComplete)
            {
                child.RewindToStart();
            }

            return;
        }

        if (child.Started && local == child.ElapsedTime && (local <= 0f || local >= full))
        {
            // Resting at one of its ends: nothing changes.
            if (!(local >= full && !child.IsComplete))
            {
                return;
            }
        }

        child.Goto(local);
    }

    private void Rewind()
    {
        for (var i = items.Count - 1; i >= 0; i--)
        {
            var item = items[i];
            if (item.Tween is { Started: true } child)
            {
                child.RewindToStart();
                child.ResetForReplay();
            }
        }

        ResetCallbacks();
        lastLocal = 0f;
    }

    internal override void ResetForReplay()
    {
        base.ResetForReplay();
        foreach (var item in items)
        {
            item.Tween?.ResetForReplay();
        }

        ResetCallbacks();
        lastLoop = 0;
        lastLocal = 0f;
    }

    private void ResetCallbacks()
    {
        foreach (var item in items)
        {
            item.Fired = false;
        }
    }

    private void CheckBuildable()
    {
        if (Started || !IsActive || IsNested)
        {
            throw new InvalidOperationException("A sequence can only be built before it starts.");
        }
    }

    private sealed class Item
    {
        public float Start;
        public Tween? Tween;
        public Action? Callback;
        public bool Fired;
    }
}
