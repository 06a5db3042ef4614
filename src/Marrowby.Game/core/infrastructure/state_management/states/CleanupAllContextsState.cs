/*
 * Empties the entity contexts between two runs of the game logic. Enter builds a fresh destruction
 * feature, flags the game entities, lets the feature process them, and only then destroys what is
 * left in the contexts. The order matters: the feature needs the flagged entities to be still
 * alive.
 */
using Code.Infrastructure.EntityComponentSystem;
using Code.Infrastructure.EntityComponentSystem.Destruct;
using QuorrinKit.StateManagement;

namespace Code.Infrastructure.StateManagement.States;

/// <summary>
/// Marks every game entity destructed, runs the destruction feature once (views go back to their pools), destroys
/// every entity of every context and calls the given continuation.
/// </summary>
public class CleanupAllContextsState : IState, IPayloadedEnter<Action>
{
    private readonly Contexts _contexts;
    private readonly ISystemFactory _systemFactory;
    private ProcessDestructedFeature? _processDestructedFeature;

    public CleanupAllContextsState(Contexts contexts, ISystemFactory systemFactory)
    {
        _contexts = contexts;
        _systemFactory = systemFactory;
    }

    public virtual void Enter(Action onDone)
    {
        _processDestructedFeature = _systemFactory.Create<ProcessDestructedFeature>();
        DestroyGameEntities();
        ProcessDestructed();
        DestroyAllEntities();
        // Called last and synchronously, so the continuation starts with the entities already
        // destroyed.
        onDone?.Invoke();
    }

    private void DestroyGameEntities()
    {
        foreach (var entity in _contexts.game.GetEntities())
            entity.isDestructed = true;
    }

    private void ProcessDestructed()
    {
        var feature = _processDestructedFeature!;
        feature.Initialize();
        feature.Execute();
        feature.Cleanup();
        // Reactive systems stop collecting and drop what they hold before DestroyAllEntities runs,
        // so that they do not gather changes from it.
        feature.DeactivateReactiveSystems();
        feature.ClearReactiveSystems();
        feature.TearDown();
        _processDestructedFeature = null;
    }

    private void DestroyAllEntities()
    {
        foreach (var context in _contexts.allContexts)
            context.DestroyAllEntities();
    }
}
