/*
 * Builds the gameplay UI for tests by binding scripted fakes, and a few real services, into one
 * UiContainerFixture. A test sets state on the fakes, opens a window or widget through Open or
 * OpenWidget, and lets frames pass through Ui. Queries on the fakes answer from plain fields and
 * dictionaries; their helper methods raise the events the UI may follow, after storing the new
 * value where there is one to store. Settings work differently: a real service runs over in-memory
 * storage and is reached through a forwarding proxy, so it can be replaced while the bindings stay
 * as they are.
 */
using System.Numerics;
using Code.Gameplay.Ads.Services;
using Code.Gameplay.Camera.Queries;
using Code.Gameplay.Inventory.Factory;
using Code.Gameplay.Inventory.Queries;
using Code.Gameplay.Lifetime.Queries;
using Code.Gameplay.Loot;
using Code.Gameplay.Loot.Services;
using Code.Gameplay.Player.Queries;
using Code.Infrastructure.EntityComponentSystem;
using Code.Infrastructure.Formatting.Services;
using Code.Infrastructure.Randomization;
using Code.Infrastructure.Satellite;
using Code.Infrastructure.Settings.Services;
using Code.UI.Common;
using Code.UI.Windows;
using Marrowby.Game.Tests.Settings;
using Marrowby.Game.Tests.Storage;
using Marrowby.Platform.Engine;
using Marrowby.Platform.Injection;
using Marrowby.Platform.Ui;
using QuorrinKit.AssetManagement;
using QuorrinKit.UI.UiManagement;
using QuorrinKit.UI.UiManagement.Elements.Windows;
using QuorrinKit.UI.UiManagement.Services;

namespace Marrowby.Game.Tests.UI;

/// <summary>
/// The gameplay interface on the shipped templates, with scripted stand-ins for the gameplay queries it reads and
/// a real settings service on in-memory storage.
/// </summary>
public sealed class GameplayUiFixture : IDisposable
{
    /// <summary>
    /// FakePlayer answers with this id, so a request made for the player can be compared with it.
    /// </summary>
    public const int PlayerId = 6;

    public GameplayUiFixture()
    {
        // Property initialisers run before the constructor body, so the fakes already exist when
        // this callback reads them. They are bound as instances, so a field changed later by a
        // test is what the interface returns from then on.
        Ui = new UiContainerFixture(c =>
        {
            c.Bind<IInventoryQuery>().FromInstance(Inventory);
            c.Bind<IPlayerQuery>().FromInstance(Player);
            c.BindAllInterfaces<ItemConfigsService>();
            c.BindAllInterfaces<ItemIconService>();
            // The proxy is bound instead of a SettingsService because the real one is made only at
            // the end of this constructor. Until then Inner is null, so nothing resolved earlier
            // may call settings.
            c.Bind<ISettingsService>().FromInstance(SettingsProxy);
            c.Bind<IEntityFactory>().FromInstance(Entities);
            c.Bind<IRewardedAdsService>().FromInstance(Rewarded);
            c.Bind<IInterstitialService>().FromInstance(Interstitials);
            c.Bind<ISatelliteService>().FromInstance(Satellite);
            c.Bind<IInventoryFactory>().FromInstance(InventoryFactory);
            c.Bind<ICameraQuery>().FromInstance(Camera);
            c.Bind<ILifetimeQuery>().FromInstance(Lifetime);
            c.Bind<Code.Gameplay.Structure.Queries.IStructureQuery>().FromInstance(Structures);
            c.BindAllInterfaces<DurationFormatterService>();
            c.Bind<IRandomService>().FromInstance(new RandomService(7));
            c.Bind<Code.UI.Debug.Services.IDebugPanelAccess>().FromInstance(DebugAccess);
            c.Bind<Code.Gameplay.Zones.Services.IZoneQuery>().FromInstance(Zones);
            c.Bind<Code.Gameplay.Loot.Queries.ILootQuery>().FromInstance(Loot);
            // The haptics service is real and takes its settings through the proxy. Only its
            // backend is swapped, so the patterns it lets through end up in Vibrations.Played.
            c.Bind<Code.Gameplay.Haptics.Services.IHapticsService>().FromInstance(new Code.Gameplay.Haptics.Services.HapticsService(SettingsProxy) { Backend = Vibrations });
        });
        Ui.Container.Resolve<IItemConfigsService>().LoadConfigs();
        // Ties each window type to the address of its template. OpenWidget depends on the
        // WorldOverlayWindow entry, because it opens that window as the parent.
        Ui.Container.Resolve<IUiDefinitionService>()
            .AddDefinition(new WindowDefinition(typeof(HudWindow), Code.Addresses.UI.HudWindow))
            .AddDefinition(new WindowDefinition(typeof(SettingsWindow), Code.Addresses.UI.SettingsWindow))
            .AddDefinition(new WindowDefinition(typeof(DefeatWindow), Code.Addresses.UI.DefeatWindow))
            .AddDefinition(new WindowDefinition(typeof(WorldOverlayWindow), Code.Addresses.UI.WorldOverlayWindow));
        // This first call gives the proxy its Inner. There is nothing to save yet, hence false.
        RestartSettings(false);
    }

