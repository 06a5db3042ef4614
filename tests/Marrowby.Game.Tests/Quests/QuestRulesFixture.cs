using System.Reflection;
using Code.Gameplay.Inventory.Queries;
using Code.Gameplay.Loot;
using Code.Gameplay.Loot.Services;
using Code.Gameplay.Player.Queries;
using Code.Gameplay.Quests;
using Code.Gameplay.Quests.Configs;
using Code.Gameplay.Quests.QuestHandlers.SceneEntities;
using Code.Gameplay.Quests.QuestHandlers.Services;
using Code.Gameplay.Quests.Services;
using Code.Gameplay.Quests.Systems;
using Code.Infrastructure.EntityComponentSystem;
using Marrowby.Platform.Ecs;
using Marrowby.Platform.Injection;

namespace Marrowby.Game.Tests.Quests;

/// <summary>The quest feature as the game builds it, over one set of contexts, with the markers cleared per frame.</summary>
internal sealed class Road
{
    public readonly Contexts Contexts = new();
    public readonly Sequence Configs = new();
    public readonly Stock Held = DispatchProxy.Create<IInventoryQuery, Stock>() as Stock ?? throw new InvalidOperationException();
    private readonly Systems _systems = new();
    private readonly QuestWatchedCleanupSystems _questMarkers;
    private readonly GameWatchedCleanupSystems _gameMarkers;
    private int _ids;

    public Road()
    {
        var quests = Contexts.quest;
        // The quest feature as the gameplay scene builds it, over stand-ins for the other areas' services.
        var container = new InjectionContainer();
        container.Bind<GameContext>().FromInstance(Contexts.game);
        container.Bind<QuestContext>().FromInstance(quests);
        container.Bind<InputContext>().FromInstance(Contexts.input);
        container.Bind<InventoryContext>().FromInstance(Contexts.inventory);
        container.Bind<IQuestConfigsService>().FromInstance(Configs);
        container.Bind<IInventoryQuery>().FromInstance((IInventoryQuery)Held);
        var player = DispatchProxy.Create<IPlayerQuery, Answers>();
        ((Answers)(object)player).Results[nameof(IPlayerQuery.GetPlayerPosition)] = System.Numerics.Vector3.Zero;
        container.Bind<IPlayerQuery>().FromInstance(player);
        var items = DispatchProxy.Create<IItemConfigsService, Answers>();
        Items = (Answers)(object)items;
        Items.Results[nameof(IItemConfigsService.GetItemConfig)] = Code.Gameplay.Loot.Configs.ItemConfig.Create(ItemTypeId.Wood, true);
        container.Bind<IItemConfigsService>().FromInstance(items);
        container.BindAllInterfaces<IdentifierService>();
        container.BindAllInterfaces<EntityFactory>();
        container.BindAllInterfaces<QuorrinKit.Instantiation.InstantiateService>();
        container.BindAllInterfaces<SystemFactory>();
        container.Install(new QuestsInstaller(container));
        _systems.Add(container.Resolve<ISystemFactory>().Create<QuestsFeature>());
        _container = container;
        _questMarkers = new QuestWatchedCleanupSystems(Contexts);
        _gameMarkers = new GameWatchedCleanupSystems(Contexts);
        Handlers = container.Resolve<IQuestHandlerFactory>();
    }

    private readonly InjectionContainer _container;

    /// <summary>What the item configs answer (a resource, wood, unless a test says otherwise).</summary>
    public Answers Items { get; }

    public IQuestHandlerFactory Handlers { get; }

    /// <summary>The quest area's services, as its installer binds them.</summary>
    public T Resolve<T>() => _container.Resolve<T>();

    public QuestEntity Quest(string guid, int progress = 0, bool active = false, bool completed = false)
    {
        var quest = Contexts.quest.CreateEntity().AddId(++_ids).AddGuid(guid).AddTitle(guid).AddCurrentProgress(progress);
        quest.isQuest = true;
        quest.isActive = active;
        quest.isCompleted = completed;
        Configs.Add(guid);
        return quest;
    }

    public QuestEntity Handler(string guid, QuestHandlerTypeId type, int target, int progress = 0)
    {
        var handler = Handlers.Create(type).AddId(++_ids).AddLinkedQuestGuid(guid).AddTargetProgress(target);
        handler.ReplaceCurrentProgress(progress);
        return handler;
    }

