/*
 * Shows the build timer of one structure and turns button clicks into entity requests. Setup names
 * the structure before opening; OnOpen draws the first state, subscribes the buttons and plays the
 * pop-in, and OnUpdate then polls the structure query. The time left is derived from the clock,
 * the build's start time and its duration, not counted down here, so it stays right after a pause
 * or a reopening. ApplyState alone switches the indicators and buttons. Skipping and claiming only
 * send requests: the bubble changes once the query reports a new state.
 */
using System.Numerics;
using Code.Common.Tweening;
using Code.Gameplay.Ads.Services;
using Code.Gameplay.Remote.Services;
using Code.Gameplay.Structure.Queries;
using Code.Infrastructure.EntityComponentSystem;
using Code.Infrastructure.Formatting.Services;
using Code.UI.Common;
using Code.UI.Quests;
using Marrowby.Platform.Engine;
using Marrowby.Platform.Tweening;
using Marrowby.Platform.Ui;
using QuorrinKit.Essentials.TimeManagement;
using QuorrinKit.UI.UiManagement.Elements.Buttons;
using QuorrinKit.UI.UiManagement.Elements.Windows;

namespace Code.UI.World;

/// <summary>
/// The bubble over a structure whose build timer runs: the time left and a bar; near the structure a skip button
/// (after a rewarded ad) while enough time is left, and a claim button once the time is up.
/// </summary>
public sealed class StructureProgressTimerWidget : WidgetBase
{
    public const string SkipPlacement = "AD_REWARDED_SKIP_BUILD_TIMER";

    public FollowRoot? followRoot;
    public Transform? scaleTarget;
    public Text? timeText;
    public ProgressBar? progressBar;
    public SceneObject? inProgressIndicator;
    public SceneObject? readyIndicator;
    public Button? skipButton;
    public Button? claimButton;
    public float appearDuration = 0.25f;
    public Ease appearEase = Ease.OutBack;

    private IStructureQuery? _structureQuery;
    private IRewardedAdsService? _rewardedAdsService;
    private IEntityFactory? _entityFactory;
    private ITimeService? _timeService;
    private IDurationFormatterService? _durationFormatterService;
    private IRemoteConfigService? _remoteConfigService;
    private readonly TweenGroup _tweens = new();
    private int _structureId = -1;
    private Transform? _pivot;
    /// <summary>
    /// The number of seconds the text was last drawn for; the minimum value means nothing is drawn
    /// yet, so the first refresh writes the text.
    /// </summary>
    private long _lastRenderedSecondsLeft = long.MinValue;

    public void Construct(IStructureQuery structureQuery, IRewardedAdsService rewardedAdsService, IEntityFactory entityFactory, ITimeService timeService,
        IDurationFormatterService durationFormatterService, IRemoteConfigService remoteConfigService)
    {
        _structureQuery = structureQuery;
        _rewardedAdsService = rewardedAdsService;
        _entityFactory = entityFactory;
        _timeService = timeService;
        _durationFormatterService = durationFormatterService;
        _remoteConfigService = remoteConfigService;
    }

    public int StructureId => _structureId;
    public string TimeText => timeText?.text ?? string.Empty;

    public void Setup(int structureId, Transform? pivot)
    {
        _structureId = structureId;
        _pivot = pivot;
    }

    protected override Task OnOpen(CancellationToken cancellationToken)
    {
        followRoot?.Follow(_pivot);
        var ready = _structureQuery!.IsBuildReadyToClaim(_structureId);
        ApplyState(ready);
        RefreshTimeText();
        // Placed directly so that the bar opens at the current progress; later frames go through
        // Value instead.
        if (progressBar is not null)
            progressBar.DirectValue = ready ? 1f : Progress();
        if (skipButton is not null) skipButton.OnClicked += HandleSkipClicked;
        if (claimButton is not null) claimButton.OnClicked += HandleClaimClicked;
        PlayAppear();
        return Task.CompletedTask;
    }

    protected override Task OnClose(CancellationToken cancellationToken)
    {
        if (skipButton is not null) skipButton.OnClicked -= HandleSkipClicked;
        if (claimButton is not null) claimButton.OnClicked -= HandleClaimClicked;
        followRoot?.StopFollowing();
        _tweens.Kill(false);
        if (scaleTarget is not null)
        {
            // The bubble is left at zero scale, the state from which PlayAppear grows it on the
            // next opening.
            scaleTarget.KillTweens(false);
            scaleTarget.localScale = Vector3.Zero;
        }
        _pivot = null;
        // The value -1 stops OnUpdate and makes the result of an ad still playing fail its
        // comparison with the clicked structure.
        _structureId = -1;
        _lastRenderedSecondsLeft = long.MinValue;
        return Task.CompletedTask;
    }

