/*
 * Holds cursor and pause requests for as long as the windows that need them are open. UiService
 * calls Apply just before a window opens and Release when it starts to close, and
 * WindowSideEffectsService passes both calls on to each effect. An effect stores the handle it
 * receives under the window instance, so Release needs no config and does nothing for a window
 * that requested nothing.
 */
using QuorrinKit.Essentials.CursorManagement;
using QuorrinKit.Essentials.TimeManagement;
using QuorrinKit.UI.UiManagement.Elements.Windows;

namespace QuorrinKit.UI.UiManagement.Services.SideEffects
{
    public interface IWindowSideEffect
    {
        void Apply(WindowBase window, WindowConfig config);
        void Release(WindowBase window);
    }

    /// <summary>Holds a cursor-lock request while a window whose config requires the cursor is open.</summary>
    public sealed class CursorLockWindowSideEffect : IWindowSideEffect
    {
        private readonly ICursorLockService _cursorLockService;
        private readonly Dictionary<WindowBase, CursorLockStateHandler> _handlers = new();

        public CursorLockWindowSideEffect(ICursorLockService cursorLockService) => _cursorLockService = cursorLockService;

        /// <summary>
        /// Each Apply needs a Release before the next Apply for the same window: the indexer
        /// replaces the stored handle, and the earlier request could then no longer be given back.
        /// </summary>
        public void Apply(WindowBase window, WindowConfig config)
        {
            if (config.RequiresCursor)
                _handlers[window] = _cursorLockService.Request();
        }

        public void Release(WindowBase window)
        {
            // Takes the handle out and forgets it in one step, so a repeated Release does not give
            // back the same request twice.
            if (_handlers.Remove(window, out var handle))
                _cursorLockService.Release(handle);
        }
    }

    /// <summary>Holds a game-pause request while a window whose config pauses the game is open.</summary>
    public sealed class GamePauseWindowSideEffect : IWindowSideEffect
    {
        private readonly ITimeService _timeService;
        /// <summary>
        /// One handle per window: if A and B both pause the game, closing A releases only A's
        /// request and B's stays held.
        /// </summary>
        private readonly Dictionary<WindowBase, PauseRequestHandler> _handlers = new();

        public GamePauseWindowSideEffect(ITimeService timeService) => _timeService = timeService;

        public void Apply(WindowBase window, WindowConfig config)
        {
            if (config.PausesGame)
                _handlers[window] = _timeService.RequestPause();
        }

        public void Release(WindowBase window)
        {
            if (_handlers.Remove(window, out var handle))
                _timeService.ReleasePause(handle);
        }
    }
}

namespace QuorrinKit.UI.UiManagement.Services
{
    using QuorrinKit.UI.UiManagement.Services.SideEffects;

    public interface IWindowSideEffectsService
    {
        void Apply(WindowBase window, WindowConfig config);
        void Release(WindowBase window);
    }

    /// <summary>Runs every bound side effect in binding order.</summary>
    public sealed class WindowSideEffectsService : IWindowSideEffectsService
    {
        private readonly List<IWindowSideEffect> _effects;

        public WindowSideEffectsService(List<IWindowSideEffect> effects) => _effects = effects;

        public void Apply(WindowBase window, WindowConfig config)
        {
            foreach (var effect in _effects)
                effect.Apply(window, config);
        }

        public void Release(WindowBase window)
        {
            // Runs in the same order as Apply, not reversed, so an effect should not depend on
            // another one being released after it.
            foreach (var effect in _effects)
                effect.Release(window);
        }
    }
}
