using Code.Gameplay;
using Code.Infrastructure.EntityComponentSystem;
using Code.Storage.Services;
using QuorrinKit.StateManagement;

namespace Code.Infrastructure.StateManagement.States;

/// <summary>
/// The running game: the core feature once per frame, the fixed-update feature once per physics step and the
/// late-update feature late in the frame. Leaving it waits for the end of the frame.
/// </summary>
public class GameplayState : IState, IEnter, IExecutable, IFixedExecutable, ILateExecutable, IEndOfFrameExit, IExit
{
    private readonly ISystemFactory _systemFactory;
    private readonly ISavingWindow _savingWindow;
    private readonly StartupRestoreGuard? _restoreGuard;
    private GameplayCoreFeature? _gameplayCoreFeature;
    private FixedUpdateFeature? _fixedUpdateFeature;
    private LateUpdateFeature? _lateUpdateFeature;

    public GameplayState(ISystemFactory systemFactory, ISavingWindow savingWindow, StartupRestoreGuard? restoreGuard = null)
    {
        _systemFactory = systemFactory;
        _savingWindow = savingWindow;
        _restoreGuard = restoreGuard;
    }

    internal GameplayCoreFeature? CoreFeature => _gameplayCoreFeature;

    internal FixedUpdateFeature? FixedFeature => _fixedUpdateFeature;

    internal LateUpdateFeature? LateFeature => _lateUpdateFeature;

    public virtual void Enter()
    {
        _gameplayCoreFeature = _systemFactory.Create<GameplayCoreFeature>();
        _fixedUpdateFeature = _systemFactory.Create<FixedUpdateFeature>();
        _lateUpdateFeature = _systemFactory.Create<LateUpdateFeature>();

        _gameplayCoreFeature.Initialize();
        _fixedUpdateFeature.Initialize();
        _lateUpdateFeature.Initialize();

        // The entities are in place from here on: saves may be written.
        _savingWindow.Open();
    }

    public virtual void Execute()
    {
        _gameplayCoreFeature?.Execute();
        _gameplayCoreFeature?.Cleanup();
        // A whole frame played: the stored set (or the new game) is proven, and an error from now on moves nothing.
        if (_restoreGuard is { IsStarting: true })
            _restoreGuard.Disarm();
    }

    public virtual void FixedExecute()
    {
        _fixedUpdateFeature?.Execute();
        _fixedUpdateFeature?.Cleanup();
    }

    public virtual void LateExecute()
    {
        _lateUpdateFeature?.Execute();
        _lateUpdateFeature?.Cleanup();
    }

    public virtual void Exit()
    {
        // No save may see the entities half torn down, nor the empty contexts of a reboot.
        _savingWindow.Close();

        _gameplayCoreFeature?.Cleanup();
        _gameplayCoreFeature?.TearDown();
        _gameplayCoreFeature = null;

        _fixedUpdateFeature?.Cleanup();
        _fixedUpdateFeature?.TearDown();
        _fixedUpdateFeature = null;

        _lateUpdateFeature?.Cleanup();
        _lateUpdateFeature?.TearDown();
        _lateUpdateFeature = null;
    }
}
