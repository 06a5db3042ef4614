using Code.Common.Utilities;
using System.Globalization;
using Code.Common.Extensions;
using Code.Gameplay.Camera;
using Code.Gameplay.Loot;
using Code.Gameplay.Quests;
using Code.Gameplay.Quests.Data;
using Code.Gameplay.Quests.Queries;
using Code.Gameplay.Structure.Queries;
using Code.Infrastructure.EntityComponentSystem;
using Code.Infrastructure.Formatting.Services;
using Code.UI.Common;
using Marrowby.Platform.Engine;
using Marrowby.Platform.Ui;
using QuorrinKit.Essentials.TimeManagement;
using QuorrinKit.UI.UiManagement.Elements.Buttons;
using QuorrinKit.UI.UiManagement.Elements.Windows;
using QuorrinKit.UI.UiManagement.Services;

namespace Code.UI.Quests;

/// <summary>Base of the widgets the requirements sub-panel can open for a quest.</summary>
public abstract class QuestRequirementsWidgetBase : WidgetBase
{
    protected string _questGuid = string.Empty;

    public void SetQuestGuid(string questId) => _questGuid = questId;
}

/// <summary>
/// What the quest on the card still needs: an item list, or the build timer while one runs (the list comes back
/// when the build is claimed and the quest still waits). Setting up and cleaning up are serialised, so a second
/// setup waits for the first instead of opening a second set of widgets.
/// </summary>
public sealed class QuestRequirementsLayoutWidget : WidgetBase
{
    private string _questGuid = string.Empty;
    private QuestRequirementsWidgetBase? _requirementWidget;
    private QuestTimerWidget? _timerWidget;
    private bool _closedForTimer;
    private readonly SerialQueue _steps = new();
    private IQuestsQuery? _questsQuery;
    private IQuestRequirementsQuery? _questRequirementsQuery;
    private IQuestTimerQuery? _questTimerQuery;
    private IUiService? _uiService;

    public void Construct(IQuestsQuery questsQuery, IQuestRequirementsQuery questRequirementsQuery, IQuestTimerQuery questTimerQuery, IUiService uiService)
    {
        _questsQuery = questsQuery;
        _questRequirementsQuery = questRequirementsQuery;
        _questTimerQuery = questTimerQuery;
        _uiService = uiService;
    }

    public QuestRequirementsWidgetBase? RequirementWidget => _requirementWidget;
    public QuestTimerWidget? TimerWidget => _timerWidget;

    public Task Setup(string questGuid) => _steps.Run(async () =>
    {
        if (questGuid == _questGuid && _requirementWidget is not null)
            return;
        _questGuid = questGuid;
        await CleanupNow();
        await SetupRequirementWidget();
        await SetupTimerWidget();
    });

    public Task Cleanup() => _steps.Run(CleanupNow);

    protected override void OnUpdate()
    {
        if (_questTimerQuery is null)
            return;
        var timing = _questTimerQuery.TryGetBuildTimerStructureId(_questGuid, out _);
        if (_requirementWidget is not null && timing)
        {
            var widget = _requirementWidget;
            _requirementWidget = null;
            _closedForTimer = true;
            _uiService!.CloseWidget(widget, false, CancellationToken.None).ForgetNonFatal();
            return;
        }
        // The build is claimed and the quest goes on (the hearth stands, its fuel is still owed): the list comes
        // back with what the quest's other parts still ask, rather than leaving the card saying nothing.
        if (_closedForTimer && !timing && IsOpen)
        {
            _closedForTimer = false;
            _steps.Run(async () =>
            {
                if (_requirementWidget is null && IsOpen)
                    await SetupRequirementWidget();
            }).ForgetNonFatal();
        }
    }

    private async Task CleanupNow()
    {
        _closedForTimer = false;
        if (_timerWidget is not null)
        {
            var timer = _timerWidget;
            _timerWidget = null;
            await _uiService!.CloseWidget(timer, true, CancellationToken.None);
        }
        if (_requirementWidget is not null)
        {
            var requirement = _requirementWidget;
            _requirementWidget = null;
            await _uiService!.CloseWidget(requirement, true, CancellationToken.None);
        }
    }

    private async Task SetupRequirementWidget()
    {
        var type = _questRequirementsQuery!.GetQuestRequirementTypeId(_questGuid);
        if (type == QuestRequirementTypeId.None || _questsQuery!.IsQuestCompleted(_questGuid) || _questTimerQuery!.TryGetBuildTimerStructureId(_questGuid, out _))
            return;
        _requirementWidget = await OpenRequirementWidget(type);
    }

    private async Task<QuestRequirementsWidgetBase?> OpenRequirementWidget(QuestRequirementTypeId type)
    {
        switch (type)
        {
            case QuestRequirementTypeId.None:
                return null;
            case QuestRequirementTypeId.Items:
                return await OpenWidget<QuestItemsRequirementWidget>(Code.Addresses.UI.QuestItemsRequirementWidget);
            default:
                EngineLog.LogError(string.Format("Unsupported quest requirement type id {0}", type));
                return null;
        }
    }

