using Marrowby.Platform.Engine;
using QuorrinKit.UI.UiManagement.Elements.Buttons;

namespace QuorrinKit.UI.UiManagement.Elements.Windows
{
    /// <summary>An animation component on a window's or widget's object.</summary>
    public interface IUiAnimations
    {
        void Initialize();
        Task PlayOpenAnimation(Action? onComplete, CancellationToken cancellationToken);
        Task PlayCloseAnimation(Action? onComplete, CancellationToken cancellationToken);
        void PlayIdleAnimation();
    }

    public interface IWindowSounds
    {
        void PlayOpenSound();
        void PlayCloseSound();
    }

    /// <summary>Opening and closing a window: the UI service's handle on it.</summary>
    public interface IWindowControl
    {
        Task Open(bool withAnimation, CancellationToken cancellationToken);
        Task Close(bool withAnimation, CancellationToken cancellationToken);
    }

    public enum WidgetLifecycleOwner
    {
        Window = 0,
        ObjectActiveState = 1,
        Manual = 2,
    }

    /// <summary>Where windows live and the camera that draws the interface.</summary>
    public interface IUiHolder
    {
        Transform Root { get; }
        Camera? UiCamera { get; }
    }
}

namespace QuorrinKit.UI.UiManagement.Elements.Buttons
{
    /// <summary>Press and release feedback of a button; it raises the callbacks it is handed.</summary>
    public interface IButtonAnimation
    {
        void Initialize(Button button);
        void PlayPressAnimation(Action? onPress);
        void PlayReleaseAnimation(Action? onRelease, Action? onClicked);
        void SetInteractable(bool state);
    }
}
