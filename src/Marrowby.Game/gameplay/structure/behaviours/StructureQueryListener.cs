using Code.Gameplay.Structure.Queries;
using Code.Infrastructure.EntityComponentSystem;
using Marrowby.Platform.Engine;

namespace Code.Gameplay.Structure.Behaviours;

/// <summary>
/// Base of the structure views that follow the structure query's changes while they are enabled. The query may be
/// handed in after the object woke, so the subscription is taken at enable or at start, whichever comes with it.
/// </summary>
public abstract class StructureQueryListener : EntityDependant
{
    private bool _subscribed;

    protected IStructureQuery? StructureQuery { get; private set; }

    protected void SetStructureQuery(IStructureQuery structureQuery) => StructureQuery = structureQuery;

    /// <summary>The own structure's id, or null while the view has no entity.</summary>
    protected int? OwnId => Entity is { hasId: true } entity ? entity.Id : null;

    protected override void OnEnable() => Subscribe();

    protected override void Start() => Subscribe();

    protected override void OnDisable()
    {
        if (StructureQuery is null || !_subscribed)
            return;
        _subscribed = false;
        Unsubscribe(StructureQuery);
    }

    private void Subscribe()
    {
        if (StructureQuery is null || _subscribed)
            return;
        _subscribed = true;
        Subscribe(StructureQuery);
    }

    protected abstract void Subscribe(IStructureQuery query);

    protected abstract void Unsubscribe(IStructureQuery query);

    protected static void SetActive(List<SceneObject?> objects, bool active)
    {
        foreach (var item in objects)
        {
            if (!IsNullOrDestroyed(item))
                item!.SetActive(active);
        }
    }
}
