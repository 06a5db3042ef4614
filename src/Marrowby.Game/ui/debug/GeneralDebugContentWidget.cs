/*
 * Fills the debug panel's tab of shortcuts and offers a small service that kills a unit by its id.
 * Construct hands over the game services first, then Setup adds the buttons and toggles one after
 * another, and a click or toggle later runs the matching handler. The handlers create requests or
 * damage effects, or call a service directly, so little game logic lives here. Some members are
 * shared with other code: the items tab reuses the label format and the slot filling, and the
 * player kill takes its damage from the debug damage service's constant.
 */
using Code.Common.Extensions;
using Code.Gameplay.Ads.Services;
using Code.Gameplay.Effects.Factory;
using Code.Gameplay.Inventory.Factory;
using Code.Gameplay.Inventory.Queries;
using Code.Gameplay.Loot;
using Code.Gameplay.Player.Queries;
using Code.Infrastructure.EntityComponentSystem;
using Code.Infrastructure.Satellite;
using Code.Infrastructure.StateManagement;
using Marrowby.Platform.Engine;
using QuorrinKit.UI.UiManagement.Services;

namespace Code.UI.Debug
{
    /// <summary>
    /// The debug panel's way of killing a unit: the unit damages itself with the largest finite amount, so the death
    /// runs through the damage effect as one in play (the red flash, the damage number, the healing delay reset) and
    /// the lifetime feature marks it dead. Nothing happens to a unit that is invulnerable, already dead or without hit
    /// points.
    /// </summary>
    public interface IDebugDamageService
    {
        void KillEntity(int entityId);
    }

    public sealed class DebugDamageService : IDebugDamageService
    {
        /// <summary>The damage of a debug kill: the largest finite float.</summary>
        public const float KillDamage = float.MaxValue;

        private readonly IEffectFactory _effects;

        public DebugDamageService(IEffectFactory effects) => _effects = effects;

        /// <summary>
        /// The same id goes into both entity arguments, so the unit is its own source and target
        /// and no second unit is needed.
        /// </summary>
        public void KillEntity(int entityId) => _effects.CreateDamage(entityId, entityId, KillDamage);
    }

    /// <summary>The "General" tab: shortcuts through play (fill the inventory, finish the quest, restart, ads, offline, death).</summary>
    public sealed class GeneralDebugContentWidget : DebugContentWidgetBase
    {
        /// <summary>
        /// Takes the two item type names, wood first. The items tab formats its own button with it
        /// too, so a change here alters both labels.
        /// </summary>
        public const string FillSlotsFormat = "Fill slots with <b>{0}</b> and <b>{1}</b>";
        public static readonly Color KillPlayerColor = new(1f, 0f, 0f, 1f);

        /// <summary>
        /// Construct fills these service fields. Until then they are null, and the handlers skip
        /// the work that needs a missing service instead of throwing.
        /// </summary>
        private IGameStateMachine? _gameStateMachine;
        private IPlayerQuery? _playerQuery;
        private IInventoryQuery? _inventoryQuery;
        private IInventoryFactory? _inventoryFactory;
        private IEntityFactory? _entityFactory;
        private IEffectFactory? _effectFactory;
        private IInterstitialService? _interstitialService;
        private IDebugSatelliteService? _debugSatelliteService;
        private IUiService? _uiService;

        /// <summary>
        /// Has to run before Setup, which reads the interstitial and satellite services for the
        /// first state of the toggles.
        /// </summary>
        public void Construct(IGameStateMachine gameStateMachine, IPlayerQuery playerQuery, IInventoryQuery inventoryQuery,
            IInventoryFactory inventoryFactory, IEntityFactory entityFactory, IEffectFactory effectFactory,
            IInterstitialService interstitialService, IDebugSatelliteService debugSatelliteService, IUiService uiService)
        {
            _gameStateMachine = gameStateMachine;
            _playerQuery = playerQuery;
            _inventoryQuery = inventoryQuery;
            _inventoryFactory = inventoryFactory;
            _entityFactory = entityFactory;
            _effectFactory = effectFactory;
            _interstitialService = interstitialService;
            _debugSatelliteService = debugSatelliteService;
            _uiService = uiService;
        }