    /// <summary>A new settings service over the stored progress, as after a restart of the game (optionally saving first).</summary>
    public void RestartSettings(bool saveFirst)
    {
        // Saving has to come before the restart, since the reload can only bring back what was
        // written. With false both steps are skipped, and the new settings service reads the
        // progress Storage.Service holds now.
        if (saveFirst)
        {
            Storage.Service.SaveProgress();
            Storage.Restart().LoadProgress();
        }
        Settings = new SettingsService(Storage.Service, new RecordingMixer());
        Settings.LoadProgress();
        // Swapped in only after LoadProgress, so callers of the proxy do not reach a service that
        // has not loaded. The swap raises no OnSettingChanged, so a window that should show the
        // new values is best opened afterwards.
        SettingsProxy.Inner = Settings;
    }

    public ForwardingSettings SettingsProxy { get; } = new();

    public UiContainerFixture Ui { get; }
    public IUiService Service => Ui.Service;
    public StorageFixture Storage { get; } = new();
    /// <summary>
    /// RestartSettings sets this together with SettingsProxy.Inner. Assigning it alone would leave
    /// the windows on the old service while the test looks at the new one.
    /// </summary>
    public SettingsService Settings { get; set; } = null!;
    public FakeInventory Inventory { get; } = new();
    public FakePlayer Player { get; } = new();
    public Contexts Contexts { get; } = new();
    /// <summary>
    /// An initialiser cannot read another instance property, so the factory is made on first use
    /// and kept in _entities. It is built over the same Contexts that Requests() searches, which is
    /// how a test finds what the UI created.
    /// </summary>
    public EntityFactory Entities => _entities ??= new EntityFactory(Contexts.game, Contexts.input);
    private EntityFactory? _entities;
    public FakeRewarded Rewarded { get; } = new();
    public FakeInterstitials Interstitials { get; } = new();
    public FakeSatellite Satellite { get; } = new();
    public RecordingInventoryFactory InventoryFactory { get; } = new();
    public FakeCamera Camera { get; } = new();
    public FakeLifetime Lifetime { get; } = new();
    public FakeStructures Structures { get; } = new();
    public FakeDebugAccess DebugAccess { get; } = new();
    public FakeZones Zones { get; } = new();
    public FakeLoot Loot { get; } = new();
    public RecordingVibrations Vibrations { get; } = new();

    /// <summary>
    /// Ui.Run takes the opening task and hands back its window, so a test can assert straight away.
    /// Data the window needs goes in through beforeOpen, as in w =&gt; w.Setup(items).
    /// </summary>
    public T Open<T>(Action<T>? beforeOpen = null) where T : WindowBase => Ui.Run(Service.OpenWindow(beforeOpen, false));

