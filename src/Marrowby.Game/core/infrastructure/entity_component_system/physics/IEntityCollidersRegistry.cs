using Marrowby.Platform.Ecs;

namespace Code.Infrastructure.EntityComponentSystem.Physics;

/// <summary>Which entity each collider of an attached view belongs to, by the collider's instance id.</summary>
public interface IEntityCollidersRegistry
{
    /// <summary>Records the entity for the id; an id already recorded keeps its first entity.</summary>
    void Register(int instanceId, IEntity entity);

    void Unregister(int instanceId);

    /// <summary>The recorded entity when it is a <typeparamref name="T"/>, else null.</summary>
    T? Get<T>(int instanceId) where T : class, IEntity;
}

public sealed class EntityCollidersRegistry : IEntityCollidersRegistry
{
    private readonly Dictionary<int, IEntity> _entityByInstanceId = new();

    public void Register(int instanceId, IEntity entity) => _entityByInstanceId.TryAdd(instanceId, entity);

    public void Unregister(int instanceId) => _entityByInstanceId.Remove(instanceId);

    public T? Get<T>(int instanceId) where T : class, IEntity =>
        _entityByInstanceId.TryGetValue(instanceId, out var entity) ? entity as T : null;
}
