using Code.Gameplay.Loot.Services;
using Code.Gameplay.Player.Services;
using Code.Gameplay.Quests.Services;
using Code.Infrastructure.AppMetadata.Snapshots;
using Code.Infrastructure.EntityComponentSystem;
using Code.Infrastructure.Settings.Services;
using Code.Storage.SaveFiles;
using Code.Storage.Services;
using Marrowby.Platform.Engine;
using QuorrinKit.Essentials.TimeManagement;
using QuorrinKit.StateManagement;
using QuorrinKit.Storage;

namespace Code.Infrastructure.StateManagement.States;

/// <summary>Creates the progress on the first launch, then loads it and restores the last identifier and the settings.</summary>
public class LoadProgressState : IState, IEnter
{
    private readonly IGameStateMachine _gameStateMachine;
    private readonly ISaveLoadService _saveLoadService;
    private readonly IIdentifierService _identifierService;
    private readonly ITimeService _timeService;
    private readonly ISettingsService _settingsService;
    private readonly ProgressSaver? _progressSaver;
    private readonly IItemConfigsService? _itemConfigs;
    private readonly StartupRestoreGuard? _restoreGuard;
    private readonly RepairedSetKeeper _repairs;
    private readonly HeldBackItems _heldBack;
    private readonly IPlayerConfigsService? _playerConfigs;
    private readonly IQuestConfigsService? _questConfigs;
    private readonly PreferencesStore? _store;
    private readonly QuorrinKit.Storage.Strategies.ISaveLoadStrategy? _strategy;

    public LoadProgressState(IGameStateMachine gameStateMachine, ISaveLoadService saveLoadService, IIdentifierService identifierService,
        ITimeService timeService, ISettingsService settingsService, ProgressSaver? progressSaver = null, IItemConfigsService? itemConfigs = null,
        StartupRestoreGuard? restoreGuard = null, RepairedSetKeeper? repairs = null, HeldBackItems? heldBack = null,
        IPlayerConfigsService? playerConfigs = null, IQuestConfigsService? questConfigs = null, PreferencesStore? store = null,
        QuorrinKit.Storage.Strategies.ISaveLoadStrategy? strategy = null)
    {
        _strategy = strategy;
        _repairs = repairs ?? new RepairedSetKeeper();
        _heldBack = heldBack ?? new HeldBackItems();
        _playerConfigs = playerConfigs;
        _questConfigs = questConfigs;
        _store = store;
        _progressSaver = progressSaver;
        _itemConfigs = itemConfigs;
        _restoreGuard = restoreGuard;
        _gameStateMachine = gameStateMachine;
        _saveLoadService = saveLoadService;
        _identifierService = identifierService;
        _timeService = timeService;
        _settingsService = settingsService;
    }

    public virtual void Enter()
    {
        InitializeProgress();
        _gameStateMachine.Enter<MigrateProgressState>();
    }

    private void InitializeProgress()
    {
        _repairs.BeginLoad();
        _heldBack.Items.Clear();
        if (!_saveLoadService.HasSavedProgress())
            CreateNewProgress();
        else
            _restoreGuard?.Arm(); // until the first frame of play: a failure on the way moves the stored set aside
        LoadProgress();
    }

    private void CreateNewProgress()
    {
        var general = _saveLoadService.Get<GeneralSaveFile>();
        general.SchemeVersion = 0;
        general.AppMetadata = CreateAppMetadata();
        // A folder that refuses the write is logged there and the game plays on; the next save tries again.
        if (_progressSaver is not null)
            _progressSaver.SaveNewProgress();
        else
            _saveLoadService.SaveProgress();
        // The new progress is on the disk (or its failure said) before it is said to exist: the save's own line first.
        _saveLoadService.FinishWrites();
        EngineLog.Log("New progress created");
    }

