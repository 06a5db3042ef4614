namespace Marrowby.Platform.Desktop.Input;

/// <summary>
/// The left button's state for each frame, from the window's own button state and the presses and releases the X
/// server reported since the last frame. A click pressed and released between two polls leaves the window's state up
/// both times; when the server tells of such a click, the button is shown down for one frame and up at the next, so
/// every reader sees a whole click.
/// <para>
/// Two quick clicks on two controls must both count, also when frames are slow: the second click's press and release
/// may come in while the first is still being shown, and the pointer may already stand on the second control. So the
/// server's reports that come in during the frame that shows a click's release are kept for the next frame, and that
/// release is shown where its press was (<see cref="IsClickRelease"/>), not where the pointer has moved on to.
/// </para>
/// </summary>
internal sealed class PointerButtonReader
{
    private int presses;
    private int releases;
    private bool previous;
    private bool stretchedClick;
    private bool unseenPress;

    /// <summary>This frame's "up" ends a click the window did not keep: it belongs where the press was shown.</summary>
    public bool IsClickRelease { get; private set; }

    /// <summary>
    /// The button's state for this frame. <paramref name="windowDown"/> is the window's own state;
    /// <paramref name="serverPresses"/> and <paramref name="serverReleases"/> what the server reported since the last
    /// frame; <paramref name="acceptsClick"/> whether a click the window did not keep was meant for the game (the window
    /// has the focus and the pointer is over it: the server reports clicks on every window).
    /// </summary>
    public bool Read(bool windowDown, int serverPresses, int serverReleases, Func<bool> acceptsClick)
    {
        presses += serverPresses;
        releases += serverReleases;
        IsClickRelease = false;
        bool down;
        if (stretchedClick)
        {
            // The click shown last frame is let go now; whatever the server told meanwhile waits for the next frame.
            stretchedClick = false;
            IsClickRelease = true;
            down = false;
        }
        else
        {
            down = Next(windowDown, acceptsClick);
            presses = releases = 0;
        }
        previous = down;
        return down;
    }

    private bool Next(bool windowDown, Func<bool> acceptsClick)
    {
        // The two connections to the server need not read a press at the same poll: a press read here while the
        // window still shows the button up waits for the window to show it, or for its release.
        if (windowDown) unseenPress = false;
        else if (presses > 0) unseenPress = true;

        if (!windowDown && !previous && unseenPress && releases > 0)
        {
            unseenPress = false;
            if (acceptsClick())
            {
                stretchedClick = true;
                return true;
            }
        }

        return windowDown;
    }
}
