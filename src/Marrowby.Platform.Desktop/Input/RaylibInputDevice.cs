using System.Numerics;
using Marrowby.Platform.Input;
using Raylib_cs;

namespace Marrowby.Platform.Desktop.Input;

/// <summary>Keyboard and mouse of the window; the left mouse button is the first touch.</summary>
internal sealed class RaylibInputDevice : IInputDevice, IDisposable
{
    private static readonly Key[] AllKeys = Enum.GetValues<Key>().Where(k => k != Key.None).ToArray();

    private readonly IReadOnlyList<InputAxis> axes;
    private readonly bool[] down = new bool[AllKeys.Length + 1];
    private readonly bool[] previous = new bool[AllKeys.Length + 1];
    private readonly bool[] tapped = new bool[AllKeys.Length + 1];
    private readonly System.Text.StringBuilder typed = new();
    private readonly HashSet<KeyboardKey> queuedPresses = [];
    private bool previousPointer;
    private readonly PointerButtonReader pointerButton = new();
    private readonly Func<bool> acceptsTap = static () => Raylib.IsWindowFocused() && Raylib.IsCursorOnScreen();
    private readonly Func<Key, bool> isKeyDown;
    private readonly X11ButtonTaps? buttonTaps;

    public RaylibInputDevice(IReadOnlyList<InputAxis> axes)
    {
        this.axes = axes;
        isKeyDown = IsKeyDown; // made once: a method group would make a new delegate on every axis read
        buttonTaps = X11ButtonTaps.TryOpen();
    }

    public Vector2 PointerPosition { get; private set; }
    public bool IsPointerDown { get; private set; }
    public bool IsPointerPressed { get; private set; }
    public bool IsPointerReleased { get; private set; }
    public float ScrollDelta { get; private set; }
    public string TypedCharacters { get; private set; } = string.Empty;

    public void Poll()
    {
        Array.Copy(down, previous, down.Length);
        // A tap shorter than a frame is down and up again by the next poll, so the key state never shows it (nor does
        // IsKeyPressed, which compares two states); the window's queue of pressed keys still holds it. A queued press
        // of a key that was already down at the last poll is a repeat of a held key, not a new press: it is not counted.
        queuedPresses.Clear();
        for (var code = Raylib.GetKeyPressed(); code > 0; code = Raylib.GetKeyPressed())
            queuedPresses.Add((KeyboardKey)code);
        foreach (var key in AllKeys)
        {
            var code = KeyMap.ToRaylib(key);
            down[(int)key] = Raylib.IsKeyDown(code);
            tapped[(int)key] = Raylib.IsKeyPressed(code) || (queuedPresses.Contains(code) && !previous[(int)key]);
        }

        previousPointer = IsPointerDown;
        IsPointerDown = ReadPointerDown();
        IsPointerPressed = IsPointerDown && !previousPointer;
        IsPointerReleased = !IsPointerDown && previousPointer;
        // A click the window did not keep is let go where it was pressed, even if the pointer has moved on since.
        if (!pointerButton.IsClickRelease)
            PointerPosition = Raylib.GetMousePosition();
        ScrollDelta = Raylib.GetMouseWheelMove();
        typed.Clear();
        for (var c = Raylib.GetCharPressed(); c > 0; c = Raylib.GetCharPressed())
            typed.Append(char.ConvertFromUtf32(c));
        TypedCharacters = typed.ToString();
    }

    private bool ReadPointerDown()
    {
        var (presses, releases) = buttonTaps?.Drain() ?? (0, 0);
        return pointerButton.Read(Raylib.IsMouseButtonDown(MouseButton.Left), presses, releases, acceptsTap);
    }

    public void Dispose() => buttonTaps?.Dispose();

    public float GetAxis(string name)
    {
        for (var i = 0; i < axes.Count; i++)
        {
            if (axes[i].Name == name) return axes[i].Evaluate(isKeyDown);
        }

        return 0f;
    }

    public bool IsKeyDown(Key key) => Index(key) is var i && i > 0 && down[i];

    public bool IsKeyPressed(Key key) => Index(key) is var i && i > 0 && ((down[i] && !previous[i]) || tapped[i]);

    public bool IsKeyReleased(Key key) => Index(key) is var i && i > 0 && !down[i] && previous[i];

    private int Index(Key key) => (int)key > 0 && (int)key < down.Length ? (int)key : 0;
}
