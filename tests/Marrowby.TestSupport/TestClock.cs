namespace Marrowby.Platform.Engine;

/// <summary>A clock that only moves when a test advances it; a loop driven by it runs frames with <c>Step</c>.</summary>
public sealed class TestClock : SteppedClock
{
}