        /// <summary>
        /// Each element is awaited before the next one is requested, so the order of these lines is
        /// the order in which the elements are added.
        /// </summary>
        public override async Task Setup()
        {
            await AddDefaultButton(new DebugButtonRequest(string.Format(FillSlotsFormat, ItemTypeId.Wood, ItemTypeId.Stone), HandleFillWoodAndStoneButton));
            await AddDefaultButton(new DebugButtonRequest("Complete Current Quest", HandleCompleteCurrentQuestButton));
            await AddDefaultButton(new DebugButtonRequest("Restart Game", RestartGame));
            // The toggle is the negation of the service's flag and starts on only when IsEnabled
            // is false. Without a service, null == false gives false, so it starts off.
            await AddToggle(new DebugToggleRequest("Disable Interstitials", HandleInterstitialsDisabledToggled, _interstitialService?.IsEnabled == false));
            await AddToggle(new DebugToggleRequest("Fake Offline", HandleFakeOfflineToggled, _debugSatelliteService?.IsForceOfflineEnabled() == true));
            await AddDefaultButton(new DebugButtonRequest("Kill Player", HandleKillPlayerButton, BackgroundColor: KillPlayerColor));
        }

        public void HandleFillWoodAndStoneButton()
        {
            if (_playerQuery is null || _inventoryQuery is null || _inventoryFactory is null)
                return;
            FillWoodAndStone(_playerQuery, _inventoryQuery, _inventoryFactory);
        }

        /// <summary>Fills the player's free slots half with wood (rounded up) and half with stone.</summary>
        public static void FillWoodAndStone(IPlayerQuery playerQuery, IInventoryQuery inventoryQuery, IInventoryFactory inventoryFactory)
        {
            var owner = playerQuery.GetPlayerId();
            // Counted in slots, with one wood or stone taken to fill one slot. A capacity of 20
            // with 13 used leaves 7.
            var free = inventoryQuery.GetPlayerInventoryCapacity() - inventoryQuery.GetUsedInventoryCapacity(owner);
            // A full or overfull inventory gives zero or less and stops here, so no request with a
            // zero or negative amount goes out.
            if (free < 1)
                return;
            // Integer division splits the free slots without losing one, as the two parts add up
            // to the whole: 7 free slots give (7 + 1) / 2 = 4 wood and 7 / 2 = 3 stone.
            var wood = (free + 1) / 2;
            var stone = free / 2;
            if (wood > 0)
            {
                inventoryFactory.CreateChangeItemRequest(ItemTypeId.Wood, wood, owner);
                // A single free slot goes to wood. Stone would then be 1 / 2 = 0, and a request
                // for nothing is left out.
                if (free != 1)
                    inventoryFactory.CreateChangeItemRequest(ItemTypeId.Stone, stone, owner);
            }
        }

        public void HandleCompleteCurrentQuestButton()
        {
            // Only flags a request entity; the quest itself is not changed in this method.
            if (_entityFactory is not null)
                _entityFactory.Request().isCompleteCurrentQuestRequest = true;
            // Runs even if no request could be made. The handler does not wait for the window to
            // finish closing.
            _uiService?.CloseWindow<DebugWindow>(true, CancellationToken.None).ForgetNonFatal();
        }

        public void RestartGame() => _gameStateMachine?.RebootGame();

        public void HandleInterstitialsDisabledToggled(bool disabled)
        {
            // The toggle speaks of disabling and the service of being enabled, so the value is
            // inverted: switching the toggle on sets IsEnabled to false.
            if (_interstitialService is not null)
                _interstitialService.IsEnabled = !disabled;
        }

        public void HandleFakeOfflineToggled(bool fakeOffline) => _debugSatelliteService?.SetForceOfflineEnabled(fakeOffline);

        public void HandleKillPlayerButton()
        {
            // Uses the effect factory directly but with the same arguments as KillEntity, so both
            // ways of killing follow the one damage constant.
            if (_playerQuery is not null && _effectFactory is not null)
            {
                var id = _playerQuery.GetPlayerId();
                _effectFactory.CreateDamage(id, id, DebugDamageService.KillDamage);
            }
            _uiService?.CloseWindow<DebugWindow>(true, CancellationToken.None).ForgetNonFatal();
        }
    }
}
