using System.Globalization;
using System.Numerics;
using Code.Common.Extensions;
using Code.Gameplay.Camera;
using Code.Gameplay.Loot;
using Code.Gameplay.Quests.Queries;
using Code.Gameplay.Quests.Services;
using Code.Infrastructure.EntityComponentSystem;
using Code.UI.Common;
using Code.UI.Quests;
using Marrowby.Platform.Engine;
using Marrowby.Platform.Tweening;
using Marrowby.Platform.Ui;
using QuorrinKit.UI.UiManagement.Elements.Buttons;
using QuorrinKit.UI.UiManagement.Elements.Windows;
using QuorrinKit.UI.UiManagement.Services;

namespace Code.UI.Windows
{
    /// <summary>
    /// The always-open panel with the card of the active quest. Completions are queued and play one after another; a
    /// quest that becomes active meanwhile is shown after the last of them. The card is created once: overlapping
    /// requests share the creation under way.
    /// </summary>
    public sealed class QuestWindow : WindowBase
    {
        public RectTransform? content;

        private string? _nextActiveQuestGuid;
        private string? _activeQuestGuid;
        private QuestWidget? _widget;
        private Task<QuestWidget>? _opening;
        private CancellationToken _cancellationToken;
        private Queue<string> _completionQueue = new();
        private IQuestsQuery? _questsQuery;
        private IUiService? _questUiService;
        private IEntityFactory? _entityFactory;

        public void Construct(IQuestsQuery questsQuery, IUiService uiService, IEntityFactory entityFactory)
        {
            _questsQuery = questsQuery;
            _questUiService = uiService;
            _entityFactory = entityFactory;
        }

        public QuestWidget? Card => _widget;
        public string? ActiveQuestGuid => _activeQuestGuid;
        public int QueuedCompletions => _completionQueue.Count;

        // Each window made from the template queues its own completions. A restart drops the window in the middle
        // of one; a queue shared with the template would keep it, and the next window would wait for it to end
        // before playing any other completion or showing the next quest.
        protected override Component CloneComponent()
        {
            var clone = (QuestWindow)base.CloneComponent();
            clone._completionQueue = new Queue<string>();
            return clone;
        }

        protected override async Task OnOpen(CancellationToken cancellationToken)
        {
            _cancellationToken = cancellationToken;
            _questsQuery!.OnQuestBecomeActive += HandleQuestBecomeActive;
            _questsQuery.OnQuestCompleted += HandleQuestCompleted;
            if (_questsQuery.TryGetActiveQuestGuid(out var guid) && guid is not null)
                await ShowActiveQuest(guid);
        }

        protected override Task OnClose(CancellationToken cancellationToken)
        {
            if (_questsQuery is not null)
            {
                _questsQuery.OnQuestBecomeActive -= HandleQuestBecomeActive;
                _questsQuery.OnQuestCompleted -= HandleQuestCompleted;
            }
            CloseWidget();
            return Task.CompletedTask;
        }

        private void HandleQuestBecomeActive(string questGuid)
        {
            if (IsPlayingCompletionSequence())
                _nextActiveQuestGuid = questGuid;
            else
                ShowActiveQuest(questGuid).ForgetNonFatal();
        }

        private void HandleQuestCompleted(string questGuid)
        {
            var count = _completionQueue.Count;
            _completionQueue.Enqueue(questGuid);
            if (count == 0)
                PlayNextCompletion().ForgetNonFatal();
        }

        private async Task ShowActiveQuest(string questGuid)
        {
            if (string.Equals(questGuid, _activeQuestGuid, StringComparison.Ordinal))
                return;
            _activeQuestGuid = questGuid;
            var widget = await OpenWidget();
            RequestCameraPan();
            widget.Setup(questGuid);
            widget.PlayAppearAnimation();
        }

        private async Task PlayNextCompletion()
        {
            var widget = await OpenWidget();
            if (_completionQueue.Count == 0)
                return;
            widget.Setup(_completionQueue.Peek());
            widget.PlayCompletionAnimation(HandleCompletionAnimationFinished);
        }

        private Task<QuestWidget> OpenWidget()
        {
            if (_widget is not null)
                return Task.FromResult(_widget);
            return _opening ??= CreateWidget();
        }

