/*
 * Lets a developer inspect and change the player's item amounts through a grid, a selected item
 * and a set of buttons. Setup selects cash, then adds the amount buttons, the bulk buttons and the
 * grid; a click on a grid cell replaces the current config, on which the amount, wipe and max
 * buttons work. Changes go out as signed change requests and not as written amounts. The cells and
 * the selection widget listen to the inventory query's change event to redraw their numbers,
 * attaching on open or enable and detaching on close or disable.
 */
using Code.Gameplay.Inventory.Factory;
using Code.Gameplay.Inventory.Queries;
using Code.Gameplay.Loot;
using Code.Gameplay.Loot.Configs;
using Code.Gameplay.Loot.Services;
using Code.Gameplay.Player.Queries;
using Marrowby.Platform.Engine;
using Marrowby.Platform.Ui;
using QuorrinKit.UI.UiManagement.Elements.Buttons;
using QuorrinKit.UI.UiManagement.Elements.Windows;

namespace Code.UI.Debug
{
    /// <summary>
    /// The "Items" tab: every item type with the player's amount, the selected item, and buttons that add or remove
    /// amounts through item change requests for the player.
    /// </summary>
    public sealed class ItemsDebugContentWidget : DebugContentWidgetBase
    {
        /// <summary>
        /// The amount that the max button fills up to for items that take no inventory slot. The
        /// plus buttons do not look at it.
        /// </summary>
        public const int MaxDebugItemAmount = 999999;

        public DebugItemSelectionWidget? itemSelectionWidget;
        public Transform? itemsHolder;
        public Transform? modificationButtonsHolder;
        public Button? wipeCurrentItemButton;
        public Button? maxCurrentItemButton;
        public Color greenButtonsColor = new(0.18f, 0.55f, 0.25f, 1f);
        public Color redButtonsColor = new(0.65f, 0.2f, 0.2f, 1f);

        /// <summary>
        /// The item that the amount, wipe and max buttons act on. While it is null those buttons do
        /// nothing.
        /// </summary>
        private ItemConfig? _currentItemConfig;
        /// <summary>
        /// Holds only the negative steps. SetupModificationButtons derives the matching positive
        /// button from each, so one new entry here adds two buttons.
        /// </summary>
        private readonly int[] _resourceModificationAmounts = { -1, -10, -50, -100 };
        private IPlayerQuery? _playerQuery;
        private IItemConfigsService? _itemConfigsService;
        private IInventoryFactory? _inventoryFactory;
        private IInventoryQuery? _inventoryQuery;

        public ItemConfig? CurrentItemConfig => _currentItemConfig;

        public void Construct(IPlayerQuery playerQuery, IItemConfigsService itemConfigsService, IInventoryFactory inventoryFactory, IInventoryQuery inventoryQuery)
        {
            _playerQuery = playerQuery;
            _itemConfigsService = itemConfigsService;
            _inventoryFactory = inventoryFactory;
            _inventoryQuery = inventoryQuery;
        }

        /// <summary>
        /// Attaches the two fixed buttons of the selected item. OnClose has to detach the same
        /// handlers, or a reopened tab would run them twice for one click.
        /// </summary>
        protected override Task OnOpen(CancellationToken cancellationToken)
        {
            if (wipeCurrentItemButton is not null)
                wipeCurrentItemButton.OnClicked += HandleWipeCurrentItemButtonClicked;
            if (maxCurrentItemButton is not null)
                maxCurrentItemButton.OnClicked += HandleMaxCurrentItemButtonClicked;
            return base.OnOpen(cancellationToken);
        }

        protected override Task OnClose(CancellationToken cancellationToken)
        {
            if (wipeCurrentItemButton is not null)
                wipeCurrentItemButton.OnClicked -= HandleWipeCurrentItemButtonClicked;
            if (maxCurrentItemButton is not null)
                maxCurrentItemButton.OnClicked -= HandleMaxCurrentItemButtonClicked;
            return base.OnClose(cancellationToken);
        }

