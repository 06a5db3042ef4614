using Marrowby.Platform.Ecs;

namespace Code.Infrastructure.EntityComponentSystem.Systems;

/// <summary>Lets every bound reactive query raise its callbacks, in binding order, once per frame.</summary>
public sealed class NotifyQueryChangesSystem : IExecuteSystem
{
    private readonly List<IReactiveQuery> _reactiveQueries;

    public NotifyQueryChangesSystem(List<IReactiveQuery> reactiveQueries)
    {
        _reactiveQueries = reactiveQueries ?? throw new ArgumentNullException(nameof(reactiveQueries));
    }

    public void Execute()
    {
        foreach (var query in _reactiveQueries)
            query.ReactToChanges();
    }
}