    private void LoadProgress()
    {
        try
        {
            _saveLoadService.LoadProgress();
        }
        catch (Exception e)
        {
            EngineLog.LogError("Failed to load progress: " + e.GetType().Name + ": " + e.Message + "\n" + e.StackTrace);
            throw;
        }

        var general = _saveLoadService.Get<GeneralSaveFile>();
        if (general.AppMetadata is null)
        {
            EngineLog.LogWarning("Loaded save has no AppMetadata; backfilling defaults.");
            general.AppMetadata = CreateAppMetadata();
        }
        else if (!SavedRecordsRepair.IsUsableTime(general.AppMetadata.FirstLaunchUnixTime))
        {
            var now = NowUnixSeconds();
            var first = general.AppMetadata.FirstLaunchUnixTime;
            EngineLog.LogWarning($"[Progress] Saved first launch time {first} {SavedRecordsRepair.TimeWhy(first)}; it is restored as {now}, this start's.");
            general.AppMetadata.FirstLaunchUnixTime = now;
            _repairs.RecordRepaired();
        }

        if (general.Player is null && general.Quests.Count > 0)
        {
            // Restored from the previous save when that one holds the player (the strategy said so); here no save does.
            EngineLog.LogWarning("[Player] The saved progress holds no player record, nor does the previous save; the player starts anew (served count 0).");
            _repairs.RecordRepaired();
        }

        var previous = new Lazy<GeneralSaveFile?>(PreviousGeneral);
        var numbers = new SavedNumberNotes();
        if (_strategy is not null)
            SavedNamesRepair.RepairReadNotes(general, _strategy.ReadNotes, () => previous.Value, _repairs, numbers);
        SavedNamesRepair.RepairQuestRecords(general, _questConfigs, () => previous.Value, _repairs);
        SavedRecordsRepair.RepairRecords(general, _itemConfigs, BagCapacity(), _repairs, numbers, NowUnixSeconds());
        // What no repair above took plays on as read (its number brought within its member's range): said once each.
        numbers.SayTheRest(_repairs);
        _identifierService.SetLastUsedId(AcceptedLastUsedId(general.AppMetadata.LastUsedId));
        // The player, the quests and the inventory items come back with their saved ids; a last used id below them
        // (metadata that had to be backfilled, an edited save) must not hand those ids out again.
        _identifierService.RaiseToRestoredId(SavedRecordsRepair.LargestUsableId(general));
        SavedRecordsRepair.RenumberUnusableIds(general, _identifierService, _repairs);
        // After the ids: an item held out of play keeps its id, and no new record is given it.
        SavedRecordsRepair.HoldBackItemsWithoutConfig(general, _itemConfigs, _heldBack);
        if (_store is not null)
            SavedPublishingValuesRepair.Repair(_store, _questConfigs?.MainQuestSequence?.Quests?.Length ?? 0, _repairs, NowUnixSeconds());
        _settingsService.LoadProgress();
    }

    /// <summary>The progress of the previous save (the backup), when it can be read: what a repair may take a lost name from.</summary>
    private GeneralSaveFile? PreviousGeneral()
    {
        if (_store is null || !_store.TryGetBackupString(nameof(GeneralSaveFile), out var text) || text.Length == 0)
            return null;
        try
        {
            // Read as the stored set is, so a number the load brings within its range does not hide the whole backup.
            return QuorrinKit.Storage.Serialization.JsonSerialization.FromJson(text, typeof(GeneralSaveFile), []) as GeneralSaveFile;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            return null;
        }
    }

    /// <summary>
    /// A stored counter that is negative or too near the top of its range would soon hand out a negative id (an edited
    /// or damaged save): it is refused, and the counter starts over above the highest id in use.
    /// </summary>
    private int AcceptedLastUsedId(int stored)
    {
        if (stored is >= 0 and <= SavedRecordsRepair.MaxRestoredId)
            return stored;
        EngineLog.LogErrorLine($"The saved last used id {stored} is outside the range of ids; it is refused and new ids continue after the highest id in use ({PreferencesStore.FileName}).");
        _repairs.RecordRepaired();
        return 0;
    }

    /// <summary>What the player's bag holds, by the player's config; unlimited while there is none.</summary>
    private int BagCapacity() => _playerConfigs?.PlayerConfig is { InventoryCapacity: > 0 } config ? config.InventoryCapacity : int.MaxValue;

    private AppMetadataSnapshot CreateAppMetadata() => new(NowUnixSeconds(), Application.version, 0);

    private long NowUnixSeconds() => new DateTimeOffset(DateTime.SpecifyKind(_timeService.UtcNow, DateTimeKind.Utc)).ToUnixTimeSeconds();
}
