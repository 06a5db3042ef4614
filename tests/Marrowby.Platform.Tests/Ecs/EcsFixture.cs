/*
 * Supplies the components, the entity type and the factory methods that the entity, context and
 * index tests share. The constants in Test are the component slots, and CreateContext hands their
 * matching names and types to each new context.
 */
using Marrowby.Platform.Ecs;

namespace Marrowby.Platform.Tests.Ecs;

public sealed class Position : IComponent
{
    public float Value;
}

public sealed class Velocity : IComponent
{
    public float Value;
}

public sealed class Dead : IComponent
{
}

public sealed class Label : IComponent
{
    public string? Value;
}

public sealed class Id : IComponent
{
    public int Value;
}

public sealed class TestEntity : Entity
{
    /// <summary>
    /// An ordinary field outside the component slots, used to show that reuse does not clear it.
    /// </summary>
    public int survivesReuse;
}

public static class Test
{
    /// <summary>
    /// These numbers are also positions in Names and Types, so a new component must be added at the
    /// same place in both arrays and Total raised with it.
    /// </summary>
    public const int Position = 0;
    public const int Velocity = 1;
    public const int Dead = 2;
    public const int Label = 3;
    public const int Id = 4;
    public const int Total = 5;

    public static readonly string[] Names = ["Position", "Velocity", "Dead", "Label", "Id"];
    public static readonly Type[] Types = [typeof(Position), typeof(Velocity), typeof(Dead), typeof(Label), typeof(Id)];

    public static Context<TestEntity> CreateContext() =>
        new(Total, 0, new ContextInfo("Test", Names, Types), e => new SafeAERC(e), () => new TestEntity());

    public static IAllOfMatcher<TestEntity> AllOf(params int[] indices)
    {
        var matcher = Matcher<TestEntity>.AllOf(indices);
        // Gives the matcher readable component names to go with its bare indices.
        matcher.componentNames = Names;
        return matcher;
    }

    /// <summary>
    /// An index outside 0 to 3 yields an Id, so 9 does not fail here. The patterns refer to the
    /// constants, while the expressions after new refer to the classes of the same names.
    /// </summary>
    public static IComponent Make(int index) => index switch
    {
        Position => new Position(),
        Velocity => new Velocity(),
        Dead => new Dead(),
        Label => new Label(),
        _ => new Id(),
    };
}