    public T OpenWidget<T>(string guid, Action<T>? beforeOpen = null, bool withAnimation = false) where T : WidgetBase
    {
        // The widget needs a parent in the scene, so the overlay is opened first and its bubble
        // root is passed on.
        var overlay = Open<WorldOverlayWindow>();
        return Ui.Run(Service.OpenWidget(guid, overlay.BubbleZonesRoot!.Transform, withAnimation, beforeOpen));
    }

    /// <summary>
    /// Returns a new list of the entities flagged as requests at this moment. Nothing here removes
    /// them, so after two steps that each make a request a test should search the list and not
    /// expect a single entry.
    /// </summary>
    public List<GameEntity> Requests() => Contexts.game.GetEntities().Where(e => e.isRequest).ToList();

    public void Dispose() => Ui.Dispose();
}

/// <summary>The vibration patterns played, in order.</summary>
public sealed class RecordingVibrations : VibrationManagement.IVibrationService
{
    public List<Packages.Vibration.Vibration.Type> Played { get; } = new();

    /// <summary>
    /// Records without any filter, so a pattern missing from Played was held back before it reached
    /// this backend.
    /// </summary>
    public void Play(Packages.Vibration.Vibration.Type type) => Played.Add(type);
}

/// <summary>Hands every call to the current settings service, so windows made before a restart see the new one.</summary>
public sealed class ForwardingSettings : ISettingsService
{
    /// <summary>
    /// Null until the fixture's first RestartSettings; any forwarded call before that throws.
    /// </summary>
    public ISettingsService Inner = null!;
    private readonly List<Action<Code.Infrastructure.Settings.SettingTypeId>> _handlers = new();
    public Code.Infrastructure.Settings.FramerateTypeId Framerate => Inner.Framerate;
    /// <summary>
    /// Handlers are kept here and are not passed to Inner, so subscriptions outlive a swap of the
    /// service. In return, a change made directly on Inner does not reach them; it has to go
    /// through the proxy.
    /// </summary>
    public event Action<Code.Infrastructure.Settings.SettingTypeId>? OnSettingChanged
    {
        add { _handlers.Add(value!); }
        remove { _handlers.Remove(value!); }
    }
    public void LoadProgress() => Inner.LoadProgress();
    public bool IsEnabled(Code.Infrastructure.Settings.SettingTypeId typeId) => Inner.IsEnabled(typeId);
    /// <summary>
    /// Inner changes first, so a handler that calls IsEnabled already gets the new value. The event
    /// is raised even if the value was the same before.
    /// </summary>
    public void Toggle(Code.Infrastructure.Settings.SettingTypeId typeId, bool value) { Inner.Toggle(typeId, value); Raise(typeId); }
    public void SetTargetFramerate(Code.Infrastructure.Settings.FramerateTypeId framerateTypeId) { Inner.SetTargetFramerate(framerateTypeId); Raise(Code.Infrastructure.Settings.SettingTypeId.Framerate); }
    public int GetFramerateValue(Code.Infrastructure.Settings.FramerateTypeId framerateTypeId) => Inner.GetFramerateValue(framerateTypeId);
    private void Raise(Code.Infrastructure.Settings.SettingTypeId type)
    {
        // Loops over a copy because a handler may subscribe or unsubscribe while it runs, and
        // changing the list during a foreach throws. A handler removed in the middle of a round
        // still gets that round's call.
        foreach (var h in _handlers.ToArray())
            h(type);
    }
}

/// <summary>
/// Holds one inventory for everybody: the owner id is ignored by each query that takes one. Writing
/// to Amounts directly changes the answers silently, while Set also raises the event, so a test can
/// choose between the two.
/// </summary>
public sealed class FakeInventory : IInventoryQuery
{
    public readonly Dictionary<ItemTypeId, int> Amounts = new();
    /// <summary>
    /// Capacity and Used are free numbers with no tie to Amounts: after Set(ItemTypeId.Wood, 3)
    /// Used is still what the test gave it. Changing either raises no event.
    /// </summary>
    public int Capacity = 12;
    public int Used;

