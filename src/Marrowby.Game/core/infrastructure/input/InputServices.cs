using System.Numerics;
using Marrowby.Platform.Input;

namespace Code.Infrastructure.Input;

public interface IInputService
{
    float GetHorizontalAxis();

    bool IsRestartInputStarted();

    float GetVerticalAxis();
}

/// <summary>The joystick's direction, or the device's raw axes while the stick is at rest.</summary>
public sealed class JoystickInputService : IJoystickInputService
{
    /// <summary>Squared length below which a vector counts as zero (1e-5 squared, in single precision).</summary>
    private const float ZeroSquaredLength = 9.9999994e-11f;

    private readonly IInputDevice _device;
    private Vector3 _joystickDirection;

    public JoystickInputService(IInputDevice device)
    {
        _device = device;
    }

    public void SetJoystickDirection(Vector3 direction) => _joystickDirection = direction;

    public float GetHorizontalAxis() =>
        AtRest ? _device.GetAxis(InputAxis.Horizontal) : _joystickDirection.X;

    public float GetVerticalAxis() =>
        AtRest ? _device.GetAxis(InputAxis.Vertical) : _joystickDirection.Y;

    public bool IsRestartInputStarted() => _device.IsKeyPressed(Key.R);

    private bool AtRest => _joystickDirection.LengthSquared() < ZeroSquaredLength;
}

/// <summary>Keys and axes only.</summary>
public sealed class StandaloneInputService : IInputService
{
    private readonly IInputDevice _device;

    public StandaloneInputService(IInputDevice device)
    {
        _device = device;
    }

    public float GetHorizontalAxis() => _device.GetAxis(InputAxis.Horizontal);

    public float GetVerticalAxis() => _device.GetAxis(InputAxis.Vertical);

    public bool IsRestartInputStarted() => _device.IsKeyPressed(Key.R);
}
