/*
 * Checks how joystick and keyboard input merge into one pair of axes, and how those reach the
 * input entity. A scripted device plays the keyboard, the service chooses between it and the
 * stick, and the two input systems create the entity and copy the axes into it.
 */
using System.Numerics;
using Code.Gameplay.Input;
using Code.Gameplay.Input.Systems;
using Code.Infrastructure.EntityComponentSystem;
using Code.Infrastructure.Input;
using Marrowby.Platform.Input;

namespace Marrowby.Game.Tests.Input;

/// <summary>The least entity factory the input feature needs.</summary>
internal sealed class InputOnlyEntityFactory(Contexts contexts) : IEntityFactory
{
    public GameEntity Game() => contexts.game.CreateEntity();

    /// <summary>
    /// The input systems under test need only input entities, so asking for an event or request
    /// entity fails the test loudly.
    /// </summary>
    public GameEntity Event() => throw new NotSupportedException();

    public GameEntity Request() => throw new NotSupportedException();

    public InputEntity Input()
    {
        var entity = contexts.input.CreateEntity();
        entity.isInput = true;
        return entity;
    }
}

public class JoystickInputTests
{
    private readonly ScriptedInputDevice device = new();
    private readonly JoystickInputService service;

    /// <summary>
    /// xUnit builds a new instance for each test case, so each one starts with an untouched stick
    /// and with keys polled in at -1 and 0.5.
    /// </summary>
    public JoystickInputTests()
    {
        service = new JoystickInputService(device);
        device.SetAxis(InputAxis.Horizontal, -1f);
        device.SetAxis(InputAxis.Vertical, 0.5f);
        device.Poll();
    }

    [Theory]
    [InlineData(0.6f, -0.8f, 0.6f, -0.8f)]
    [InlineData(0f, 0f, -1f, 0.5f)]
    [InlineData(5e-6f, 5e-6f, -1f, 0.5f)]
    [InlineData(1e-5f, 1e-5f, 1e-5f, 1e-5f)]
    [InlineData(0f, 0.2f, 0f, 0.2f)]
    public void TheStickWinsUnlessItIsAtRest(float x, float y, float horizontal, float vertical)
    {
        // The choice covers the stick as a whole, not each axis: (0, 0.2) gives horizontal 0, not
        // the keys' -1. A tilt of 5e-6 on both axes still counts as rest, while 1e-5 is already
        // used.
        service.SetJoystickDirection(new Vector3(x, y, 0f));

        Assert.Equal(horizontal, service.GetHorizontalAxis());
        Assert.Equal(vertical, service.GetVerticalAxis());
    }

    [Fact]
    public void BeforeTheStickIsTouchedTheKeysDrive()
    {
        Assert.Equal(-1f, service.GetHorizontalAxis());
        Assert.Equal(0.5f, service.GetVerticalAxis());
    }

    [Fact]
    public void RestartIsTheFrameTheRKeyWentDown()
    {
        device.PressKey(Key.R);
        device.Poll();
        Assert.True(service.IsRestartInputStarted());

        // R is still down at this second poll, so only the change from up to down counts as a
        // restart.
        device.Poll();
        Assert.False(service.IsRestartInputStarted());
    }

    [Fact]
    public void TheInputFeatureWritesBothAxesToTheInputEntityEachFrame()
    {
        var contexts = new Contexts();
        var factory = new InputOnlyEntityFactory(contexts);
        var initialize = new InitializeInputSystem(factory);
        var emit = new EmitInputSystem(contexts.input, service);

        initialize.Initialize();
        emit.Execute();
        var input = Assert.Single(contexts.input.GetEntities());
        Assert.Equal(-1f, input.HorizontalAxis);
        Assert.Equal(0.5f, input.VerticalAxis);

        // The entity fetched earlier is read again, which shows that Execute updates it in place.
        service.SetJoystickDirection(new Vector3(0.6f, -0.8f, 0f));
        emit.Execute();
        Assert.Equal(0.6f, input.HorizontalAxis);
        Assert.Equal(-0.8f, input.VerticalAxis);
    }
}