    public void Set(ItemTypeId type, int amount)
    {
        // Replaces the amount and does not add to it: Set to 2 and then to 5 leaves 5. It is
        // stored before the event so handlers can query it. Zero keeps the key, so
        // GetAllPlayerItems still lists the type with amount 0.
        Amounts[type] = amount;
        OnItemAmountChanged?.Invoke(type, amount);
    }

    public int GetPlayerItemAmount(ItemTypeId itemTypeId) => Amounts.GetValueOrDefault(itemTypeId);
    public int GetItemCount(ItemTypeId itemTypeId, int ownerId) => GetPlayerItemAmount(itemTypeId);
    public int GetTotalItemCount() => Amounts.Values.Sum();
    public int GetTotalItemCount(int ownerId) => GetTotalItemCount();
    public int GetUsedInventoryCapacity(int ownerId) => Used;
    /// <summary>
    /// Not clamped: 14 used of 10 gives -4.
    /// </summary>
    public int GetFreeSlotsAmount(int ownerId) => Capacity - Used;
    public List<InventoryItemInfo> GetAllPlayerItems() => Amounts.Select(p => new InventoryItemInfo(p.Key, p.Value)).ToList();
    /// <summary>
    /// Not narrowed to resources: Cash or Axe put in by a test comes back too, so leaving them out
    /// is up to the caller.
    /// </summary>
    public List<InventoryItemInfo> GetPlayerResourceItems() => GetAllPlayerItems();
    /// <summary>
    /// With zero capacity an empty inventory counts as full, since 0 &gt;= 0.
    /// </summary>
    public bool IsInventoryFull(int ownerId) => Used >= Capacity;
    public event Action<ItemTypeId, int>? OnItemAmountChanged;
#pragma warning disable CS0067
    /// <summary>
    /// Nothing raises these two events, so filling the inventory is visible only through the
    /// queries.
    /// </summary>
    public event Action<int, bool>? OnInventoryFull;
    public event Action<bool>? Unused;
#pragma warning restore CS0067
    public int GetPlayerInventoryCapacity() => Capacity;
    public int GetReservedSlotsAmount(int ownerId) => 0;
}

/// <summary>Zones by id: progress, availability and the required items (initial and left); an unknown id has none.</summary>
public sealed class FakeZones : Code.Gameplay.Zones.Services.IZoneQuery
{
    /// <summary>
    /// Seed an entry here before calling Progress, Left or Setup, which index the dictionary and
    /// throw for an unknown id. The queries fall back to empty lists, 0 or false instead.
    /// </summary>
    public readonly Dictionary<int, (float Progress, List<Code.Gameplay.Zones.Data.RequiredResourceEntry> Initial, List<Code.Gameplay.Zones.Data.RequiredResourceEntry> Left)> Zones = new();
    public event Action<int, IReadOnlyList<Code.Gameplay.Zones.Data.RequiredResourceEntry>, IReadOnlyList<Code.Gameplay.Zones.Data.RequiredResourceEntry>>? OnResourceZoneSetupChanged;
    public event Action<int, IReadOnlyList<Code.Gameplay.Zones.Data.RequiredResourceEntry>>? OnResourceZoneAmountsChanged;
    public event Action<int, float>? OnZoneProgressChanged;
    public event Action<int>? OnZoneCompleted;
#pragma warning disable CS0067 // the widgets never listen to these
    public event Action<int, bool>? OnZoneAvailabilityChanged;
#pragma warning restore CS0067
    public event Action<int, bool>? OnZoneReceivingTransferChanged;
#pragma warning disable CS0067
    public event Action<int, bool>? OnZoneOccupantChanged;
    public event Action<int, bool>? OnZoneInteractionStarted;
    public event Action<int, bool>? OnZonePlayerInteractionStarted;
    public event Action<int, bool>? OnZoneProgressingChanged;
    public event Action<int, ItemTypeId>? OnStorageZoneItemAdded;
    public event Action<int, ItemTypeId>? OnStorageZoneItemRemoved;
#pragma warning restore CS0067
    public event Action<int, int>? OnStorageZoneAmountChanged;
    /// <summary>
    /// Amounts of storage zones, kept apart from Zones, so a storage zone needs no entry there.
    /// </summary>
    public readonly Dictionary<int, int> Stored = new();
    public IReadOnlyList<Code.Gameplay.Zones.Data.RequiredResourceEntry> GetInitialRequiredResources(int zoneId) => Zones.TryGetValue(zoneId, out var z) ? z.Initial : [];
    public IReadOnlyList<Code.Gameplay.Zones.Data.RequiredResourceEntry> GetRequiredResourcesLeft(int zoneId) => Zones.TryGetValue(zoneId, out var z) ? z.Left : [];
    public float GetZoneProgressNormalized(int zoneId) => Zones.TryGetValue(zoneId, out var z) ? z.Progress : 0f;
    /// <summary>
    /// Having an entry is what makes a zone available, whatever Availability last announced.
    /// </summary>
    public bool IsZoneAvailable(int zoneId) => Zones.ContainsKey(zoneId);
    public bool IsOccupiedByPlayer(int zoneId) => false;
    public int GetStorageZoneAmount(int zoneId) => Stored.GetValueOrDefault(zoneId);

