namespace Marrowby.Tools.EcsGen;

/// <summary>How one context is generated. <paramref name="PublicValueRecord"/>: a value component's record getter
/// (<c>amount</c> beside <c>Amount</c>) is public; elsewhere it is private to the entity type.</summary>
public sealed record ContextSpec(string Name, bool PrintsItself, bool HasWatchedCleanup, bool PublicValueRecord = false);

/// <summary>One entity index of the fixed index table.</summary>
public sealed record EntityIndexSpec(string Context, string Name, string KeyComponent, bool Primary);

/// <summary>The fixed facts of the entity API that no declaration carries.</summary>
public static class Conventions
{
    /// <summary>The five contexts, in the order <c>Contexts</c> creates them.</summary>
    public static readonly IReadOnlyList<ContextSpec> Contexts =
    [
        new("Game", PrintsItself: true, HasWatchedCleanup: true, PublicValueRecord: true),
        new("Input", PrintsItself: true, HasWatchedCleanup: false),
        new("Inventory", PrintsItself: false, HasWatchedCleanup: true),
        new("Quest", PrintsItself: true, HasWatchedCleanup: true),
        new("Shop", PrintsItself: false, HasWatchedCleanup: false),
    ];

    /// <summary>The entity indices in registration order; the index name is also the key component's name.</summary>
    public static readonly IReadOnlyList<EntityIndexSpec> EntityIndices =
    [
        new("Quest", "Guid", "Guid", Primary: false),
        new("Inventory", "Id", "Id", Primary: true),
        new("Quest", "Id", "Id", Primary: true),
        new("Game", "Id", "Id", Primary: true),
        new("Inventory", "ItemTypeId", "ItemTypeId", Primary: false),
        new("Quest", "LinkedQuestGuid", "LinkedQuestGuid", Primary: false),
        new("Game", "LinkedQuestGuid", "LinkedQuestGuid", Primary: false),
        new("Game", "LootItemTypeId", "LootItemTypeId", Primary: false),
        new("Game", "OwnerId", "OwnerId", Primary: false),
        new("Inventory", "OwnerId", "OwnerId", Primary: false),
        new("Game", "SceneEntityGuid", "SceneEntityGuid", Primary: false),
    ];

    /// <summary>Game flags whose property is not <c>is</c> + name.</summary>
    public static readonly IReadOnlyDictionary<string, string> GameFlagPropertyNames = new Dictionary<string, string>(StringComparer.Ordinal)
    {
        ["CanBeCollected"] = "CanBeCollected",
        ["CanBePulled"] = "CanBePulled",
        ["CanCookOnGrill"] = "CanCookOnGrill",
        ["CanProgress"] = "CanProgress",
        ["CanProgressZone"] = "CanProgressZone",
        ["CanSpawn"] = "CanSpawn",
        ["DisableZoneOnComplete"] = "DisableZoneOnComplete",
        ["InReceptionQueue"] = "InReceptionQueue",
        ["OccupantCanGive"] = "OccupantCanGive",
        ["OccupantCanTake"] = "OccupantCanTake",
        ["ShouldDestroyAfterDrop"] = "ShouldDestroyAfterDrop",
        ["ShouldRespawnTargets"] = "ShouldRespawnTargets",
        ["SpawnerPaused"] = "SpawnerPaused",
        ["Vision"] = "hasVision",
    };

    /// <summary>Members of the framework entity and of the generated entity that a component must not shadow.</summary>
    public static readonly IReadOnlySet<string> ReservedEntityMembers = new HashSet<string>(StringComparer.Ordinal)
    {
        "totalComponents", "creationIndex", "isEnabled", "componentPools", "contextInfo", "aerc", "retainCount",
        "OnComponentAdded", "OnComponentRemoved", "OnComponentReplaced", "OnEntityReleased", "OnDestroyEntity",
        "Initialize", "Reactivate", "InternalDestroy", "RemoveAllOnEntityReleasedHandlers", "AddComponent",
        "RemoveComponent", "ReplaceComponent", "GetComponent", "GetComponents", "GetComponentIndices", "HasComponent",
        "HasComponents", "HasAnyComponent", "RemoveAllComponents", "GetComponentPool", "CreateComponent", "Retain",
        "Release", "Destroy", "ToString", "Equals", "GetHashCode", "GetType", "EntityName", "MemberwiseClone",
        "_componentPrinters", "_printer", "ReadComponent", "FindComponent", "SetFlag", "TryRemoveComponent",
    };

    /// <summary>Names a component must not take because the lookup class already uses them.</summary>
    public static readonly IReadOnlySet<string> ReservedLookupMembers = new HashSet<string>(StringComparer.Ordinal)
    {
        "TotalComponents", "componentNames", "componentTypes", "AllOf", "AnyOf",
    };

    public const int CleanupBufferCapacity = 8;

    /// <summary>Namespaces every game source sees without a using (the SDK's implicit usings).</summary>
    public static readonly IReadOnlyList<string> ImplicitUsings =
    [
        "System", "System.Collections.Generic", "System.IO", "System.Linq", "System.Net.Http", "System.Threading",
        "System.Threading.Tasks",
    ];
}
