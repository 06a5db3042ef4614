using System.Numerics;

namespace Code.Infrastructure.Input;

/// <summary>
/// Takes the on-screen joystick's deflection: x and y of the stick's offset divided by its movement range; a (near)
/// zero direction lets the keyboard axes through.
/// </summary>
public interface IJoystickInputService : IInputService
{
    void SetJoystickDirection(Vector3 direction);
}