    /// <summary>
    /// Sets the total and does not add to it: Store(1, 2) followed by Store(1, 5) leaves 5.
    /// </summary>
    public void Store(int zoneId, int amount)
    {
        Stored[zoneId] = amount;
        OnStorageZoneAmountChanged?.Invoke(zoneId, amount);
    }

    public void Receiving(int zoneId, bool receiving) => OnZoneReceivingTransferChanged?.Invoke(zoneId, receiving);

    public void Progress(int zoneId, float progress)
    {
        // The entry is a value tuple, so the changed copy must be written back. The event comes
        // last, so a handler that asks for the progress gets the new number.
        Zones[zoneId] = Zones[zoneId] with { Progress = progress };
        OnZoneProgressChanged?.Invoke(zoneId, progress);
    }

    public void Left(int zoneId, params Code.Gameplay.Zones.Data.RequiredResourceEntry[] left)
    {
        // Stores a list of its own, separate from the array handed to the handlers. Initial stays
        // as it was, so the share already paid can still be worked out; calling with no entries
        // means nothing is left to pay.
        Zones[zoneId] = Zones[zoneId] with { Left = [.. left] };
        OnResourceZoneAmountsChanged?.Invoke(zoneId, left);
    }

    /// <summary>
    /// Announces the lists as they stand and changes nothing, so fill Zones first.
    /// </summary>
    public void Setup(int zoneId) => OnResourceZoneSetupChanged?.Invoke(zoneId, Zones[zoneId].Initial, Zones[zoneId].Left);

    /// <summary>Handlers listening to the four events a pay zone's panel follows.</summary>
    public int PayPanelListeners =>
        (OnResourceZoneSetupChanged?.GetInvocationList().Length ?? 0) + (OnResourceZoneAmountsChanged?.GetInvocationList().Length ?? 0) +
        (OnZoneProgressChanged?.GetInvocationList().Length ?? 0) + (OnZoneCompleted?.GetInvocationList().Length ?? 0);

    /// <summary>
    /// Only raises the event: the stored progress and remaining items stay as they were, and a test
    /// that needs them to match must set them itself.
    /// </summary>
    public void Complete(int zoneId) => OnZoneCompleted?.Invoke(zoneId);

    /// <summary>
    /// Only raises the event. For a zone with an entry, IsZoneAvailable still returns true after
    /// Availability(id, false).
    /// </summary>
    public void Availability(int zoneId, bool isAvailable) => OnZoneAvailabilityChanged?.Invoke(zoneId, isAvailable);

