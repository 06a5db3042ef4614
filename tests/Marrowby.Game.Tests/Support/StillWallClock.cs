using QuorrinKit.Essentials.TimeManagement;

namespace Marrowby.Game.Tests.Support;

/// <summary>A time service whose wall clock says what the test sets and whose game time stands still.</summary>
internal sealed class StillWallClock : ITimeService
{
    public float DeltaTime => 0.016f;
    public DateTime UtcNow { get; set; }
    public float Time => 0;
    public float FixedDeltaTime => 0.02f;
    public bool IsPaused() => false;
    public PauseRequestHandler RequestPause() => PauseRequestHandler.New();
    public void ReleasePause(PauseRequestHandler handler) { }
#pragma warning disable CS0067
    public event Action? OnPause;
    public event Action? OnResume;
#pragma warning restore CS0067
}
