using Code.Infrastructure.Configs;
using QuorrinKit.AssetManagement;

namespace Code.Gameplay.Quests.Services;

public interface IQuestConfigsService : IConfigsService
{
    /// <summary>The 1-based position of the quest in the main quest sequence; 0 when it is not in it or none is loaded.</summary>
    int GetMainSequenceLevel(string questGuid) => 0;
}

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