        private async Task<QuestWidget> CreateWidget()
        {
            try
            {
                _widget = await _questUiService!.OpenWidget<QuestWidget>(Code.Addresses.UI.QuestWidget, content!.Transform, true, null, _cancellationToken);
                return _widget;
            }
            finally
            {
                _opening = null;
            }
        }

        private void HandleCompletionAnimationFinished()
        {
            if (_completionQueue.Count > 0)
                _completionQueue.Dequeue();
            if (_completionQueue.Count > 0)
            {
                PlayNextCompletionInQueue();
                return;
            }
            if (_nextActiveQuestGuid is null)
            {
                CloseWidget();
                return;
            }
            var next = _nextActiveQuestGuid;
            _nextActiveQuestGuid = null;
            ShowActiveQuest(next).ForgetNonFatal();
        }

        private void PlayNextCompletionInQueue()
        {
            if (_widget is null)
                return;
            _widget.Setup(_completionQueue.Peek());
            _widget.PlayAppearThenCompleteAnimation(HandleCompletionAnimationFinished);
        }

        private void RequestCameraPan()
        {
            if (_activeQuestGuid is null || _questsQuery is null)
                return;
            if (_questsQuery.IsCameraShouldPanOnQuestComplete(_activeQuestGuid) && _questsQuery.IsStartupQuestHintShown())
                _entityFactory!.Request().AddQuestHintRequest(_activeQuestGuid, CameraPanTypeId.QuestOnCompletion);
        }

        private void CloseWidget()
        {
            if (_widget is null)
                return;
            // Not waited for, and a failure of it not reported: the window has let the card go.
            _questUiService?.CloseWidget(_widget, true, _cancellationToken)
                .ContinueWith(static t => _ = t.Exception, CancellationToken.None, TaskContinuationOptions.OnlyOnFaulted | TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
            _widget = null;
            _activeQuestGuid = null;
        }

        private bool IsPlayingCompletionSequence() => _completionQueue.Count > 0;
    }
}

namespace Code.UI.Quests
{
    /// <summary>The quest card: title, icon, progress; a tap asks for a hint. It pops in for a new quest and celebrates a completed one.</summary>
    public sealed class QuestWidget : WidgetBase
    {
        public QuestRequirementsLayoutWidget? questRequirementsLayoutWidget;
        public Text? titleText;
        public Text? progressText;
        public ProgressBar? progressBar;
        public Image? icon;
        public Button? button;
        public Transform? animatedRoot;
        public float appearDuration = 0.35f;
        public float completedDuration = 0.9f;

        private string _questGuid = string.Empty;
        private Action? _onCompletionFinished;
        private IQuestConfigsService? _questConfigsService;
        private IQuestsQuery? _questsQuery;
        private IEntityFactory? _entityFactory;
        private IItemIconService? _icons;
        private Tween? _clip;

        public void Construct(IQuestConfigsService questConfigsService, IQuestsQuery questsQuery, IEntityFactory entityFactory, IItemIconService icons)
        {
            _icons = icons;
            _questConfigsService = questConfigsService;
            _questsQuery = questsQuery;
            _entityFactory = entityFactory;
        }

        public string QuestGuid => _questGuid;

        protected override async Task OnOpen(CancellationToken cancellationToken)
        {
            _questsQuery!.OnQuestHandlerProgressChanged += HandleQuestProgressChanged;
            if (button is not null)
                button.OnClicked += HandleButtonClicked;
            if (questRequirementsLayoutWidget is not null)
                await questRequirementsLayoutWidget.Open(false, cancellationToken);
        }

        protected override async Task OnClose(CancellationToken cancellationToken)
        {
            if (_questsQuery is not null)
                _questsQuery.OnQuestHandlerProgressChanged -= HandleQuestProgressChanged;
            if (button is not null)
                button.OnClicked -= HandleButtonClicked;
            // The clip stops with the card: a completion clip left playing would call back into a window that has
            // let the card go (a restart closes it mid-completion), which would then open a card of its own again.
            _clip?.Kill();
            if (questRequirementsLayoutWidget is not null)
                await questRequirementsLayoutWidget.Close(false, cancellationToken);
        }

