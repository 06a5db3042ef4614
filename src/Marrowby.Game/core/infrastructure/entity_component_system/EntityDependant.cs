using Code.Infrastructure.EntityComponentSystem.Views;
using Marrowby.Platform.Engine;

namespace Code.Infrastructure.EntityComponentSystem;

/// <summary>Base of every scene component that works on the entity of its view.</summary>
public class EntityDependant : Behaviour
{
    /// <summary>Set in the editor, or found on the same object when the component awakes.</summary>
    public EntityView entityView = null!;

    public GameEntity? Entity => IsNullOrDestroyed(entityView) ? null : entityView.Entity;

    public EntityView EntityView => entityView;

    public void SetEntityView(EntityView view) => entityView = view;

    protected override void Awake()
    {
        if (IsNullOrDestroyed(entityView))
            entityView = GetComponent<EntityView>()!;
        OnAwake();
    }

    protected virtual void OnAwake()
    {
    }
}

/// <summary>Base of the components that put extra components on the entity of their view while it is attached.</summary>
public abstract class EntityComponentProvider : EntityDependant
{
    public abstract void RegisterComponents();

    public abstract void UnregisterComponents();
}
