/*
 * Shows the player's HUD state by pairing event subscriptions with first reads: each inventory
 * widget subscribes to the inventory query when it opens, draws the current amounts, and
 * unsubscribes when it closes. The root inventory widget opens the cash display and then the slot
 * resources. Resource changes pass through one queue that guards the map of shown widgets, while
 * the capacity numbers are also polled each frame and passed to the bar. Construct has to run
 * before the inventory widgets open, because their opening code uses the query without a null
 * check.
 */
using Code.Common.Utilities;
using System.Globalization;
using Code.Common.Extensions;
using Code.Gameplay.Inventory.Queries;
using Code.Gameplay.Loot;
using Code.Gameplay.Loot.Services;
using Code.Gameplay.Player.Queries;
using Code.UI.Common;
using Marrowby.Platform.Engine;
using Marrowby.Platform.Ui;
using QuorrinKit.UI.UiManagement.Elements.Buttons;
using QuorrinKit.UI.UiManagement.Elements.Windows;
using QuorrinKit.UI.UiManagement.Services;

namespace Code.UI.Windows
{
    /// <summary>
    /// The heads-up display: the settings button, the inventory widgets and, where debugging is on (the command line or
    /// the stored debug setting), the hidden debug button in the top-left corner and the frame-rate counter.
    /// </summary>
    public sealed class HudWindow : WindowBase
    {
        public Button? settingsButton;
        public SceneObject? debugWidget;
        public SceneObject? framerateWidget;

        private IUiService? _hudUiService;
        private Code.UI.Debug.Services.IDebugPanelAccess? _debugAccess;

        public void Construct(IUiService uiService, Code.UI.Debug.Services.IDebugPanelAccess debugAccess)
        {
            // Both services are only stored here; the debug setting is read later, on each open.
            _hudUiService = uiService;
            _debugAccess = debugAccess;
        }

        protected override Task OnOpen(CancellationToken cancellationToken)
        {
            if (settingsButton is not null)
                settingsButton.OnClicked += HandleSettingsClicked;
            // The remote debug switch alone is not enough: the button it would show could not open the panel anyway.
            var debug = _debugAccess?.IsDebugPanelEnabled() ?? false;
            // Read once per open, so a change of the setting shows the next time the window opens.
            // With no debug access supplied the value is false and both objects are hidden.
            debugWidget?.SetActive(debug);
            framerateWidget?.SetActive(debug);
            return Task.CompletedTask;
        }

        protected override Task OnClose(CancellationToken cancellationToken)
        {
            // Pairs with the subscription made on open; without it, closing and reopening would
            // leave two handlers and one click would ask for the settings window twice.
            if (settingsButton is not null)
                settingsButton.OnClicked -= HandleSettingsClicked;
            return Task.CompletedTask;
        }

        /// <summary>
        /// A click handler cannot be awaited, so the open runs on its own and its task is handed to
        /// ForgetNonFatal. It takes no cancellation from the HUD's own open or close.
        /// </summary>
        private void HandleSettingsClicked() =>
            _hudUiService?.OpenWindow<SettingsWindow>(null, true, CancellationToken.None).ForgetNonFatal();
    }
}

namespace Code.UI.Hud
{
    /// <summary>An item's icon and count.</summary>
    public sealed class InventoryItemWidget : WidgetBase
    {
        public Text? countText;
        public Image? iconImage;

        public void Setup(Sprite? icon, int amount)
        {
            // The icon is assigned even when it is null, which replaces the sprite of an earlier
            // setup. Later changes go through SetAmount alone and leave the icon as it is.
            if (iconImage is not null)
                iconImage.sprite = icon;
            SetAmount(amount);
        }

        public void SetAmount(int amount)
        {
            if (countText is not null)
                countText.text = NumberTexts.Of(amount);
        }

        public string CountText => countText?.text ?? string.Empty;
    }

    /// <summary>Opens the currency and resources widgets in order, and closes them in the same order.</summary>
    public sealed class InventoryRootWidget : WidgetBase
    {
        public InventoryCurrencyWidget? currencyWidget;
        public InventoryResourcesWidget? resourcesWidget;