        /// <summary>
        /// The selection comes first so that the amount buttons have an item to act on as soon as
        /// they appear. The grid is filled last, after the buttons have been added.
        /// </summary>
        public override async Task Setup()
        {
            SetupSelectionWidget();
            await SetupModificationButtons();
            await AddDefaultButton(new DebugButtonRequest("Wipe <b>All</b> items", HandleWipeAllItemsButton, BackgroundColor: redButtonsColor));
            await AddDefaultButton(new DebugButtonRequest("Wipe <b>Resources</b>", HandleWipeResourcesButton, BackgroundColor: redButtonsColor));
            await AddDefaultButton(new DebugButtonRequest(string.Format(GeneralDebugContentWidget.FillSlotsFormat, ItemTypeId.Wood, ItemTypeId.Stone), HandleFillWoodAndStoneButton));
            await AddDefaultButton(new DebugButtonRequest("Get all <b>Tools</b>", HandleGetAllToolsButton));
            await SetupGrid();
        }

        public void SetupSelectionWidget()
        {
            // Cash is the item selected at the start. If its config is missing, the selection
            // becomes null and the selection widget keeps what it showed before.
            var config = _itemConfigsService?.GetItemConfig(ItemTypeId.Cash);
            if (config is not null)
                itemSelectionWidget?.Setup(config);
            _currentItemConfig = config;
        }

        public async Task SetupModificationButtons()
        {
            foreach (var value in _resourceModificationAmounts)
            {
                var amount = value;
                await AddDefaultButton(new DebugButtonRequest(amount.ToString(System.Globalization.CultureInfo.InvariantCulture), () => HandleModifyResourceButton(amount),
                    BackgroundColor: redButtonsColor, Parent: modificationButtonsHolder));
                // Turns the step into its counterpart, so the buttons are added in pairs: -1, +1,
                // -10, +10 and so on.
                var positive = Math.Abs(amount);
                await AddDefaultButton(new DebugButtonRequest("+" + positive.ToString(System.Globalization.CultureInfo.InvariantCulture), () => HandleModifyResourceButton(positive),
                    BackgroundColor: greenButtonsColor, Parent: modificationButtonsHolder));
            }
        }

        public async Task SetupGrid()
        {
            // Without a config service the sequence is empty and no cells are added. Cells are
            // made one at a time, which keeps them in the sorted order.
            foreach (var config in GetSortedItemConfigs())
            {
                var cell = await AddElement<DebugItemWidget>(Addresses.UI.DebugButtonItem, itemsHolder);
                var shown = config;
                // The cell knows nothing of the selection; it only gets a callback that hands its
                // own config back to this tab.
                cell.Setup(shown, () => HandleGridItemClicked(shown));
            }
        }

        /// <summary>Tools, then currencies, then resources, then the rest, each group in loading order.</summary>
        public IEnumerable<ItemConfig> GetSortedItemConfigs() =>
            (_itemConfigsService?.GetAllConfigs() ?? []).OrderBy(config => config.ItemCategory switch
            {
                ItemCategory.Tool => 0,
                ItemCategory.Currency => 1,
                ItemCategory.Resource => 2,
                _ => 3,
            });

        /// <summary>
        /// Both steps belong together: the field decides what the buttons change, the widget shows
        /// the player which item that is.
        /// </summary>
        public void HandleGridItemClicked(ItemConfig itemConfig)
        {
            _currentItemConfig = itemConfig;
            itemSelectionWidget?.Setup(itemConfig);
        }

        /// <summary>
        /// The sign of the value gives the direction: -10 asks to remove ten of the selected item,
        /// 10 asks to add ten.
        /// </summary>
        public void HandleModifyResourceButton(int value)
        {
            if (_currentItemConfig is { } config)
                Request(config.LootType, value);
        }

