namespace Code.Infrastructure.EntityComponentSystem;

/// <summary>The one factory of plain, event, request and input entities; callers add the payload afterwards.</summary>
public interface IEntityFactory
{
    /// <summary>A new Game entity with no components; the request and event rules never touch it.</summary>
    GameEntity Game();

    /// <summary>A new Game entity whose only component is <c>Event</c>.</summary>
    GameEntity Event();

    /// <summary>A new Game entity whose only component is <c>Request</c>.</summary>
    GameEntity Request();

    /// <summary>A new Input entity whose only component is <c>Input</c>.</summary>
    InputEntity Input();
}
