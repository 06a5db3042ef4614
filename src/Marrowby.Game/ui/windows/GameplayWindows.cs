using QuorrinKit.UI.UiManagement.Elements.Windows;

namespace Code.UI.Windows
{
    /// <summary>The heads-up display over the gameplay.</summary>
    public sealed class HudWindow : WindowBase
    {
    }

    /// <summary>Holds the widgets that follow objects of the world (zones, structures, units).</summary>
    public sealed class WorldOverlayWindow : WindowBase
    {
    }

    /// <summary>Full-screen effects such as frost at the edges of the screen.</summary>
    public sealed class ScreenEffectWindow : WindowBase
    {
    }

    public sealed class QuestWindow : WindowBase
    {
    }

    public sealed class DefeatWindow : WindowBase
    {
    }

    public sealed class SettingsWindow : WindowBase
    {
    }
}
