using Marrowby.Platform.Engine;

namespace QuorrinKit.UI.UiManagement.Elements.Windows;

/// <summary>Where windows live and the camera that draws the interface.</summary>
public interface IUiHolder
{
    Transform Root { get; }
    Camera? UiCamera { get; }
}
