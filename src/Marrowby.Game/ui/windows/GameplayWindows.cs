using Marrowby.Platform.Engine;
using Marrowby.Platform.Ui;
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
        public RectTransform? damageNumbersRoot;

        /// <summary>Where the floating damage numbers live; made as a full-window node when the template has none.</summary>
        public Transform DamageNumbersRoot
        {
            get
            {
                if (damageNumbersRoot is null || IsNullOrDestroyed(damageNumbersRoot))
                    damageNumbersRoot = UiNode.Create("Damage Numbers", Transform).Stretch();
                return damageNumbersRoot.Transform;
            }
        }
    }

    /// <summary>Full-screen effects such as frost at the edges of the screen.</summary>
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