    /// <summary>
    /// IsOccupiedByPlayer keeps returning false after this; only listeners learn of the
    /// interaction.
    /// </summary>
    public void PlayerInteraction(int zoneId, bool started) => OnZonePlayerInteractionStarted?.Invoke(zoneId, started);
}

public sealed class FakeLoot : Code.Gameplay.Loot.Queries.ILootQuery
{
    public event Action<int, ItemTypeId, int>? OnLootCollected;
    /// <summary>
    /// Reports loot without adding it to FakeInventory, so amounts move only if the test also calls
    /// Set there.
    /// </summary>
    public void Collect(int collectorId, ItemTypeId item, int amount) => OnLootCollected?.Invoke(collectorId, item, amount);
}

public sealed class FakeDebugAccess : Code.UI.Debug.Services.IDebugPanelAccess
{
    public bool Enabled;
    public bool IsDebugPanelEnabled() => Enabled;
}

public sealed class FakePlayer : IPlayerQuery
{
#pragma warning disable CS0067
    public event Action<bool>? OnPlayerIndoorsChanged;
#pragma warning restore CS0067
    public int GetPlayerId() => GameplayUiFixture.PlayerId;
    public Vector3 GetPlayerPosition() => Vector3.Zero;
    public bool IsPlayerIndoors() => false;
}

public sealed class FakeRewarded : IRewardedAdsService
{
    /// <summary>
    /// No ad runs: each call is kept with its callback, and the test ends the ad by invoking Done
    /// with true for watched or false for failed. Done is null if the caller passed none.
    /// </summary>
    public readonly List<(string Placement, Action<bool>? Done)> Shown = new();
#pragma warning disable CS0067
    public event Action<string>? OnAdWatched;
#pragma warning restore CS0067
    public bool IsShowing => false;
    public void ShowRewarded(string placement, Action<bool>? onDone) => Shown.Add((placement, onDone));
}

/// <summary>
/// Requesting raises an event, while showing only records the placement; the test calls Watched to
/// play the end of the ad. Neither method looks at IsEnabled, so a call made while it is false is
/// still raised or recorded.
/// </summary>
public sealed class FakeInterstitials : IInterstitialService
{
    public readonly List<string> ShowCalls = new();
    public event Action<string>? OnInterstitialRequested;
    public event Action? OnInterstitialWatched;
    public bool IsShowing => false;
    public bool IsEnabled { get; set; } = true;
    public void RequestInterstitial(string placement) => OnInterstitialRequested?.Invoke(placement);
    public void ShowInterstitial(string placement) => ShowCalls.Add(placement);

    public void Watched() => OnInterstitialWatched?.Invoke();
}

public sealed class FakeSatellite : ISatelliteService
{
    /// <summary>
    /// Changing this raises no OnConnectionChanged, so set it before opening a window that depends
    /// on it.
    /// </summary>
    public bool Connected = true;
#pragma warning disable CS0067
    public event Action<bool>? OnConnectionChanged;
#pragma warning restore CS0067
    public bool HasConnection() => Connected;
}

public sealed class RecordingInventoryFactory : IInventoryFactory
{
    public readonly List<(ItemTypeId Type, int Amount, int Owner)> Changes = new();
    /// <summary>
    /// The two creating methods throw, so a UI path that makes items directly fails the test; only
    /// change requests are expected and recorded. FakeInventory is not touched by them.
    /// </summary>
    public InventoryEntity CreateInventoryItem(Code.Gameplay.Inventory.Snapshots.InventoryItemSnapshot snapshot) => throw new NotSupportedException();
    public Code.Gameplay.Inventory.Snapshots.InventoryItemSnapshot CreateDefaultSnapshot(ItemTypeId itemTypeId, int ownerId, int amount) => throw new NotSupportedException();
    public void CreateChangeItemRequest(ItemTypeId itemTypeId, int amount, int ownerId) => Changes.Add((itemTypeId, amount, ownerId));
}

