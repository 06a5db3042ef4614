using Marrowby.Platform.Ecs;

namespace Code.Infrastructure.EntityComponentSystem.Systems;

/// <summary>
/// Base of request handlers: when its group holds requests, hands the group to <see cref="OnExecute"/>, then destroys
/// every request in it unless <see cref="ShouldCancelRequestDeletion"/> is set.
/// </summary>
public abstract class RequestHandlerSystem<T> : IExecuteSystem where T : class, IEntity
{
    private readonly IGroup<T> _requests;
    private readonly List<T> _requestBuffer = new(4);

    protected RequestHandlerSystem(IGroup<T> requests)
    {
        _requests = requests ?? throw new ArgumentNullException(nameof(requests));
    }

    /// <summary>One switch for the whole group; never reset here.</summary>
    protected bool ShouldCancelRequestDeletion { get; set; }

    public virtual void Execute()
    {
        if (_requests.count == 0)
            return;
        OnExecute(_requests);
        if (ShouldCancelRequestDeletion)
            return;
        _requests.GetEntities(_requestBuffer);
        foreach (var request in _requestBuffer)
            request.Destroy();
        _requestBuffer.Clear();
    }

    protected abstract void OnExecute(IGroup<T> requests);
}
