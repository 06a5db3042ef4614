using System.Numerics;
using Marrowby.Platform.Input;

namespace Code.Infrastructure.Input;

public interface IInputService
{
    float GetHorizontalAxis();

    float GetVerticalAxis();
}

/// <summary>The joystick's direction, or the device's axes while the stick is at rest.</summary>
public sealed class JoystickInputService : IJoystickInputService, IInputService
{
    private readonly IInputDevice _device;
    private Vector3 _joystickDirection;

    public JoystickInputService(IInputDevice device)
    {
        _device = device;
    }

    public void SetJoystickDirection(Vector3 direction) => _joystickDirection = direction;

    public float GetHorizontalAxis() => AtRest ? _device.GetAxis("Horizontal") : _joystickDirection.X;

    public float GetVerticalAxis() => AtRest ? _device.GetAxis("Vertical") : _joystickDirection.Y;

    private bool AtRest => _joystickDirection.LengthSquared() < 1e-10f;
}
