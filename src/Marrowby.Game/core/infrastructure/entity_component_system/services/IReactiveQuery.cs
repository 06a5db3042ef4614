namespace Code.Infrastructure.EntityComponentSystem;

/// <summary>A query service that raises its callbacks once per frame, after the gameplay systems and before cleanup.</summary>
public interface IReactiveQuery
{
    void ReactToChanges();
}
