namespace Marrowby.Platform.BehaviourTrees;

/// <summary>Runs its children in order; fails at the first failure, succeeds when all succeeded.</summary>
public sealed class Sequence : CompositeTask
{
    private int current;

    public override void OnStart() => current = 0;

    public override TaskStatus OnUpdate()
    {
        while (current < Children.Count)
        {
            var status = RunChild(Children[current]);
            if (status == TaskStatus.Running)
                return TaskStatus.Running;
            if (status == TaskStatus.Failure)
                return TaskStatus.Failure;
            current++;
        }

        return TaskStatus.Success;
    }
}

/// <summary>Runs its children in order; succeeds at the first success, fails when all failed.</summary>
public class Selector : CompositeTask
{
    private int current;

    /// <summary>The order in which children are tried; the plain selector keeps the document order.</summary>
    protected int[] Order { get; private set; } = [];

    public override void OnAwake()
    {
        Order = new int[Children.Count];
        for (var i = 0; i < Order.Length; i++)
            Order[i] = i;
    }

    public override void OnStart() => current = 0;

    public override TaskStatus OnUpdate()
    {
        while (current < Order.Length)
        {
            var status = RunChild(Children[Order[current]]);
            if (status == TaskStatus.Running)
                return TaskStatus.Running;
            if (status == TaskStatus.Success)
                return TaskStatus.Success;
            current++;
        }

        return TaskStatus.Failure;
    }
}

/// <summary>A selector that tries its children in a new random order on every start.</summary>
public sealed class RandomSelector : Selector
{
    /// <summary>When true the selector draws from its own generator seeded with <see cref="seed"/>.</summary>
    public bool useSeed;

    public int seed;

    private Random? random;

    public override void OnAwake()
    {
        base.OnAwake();
        random = useSeed ? new Random(seed) : null;
    }

    public override void OnStart()
    {
        base.OnStart();
        var rng = random ?? Owner.Random;
        var order = Order;
        for (var i = order.Length - 1; i > 0; i--)
        {
            var j = rng.Next(i + 1);
            (order[i], order[j]) = (order[j], order[i]);
        }
    }
}

/// <summary>
/// Ticks every unfinished child on each update. Fails as soon as one child fails (interrupting the others),
/// succeeds when every child has succeeded.
/// </summary>
public sealed class Parallel : CompositeTask
{
    private bool[] finished = [];

    public override void OnStart()
    {
        if (finished.Length != Children.Count)
            finished = new bool[Children.Count];
        Array.Clear(finished);
    }

    public override TaskStatus OnUpdate()
    {
        var anyRunning = false;
        for (var i = 0; i < Children.Count; i++)
        {
            if (finished[i])
                continue;
            var status = RunChild(Children[i]);
            if (status == TaskStatus.Failure)
            {
                foreach (var child in Children)
                    AbortChild(child);
                return TaskStatus.Failure;
            }

            if (status == TaskStatus.Success)
                finished[i] = true;
            else
                anyRunning = true;
        }

        return anyRunning ? TaskStatus.Running : TaskStatus.Success;
    }
}