public sealed class FakeCamera : ICameraQuery
{
    /// <summary>
    /// Null until a test supplies a camera, which lets widgets be tried without one.
    /// </summary>
    public Camera? Value;
    public Camera? GetCamera() => Value;
}

public sealed class FakeLifetime : ILifetimeQuery
{
    /// <summary>
    /// An unknown id reads as 0 of 0 health, but Damage, Heal and Die index the entry and throw
    /// without one.
    /// </summary>
    public readonly Dictionary<int, (float Hp, float Max)> Units = new();
    public event Action<int, float>? OnEntityDamaged;
    public event Action<int, float>? OnEntityHealed;
    public event Action<int>? OnEntityDied;
    public float GetCurrentHp(int entityId) => Units.GetValueOrDefault(entityId).Hp;
    public float GetMaxHp(int entityId) => Units.GetValueOrDefault(entityId).Max;
    /// <summary>
    /// TryGetValue matters here: the default entry of an unknown id would compare 0 &gt;= 0 and
    /// pass for full health.
    /// </summary>
    public bool IsFullHealth(int entityId) => Units.TryGetValue(entityId, out var u) && u.Hp >= u.Max;
    public bool IsAlive(int entityId) => Units.TryGetValue(entityId, out var u) && u.Hp > 0f;
    /// <summary>
    /// Health is not held at zero and no death follows: 5 minus 8 leaves -3, IsAlive turns false,
    /// and OnEntityDied waits for Die. The event carries the damage, not the health left.
    /// </summary>
    public void Damage(int id, float value) { Units[id] = (Units[id].Hp - value, Units[id].Max); OnEntityDamaged?.Invoke(id, value); }
    /// <summary>
    /// Health stops at the maximum, but the event carries the amount asked for: healing 5 at 8 of
    /// 10 stores 10 and reports 5.
    /// </summary>
    public void Heal(int id, float value) { Units[id] = (MathF.Min(Units[id].Hp + value, Units[id].Max), Units[id].Max); OnEntityHealed?.Invoke(id, value); }
    /// <summary>
    /// Keeps the entry and its maximum, so GetMaxHp still answers after death.
    /// </summary>
    public void Die(int id) { Units[id] = (0f, Units[id].Max); OnEntityDied?.Invoke(id); }
}


/// <summary>Build timers of structures by id; an unknown id has no timer.</summary>
public sealed class FakeStructures : Code.Gameplay.Structure.Queries.IStructureQuery
{
    /// <summary>
    /// Ready and Near are set by the test and not worked out from Start and Duration, so a timer
    /// that has run out is not claimable until Ready is true.
    /// </summary>
    public readonly Dictionary<int, (long Start, float Duration, bool Ready, bool Near)> Timers = new();
#pragma warning disable CS0067 // the bubble never listens to these
    public event Action<int, ItemTypeId>? OnTablePlateFoodAdded;
    public event Action<int, ItemTypeId>? OnTablePlateFoodRemoved;
    public event Action<int, ItemTypeId>? OnGrillItemProcessed;
    public event Action<int, bool>? OnDirtyChanged;
#pragma warning restore CS0067
    public bool HasAnyFueledFireplace() => false;
    public bool HasAnyBuiltBed() => false;
    public bool HasAnyFreeRoom() => false;
    public bool HasAnyCleanableBedroom() => false;
    public bool IsBedroomCleanable(int bedroomId) => false;
    public bool IsBuildReadyToClaim(int structureId) => Timers.GetValueOrDefault(structureId).Ready;
    public long GetBuildStartUnixTime(int structureId) => Timers.GetValueOrDefault(structureId).Start;
    public float GetBuildDuration(int structureId) => Timers.GetValueOrDefault(structureId).Duration;
    public bool IsPlayerNearStructure(int structureId) => Timers.GetValueOrDefault(structureId).Near;
}
