using Marrowby.Platform.Engine;
using Marrowby.Platform.Ui;
using QuorrinKit.UI.UiManagement.Elements.Windows;

namespace Code.UI.Windows
{
    /// <summary>
    /// The always-open full-screen window whose roots hold every widget that follows a point of the world. The roots'
    /// order on the template decides which kind draws over which.
    /// </summary>
    public sealed class WorldOverlayWindow : WindowBase
    {
        public Canvas? rootCanvas;
        public RectTransform? healthbarsRoot;
        public RectTransform? timedZonesRoot;
        public RectTransform? damageNumbersRoot;
        public RectTransform? floatingLootRoot;
        public RectTransform? bubbleZonesRoot;
        public RectTransform? infoZonesRoot;
        public RectTransform? emoteBubblesRoot;

        public Canvas? RootCanvas => rootCanvas;
        public RectTransform? HealthbarsRoot => healthbarsRoot;
        public RectTransform? TimedZonesRoot => timedZonesRoot;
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
        public RectTransform? FloatingLootRoot => floatingLootRoot;
        public RectTransform? BubbleZonesRoot => bubbleZonesRoot;
        public RectTransform? InfoZonesRoot => infoZonesRoot;
        public RectTransform? EmoteBubblesRoot => emoteBubblesRoot;
    }
}
