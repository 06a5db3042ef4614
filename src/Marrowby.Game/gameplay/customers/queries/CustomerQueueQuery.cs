using System.Numerics;
using Marrowby.Platform.Ecs;
using Marrowby.Platform.Engine;

namespace Code.Gameplay.Customers.Queries;

public interface ICustomerQueueQuery
{
    /// <summary>One more than the largest queue slot taken; 0 for an empty queue.</summary>
    int GetNextQueueIndex();

    /// <summary>The queued guest in slot 0, or none.</summary>
    GameEntity? GetFirstWaitingCustomer();

    /// <summary>The world point of a queue slot: slot 0 is the waiting point, each next one a spacing further along the queue.</summary>
    Vector3 CalculateQueueDestination(int queuePosition);
}

/// <summary>
/// Reads the reception queue. The scene is meant to hold one queue; with several the first is used (and the extra ones
/// are reported once), with none every slot is the world origin (reported once).
/// </summary>
public sealed class CustomerQueueQuery : ICustomerQueueQuery
{
    private readonly IGroup<GameEntity> _queues;
    private readonly IGroup<GameEntity> _queued;
    private readonly IGroup<GameEntity> _waiting;
    private readonly List<GameEntity> _queueBuffer = new(2);
    private readonly List<GameEntity> _queuedBuffer = new(8);
    private readonly List<GameEntity> _waitingBuffer = new(8);
    private bool _reportedQueueCount;

    public CustomerQueueQuery(GameContext game)
    {
        _queues = game.GetGroup(GameMatcher.AllOf(GameMatcher.CustomersQueue, GameMatcher.CustomersQueueWaitingPoint,
            GameMatcher.CustomersQueueDirection, GameMatcher.CustomersQueueSpacing));
        _queued = game.GetGroup(GameMatcher.AllOf(GameMatcher.Customer, GameMatcher.QueuePosition));
        _waiting = game.GetGroup(GameMatcher.AllOf(GameMatcher.Customer, GameMatcher.InReceptionQueue, GameMatcher.QueuePosition));
    }

    public int GetNextQueueIndex()
    {
        var next = 0;
        foreach (var customer in _queued.GetEntities(_queuedBuffer))
            next = Math.Max(next, customer.QueuePosition + 1);
        return next;
    }

    public GameEntity? GetFirstWaitingCustomer()
    {
        foreach (var customer in _waiting.GetEntities(_waitingBuffer))
        {
            if (customer.QueuePosition == 0)
                return customer;
        }
        return null;
    }

    public Vector3 CalculateQueueDestination(int queuePosition)
    {
        var queue = SingleQueue();
        if (queue is null)
            return Vector3.Zero;
        var point = queue.CustomersQueueWaitingPoint.position;
        var direction = queue.CustomersQueueDirection;
        var length = direction.Length();
        var unit = length > 1e-5f ? direction / length : Vector3.Zero;
        return point + unit * (queue.CustomersQueueSpacing * queuePosition);
    }

    private GameEntity? SingleQueue()
    {
        _queues.GetEntities(_queueBuffer);
        if (_queueBuffer.Count != 1 && !_reportedQueueCount)
        {
            _reportedQueueCount = true;
            EngineLog.LogError(_queueBuffer.Count == 0
                ? "The scene has no customers queue; queue slots fall on the world origin."
                : $"The scene has {_queueBuffer.Count} customers queues; the first one is used.");
        }
        return _queueBuffer.Count > 0 ? _queueBuffer[0] : null;
    }
}
