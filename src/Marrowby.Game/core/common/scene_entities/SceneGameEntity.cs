using Code.Infrastructure.EntityComponentSystem;
using Code.Infrastructure.EntityComponentSystem.SceneEntities;

namespace Code.Common.SceneEntities;

/// <summary>A scene entity of the <c>Game</c> context without a view: it only receives an id.</summary>
public abstract class SceneGameEntity : SceneEntity<GameEntity>
{
    private IIdentifierService _identifiers = null!;
    private int _id;

    public void Construct(IIdentifierService identifiers) => _identifiers = identifiers;

    public override int Id() => _id;

    protected override void OnInitialized(GameEntity entity)
    {
        _id = _identifiers.Next();
        entity.AddId(_id);
    }
}
