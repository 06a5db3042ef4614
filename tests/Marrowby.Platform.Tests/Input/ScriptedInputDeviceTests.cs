/*
 * Checks the input device that tests drive by script. Calls such as PressKey, PointerDown and
 * Scroll only queue a change, and Poll starts a new frame in which the queries show it. Edges such
 * as "pressed" and "released" last for that one frame, while held states and the pointer position
 * stay until they are changed.
 */
using System.Numerics;
using Marrowby.Platform.Input;

namespace Marrowby.Platform.Tests.Input;

public class ScriptedInputDeviceTests
{
    /// <summary>
    /// Each row gives the held keys and the expected axes. A and LeftArrow together give -1 and not
    /// -2. S, DownArrow and UpArrow give 0, so a direction counts once however many of its keys are
    /// held.
    /// </summary>
    [Theory]
    [InlineData(new Key[0], 0f, 0f)]
    [InlineData(new[] { Key.D }, 1f, 0f)]
    [InlineData(new[] { Key.LeftArrow }, -1f, 0f)]
    [InlineData(new[] { Key.A, Key.D }, 0f, 0f)]
    [InlineData(new[] { Key.A, Key.LeftArrow }, -1f, 0f)]
    [InlineData(new[] { Key.W, Key.RightArrow }, 1f, 1f)]
    [InlineData(new[] { Key.S, Key.DownArrow, Key.UpArrow }, 0f, 0f)]
    [InlineData(new[] { Key.S }, 0f, -1f)]
    public void KeyboardAxesFollowWasdAndArrows(Key[] held, float horizontal, float vertical)
    {
        var input = new ScriptedInputDevice();
        foreach (var key in held) input.PressKey(key);
        input.Poll();

        Assert.Equal(horizontal, input.GetAxis(InputAxis.Horizontal));
        Assert.Equal(vertical, input.GetAxis(InputAxis.Vertical));
        // An unknown axis name reads as 0 and does not throw.
        Assert.Equal(0f, input.GetAxis("NoSuchAxis"));
    }

    [Fact]
    public void KeyEdgesLastOneFrameAndChangesWaitForThePoll()
    {
        var input = new ScriptedInputDevice();
        input.PressKey(Key.Space);
        Assert.False(input.IsKeyDown(Key.Space));

        input.Poll();
        Assert.True(input.IsKeyDown(Key.Space));
        Assert.True(input.IsKeyPressed(Key.Space));

        // Nothing changed since the last poll, so the key stays down but its "pressed" edge is
        // over.
        input.Poll();
        Assert.True(input.IsKeyDown(Key.Space));
        Assert.False(input.IsKeyPressed(Key.Space));

        input.ReleaseKey(Key.Space);
        input.Poll();
        Assert.False(input.IsKeyDown(Key.Space));
        Assert.True(input.IsKeyReleased(Key.Space));

        input.Poll();
        Assert.False(input.IsKeyReleased(Key.Space));
    }

    [Fact]
    public void PointerBehavesLikeAFirstTouch()
    {
        var input = new ScriptedInputDevice();
        input.PointerDown(new Vector2(10f, 20f));
        input.Scroll(1.5f);
        input.Poll();
        Assert.True(input.IsPointerDown);
        Assert.True(input.IsPointerPressed);
        Assert.Equal(new Vector2(10f, 20f), input.PointerPosition);
        Assert.Equal(1.5f, input.ScrollDelta);

        // Moving while held updates the position without a new press, and the scroll of 1.5 from
        // the frame before is back to 0.
        input.MovePointer(new Vector2(30f, 40f));
        input.Poll();
        Assert.False(input.IsPointerPressed);
        Assert.Equal(new Vector2(30f, 40f), input.PointerPosition);
        Assert.Equal(0f, input.ScrollDelta);

        input.PointerUp();
        input.Poll();
        Assert.False(input.IsPointerDown);
        Assert.True(input.IsPointerReleased);
    }

    [Fact]
    public void ScriptedAxisOverridesKeysUntilCleared()
    {
        var input = new ScriptedInputDevice();
        input.PressKey(Key.D);
        input.SetAxis(InputAxis.Horizontal, -3f);
        input.Poll();
        // The scripted -3 is limited to -1, and it wins over the held D key, which alone would
        // give 1.
        Assert.Equal(-1f, input.GetAxis(InputAxis.Horizontal));

        input.ClearAxis(InputAxis.Horizontal);
        input.Poll();
        // D was never released, so the keys take over again with 1.
        Assert.Equal(1f, input.GetAxis(InputAxis.Horizontal));
    }
}