        public void Setup(string questGuid)
        {
            _questGuid = questGuid;
            var config = _questConfigsService?.GetQuestConfig(questGuid);
            if (titleText is not null)
                titleText.text = config?.Title ?? string.Empty;
            if (icon is not null)
                ShowIcon(icon, config?.Sprite);
            SetupProgress();
        }

        /// <summary>
        /// The quest's icon names an item type (its item's icon: the wood to chop, the sword to take) or one of the
        /// built-in shapes; an unknown name shows a plain disc.
        /// </summary>
        private void ShowIcon(Image image, string? name)
        {
            if (Enum.TryParse<ItemTypeId>(name, true, out var item) && item != ItemTypeId.None && _icons is not null)
            {
                image.sprite = _icons.GetIcon(item);
                return;
            }
            image.spriteShape = Enum.TryParse<SpriteShape>(name, true, out var shape) && shape != SpriteShape.None ? shape : SpriteShape.Circle;
        }

        public void PlayAppearAnimation()
        {
            questRequirementsLayoutWidget?.Setup(_questGuid).ForgetNonFatal();
            PlayClip(AppearClip(), null);
        }

        public void PlayAppearThenCompleteAnimation(Action? onCompletionFinished)
        {
            _onCompletionFinished = onCompletionFinished;
            questRequirementsLayoutWidget?.Setup(_questGuid).ForgetNonFatal();
            PlayClip(AppearClip(), PlayCompletion);
        }

        public void PlayCompletionAnimation(Action? onCompletionFinished)
        {
            _onCompletionFinished = onCompletionFinished;
            PlayCompletion();
        }

        /// <summary>The count and the bar of every handler of the quest together (see <see cref="IQuestsQuery.GetQuestCardProgress"/>).</summary>
        private void SetupProgress()
        {
            var (current, target) = _questsQuery?.GetQuestCardProgress(_questGuid) ?? (0, 0);
            // A quest with nothing to count (target 0) reads 0/0 and leaves the bar as it was; a new quest's bar
            // eases from where the card's bar stood to that quest's own count.
            if (progressBar is not null && target > 0)
                progressBar.Value = Math.Clamp((float)current / target, 0f, 1f);
            if (progressText is not null)
                progressText.text = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", current, target);
        }

        public string ProgressText => progressText?.text ?? string.Empty;
        public float ProgressValue => progressBar?.Value ?? 0f;
        public float ProgressShown => progressBar?.ShownValue ?? 0f;

        private void PlayCompletion()
        {
            if (progressBar is not null)
                progressBar.Value = 1f;
            Transform.localScale = Vector3.One;
            PlayClip(CompletedClip(), HandleAnimationComplete);
        }

        private void HandleAnimationComplete()
        {
            questRequirementsLayoutWidget?.Cleanup().ForgetNonFatal();
            _onCompletionFinished?.Invoke();
        }

        private void HandleQuestProgressChanged(string questGuid)
        {
            if (string.Equals(questGuid, _questGuid, StringComparison.Ordinal))
                SetupProgress();
        }

        private void HandleButtonClicked() => _entityFactory?.Request().AddQuestHintRequest(_questGuid, CameraPanTypeId.QuestOnUiClick);

        private Transform Root => animatedRoot ?? Transform;

        private Tween AppearClip()
        {
            var root = Root;
            root.localScale = new Vector3(0.85f, 0.85f, 1f);
            return root.TweenScale(Vector3.One, appearDuration).SetEase(Ease.OutBack);
        }

        private Tween CompletedClip()
        {
            var root = Root;
            var s = Tweens.Sequence();
            s.Append(root.TweenPunchScale(new Vector3(0.12f, 0.12f, 0f), completedDuration * 0.5f));
            s.AppendInterval(completedDuration * 0.5f);
            return s;
        }

        /// <summary>Plays a clip in place of the one playing; <paramref name="onEnd"/> runs when it ends, not when it is replaced.</summary>
        private void PlayClip(Tween clip, Action? onEnd)
        {
            _clip?.Kill();
            _clip = clip.SetIgnoreTimeScale();
            if (onEnd is not null)
                clip.OnComplete(onEnd);
        }
    }
}
