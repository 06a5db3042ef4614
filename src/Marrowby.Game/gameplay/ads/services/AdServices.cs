/*
 * Decides when ads may run and tracks their state. An interstitial takes two steps:
 * RequestInterstitial checks the gate and announces the placement through an event, and a listener
 * later calls ShowInterstitial, which ends in OnInterstitialWatched. A rewarded ad takes one call
 * and reports its result through a callback. The quest query serves the interstitial gate, which
 * can hold ads back until a configured quest is completed.
 */
using Code.Gameplay.Remote.Services;
using Code.Infrastructure.Satellite;
using Code.Storage.SaveFiles;
using CorvantisSpace;
using Marrowby.Platform.Engine;
using QuorrinKit.Storage;

namespace Code.Gameplay.Ads.Services;

public interface IInterstitialService
{
    event Action<string>? OnInterstitialRequested;
    event Action? OnInterstitialWatched;
    bool IsShowing { get; }
    bool IsEnabled { get; set; }
    void RequestInterstitial(string placement);
    void ShowInterstitial(string placement);
}

public interface IRewardedAdsService
{
    event Action<string>? OnAdWatched;
    bool IsShowing { get; }
    void ShowRewarded(string placement, Action<bool>? onDone);
}

/// <summary>Whether a quest of the given guid is completed, read from the quest entities.</summary>
public interface IQuestCompletionQuery
{
    bool IsQuestCompleted(string questGuid);
}

public sealed class QuestCompletionQuery : IQuestCompletionQuery
{
    private readonly QuestContext _quests;

    public QuestCompletionQuery(QuestContext quests) => _quests = quests;

    /// <summary>
    /// One completed entity with the guid is enough. With no such entity the answer is false, so a
    /// required quest that has no entity keeps interstitials off.
    /// </summary>
    public bool IsQuestCompleted(string questGuid)
    {
        foreach (var quest in _quests.GetEntitiesWithGuid(questGuid))
            if (quest.isCompleted) return true;
        return false;
    }
}

/// <summary>Announces interstitials when the gate allows, shows them when the countdown ends.</summary>
public sealed class InterstitialService : IInterstitialService
{
    private readonly IRemoteConfigService _remoteConfigService;
    private readonly IQuestCompletionQuery _questsQuery;
    private readonly ISaveLoadService _saveLoadService;
    private readonly ISatelliteService _satelliteService;
    private bool _isShowing;
    private bool _isPending;
    private float _pendingSince;

    /// <summary>A request nobody showed within this many unscaled seconds no longer blocks later ones.</summary>
    public const float PendingTimeoutSeconds = 30f;

    public InterstitialService(IRemoteConfigService remoteConfigService, IQuestCompletionQuery questsQuery,
        ISaveLoadService saveLoadService, ISatelliteService satelliteService)
    {
        _remoteConfigService = remoteConfigService;
        _questsQuery = questsQuery;
        _saveLoadService = saveLoadService;
        _satelliteService = satelliteService;
    }

    public event Action<string>? OnInterstitialRequested;
    public event Action? OnInterstitialWatched;

    public bool IsShowing => _isShowing;

    /// <summary>
    /// Kept in the debug save file. Without that file the getter returns true and the setter has no
    /// effect, so setting false would still read back as true.
    /// </summary>
    public bool IsEnabled
    {
        get => _saveLoadService.Get<DebugSaveFile>()?.InterstitialsEnabled ?? true;
        set
        {
            if (_saveLoadService.Get<DebugSaveFile>() is { } file) file.InterstitialsEnabled = value;
        }
    }

    public void RequestInterstitial(string placement)
    {
        if (!CanShow(placement)) return;
        // Marked pending before the event is raised, because a listener may call ShowInterstitial
        // from inside it. Setting the mark afterwards would undo the reset there and block
        // requests until the timeout.
        _isPending = true;
        _pendingSince = Time.unscaledTime;
        OnInterstitialRequested?.Invoke(placement);
    }

    /// <summary>
    /// Does not repeat the gate's checks except IsEnabled. OnInterstitialWatched is raised when the
    /// ad finishes, but also when ads are disabled or the call throws, so listeners waiting for the
    /// end are released either way.
    /// </summary>
    public void ShowInterstitial(string placement)
    {
        _isPending = false;
        if (IsEnabled)
        {
            // Set before the call, so a finish callback that runs during the call is not
            // overwritten by a late true.
            _isShowing = true;
            try
            {
                Corvantis.ShowInterstitial(placement, HandleInterstitialFinished, false);
                return;
            }
            catch (Exception e)
            {
                // The ad failed, the game did not: reported as an error, not as a crash.
                EngineLog.LogError("Interstitial failed: " + e.Message);
            }
        }
        _isShowing = false;
        OnInterstitialWatched?.Invoke();
    }

    private bool CanShow(string placement)
    {
        if (!IsEnabled || _isShowing) return false;
        // For a request announced at 100 s, another at 120 s is refused; at 130 s the difference
        // is no longer below 30, so the mark is cleared and the remaining checks decide.
        if (_isPending)
        {
            // An announcement that nobody took up (no bar listening, bar closed early) expires.
            if (Time.unscaledTime - _pendingSince < PendingTimeoutSeconds) return false;
            _isPending = false;
        }
        if (!RequiredQuestReached()) return false;
        if (!_satelliteService.HasConnection()) return false;
        if (!CorvantisManager.initialized) return false;
        return Corvantis.InterstitialAvailable(placement);
    }

    /// <summary>
    /// A null or empty quest in the remote config means no quest is required.
    /// </summary>
    private bool RequiredQuestReached()
    {
        var quest = _remoteConfigService.Config.StartShowingInterstitialsAfterQuest;
        return string.IsNullOrEmpty(quest) || _questsQuery.IsQuestCompleted(quest);
    }

    private void HandleInterstitialFinished()
    {
        _isShowing = false;
        OnInterstitialWatched?.Invoke();
    }
}

/// <summary>Shows rewarded ads on the player's request; the caller's callback runs exactly once.</summary>
public sealed class RewardedAdsService : IRewardedAdsService
{
    private bool _isShowingAd;

    public event Action<string>? OnAdWatched;

    public bool IsShowing => _isShowingAd;

    public void ShowRewarded(string placement, Action<bool>? onDone)
    {
        var finished = false;
        // Shared end for the ad's callback and the exception path; the first call wins and later
        // ones are ignored. The showing flag is cleared before onDone runs, so the caller already
        // sees IsShowing as false there. OnAdWatched follows only for a true result.
        void Finish(bool result)
        {
            if (finished) return;
            finished = true;
            _isShowingAd = false;
            onDone?.Invoke(result);
            if (result) OnAdWatched?.Invoke(placement);
        }

        // A refusal answers false directly instead of through Finish, which would clear the
        // showing flag of an ad that is still running.
        if (!CanShow(placement))
        {
            onDone?.Invoke(false);
            return;
        }
        _isShowingAd = true;
        try
        {
            Corvantis.ShowRewarded(placement, Finish);
        }
        catch (Exception e)
        {
            EngineLog.LogError("Rewarded ad failed: " + e.Message);
            Finish(false);
        }
    }

    private bool CanShow(string placement) =>
        !_isShowingAd && CorvantisManager.initialized && Corvantis.RewardedAvailable(placement);
}