    private Task<T> OpenWidget<T>(string guid) where T : QuestRequirementsWidgetBase =>
        _uiService!.OpenWidget<T>(guid, Transform, false, w => w.SetQuestGuid(_questGuid), CancellationToken.None);

    private async Task SetupTimerWidget()
    {
        if (_questsQuery!.IsQuestCompleted(_questGuid))
            return;
        _timerWidget = await _uiService!.OpenWidget<QuestTimerWidget>(Code.Addresses.UI.QuestTimerWidget, Transform, false,
            w => w.Setup(_questGuid), CancellationToken.None);
    }
}

/// <summary>
/// One widget per required item type, in the order the types first appear. Refreshes are serialised, and closing
/// waits for a creation under way and closes what it made too.
/// </summary>
public sealed class QuestItemsRequirementWidget : QuestRequirementsWidgetBase
{
    private Dictionary<ItemTypeId, RequiredItemWidget?> _itemWidgets = new();
    private readonly SerialQueue _steps = new();
    private CancellationToken _cancellationToken;
    private IQuestRequirementsQuery? _questRequirementsQuery;
    private IItemIconService? _icons;
    private IUiService? _uiService;

    public void Construct(IQuestRequirementsQuery questRequirementsQuery, IItemIconService icons, IUiService uiService)
    {
        _questRequirementsQuery = questRequirementsQuery;
        _icons = icons;
        _uiService = uiService;
    }

    public IReadOnlyDictionary<ItemTypeId, RequiredItemWidget?> ItemWidgets => _itemWidgets;
    public Task Settled => _steps.Idle;

    // Each list made from the template keeps its own chips. A restart drops the old card without closing it, so a
    // list shared with the template would still hold that card's chips, gone with it, and the next card would take
    // an item it asks for again as already shown and show no chip for it.
    protected override Component CloneComponent()
    {
        var clone = (QuestItemsRequirementWidget)base.CloneComponent();
        clone._itemWidgets = new Dictionary<ItemTypeId, RequiredItemWidget?>();
        return clone;
    }

    protected override async Task OnOpen(CancellationToken cancellationToken)
    {
        _cancellationToken = cancellationToken;
        _questRequirementsQuery!.OnQuestRequiredResourcesChanged += HandleRequiredResourcesChanged;
        await _steps.Run(RefreshWidgets);
    }

    protected override async Task OnClose(CancellationToken cancellationToken)
    {
        if (_questRequirementsQuery is not null)
            _questRequirementsQuery.OnQuestRequiredResourcesChanged -= HandleRequiredResourcesChanged;
        await _steps.Run(() => CleanupItemWidgets(cancellationToken));
    }

    private void HandleRequiredResourcesChanged(string questId)
    {
        if (questId == _questGuid)
            _steps.Run(RefreshWidgets).ForgetNonFatal();
    }

    private async Task RefreshWidgets()
    {
        var requirements = _questRequirementsQuery!.GetQuestRequiredResources(_questGuid);
        // An item no longer asked for has been paid in full: its slot shows the check, not the last amount it showed.
        foreach (var (item, shown) in _itemWidgets)
        {
            if (shown is not null && !requirements.Any(r => r.ItemTypeId == item))
                shown.RefreshAmount(0);
        }
        foreach (var requirement in requirements)
        {
            if (_itemWidgets.TryGetValue(requirement.ItemTypeId, out var widget))
            {
                widget?.RefreshAmount(requirement.AmountLeft);
                continue;
            }
            _itemWidgets[requirement.ItemTypeId] = null;
            var icon = _icons?.GetIcon(requirement.ItemTypeId);
            await _uiService!.OpenWidget<RequiredItemWidget>(Code.Addresses.UI.RequiredItemWidget, Transform, false, w =>
            {
                w.Setup(requirement.ItemTypeId, icon, requirement.AmountLeft);
                _itemWidgets[requirement.ItemTypeId] = w;
            }, _cancellationToken);
        }
    }

    private async Task CleanupItemWidgets(CancellationToken token)
    {
        var widgets = _itemWidgets.Values.Where(w => w is not null).ToArray();
        _itemWidgets.Clear();
        foreach (var widget in widgets)
            await _uiService!.CloseWidget(widget!, false, token);
    }
}

/// <summary>A required item: icon and the amount still missing, a checkmark when nothing is; a tap asks where to find it.</summary>
public sealed class RequiredItemWidget : WidgetBase
{
    public Text? amountText;
    public Image? iconImage;
    public SceneObject? checkmark;
    public SceneObject? magnifierIcon;
    public Button? button;

    private ItemTypeId _itemTypeId;
    private IEntityFactory? _entityFactory;

    public void Construct(IEntityFactory entityFactory) => _entityFactory = entityFactory;

    public ItemTypeId ItemTypeId => _itemTypeId;
    public string AmountText => amountText?.text ?? string.Empty;

