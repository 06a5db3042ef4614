using System.Numerics;

namespace Code.Infrastructure.Input;

/// <summary>Takes the on-screen joystick's deflection; a (near) zero direction lets the keyboard axes through.</summary>
public interface IJoystickInputService
{
    void SetJoystickDirection(Vector3 direction);
}
