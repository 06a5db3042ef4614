using Marrowby.Platform.Ecs;

namespace Code.Common.ToStrings;

/// <summary>
/// The cached text of one entity. The text is rebuilt only after the framework has reported a component added,
/// removed or replaced, or the entity's destruction; a value changed in place keeps the old text until then.
/// </summary>
public sealed class EntityPrinter
{
    private readonly INamedEntity _entity;
    private string? _toStringCache;
    private bool _dirty = true;
    private bool _subscribed;

    public EntityPrinter(INamedEntity entity)
    {
        _entity = entity;
    }

    public string BuildToString()
    {
        EnsureSubscribed();
        if (!_dirty && _toStringCache is not null) return _toStringCache;

        var components = _entity.GetComponents();
        // A failing EntityName passes out and leaves the text stale, so the next call tries again.
        var text = components.Length == 0 ? "No components" : _entity.EntityName(components);
        _toStringCache = text;
        _dirty = false;
        return text;
    }

    public void EnsureSubscribed()
    {
        if (_subscribed) return;
        _entity.OnComponentAdded += HandleComponentChanged;
        _entity.OnComponentRemoved += HandleComponentChanged;
        _entity.OnComponentReplaced += HandleComponentReplaced;
        _entity.OnDestroyEntity += HandleDestroy;
        _subscribed = true;
    }

    private void HandleComponentChanged(IEntity entity, int index, IComponent component) => _dirty = true;

    private void HandleComponentReplaced(IEntity entity, int index, IComponent previousComponent, IComponent newComponent) => _dirty = true;

    /// <summary>
    /// Destruction drops every handler of the entity, so the next build subscribes again, possibly to the same object
    /// reused by the context for a new entity.
    /// </summary>
    private void HandleDestroy(IEntity entity)
    {
        _dirty = true;
        _subscribed = false;
    }
}
