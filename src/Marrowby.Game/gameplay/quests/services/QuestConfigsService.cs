using Code.Gameplay.Quests.Configs;
using Code.Gameplay.Quests.Data;
using Code.Infrastructure.Configs;
using Marrowby.Platform.Engine;
using QuorrinKit.AssetManagement;

namespace Code.Gameplay.Quests.Services;

public interface IQuestConfigsService : IConfigsService
{
    QuestConfig? GetQuestConfig(string guid) => null;

    QuestSequenceConfig? GetQuestSequenceConfig(string sequenceGuid) => null;

    QuestSequenceOrder? GetSequenceOrderForQuest(string questGuid) => null;

    /// <summary>The 1-based position of the quest in the main quest sequence; 0 when it is not in it or none is loaded.</summary>
    int GetMainSequenceLevel(string questGuid) => 0;

    IReadOnlyList<QuestConfig> GetAllQuestConfigs() => [];

    QuestSequenceConfig? MainQuestSequence => null;
}

/// <summary>
/// The quests, their sequences and the main sequence, loaded by label when the game boots. A second quest with a
/// guid already loaded, or a second sequence with a known id, fails the load and so the start.
/// </summary>
public sealed class QuestConfigsService : IQuestConfigsService
{
    public const string QuestConfigsLabel = "quests_configs";
    public const string QuestSequenceConfigsLabel = "quest_sequence_configs";
    public const string MainQuestSequenceConfig = "main_quest_sequence_config";

    private readonly IAssetsService _assets;
    private readonly List<QuestConfig> _questConfigs = new();
    private readonly Dictionary<string, QuestConfig> _questsByGuid = new(StringComparer.Ordinal);
    private readonly Dictionary<string, QuestSequenceConfig> _questSequencesByGuid = new(StringComparer.Ordinal);
    private readonly List<QuestSequenceConfig> _sequencesInOrder = new();
    private Dictionary<string, QuestSequenceOrder> _questSequenceOrdersByGuid = new(StringComparer.Ordinal);

    public QuestConfigsService(IAssetsService assets) => _assets = assets;

    public QuestSequenceConfig? MainQuestSequence { get; private set; }

    public void LoadConfigs()
    {
        LoadQuests();
        LoadSequences();
        BuildSequenceOrders();
    }

    public QuestConfig? GetQuestConfig(string guid) =>
        guid is not null && _questsByGuid.TryGetValue(guid, out var config) ? config : null;

    public QuestSequenceConfig? GetQuestSequenceConfig(string sequenceGuid) =>
        sequenceGuid is not null && _questSequencesByGuid.TryGetValue(sequenceGuid, out var config) ? config : null;

    public QuestSequenceOrder? GetSequenceOrderForQuest(string questGuid) =>
        questGuid is not null && _questSequenceOrdersByGuid.TryGetValue(questGuid, out var order) ? order : null;

    public int GetMainSequenceLevel(string questGuid)
    {
        var quests = MainQuestSequence?.Quests;
        if (quests is null)
            return 0;
        for (var i = 0; i < quests.Length; i++)
        {
            if (quests[i] is { } quest && string.Equals(quest.Guid, questGuid, StringComparison.Ordinal))
                return i + 1;
        }
        return 0;
    }

    public IReadOnlyList<QuestConfig> GetAllQuestConfigs() => _questConfigs;

    /// <summary>The quests in load order, keyed by guid: two configs of one guid fail the load, and so the start.</summary>
    private void LoadQuests()
    {
        _questConfigs.Clear();
        _questsByGuid.Clear();
        foreach (var config in _assets.GetAssetsByLabel<QuestConfig>(QuestConfigsLabel))
        {
            if (config is null)
                continue;
            _questConfigs.Add(config);
            _questsByGuid.Add(config.Guid, config);
        }
    }

    /// <summary>The sequences keyed by id (two of one id fail the load), then the main one by its key.</summary>
    private void LoadSequences()
    {
        _questSequencesByGuid.Clear();
        _sequencesInOrder.Clear();
        foreach (var sequence in _assets.GetAssetsByLabel<QuestSequenceConfig>(QuestSequenceConfigsLabel))
        {
            if (sequence is null)
                continue;
            _questSequencesByGuid.Add(sequence.Id, sequence);
            _sequencesInOrder.Add(sequence);
        }
        MainQuestSequence = _assets.Load<QuestSequenceConfig>(MainQuestSequenceConfig);
    }

    private void BuildSequenceOrders()
    {
        _questSequenceOrdersByGuid = new Dictionary<string, QuestSequenceOrder>(StringComparer.Ordinal);
        for (var s = 0; s < _sequencesInOrder.Count; s++)
        {
            var sequence = _sequencesInOrder[s];
            var quests = sequence.Quests ?? [];
            for (var q = 0; q < quests.Length; q++)
            {
                if (quests[q] is not { } quest || string.IsNullOrEmpty(quest.Guid))
                    continue;
                _questSequenceOrdersByGuid[quest.Guid] = new QuestSequenceOrder(sequence.Id, s, q);
            }
        }
    }
}