        protected override async Task OnOpen(CancellationToken cancellationToken)
        {
            // The first open is awaited before the second starts, so an exception or cancellation
            // here leaves the resources widget unopened.
            if (currencyWidget is not null)
                await currencyWidget.Open(false, cancellationToken);
            if (resourcesWidget is not null)
                await resourcesWidget.Open(false, cancellationToken);
        }

        protected override async Task OnClose(CancellationToken cancellationToken)
        {
            if (currencyWidget is not null)
                await currencyWidget.Close(false, cancellationToken);
            if (resourcesWidget is not null)
                await resourcesWidget.Close(false, cancellationToken);
        }
    }

    /// <summary>The player's cash: a change of it shows the new amount at once.</summary>
    public sealed class InventoryCurrencyWidget : WidgetBase
    {
        public InventoryItemWidget? softCurrencyWidget;

        private IInventoryQuery? _inventoryQuery;
        private IItemIconService? _icons;

        public void Construct(IInventoryQuery inventoryQuery, IItemIconService icons)
        {
            _inventoryQuery = inventoryQuery;
            _icons = icons;
        }

        protected override Task OnOpen(CancellationToken cancellationToken)
        {
            // Subscribed before the first read, so a change raised from here on reaches the
            // handler. The close removes the same handler.
            _inventoryQuery!.OnItemAmountChanged += HandleItemAmountChanged;
            softCurrencyWidget?.Setup(_icons?.GetIcon(ItemTypeId.Cash), _inventoryQuery.GetPlayerItemAmount(ItemTypeId.Cash));
            return Task.CompletedTask;
        }

        protected override Task OnClose(CancellationToken cancellationToken)
        {
            if (_inventoryQuery is not null)
                _inventoryQuery.OnItemAmountChanged -= HandleItemAmountChanged;
            return Task.CompletedTask;
        }

        private void HandleItemAmountChanged(ItemTypeId type, int amount)
        {
            // The event covers other item types too, so they are filtered out. The amount is shown
            // as the new total, not added to the old one.
            if (type == ItemTypeId.Cash)
                softCurrencyWidget?.SetAmount(amount);
        }
    }

    /// <summary>
    /// One small item widget per slot-taking resource the player carries, and the capacity bar. Updates are serialised:
    /// a change that arrives while another is being applied waits its turn, so no update walks or changes the map
    /// while another awaits an open or close.
    /// </summary>
    public sealed class InventoryResourcesWidget : WidgetBase
    {
        public RectTransform? itemsRoot;
        public SceneObject? inventoryContent;
        public InventoryCapacityWidget? capacityWidget;

        /// <summary>
        /// A null value marks a type whose widget is still being opened; a missing key means
        /// nothing is shown for that type. Only steps run through the queue change the map.
        /// </summary>
        private readonly Dictionary<ItemTypeId, InventoryItemWidget?> _itemsByTypeId = new();
        private readonly SerialQueue _updates = new();
        /// <summary>
        /// Kept from the open because later changes arrive through an event that carries no token,
        /// yet still open and close item widgets.
        /// </summary>
        private CancellationToken _cancellationToken;
        /// <summary>
        /// The last pair of numbers sent to the bar. -1 means nothing has been drawn yet, and any
        /// reading of 0 or more differs from it.
        /// </summary>
        private int _shownUsed = -1;
        private int _shownCapacity = -1;
        private IInventoryQuery? _inventoryQuery;
        private IItemConfigsService? _itemConfigsService;
        private IUiService? _uiService;
        private IPlayerQuery? _playerQuery;
        private IItemIconService? _icons;

        public void Construct(IInventoryQuery inventoryQuery, IPlayerQuery playerQuery, IItemConfigsService itemConfigsService, IUiService uiService,
            IItemIconService icons)
        {
            _inventoryQuery = inventoryQuery;
            _playerQuery = playerQuery;
            _itemConfigsService = itemConfigsService;
            _uiService = uiService;
            _icons = icons;
        }

        public IReadOnlyDictionary<ItemTypeId, InventoryItemWidget?> Items => _itemsByTypeId;

