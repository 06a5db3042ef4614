using Code.Storage.Services;
using Marrowby.Platform.Ecs;
using QuorrinKit.Essentials.TimeManagement;

namespace Code.Storage.Systems;

/// <summary>Saves the progress every few seconds of game time (the count stands still while the game is paused).</summary>
public sealed class AutoSaveSystem : IExecuteSystem
{
    private readonly AutoSaveCountdown _countdown;
    private readonly ITimeService _timeService;
    private readonly ProgressSaver _progressSaver;

    public AutoSaveSystem(int autoSaveInterval, ITimeService timeService, ProgressSaver progressSaver)
    {
        AutoSaveInterval = autoSaveInterval;
        _countdown = new AutoSaveCountdown(autoSaveInterval);
        _timeService = timeService;
        _progressSaver = progressSaver;
    }

    public int AutoSaveInterval { get; }

    public void Execute()
    {
        if (_countdown.Tick(_timeService.DeltaTime))
            _progressSaver.SaveOnRequest();
    }
}
