using Code.Common.Extensions;
using Code.UI.Debug.Services;
using Marrowby.Platform.Engine;
using Marrowby.Platform.Ui;
using QuorrinKit.UI.UiManagement.Elements.Buttons;
using QuorrinKit.UI.UiManagement.Elements.Windows;
using QuorrinKit.UI.UiManagement.Services;

namespace Code.UI.Debug
{
    /// <summary>The shown tab of the debug panel: its button and its content widget, both or neither.</summary>
    public readonly record struct ActiveDebugCategory(DebugCategoryButton? Button, DebugContentWidgetBase? Widget);

    /// <summary>
    /// The developer's debug panel: a row of tab buttons and, below them, the content of the selected tab. Every
    /// opening builds the tabs anew and starts on the first one.
    /// </summary>
    public sealed class DebugWindow : WindowBase
    {
        public Transform? categoriesHolder;
        public Transform? contentHolder;

        private ActiveDebugCategory _currentCategory;
        private readonly List<DebugCategoryButton> _categories = new();
        // Tab switches run one after the other, so a later click wins and at most one content widget is open.
        private Task _switching = Task.CompletedTask;

        public ActiveDebugCategory CurrentCategory => _currentCategory;
        public IReadOnlyList<DebugCategoryButton> Categories => _categories;

        protected override async Task OnOpen(CancellationToken cancellationToken)
        {
            await PopulateCategories();
            SelectFirstCategory();
        }

        protected override async Task OnClose(CancellationToken cancellationToken) => await CleanCategories();

        public async Task PopulateCategories()
        {
            await AddCategory("General", Addresses.UI.GeneralDebugCategoryWidget);
            await AddCategory("Bookmarks", Addresses.UI.BookmarksDebugCategoryWidget);
            await AddCategory("Items", Addresses.UI.ItemsDebugCategoryWidget);
        }

        public async Task AddCategory(string categoryName, string widgetGuid)
        {
            var button = await UiService.OpenWidget<DebugCategoryButton>(Addresses.UI.DebugCategoryButton, Holder(categoriesHolder), true, null, CancellationToken.None);
            button.Setup(categoryName, () => SwitchCategoryTo(button, widgetGuid).ForgetNonFatal());
            _categories.Add(button);
        }

        public void SelectFirstCategory()
        {
            if (_categories.Count > 0)
                _categories[0].ActivateCategory();
        }

        /// <summary>Waits for the switch started before it, so switches apply in the order of the clicks.</summary>
        public Task SwitchCategoryTo(DebugCategoryButton categoryButton, string widgetGuid)
        {
            var previous = _switching;
            _switching = Run();
            return _switching;

            async Task Run()
            {
                try
                {
                    await previous;
                }
                catch
                {
                    // The earlier switch logged its own failure; this one still runs.
                }
                if (_currentCategory.Button is { } shown && shown != categoryButton)
                    shown.DeactivateCategory();
                if (_currentCategory.Widget is { } widget)
                {
                    _currentCategory = new ActiveDebugCategory(_currentCategory.Button, null);
                    await UiService.CloseWidget(widget, true, CancellationToken.None);
                }
                var content = await UiService.OpenWidget<DebugContentWidgetBase>(widgetGuid, Holder(contentHolder), true, null, CancellationToken.None);
                _currentCategory = new ActiveDebugCategory(categoryButton, content);
            }
        }

        public async Task CleanCategories()
        {
            try
            {
                await _switching;
            }
            catch
            {
                // Logged where it failed; the panel still closes what it has.
            }
            if (_currentCategory.Widget is { } widget)
            {
                await UiService.CloseWidget(widget, true, CancellationToken.None);
                _currentCategory = default;
            }
            _currentCategory = default;
            foreach (var button in _categories)
                await UiService.CloseWidget(button, true, CancellationToken.None);
            _categories.Clear();
        }

        private IUiService UiService => _uiService ?? throw new InvalidOperationException("DebugWindow was not constructed.");

        private Transform Holder(Transform? holder) => holder ?? Transform;
    }