        /// <summary>Finishes when every update queued so far has been applied.</summary>
        public Task Settled => _updates.Idle;

        protected override async Task OnOpen(CancellationToken cancellationToken)
        {
            _cancellationToken = cancellationToken;
            // Forgetting the drawn numbers makes the first refresh after a reopen redraw the bar
            // even if nothing changed meanwhile.
            _shownUsed = _shownCapacity = -1;
            _inventoryQuery!.OnItemAmountChanged += HandleItemAmountChanged;
            // The handler is already attached, so a change raised while this fill awaits is queued
            // behind it and applied afterwards, leaving the newer amount on screen.
            await _updates.Run(async () =>
            {
                await Clear(cancellationToken);
                foreach (var item in _inventoryQuery.GetAllPlayerItems())
                    await Update(item.ItemTypeId, item.Amount);
                RefreshLayout();
            });
        }

        protected override async Task OnClose(CancellationToken cancellationToken)
        {
            // Unsubscribing first stops new updates from joining the queue. Those already waiting
            // still run before the clear, which then closes whatever they opened.
            if (_inventoryQuery is not null)
                _inventoryQuery.OnItemAmountChanged -= HandleItemAmountChanged;
            await _updates.Run(() => Clear(cancellationToken));
        }

        private void HandleItemAmountChanged(ItemTypeId type, int amount) =>
            _updates.Run(() => Update(type, amount)).ForgetNonFatal();

        private async Task Update(ItemTypeId type, int amount)
        {
            // A type with no config, or one that takes no slot, gets no widget and leaves the map
            // untouched.
            if (_itemConfigsService!.GetItemConfig(type) is not { TakesInventorySlot: true })
                return;
            if (!_itemsByTypeId.TryGetValue(type, out var widget))
            {
                if (amount > 0)
                    await Create(type, amount);
                return;
            }
            if (widget is null)
                return;
            // With a widget showing 3, an amount of 5 only rewrites the text, while 0 or a
            // negative amount closes the widget. For a type not yet shown, 0 creates nothing.
            if (amount < 1)
            {
                await Remove(type);
                return;
            }
            widget.SetAmount(amount);
            RefreshLayout();
        }

        private async Task Create(ItemTypeId type, int amount)
        {
            // The key is reserved before the await, so the type already counts as present for the
            // layout. The callback below replaces the null with the real widget.
            _itemsByTypeId[type] = null;
            var icon = _icons?.GetIcon(type);
            await _uiService!.OpenWidget<InventoryItemWidget>(Code.Addresses.UI.InventoryItemWidgetSmall, itemsRoot!.Transform, false, w =>
            {
                w.Setup(icon, amount);
                _itemsByTypeId[type] = w;
            }, _cancellationToken);
            RefreshLayout();
            // The amount may have moved while the widget opened: opened with 3 and now 5, the text
            // is corrected; now 0, the widget is removed. Update is called directly because this
            // already runs inside a queued step, and awaiting a new one here would wait on itself.
            var current = _inventoryQuery!.GetPlayerItemAmount(type);
            if (current != amount)
                await Update(type, current);
        }

        private async Task Remove(ItemTypeId type)
        {
            // Taken out of the map before the close is awaited, so the dictionary no longer offers
            // a widget that is going away. A reserved null entry has nothing to close.
            if (!_itemsByTypeId.Remove(type, out var widget) || widget is null)
                return;
            await _uiService!.CloseWidget(widget, false, _cancellationToken);
            RefreshLayout();
        }

        private async Task Clear(CancellationToken cancellationToken)
        {
            // The closes are started together and awaited after the loop, so the map is emptied
            // before any waiting and is not enumerated across an await.
            var closes = new List<Task>();
            foreach (var widget in _itemsByTypeId.Values)
            {
                if (widget is not null)
                    closes.Add(_uiService!.CloseWidget(widget, false, cancellationToken));
            }
            _itemsByTypeId.Clear();
            await Task.WhenAll(closes);
            RefreshLayout();
        }

        // Capacity changes without any item changing (the player appears after the HUD opens, upgrades raise it), so
        // the bar also checks the numbers every frame and redraws when they moved.
        protected override void OnUpdate() => RefreshCapacity();

