using Code.Infrastructure.EntityComponentSystem;
using Code.Infrastructure.EntityComponentSystem.SceneEntities;

namespace Code.Gameplay.Quests.SceneEntities;

/// <summary>A scene object that builds an entity of the quest context and gives it a fresh id.</summary>
public abstract class SceneQuestEntity : SceneEntity<QuestEntity>
{
    private IIdentifierService _identifiers = null!;
    private int _id;

    public void Construct(IIdentifierService identifiers) => _identifiers = identifiers;

    public override int Id() => _id;

    protected override void OnInitialized(QuestEntity entity)
    {
        _id = _identifiers.Next();
        entity.AddId(_id);
    }
}
