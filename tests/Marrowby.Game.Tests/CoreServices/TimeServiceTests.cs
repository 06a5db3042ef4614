/*
 * Checks TimeService, which counts pause requests and passes on the engine loop's time.
 * RequestPause hands out a handler that must go back through ReleasePause, and the game stays
 * paused until the last one held is returned. Pausing sets the current loop's time scale to 0 and
 * resuming sets it to 1, so the tests create a loop before they pause.
 */
using Marrowby.Platform.Engine;
using QuorrinKit.Essentials.TimeManagement;

namespace Marrowby.Game.Tests.CoreServices;

public class TimeServiceTests
{
    private static (TimeService Time, List<string> Events) Service()
    {
        var time = new TimeService();
        // Both events go into one list, so a test sees their order as well as their number.
        var events = new List<string>();
        time.OnPause += () => events.Add("pause");
        time.OnResume += () => events.Add("resume");
        return (time, events);
    }

    [Fact]
    public void GameIsPausedWhileAnyRequestIsHeld()
    {
        var loop = TestLoop.Create();
        var (time, events) = Service();

        var first = time.RequestPause();
        var second = time.RequestPause();
        Assert.Equal(["pause"], events);
        Assert.Equal(0f, loop.Time.timeScale);

        // One request is still held, so this release must neither resume the game nor raise an
        // event.
        time.ReleasePause(first);
        Assert.True(time.IsPaused());
        Assert.Equal(["pause"], events);

        time.ReleasePause(second);
        Assert.False(time.IsPaused());
        Assert.Equal(1f, loop.Time.timeScale);
        Assert.Equal(["pause", "resume"], events);
    }

    [Fact]
    public void ReleasingAnUnknownOrAlreadyReleasedHandlerChangesNothing()
    {
        TestLoop.Create();
        var (time, events) = Service();
        var held = time.RequestPause();
        // An id that was never issued and a default handler, whose id is null, are both ignored
        // while the real request stays held.
        time.ReleasePause(new PauseRequestHandler("never issued"));
        time.ReleasePause(default);
        Assert.True(time.IsPaused());

        time.ReleasePause(held);
        // The second release of the same handler must not raise another resume.
        time.ReleasePause(held);
        Assert.Equal(["pause", "resume"], events);
        Assert.False(time.IsPaused());
    }

    [Fact]
    public void WhilePausedDeltaIsZeroAndTimeStandsStill()
    {
        var loop = TestLoop.Create();
        var time = new TimeService();
        loop.Step(0.05);
        Assert.Equal(0.05f, time.DeltaTime, 5);
        var before = time.Time;

        var handler = time.RequestPause();
        loop.Step(0.05);
        Assert.Equal(0f, time.DeltaTime);
        // An exact comparison is right here: a paused frame adds nothing, so there is no rounding.
        Assert.Equal(before, time.Time);

        time.ReleasePause(handler);
        loop.Step(0.05);
        Assert.Equal(0.05f, time.DeltaTime, 5);
        Assert.True(time.Time > before);
        Assert.Equal(loop.Time.fixedDeltaTime, time.FixedDeltaTime);
    }

    [Fact]
    public void HandlersAreEqualExactlyWhenTheirIdsAre()
    {
        TestLoop.Create();
        var time = new TimeService();
        var a = time.RequestPause();
        var b = time.RequestPause();
        Assert.NotEqual(a, b);
        Assert.Equal(36, a.ID.Length);
        Assert.Equal(a, new PauseRequestHandler(a.ID));
        Assert.True(a.Equals((object)new PauseRequestHandler(a.ID)));
        Assert.False(a.Equals("not a handler"));
        // A null id equals the default handler and hashes to 0, so an unset handler can be
        // compared and hashed without a null error.
        Assert.Equal(new PauseRequestHandler(null!), default);
        Assert.Equal(0, default(PauseRequestHandler).GetHashCode());
        // Ids are compared with case, so "x" and "X" are different requests.
        Assert.NotEqual(new PauseRequestHandler("x"), new PauseRequestHandler("X"));
    }

    [Fact]
    public void UtcNowComesFromTheGivenClock()
    {
        var now = new DateTime(2030, 1, 2, 3, 4, 5, DateTimeKind.Utc);
        Assert.Equal(now, new TimeService(() => now).UtcNow);
        Assert.Equal(DateTimeKind.Utc, new TimeService().UtcNow.Kind);
    }
}