    protected override void OnUpdate()
    {
        if (_structureQuery is null || _structureId < 0)
            return;
        var ready = _structureQuery.IsBuildReadyToClaim(_structureId);
        ApplyState(ready);
        // The time text is hidden by ApplyState in this state, so only the bar needs filling.
        if (ready)
        {
            if (progressBar is not null)
                progressBar.DirectValue = 1f;
            return;
        }
        RefreshTimeText();
        // Progress returns 0 for a missing duration, so the bar is left where it is rather than
        // sent back to empty.
        if (progressBar is not null && _structureQuery.GetBuildDuration(_structureId) > 0f)
            progressBar.Value = Progress();
    }

    public float ElapsedSeconds() => BuildTimes.ElapsedSeconds(_timeService!.UtcNow, _structureQuery!.GetBuildStartUnixTime(_structureId));

    public long SecondsLeft() => BuildTimes.WholeSecondsLeft(_structureQuery!.GetBuildDuration(_structureId) - ElapsedSeconds());

    private float Progress()
    {
        var duration = _structureQuery!.GetBuildDuration(_structureId);
        // 45 seconds into a 60-second build gives 0.75. The clamp holds the bar at full when the
        // time has run over and at empty when the start lies ahead of the clock.
        return duration <= 0f ? 0f : Mathf.Clamp01(ElapsedSeconds() / duration);
    }

    private void RefreshTimeText()
    {
        var left = SecondsLeft();
        // The text shows whole seconds, so formatting is skipped on the frames in between.
        if (left == _lastRenderedSecondsLeft)
            return;
        _lastRenderedSecondsLeft = left;
        if (timeText is not null)
            timeText.text = _durationFormatterService!.Format(left);
    }

    /// <summary>
    /// Skip needs an unfinished build and claim a finished one, so the two buttons are never
    /// switched on together; both also need the player near.
    /// </summary>
    private void ApplyState(bool ready)
    {
        var near = _structureQuery!.IsPlayerNearStructure(_structureId);
        var left = SecondsLeft();
        // The limit is 30 seconds when there is no config service. The comparison is inclusive:
        // with a limit of 30 the skip button shows at 30 seconds left and is gone at 29.
        var minSkip = _remoteConfigService?.Config.MinSecondsLeftToSkip ?? 30;
        inProgressIndicator?.SetActive(!ready);
        readyIndicator?.SetActive(ready);
        skipButton?.SceneObject.SetActive(!ready && left >= minSkip && near);
        claimButton?.SceneObject.SetActive(ready && near);
        timeText?.SceneObject.SetActive(!ready);
    }

    private void HandleSkipClicked()
    {
        // Remembers the structure the player clicked for, as the field may change before the ad
        // ends. The check for a non-negative id below matters too: a click taken with no structure
        // would otherwise match -1 with -1.
        var structureId = _structureId;
        _rewardedAdsService?.ShowRewarded(SkipPlacement, ok =>
        {
            // A bubble closed (or reused for another structure) while the ad played sends nothing.
            if (ok && structureId >= 0 && structureId == _structureId)
                _entityFactory!.Request().AddSkipBuildTimerRequest(structureId);
        });
    }

    /// <summary>
    /// Sends its request at once, with no ad and no check of its own; it relies on ApplyState
    /// showing the button only for a finished build with the player near.
    /// </summary>
    private void HandleClaimClicked() => _entityFactory?.Request().AddClaimBuildRequest(_structureId);

    private void PlayAppear()
    {
        if (scaleTarget is null)
            return;
        // Older tweens are stopped before the scale is zeroed, or their next step would overwrite
        // the starting size.
        _tweens.Kill(false);
        scaleTarget.KillTweens(false);
        scaleTarget.localScale = Vector3.Zero;
        // Grows to full size; the default ease overshoots a little past 1 before it settles.
        _tweens.Add(scaleTarget.TweenScale(Vector3.One, appearDuration).SetEase(appearEase));
    }
}
