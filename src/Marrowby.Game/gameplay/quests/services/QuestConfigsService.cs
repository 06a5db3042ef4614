using Code.Infrastructure.Configs;
using QuorrinKit.AssetManagement;

namespace Code.Gameplay.Quests.Services;

public interface IQuestConfigsService : IConfigsService
{}

/// <summary>Loads this area's data assets by label when the game boots; finding none is not a failure.</summary>
public sealed class QuestConfigsService : LabelledConfigsService, IQuestConfigsService
{
    public const string QuestsConfigsLabel = "quests_configs";
    public const string QuestSequenceConfigsLabel = "quest_sequence_configs";
    public const string MainQuestSequenceConfigLabel = "main_quest_sequence_config";

    public QuestConfigsService(IAssetsService assets) : base(assets, QuestsConfigsLabel, QuestSequenceConfigsLabel, MainQuestSequenceConfigLabel)
    {
    }
}
