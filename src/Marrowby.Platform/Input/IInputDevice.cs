using System.Numerics;

namespace Marrowby.Platform.Input;

/// <summary>
/// Keyboard and pointer state for one frame. <see cref="Poll"/> runs once at the start of every frame;
/// "pressed" and "released" are true only on the frame the change was seen.
/// Pointer positions are in window pixels with the origin at the top-left corner; the mouse is the first touch.
/// </summary>
public interface IInputDevice
{
    void Poll();

    /// <summary>Value of a named axis ("Horizontal", "Vertical") in −1..1; 0 for an unknown name.</summary>
    float GetAxis(string name);

    bool IsKeyDown(Key key);
    bool IsKeyPressed(Key key);
    bool IsKeyReleased(Key key);

    Vector2 PointerPosition { get; }
    bool IsPointerDown { get; }
    bool IsPointerPressed { get; }
    bool IsPointerReleased { get; }

    /// <summary>Wheel movement this frame; positive away from the user.</summary>
    float ScrollDelta { get; }

    /// <summary>The characters typed since the last poll, in order (for text boxes); empty on devices without a keyboard.</summary>
    string TypedCharacters => string.Empty;
}