    protected override Task OnOpen(CancellationToken cancellationToken)
    {
        if (button is not null)
            button.OnClicked += HandleButtonClicked;
        return Task.CompletedTask;
    }

    protected override Task OnClose(CancellationToken cancellationToken)
    {
        if (button is not null)
            button.OnClicked -= HandleButtonClicked;
        return Task.CompletedTask;
    }

    public void Setup(ItemTypeId itemTypeId, Sprite? icon, int amount)
    {
        _itemTypeId = itemTypeId;
        if (iconImage is not null)
            iconImage.sprite = icon;
        RefreshAmount(amount);
    }

    /// <summary>The amount still missing; at 0 the checkmark instead of the amount and the magnifier.</summary>
    public void RefreshAmount(int amount)
    {
        if (amountText is not null)
            amountText.text = NumberTexts.Of(amount);
        var completed = amount == 0;
        checkmark?.SetActive(completed);
        amountText?.SceneObject.SetActive(!completed);
        magnifierIcon?.SetActive(!completed);
    }

    public bool IsCompletedShown => checkmark?.activeSelf ?? false;
    public bool IsMagnifierShown => magnifierIcon?.activeSelf ?? false;

    private void HandleButtonClicked() => _entityFactory?.Request().AddRequiredItemHintRequest(_itemTypeId, CameraPanTypeId.RequiredItemOnUiClick);
}

/// <summary>The countdown of the build timer a quest waits on; "Done" on a full bar once the build can be claimed.</summary>
public sealed class QuestTimerWidget : WidgetBase
{
    public CanvasGroup? canvasGroup;
    public Text? timeText;
    public ProgressBar? progressBar;
    public SceneObject? gradient;
    public Color doneColor = Color.FromBytes(30, 254, 0, 255);

    private string _questGuid = string.Empty;
    private long _lastRenderedSecondsLeft = long.MinValue;
    private bool _isDoneShown;
    private IQuestTimerQuery? _questTimerQuery;
    private IStructureQuery? _structureQuery;
    private ITimeService? _timeService;
    private IDurationFormatterService? _durationFormatterService;

    public void Construct(IQuestTimerQuery questTimerQuery, IStructureQuery structureQuery, ITimeService timeService, IDurationFormatterService durationFormatterService)
    {
        _questTimerQuery = questTimerQuery;
        _structureQuery = structureQuery;
        _timeService = timeService;
        _durationFormatterService = durationFormatterService;
    }

    public string TimeText => timeText?.text ?? string.Empty;
    public float Alpha => canvasGroup?.alpha ?? 1f;

    public void Setup(string questGuid)
    {
        _questGuid = questGuid;
        _isDoneShown = false;
        _lastRenderedSecondsLeft = long.MinValue;
        gradient?.SetActive(true);
        progressBar?.ResetBarColor();
    }

    protected override void OnUpdate() => Refresh();

    public void Refresh()
    {
        if (_questTimerQuery is null || !_questTimerQuery.TryGetBuildTimerStructureId(_questGuid, out var structureId))
        {
            if (canvasGroup is not null) canvasGroup.alpha = 0f;
            return;
        }
        if (canvasGroup is not null) canvasGroup.alpha = 1f;
        if (_structureQuery!.IsBuildReadyToClaim(structureId))
        {
            ShowDoneState();
            return;
        }
        var duration = _structureQuery.GetBuildDuration(structureId);
        if (duration <= 0f)
            return;
        var elapsed = BuildTimes.ElapsedSeconds(_timeService!.UtcNow, _structureQuery.GetBuildStartUnixTime(structureId));
        if (progressBar is not null)
            progressBar.Value = Mathf.Clamp01(elapsed / duration);
        RefreshTimeText(duration - elapsed);
    }

    private void ShowDoneState()
    {
        if (_isDoneShown)
            return;
        _isDoneShown = true;
        gradient?.SetActive(false);
        if (progressBar is not null)
        {
            progressBar.Value = 1f;
            progressBar.SetBarColor(doneColor);
        }
        if (timeText is not null)
            timeText.text = "Done";
    }

    private void RefreshTimeText(float secondsLeft)
    {
        var whole = BuildTimes.WholeSecondsLeft(secondsLeft);
        if (whole == _lastRenderedSecondsLeft)
            return;
        _lastRenderedSecondsLeft = whole;
        if (timeText is not null)
            timeText.text = _durationFormatterService!.Format(whole);
    }
}

/// <summary>Wall-clock arithmetic of build timers.</summary>
public static class BuildTimes
{
    public static float ElapsedSeconds(DateTime utcNow, long startUnixSeconds) =>
        (float)(utcNow - DateTimeOffset.FromUnixTimeSeconds(startUnixSeconds).UtcDateTime).TotalSeconds;

    /// <summary>The whole seconds left, rounded up, never below 0.</summary>
    public static long WholeSecondsLeft(float secondsLeft) => Math.Max(0L, (long)MathF.Ceiling(secondsLeft));
}