        private void RefreshLayout()
        {
            // Hides the content area when no slot item is shown; a reserved entry counts, so the
            // area appears before its widget is ready to be laid out.
            inventoryContent?.SetActive(_itemsByTypeId.Count > 0);
            RefreshCapacity();
        }

        private void RefreshCapacity()
        {
            if (capacityWidget is null || _inventoryQuery is null || _playerQuery is null)
                return;
            var used = _inventoryQuery.GetUsedInventoryCapacity(_playerQuery.GetPlayerId());
            var capacity = _inventoryQuery.GetPlayerInventoryCapacity();
            // This runs every frame, so the bar is touched only when either number moved: 4 of 10
            // becoming 4 of 15 redraws, a repeated 4 of 10 does not.
            if (used == _shownUsed && capacity == _shownCapacity)
                return;
            _shownUsed = used;
            _shownCapacity = capacity;
            capacityWidget.UpdateCapacity(used, capacity);
        }
    }

    /// <summary>How full the inventory is: a bar as wide as the used share, green, then yellow, then red.</summary>
    public sealed class InventoryCapacityWidget : WidgetBase
    {
        public RectTransform? progressRoot;
        public Image? fillImage;
        public float mediumFillThreshold = 0.5f;
        public float highFillThreshold = 0.9f;
        public Color lowFillColor = new(0f, 1f, 0f, 1f);
        public Color mediumFillColor = new(1f, 0.92156863f, 0.015686275f, 1f);
        public Color highFillColor = new(1f, 0f, 0f, 1f);

        private RectTransform? _progressParent;
        private float _progressHeight;

        public float Progress { get; private set; }

        protected override void OnWidgetCreated()
        {
            base.OnWidgetCreated();
            if (progressRoot is null)
                return;
            _progressParent = progressRoot.ParentRect;
            _progressHeight = progressRoot.rect.Height;
            // With both horizontal anchors on the parent's left edge, sizeDelta.X is the bar's
            // full width, and the pivot at 0 makes it grow rightwards from that edge.
            progressRoot.anchorMin = progressRoot.anchorMin with { X = 0f };
            progressRoot.anchorMax = progressRoot.anchorMax with { X = 0f };
            progressRoot.pivot = progressRoot.pivot with { X = 0f };
            progressRoot.anchoredPosition = progressRoot.anchoredPosition with { X = 0f };
        }

        /// <summary>
        /// Sets the bar to current of max slots at once. With no capacity at all the bar is empty while nothing is
        /// carried and full (red) once anything is: the share is never worked out from a division by 0.
        /// </summary>
        public void UpdateCapacity(int current, int max)
        {
            current = Math.Max(0, current);
            max = Math.Max(0, max);
            // The cast keeps the fraction, as 3 / 10 in integers would be 0. 3 of 10 gives 0.3, 12
            // of 10 is clamped to 1, 0 of 0 gives 0 and 2 of 0 gives 1.
            Progress = max > 0 ? Mathf.Clamp01((float)current / max) : current > 0 ? 1f : 0f;
            if (fillImage is not null)
                fillImage.color = ResolveFillColor(Progress);
            if (progressRoot is null)
                return;
            // A parent 200 wide at progress 0.25 gives a bar 50 wide; with no parent the width is
            // 0. The height measured at creation is reused, or the current sizeDelta.Y if none
            // above 0 was recorded.
            var parentWidth = (_progressParent ?? progressRoot.ParentRect)?.rect.Width ?? 0f;
            var height = _progressHeight > 0f ? _progressHeight : progressRoot.sizeDelta.Y;
            progressRoot.sizeDelta = new System.Numerics.Vector2(parentWidth * Progress, height);
        }

        /// <summary>
        /// A threshold belongs to the higher band: with the defaults 0.49 is green, 0.5 yellow and
        /// 0.9 red. The medium threshold must stay below the high one, or yellow is never chosen.
        /// </summary>
        public Color ResolveFillColor(float progress) =>
            progress < mediumFillThreshold ? lowFillColor
            : progress < highFillThreshold ? mediumFillColor
            : highFillColor;

    }
}
