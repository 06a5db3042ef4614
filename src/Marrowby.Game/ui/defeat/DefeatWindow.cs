/*
 * Shows the player's losses after a defeat and turns the chosen button into one respawn request.
 * Setup stores the lost items and must come before opening, because opening starts the list of
 * item widgets and then picks the buttons from the items and the connection. The revive and cancel
 * buttons ask for a respawn with a reset, while a finished rewarded ad asks for one without. The
 * list fills in the background while the window is already usable, and closing stops the filling,
 * waits for it and then closes the widgets it made.
 */
using Code.Common.Utilities;
using System.Globalization;
using Code.Common.Extensions;
using Code.Gameplay.Inventory.Queries;
using Code.Gameplay.Player.Queries;
using Code.Infrastructure.EntityComponentSystem;
using Code.Infrastructure.Satellite;
using Code.Gameplay.Ads.Services;
using Code.UI.Common;
using Marrowby.Platform.Engine;
using Marrowby.Platform.Ui;
using QuorrinKit.UI.UiManagement;
using QuorrinKit.UI.UiManagement.Elements.Buttons;
using QuorrinKit.UI.UiManagement.Elements.Windows;
using QuorrinKit.UI.UiManagement.Services;

namespace Code.UI.Windows
{
    /// <summary>
    /// Opened when the player dies, with what it dropped: revive at the spawn point, or watch an ad to revive where it
    /// fell with the loot still lying there. Every choice asks for a respawn and closes the window.
    /// </summary>
    public sealed class DefeatWindow : WindowBase
    {
        public const string ReclaimPlacement = "AD_REWARDED_RECLAIM_LOOT";

        public Code.UI.Defeat.DefeatLostLootWidget? lostLootWidget;
        public SceneObject? lostLootHeader;
        public SceneObject? noLootLostText;
        public Button? reviveButton;
        public Button? reclaimButton;
        public Button? cancelReclaimButton;

        private List<InventoryItemInfo>? _lostItems;
        private IEntityFactory? _entityFactory;
        private IPlayerQuery? _playerQuery;
        private IUiService? _defeatUiService;
        private IRewardedAdsService? _rewardedAdsService;
        private ISatelliteService? _satelliteService;
        /// <summary>
        /// Set by the first respawn request and cleared on open, so the same window object can
        /// serve a later defeat.
        /// </summary>
        private bool _respawnRequested;

        public void Construct(IEntityFactory entityFactory, IPlayerQuery playerQuery, IUiService uiService, IRewardedAdsService rewardedAdsService,
            ISatelliteService satelliteService)
        {
            _entityFactory = entityFactory;
            _playerQuery = playerQuery;
            _defeatUiService = uiService;
            _rewardedAdsService = rewardedAdsService;
            _satelliteService = satelliteService;
        }

        /// <summary>
        /// Only stores the list and passes it on; nothing is drawn until the window opens. A null
        /// list is treated like an empty one.
        /// </summary>
        public void Setup(List<InventoryItemInfo>? lostItems)
        {
            _lostItems = lostItems;
            lostLootWidget?.Setup(lostItems);
        }

        protected override async Task OnOpen(CancellationToken cancellationToken)
        {
            _respawnRequested = false;
            if (cancelReclaimButton is not null) cancelReclaimButton.OnClicked += HandleCancelButtonClicked;
            if (reviveButton is not null) reviveButton.OnClicked += HandleReviveButtonClicked;
            if (reclaimButton is not null) reclaimButton.OnClicked += HandleReclaimButtonClicked;
            // Returns without waiting for the item widgets, as the list's own OnOpen only starts
            // the filling. The buttons are therefore set up without waiting for the last icon.
            if (lostLootWidget is not null)
                await lostLootWidget.Open(false, cancellationToken);
            SetupVisuals();
        }

        protected override async Task OnClose(CancellationToken cancellationToken)
        {
            if (cancelReclaimButton is not null) cancelReclaimButton.OnClicked -= HandleCancelButtonClicked;
            if (reviveButton is not null) reviveButton.OnClicked -= HandleReviveButtonClicked;
            if (reclaimButton is not null) reclaimButton.OnClicked -= HandleReclaimButtonClicked;
            // Waits until the list has stopped filling and its widgets are closed, so none of them
            // outlives the window.
            if (lostLootWidget is not null)
                await lostLootWidget.Close(false, cancellationToken);
        }

        private void SetupVisuals()
        {
            var lost = _lostItems is { Count: > 0 };
            // The ad is offered only if there is loot to get back and a connection to show it
            // with. Three lost items while offline give the loot header and the plain revive
            // button.
            var reclaim = lost && (_satelliteService?.HasConnection() ?? false);
            noLootLostText?.SetActive(!lost);
            lostLootHeader?.SetActive(lost);
            // Revive and the pair of reclaim and cancel exclude each other, so the player has a
            // way to respawn in either case.
            reviveButton?.SceneObject.SetActive(!reclaim);
            reclaimButton?.SceneObject.SetActive(reclaim);
            cancelReclaimButton?.SceneObject.SetActive(reclaim);
        }

        private void HandleCancelButtonClicked() => RequestRespawn(true);

        private void HandleReviveButtonClicked() => RequestRespawn(true);