        public void HandleWipeCurrentItemButtonClicked()
        {
            if (_currentItemConfig is not { } config || _inventoryQuery is null)
                return;
            var amount = _inventoryQuery.GetPlayerItemAmount(config.LootType);
            // The negated amount brings the item to zero: 35 held gives a request of -35. Nothing
            // is sent when there is nothing to remove.
            if (amount != 0)
                Request(config.LootType, -amount);
        }

        public void HandleMaxCurrentItemButtonClicked()
        {
            if (_currentItemConfig is not { } config || _inventoryQuery is null || _playerQuery is null)
                return;
            // Items that take slots are limited by the free slots, so a capacity of 20 with 13
            // used gives 7. Other items are filled up to the fixed maximum, so 250 held gives
            // 999999 - 250 = 999749.
            var amount = config.TakesInventorySlot
                ? _inventoryQuery.GetPlayerInventoryCapacity() - _inventoryQuery.GetUsedInventoryCapacity(_playerQuery.GetPlayerId())
                : MaxDebugItemAmount - _inventoryQuery.GetPlayerItemAmount(config.LootType);
            // A full inventory or an amount at or above the maximum gives zero or less. It is
            // skipped, as a negative request would take items away.
            if (amount > 0)
                Request(config.LootType, amount);
        }

        public void HandleWipeAllItemsButton() => WipePlayerItems(_ => true);

        /// <summary>
        /// The category is not part of the inventory entry, so it is looked up in the configs for
        /// each type. A type without a config does not match and is kept.
        /// </summary>
        public void HandleWipeResourcesButton() =>
            WipePlayerItems(type => _itemConfigsService?.GetItemConfig(type)?.ItemCategory == ItemCategory.Resource);

        public void HandleFillWoodAndStoneButton()
        {
            if (_playerQuery is not null && _inventoryQuery is not null && _inventoryFactory is not null)
                GeneralDebugContentWidget.FillWoodAndStone(_playerQuery, _inventoryQuery, _inventoryFactory);
        }

        public void HandleGetAllToolsButton()
        {
            if (_itemConfigsService is null || _inventoryQuery is null)
                return;
            foreach (var config in _itemConfigsService.GetAllConfigs())
            {
                // Tools already held are passed over, so pressing the button again once the tools
                // are there adds no second copies.
                if (config.ItemCategory == ItemCategory.Tool && _inventoryQuery.GetPlayerItemAmount(config.LootType) < 1)
                    Request(config.LootType, 1);
            }
        }

        /// <summary>
        /// Shared by both bulk wipes, which differ only in the filter. Each matching entry gets its
        /// own request with the negated amount.
        /// </summary>
        private void WipePlayerItems(Func<ItemTypeId, bool> which)
        {
            if (_inventoryQuery is null)
                return;
            foreach (var item in _inventoryQuery.GetAllPlayerItems())
            {
                if (item.Amount != 0 && which(item.ItemTypeId))
                    Request(item.ItemTypeId, -item.Amount);
            }
        }

        /// <summary>
        /// The one way out for this tab's amount changes, apart from the wood and stone filling. It
        /// addresses the request to the player, and without a player query or a factory the change
        /// is dropped silently.
        /// </summary>
        private void Request(ItemTypeId type, int amount)
        {
            if (_playerQuery is not null)
                _inventoryFactory?.CreateChangeItemRequest(type, amount, _playerQuery.GetPlayerId());
        }
    }

    /// <summary>One cell of the items grid: the item's icon, name and the player's live amount.</summary>
    public sealed class DebugItemWidget : DebugElement
    {
        public Text? nameText;
        public Text? amountText;
        public Image? itemIcon;
        public Button? button;

        private IInventoryQuery? _inventoryQuery;
        /// <summary>
        /// Run on a click. Null for the cell inside the selection widget, where a click therefore
        /// does nothing.
        /// </summary>
        private Action? _action;
        private ItemTypeId _itemTypeId;

        public void Construct(IInventoryQuery inventoryQuery) => _inventoryQuery = inventoryQuery;

