using QuorrinKit.UI.UiManagement.Elements.Windows;

namespace Code.UI.Windows
{
    public sealed class DebugWindow : WindowBase
    {
    }

    public sealed class CreateDebugBookmarkWindow : WindowBase
    {
    }
}