        /// <summary>
        /// No respawn is requested yet; that waits for the ad's result. The window stays open
        /// meanwhile.
        /// </summary>
        private void HandleReclaimButtonClicked() => _rewardedAdsService?.ShowRewarded(ReclaimPlacement, HandleReclaimAdFinished);

        /// <summary>
        /// A failed ad only logs an error and leaves the window open, so the player can try again
        /// or cancel. A success that arrives after another choice is ignored by the guard in
        /// RequestRespawn.
        /// </summary>
        private void HandleReclaimAdFinished(bool result)
        {
            if (result)
                RequestRespawn(false);
            else
                EngineLog.LogError("Reclaim rewarded ad failed");
        }

        private void RequestRespawn(bool shouldReset)
        {
            // A second click while the window fades out must not respawn the player twice.
            if (_respawnRequested)
                return;
            // Set before the request and the close, so a further call during either one already
            // finds it set.
            _respawnRequested = true;
            // Needs Construct to have run, as neither the entity factory nor the player query is
            // checked for null here.
            _entityFactory!.Request().AddRespawnRequest(_playerQuery!.GetPlayerId(), shouldReset);
            _defeatUiService?.CloseWindow(this, true, CancellationToken.None).ForgetNonFatal();
        }
    }
}

namespace Code.UI.Defeat
{
    /// <summary>One lost item: icon and amount.</summary>
    public sealed class ItemWidget : WidgetBase
    {
        public Image? iconImage;
        public Text? amountText;

        public void Setup(Sprite? icon, int amount)
        {
            if (iconImage is not null)
                iconImage.sprite = icon;
            if (amountText is not null)
                amountText.text = NumberTexts.Of(amount);
        }

        public string AmountText => amountText?.text ?? string.Empty;
    }

    /// <summary>
    /// The list of lost items, one widget per entry in list order. The list stops growing when the window closes, and
    /// closing takes every widget made so far, including one still being made.
    /// </summary>
    public sealed class DefeatLostLootWidget : WidgetBase
    {
        public WidgetConfig? itemWidgetConfig;
        public RectTransform? content;

        /// <summary>
        /// The widgets opened so far. They are added as they are made and emptied in
        /// CleanupWidgets.
        /// </summary>
        private readonly List<ItemWidget> _itemWidgets = new();
        private List<InventoryItemInfo>? _items;
        private IUiService? _uiService;
        private IItemIconService? _icons;
        private CancellationTokenSource? _populateCts;
        /// <summary>
        /// Starts as a completed task, so closing a list that was never opened does not wait for
        /// anything.
        /// </summary>
        private Task _populate = Task.CompletedTask;

        public void Construct(IUiService uiService, IItemIconService icons)
        {
            _uiService = uiService;
            _icons = icons;
        }

        public IReadOnlyList<ItemWidget> ItemWidgets => _itemWidgets;

        /// <summary>Ends when the list has been filled (or its filling stopped).</summary>
        public Task Populated => _populate;

        /// <summary>
        /// Takes effect at the next opening; a list already being filled goes on with the items it
        /// started with.
        /// </summary>
        public void Setup(List<InventoryItemInfo>? items) => _items = items;

        protected override Task OnOpen(CancellationToken cancellationToken)
        {
            _populateCts?.Dispose();
            // The filling gets its own token, so that OnClose can stop it whatever token the
            // opening was given.
            _populateCts = new CancellationTokenSource();
            _populate = PopulateItems(_populateCts.Token);
            _populate.ForgetNonFatal();
            return Task.CompletedTask;
        }

        protected override async Task OnClose(CancellationToken cancellationToken)
        {
            _populateCts?.Cancel();
            try
            {
                // The filling must have ended before the cleanup, or a widget finished afterwards
                // would be missed. Cancelling makes this await throw, and the catch lets the
                // cleanup go on.
                await _populate;
            }
            catch
            {
                // Reported by the filling itself.
            }
            await CleanupWidgets(cancellationToken);
        }

        private async Task PopulateItems(CancellationToken token)
        {
            if (_items is null)
                return;
            // Works on a copy, because the source list may change between the awaits and would
            // then break the enumeration.
            foreach (var entry in _items.ToArray())
            {
                // Checked between two widgets only, so a cancellation takes effect before the next
                // one is begun.
                token.ThrowIfCancellationRequested();
                await CreateItemWidget(_icons?.GetIcon(entry.ItemTypeId), entry.Amount);
            }
        }

        /// <summary>
        /// Given no cancellable token on purpose: a widget once begun is finished and recorded in
        /// the list, where the cleanup finds it.
        /// </summary>
        private Task CreateItemWidget(Sprite? icon, int amount) =>
            _uiService!.OpenWidget<ItemWidget>(itemWidgetConfig?.Guid ?? string.Empty, content!.Transform, true, w =>
            {
                w.Setup(icon, amount);
                _itemWidgets.Add(w);
            }, CancellationToken.None);

        private async Task CleanupWidgets(CancellationToken token)
        {
            var widgets = _itemWidgets.ToArray();
            // Emptied before the first await, so ItemWidgets no longer offers widgets that are
            // being closed. The loop runs over the copy.
            _itemWidgets.Clear();
            foreach (var widget in widgets)
                await _uiService!.CloseWidget(widget, false, token);
        }
    }
}