    /// <summary>One tab button of the debug panel; its image shows whether its tab is the shown one.</summary>
    public sealed class DebugCategoryButton : WidgetBase
    {
        public Button? button;
        public Image? image;
        public Text? text;
        public Color activatedColor = new(0f, 0.7f, 1f, 1f);
        public Color deactivatedColor;

        private Action? _onActivated;

        public bool IsActivated { get; private set; }

        public void Setup(string categoryName, Action onActivated)
        {
            if (text is not null)
                text.text = categoryName;
            _onActivated = onActivated;
        }

        public void ActivateCategory()
        {
            if (IsActivated)
                return;
            if (image is not null)
                image.color = activatedColor;
            IsActivated = true;
            _onActivated?.Invoke();
        }

        public void DeactivateCategory()
        {
            if (!IsActivated)
                return;
            if (image is not null)
                image.color = deactivatedColor;
            IsActivated = false;
        }

        protected override Task OnOpen(CancellationToken cancellationToken)
        {
            if (image is not null)
                deactivatedColor = image.color;
            if (button is not null)
                button.OnClicked += ActivateCategory;
            return Task.CompletedTask;
        }

        protected override Task OnClose(CancellationToken cancellationToken)
        {
            DeactivateCategory();
            if (button is not null)
                button.OnClicked -= ActivateCategory;
            return Task.CompletedTask;
        }

        public override void Dispose() => DeactivateCategory();
    }

    /// <summary>A hidden button on the HUD that opens the debug panel; it lives while its object is active.</summary>
    public sealed class DebugWidget : WidgetBase
    {
        public Button? hiddenButton;

        private IUiService? _uiService;
        private IDebugPanelAccess? _access;

        public void Construct(IUiService uiService, IDebugPanelAccess access)
        {
            _uiService = uiService;
            _access = access;
        }

        public override WidgetLifecycleOwner LifecycleOwner => WidgetLifecycleOwner.ObjectActiveState;

        /// <summary>The remote debug switch shows the button; the panel still opens only where debugging is on locally.</summary>
        public void HandleHiddenButtonClicked()
        {
            if (_access?.IsDebugPanelEnabled() == true)
                _uiService?.OpenWindow<DebugWindow>(null, true, CancellationToken.None).ForgetNonFatal();
        }

        protected override Task OnOpen(CancellationToken cancellationToken)
        {
            if (hiddenButton is not null)
                hiddenButton.OnClicked += HandleHiddenButtonClicked;
            return Task.CompletedTask;
        }

        protected override Task OnClose(CancellationToken cancellationToken)
        {
            if (hiddenButton is not null)
                hiddenButton.OnClicked -= HandleHiddenButtonClicked;
            return Task.CompletedTask;
        }
    }

    /// <summary>"FPS {0}" on the HUD: the average frame rate over every <see cref="updateInterval"/> of unscaled time.</summary>
    public sealed class DebugFramerateWidget : WidgetBase
    {
        public Text? framerateText;
        public float updateInterval = 0.5f;

        private float _accumulatedDeltaTime;
        private int _accumulatedFrames;
        private float _timeSinceLastUpdate;

        // Counts every frame its object is active, open or not.
        protected override void Update() => Count(Time.unscaledDeltaTime);

        public void Count(float unscaledDeltaTime)
        {
            _accumulatedFrames++;
            _accumulatedDeltaTime += unscaledDeltaTime;
            _timeSinceLastUpdate += unscaledDeltaTime;
            if (_timeSinceLastUpdate < updateInterval)
                return;
            var fps = _accumulatedDeltaTime > 0f ? _accumulatedFrames / _accumulatedDeltaTime : 0f;
            if (framerateText is not null)
                framerateText.text = string.Format(System.Globalization.CultureInfo.InvariantCulture, "FPS {0}", (int)MathF.Round(fps, MidpointRounding.ToEven));
            _accumulatedDeltaTime = 0f;
            _accumulatedFrames = 0;
            _timeSinceLastUpdate = 0f;
        }
    }
}
