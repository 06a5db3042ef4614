using Marrowby.Platform.Engine;

namespace QuorrinKit.UI.UiManagement.Elements.Windows;

/// <summary>Names the object under which all windows live and the interface camera.</summary>
public sealed class UiHolder : Behaviour, IUiHolder
{
    public Transform? root;
    public Camera? uiCamera;

    public Transform Root => root ?? Transform;
    public Camera? UiCamera => uiCamera;
}
