using System.Numerics;

namespace Marrowby.Platform.Input;

/// <summary>The input of a run without a window: no key is ever down, the pointer never moves, every axis reads 0.</summary>
public sealed class SilentInputDevice : IInputDevice
{
    public Vector2 PointerPosition => Vector2.Zero;
    public bool IsPointerDown => false;
    public bool IsPointerPressed => false;
    public bool IsPointerReleased => false;
    public float ScrollDelta => 0f;

    public void Poll()
    {
    }

    public float GetAxis(string name) => 0f;

    public bool IsKeyDown(Key key) => false;

    public bool IsKeyPressed(Key key) => false;

    public bool IsKeyReleased(Key key) => false;
}
