/*
 * Supplies the entity type, components and 656-slot context that the ECS benchmarks run on.
 * BenchWorld gives the component types their slot indices and builds the type table from the same
 * constants, so the index and the component type used in a BenchEntity member must agree with that
 * table. The Add methods obtain a component, fill it, then attach it, and return the entity so
 * that calls can be chained. CreateContext builds a new context on each call, while the matchers
 * from AllOf select which of its entities a group holds.
 */
using System.Numerics;
using Marrowby.Platform.Ecs;

namespace Marrowby.Benchmarks.Ecs;

public sealed class BenchPosition : IComponent
{
    public Vector3 Value;
}

public sealed class BenchVelocity : IComponent
{
    public Vector3 Value;
}

public sealed class BenchFlag : IComponent
{
}

public sealed class BenchTag : IComponent
{
}

public sealed class BenchId : IComponent
{
    public int Value;
}

public sealed class BenchRequest : IComponent
{
}

public sealed class BenchTarget : IComponent
{
    public int Value;
}

public sealed class BenchAmount : IComponent
{
    public float Value;
}

/// <summary>An entity with members written the way the generated accessors are (typed reads, one column access each).</summary>
public sealed class BenchEntity : Entity
{
    /// <summary>
    /// The flag types have no fields, so one shared instance can stand for the flag on every entity
    /// and setting it needs no new component object.
    /// </summary>
    public static readonly BenchFlag flagComponent = new();
    public static readonly BenchRequest requestComponent = new();

    public BenchPosition position => ReadComponent<BenchPosition>(BenchWorld.Position);

    public BenchVelocity velocity => ReadComponent<BenchVelocity>(BenchWorld.Velocity);

    public BenchEntity AddPosition(Vector3 newValue)
    {
        // The value is written before the component is attached, so a group or index that reacts
        // to the add already finds the final value.
        var component = CreateComponent<BenchPosition>(BenchWorld.Position);
        component.Value = newValue;
        AddComponent(BenchWorld.Position, component);
        return this;
    }

    /// <summary>
    /// Adds the component when the entity has none; otherwise it overwrites the value inside the
    /// held object. That path never calls AddComponent, and code that kept a reference to the
    /// component sees the new value.
    /// </summary>
    public BenchEntity ReplacePosition(Vector3 newValue)
    {
        var held = FindComponent<BenchPosition>(BenchWorld.Position);
        if (held is null)
            return AddPosition(newValue);
        // An equal value returns early without a write. The test is float equality per axis, so 0
        // and -0 count as equal, while a NaN never matches and is written each time.
        if (held.Value.X == newValue.X && held.Value.Y == newValue.Y && held.Value.Z == newValue.Z)
            return this;
        held.Value = newValue;
        return this;
    }

    public BenchEntity AddVelocity(Vector3 newValue)
    {
        var component = CreateComponent<BenchVelocity>(BenchWorld.Velocity);
        component.Value = newValue;
        AddComponent(BenchWorld.Velocity, component);
        return this;
    }

    public BenchEntity AddId(int newValue)
    {
        var component = CreateComponent<BenchId>(BenchWorld.Id);
        component.Value = newValue;
        AddComponent(BenchWorld.Id, component);
        return this;
    }

    public BenchEntity AddTarget(int newValue)
    {
        var component = CreateComponent<BenchTarget>(BenchWorld.Target);
        component.Value = newValue;
        AddComponent(BenchWorld.Target, component);
        return this;
    }

    public BenchEntity AddAmount(float newValue)
    {
        var component = CreateComponent<BenchAmount>(BenchWorld.Amount);
        component.Value = newValue;
        AddComponent(BenchWorld.Amount, component);
        return this;
    }

    public bool isFlag
    {
        get => HasComponent(BenchWorld.Flag);
        // Passes the shared instance along with the wanted state, so the same call both sets and
        // clears the flag.
        set => SetFlag(BenchWorld.Flag, value, flagComponent);
    }

    public bool isRequest
    {
        get => HasComponent(BenchWorld.Request);
        set => SetFlag(BenchWorld.Request, value, requestComponent);
    }
}

/// <summary>A context laid out like the game's biggest one: 656 component slots (11 mask words).</summary>
public static class BenchWorld
{
    /// <summary>
    /// Every index below has to stay under this count, because Names and Types hold exactly this
    /// many entries.
    /// </summary>
    public const int Total = 656;
    public const int Position = 10;
    public const int Velocity = 200;
    public const int Flag = 330;
    /// <summary>
    /// The tags take slots 400 to 449 (FirstTag + 0 to FirstTag + Tags - 1), a range that must stay
    /// clear of the named indices around it.
    /// </summary>
    public const int FirstTag = 400;
    public const int Tags = 50;
    public const int Id = 587;
    public const int Request = 593;
    public const int Target = 29;
    public const int Amount = 11;

    public static readonly string[] Names = Enumerable.Range(0, Total).Select(i => "C" + i).ToArray();
    /// <summary>
    /// Slots without a case become BenchTag, which covers the tag range and fills the unused slots
    /// too: slot 10 gives BenchPosition, slot 400 and slot 0 both give BenchTag.
    /// </summary>
    public static readonly Type[] Types = Enumerable.Range(0, Total).Select(i => i switch
    {
        Position => typeof(BenchPosition),
        Velocity => typeof(BenchVelocity),
        Flag => typeof(BenchFlag),
        Id => typeof(BenchId),
        Request => typeof(BenchRequest),
        Target => typeof(BenchTarget),
        Amount => typeof(BenchAmount),
        _ => typeof(BenchTag),
    }).ToArray();

    public static Context<BenchEntity> CreateContext() => new BenchContext();

    /// <summary>Made like the generated contexts: typed columns.</summary>
    private sealed class BenchContext() : Context<BenchEntity>(Total, 0, new ContextInfo("Bench", Names, Types), e => new SafeAERC(e), () => new BenchEntity(), typedColumns: true);

    public static IAllOfMatcher<BenchEntity> AllOf(params int[] indices)
    {
        // The matcher is built from bare indices, so the name table is attached here; its entry
        // for Position, for instance, is "C10".
        var matcher = Matcher<BenchEntity>.AllOf(indices);
        matcher.componentNames = Names;
        return matcher;
    }
}