        public void Setup(ItemConfig config, Action? action)
        {
            _action = action;
            _itemTypeId = config.LootType;
            if (nameText is not null)
                nameText.text = config.DisplayName ?? string.Empty;
            if (itemIcon is not null)
            {
                itemIcon.sprite = config.Icon;
                // An item without an icon is drawn as a circle.
                if (config.Icon is null)
                    itemIcon.spriteShape = SpriteShape.Circle;
            }
            // The first amount has to be read here, because the event reports only changes.
            // Without an inventory query the cell shows 0.
            ShowAmount(_inventoryQuery?.GetPlayerItemAmount(config.LootType) ?? 0);
        }

        public void HandleItemAmountChanged(ItemTypeId itemTypeId, int amount)
        {
            // The event is raised for other item types too, so a cell has to pick out its own.
            if (itemTypeId == _itemTypeId)
                ShowAmount(amount);
        }

        public void HandleButtonClicked() => _action?.Invoke();

        protected override Task OnOpen(CancellationToken cancellationToken)
        {
            if (button is not null)
                button.OnClicked += HandleButtonClicked;
            if (_inventoryQuery is not null)
                _inventoryQuery.OnItemAmountChanged += HandleItemAmountChanged;
            return Task.CompletedTask;
        }

        protected override Task OnClose(CancellationToken cancellationToken)
        {
            if (button is not null)
                button.OnClicked -= HandleButtonClicked;
            if (_inventoryQuery is not null)
                _inventoryQuery.OnItemAmountChanged -= HandleItemAmountChanged;
            return Task.CompletedTask;
        }

        /// <summary>
        /// Drops the callback, and with it the reference to the tab, so a late click finds nothing
        /// to run.
        /// </summary>
        public override void Dispose() => _action = null;

        private void ShowAmount(int amount)
        {
            if (amountText is not null)
                amountText.text = amount.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
    }

    /// <summary>The selected item of the items tab and the player's amount of it.</summary>
    public sealed class DebugItemSelectionWidget : WidgetBase
    {
        public DebugItemWidget? debugItemWidget;
        public Text? currentAmountText;

        private IInventoryQuery? _inventoryQuery;
        private ItemConfig? _currentConfig;
        /// <summary>
        /// Keeps the event attached at most once, as both Construct and OnEnable try to subscribe.
        /// </summary>
        private bool _subscribed;

        public void Construct(IInventoryQuery inventoryQuery)
        {
            _inventoryQuery = inventoryQuery;
            // Covers a widget that was enabled before it got its query: OnEnable could not
            // subscribe then, so it is made up for here. If the widget is not active yet, OnEnable
            // does it later.
            if (IsActiveAndEnabled)
                Subscribe();
        }

        public void Setup(ItemConfig config)
        {
            _currentConfig = config;
            // No callback is passed, since this cell only displays the item that is already
            // selected.
            debugItemWidget?.Setup(config, null);
            RefreshAmount();
        }

        public void RefreshAmount()
        {
            if (_currentConfig is null)
                return;
            var amount = _inventoryQuery?.GetPlayerItemAmount(_currentConfig.LootType) ?? 0;
            if (currentAmountText is not null)
                currentAmountText.text = amount.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }

        public void HandleItemAmountChanged(ItemTypeId itemTypeId, int amount)
        {
            // The reported amount serves only as a signal; RefreshAmount reads the current one
            // from the query, so the text is formed in one place.
            if (_currentConfig is not null && itemTypeId == _currentConfig.LootType)
                RefreshAmount();
        }

        protected override void OnEnable()
        {
            base.OnEnable();
            Subscribe();
        }

        protected override void OnDisable()
        {
            base.OnDisable();
            if (_subscribed && _inventoryQuery is not null)
                _inventoryQuery.OnItemAmountChanged -= HandleItemAmountChanged;
            // Cleared so that the next OnEnable subscribes again.
            _subscribed = false;
        }

        private void Subscribe()
        {
            if (_subscribed || _inventoryQuery is null)
                return;
            _inventoryQuery.OnItemAmountChanged += HandleItemAmountChanged;
            _subscribed = true;
        }
    }
}