    /// <summary>
    /// A handler as the scene's handler of that type builds it: with the requirement type that scene class gives
    /// (every shipped handler carries one, None for a count or a walk).
    /// </summary>
    public QuestEntity Shipped(string guid, QuestHandlerTypeId type, int target, int progress = 0) =>
        Handler(guid, type, target, progress).AddQuestRequirementTypeId(ShippedRequirementTypes.Value[type]);

    private static readonly Lazy<Dictionary<QuestHandlerTypeId, QuestRequirementTypeId>> ShippedRequirementTypes = new(() =>
    {
        var types = new Dictionary<QuestHandlerTypeId, QuestRequirementTypeId>();
        var typeId = typeof(TypedQuestHandler).GetProperty("TypeId", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!;
        foreach (var sceneClass in typeof(TypedQuestHandler).Assembly.GetTypes().Where(t => !t.IsAbstract && t.IsSubclassOf(typeof(TypedQuestHandler))))
        {
            var handler = (TypedQuestHandler)new Marrowby.Platform.Engine.SceneObject(sceneClass.Name).AddComponent(sceneClass);
            types[(QuestHandlerTypeId)typeId.GetValue(handler)!] = handler.RequirementTypeId;
        }
        return types;
    });

    /// <summary>Every quest gets the number of its handlers as its target, as the start of the gameplay does.</summary>
    public void Targets() => new SetQuestTargetProgressSystem(Contexts.quest).Initialize();

    public GameEntity Game() => Contexts.game.CreateEntity().AddId(++_ids);

    /// <summary>An event visible to this frame's readers.</summary>
    public GameEntity Event()
    {
        var e = Contexts.game.CreateEntity();
        e.isEvent = true;
        e.isReady = true;
        return e;
    }

    /// <summary>The guids of the quest-completed events raised, in order.</summary>
    public readonly List<string> CompletedEvents = new();

    /// <summary>One frame: the systems, then <paramref name="readers"/> (the queries that react to this frame's changes), then the cleanup.</summary>
    public void Frame(Action? readers = null)
    {
        _systems.Execute();
        readers?.Invoke();
        foreach (var e in Contexts.game.GetGroup(GameMatcher.QuestCompletedEvent).GetEntities())
            CompletedEvents.Add(e.questCompletedEvent.Guid);
        _questMarkers.Cleanup();
        _gameMarkers.Cleanup();
        foreach (var e in Contexts.game.GetGroup(GameMatcher.AnyOf(GameMatcher.Event, GameMatcher.Collision)).GetEntities())
            e.Destroy();
    }
}

internal sealed class Sequence : IQuestConfigsService
{
    private readonly List<QuestConfig?> _quests = new();

    public QuestSequenceConfig? MainQuestSequence => new("main", [.. _quests]);

    public void Add(string guid)
    {
        if (!_quests.Exists(q => q?.Guid == guid))
            _quests.Add(new QuestConfig(guid, guid));
    }

    public void Insert(int at, string guid) => _quests.Insert(at, new QuestConfig(guid, guid));

    /// <summary>A slot of the sequence that names no quest, as a damaged config may have.</summary>
    public void InsertEmpty(int at) => _quests.Insert(at, null);

    public QuestConfig? GetQuestConfig(string guid) => _quests.Find(q => q?.Guid == guid);

    public int GetMainSequenceLevel(string questGuid) => _quests.FindIndex(q => q?.Guid == questGuid) + 1;

    public void LoadConfigs()
    {
    }
}

/// <summary>What the player holds, for the inventory query.</summary>
public class Stock : DispatchProxy
{
    public readonly Dictionary<ItemTypeId, int> Items = new();

    protected override object? Invoke(MethodInfo? targetMethod, object?[]? args) =>
        targetMethod?.Name == nameof(IInventoryQuery.GetPlayerItemAmount) ? Items.GetValueOrDefault((ItemTypeId)args![0]!) : null;
}

/// <summary>A stand-in for any interface: each method answers what is set under its name.</summary>
public class Answers : DispatchProxy
{
    public readonly Dictionary<string, object?> Results = new();

    protected override object? Invoke(MethodInfo? targetMethod, object?[]? args) => Results.GetValueOrDefault(targetMethod!.Name);
}

