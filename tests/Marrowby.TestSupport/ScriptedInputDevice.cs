/*
 * Holds input in two layers: the pending state that the caller's methods change, and the current
 * state that the getters report. Poll copies the first over the second and keeps the last keys and
 * pointer button beside it, so presses and releases come from comparing two polls. Nothing set by
 * a caller can be read until Poll has run.
 */
using System.Numerics;

namespace Marrowby.Platform.Input;

/// <summary>
/// Input driven by code, for headless runs and tests. Changes made between two <see cref="Poll"/> calls
/// become visible at the next poll, the way a real device reports what happened since the last frame.
/// An axis set with <see cref="SetAxis"/> overrides the keys bound to it until cleared with <see cref="ClearAxis"/>.
/// </summary>
public sealed class ScriptedInputDevice : IInputDevice
{
    private readonly IReadOnlyList<InputAxis> axes;
    private readonly HashSet<Key> pendingKeys = [];
    private readonly HashSet<Key> keys = [];
    private readonly HashSet<Key> previousKeys = [];
    private readonly Dictionary<string, float> pendingAxes = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> forcedAxes = new(StringComparer.Ordinal);
    private Vector2 pendingPointer;
    private bool pendingPointerDown;
    private bool previousPointerDown;
    private float pendingScroll;
    private readonly Func<Key, bool> isKeyDown;

    public ScriptedInputDevice()
        : this(InputAxis.KeyboardDefaults)
    {
    }

    public ScriptedInputDevice(IReadOnlyList<InputAxis> axes)
    {
        this.axes = axes;
        // The delegate is bound to this one set, so Poll must refill keys and never swap in
        // another set.
        isKeyDown = keys.Contains;
    }

    public Vector2 PointerPosition { get; private set; }
    public bool IsPointerDown { get; private set; }
    public bool IsPointerPressed { get; private set; }
    public bool IsPointerReleased { get; private set; }
    public float ScrollDelta { get; private set; }

    public void PressKey(Key key) => pendingKeys.Add(key);

    public void ReleaseKey(Key key) => pendingKeys.Remove(key);

    /// <summary>
    /// Values are held to the range of an axis: 2.5 is kept as 1.
    /// </summary>
    public void SetAxis(string name, float value) => pendingAxes[name] = Math.Clamp(value, -1f, 1f);

    public void ClearAxis(string name) => pendingAxes.Remove(name);

    public void MovePointer(Vector2 position) => pendingPointer = position;

    public void PointerDown(Vector2 position)
    {
        pendingPointer = position;
        pendingPointerDown = true;
    }

    public void PointerUp() => pendingPointerDown = false;

    /// <summary>
    /// Adds up between polls, so scrolling by 1 and then by 2 is read as 3.
    /// </summary>
    public void Scroll(float delta) => pendingScroll += delta;

    public void Poll()
    {
        // The old keys must be saved before the set is refilled, or no key would ever count as
        // just pressed or released.
        previousKeys.Clear();
        previousKeys.UnionWith(keys);
        keys.Clear();
        keys.UnionWith(pendingKeys);

        forcedAxes.Clear();
        foreach (var pair in pendingAxes) forcedAxes[pair.Key] = pair.Value;

        // Only the state at each poll is compared, so a button put down and let up between two
        // polls shows as neither.
        previousPointerDown = IsPointerDown;
        IsPointerDown = pendingPointerDown;
        IsPointerPressed = IsPointerDown && !previousPointerDown;
        IsPointerReleased = !IsPointerDown && previousPointerDown;
        PointerPosition = pendingPointer;

        ScrollDelta = pendingScroll;
        // Unlike held keys, scrolling lasts for one poll.
        pendingScroll = 0f;
    }

    public float GetAxis(string name)
    {
        // A forced value of 0 still wins over held keys; a name found nowhere gives 0.
        if (forcedAxes.TryGetValue(name, out var forced)) return forced;
        for (var i = 0; i < axes.Count; i++)
        {
            if (axes[i].Name == name) return axes[i].Evaluate(isKeyDown);
        }

        return 0f;
    }

    public bool IsKeyDown(Key key) => keys.Contains(key);

    public bool IsKeyPressed(Key key) => keys.Contains(key) && !previousKeys.Contains(key);

    public bool IsKeyReleased(Key key) => !keys.Contains(key) && previousKeys.Contains(key);
}
