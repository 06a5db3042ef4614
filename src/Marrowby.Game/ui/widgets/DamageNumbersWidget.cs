using System.Numerics;
using Code.Common.Extensions;
using Marrowby.Platform.Engine;
using Marrowby.Platform.Ui;
using QuorrinKit.UI.UiManagement.Elements.Windows;
using QuorrinKit.UI.UiManagement.Services;

namespace Code.UI.Widgets
{
    /// <summary>
    /// One floating number over a unit that was hurt: it stands over the unit's pivot on the screen, rises 30 px and fades
    /// over 0.7 s of game time, then closes itself. While the unit's health bar is shown the number starts above the bar,
    /// so the two never cover each other.
    /// </summary>
    public sealed class DamageNumbersWidget : WidgetBase
    {
        public const float RiseDistance = 30f;
        public const float RiseDuration = 0.7f;

        /// <summary>Pixels kept between the number and the unit's health bar.</summary>
        public const float BarGap = 4f;

        public Text? label;

        private IUiService _ui = null!;
        private Transform? _pivot;
        private RectTransform? _bar;
        private float _elapsed;
        private bool _closing;

        public void Construct(IUiService ui) => _ui = ui;

        public override WidgetLifecycleOwner LifecycleOwner => WidgetLifecycleOwner.Manual;

        /// <summary>The point of the unit the number stands over.</summary>
        public Transform? Pivot => _pivot;

        /// <summary>How far the number has risen, in pixels.</summary>
        public float Rise => RiseDistance * Math.Clamp(_elapsed / RiseDuration, 0f, 1f);

        /// <param name="bar">The unit's health bar, kept clear while it is shown.</param>
        public void Setup(float damage, Transform? pivot, RectTransform? bar = null)
        {
            _pivot = pivot;
            _bar = bar;
            _elapsed = 0f;
            _closing = false;
            if (label is not null)
            {
                label.text = MathF.Round(damage).ToString(System.Globalization.CultureInfo.InvariantCulture);
                label.color = label.color with { A = 1f };
            }
            Follow();
        }

        protected override void OnUpdate()
        {
            if (_closing)
                return;
            _elapsed += Time.deltaTime;
            var t = Math.Clamp(_elapsed / RiseDuration, 0f, 1f);
            if (label is not null)
                label.color = label.color with { A = 1f - t * t };
            Follow();
            if (t >= 1f)
            {
                _closing = true;
                _ui.CloseWidget(this, false).ForgetNonFatal();
            }
        }

        public override void Dispose()
        {
            _pivot = null;
            _bar = null;
            base.Dispose();
        }

        private void Follow()
        {
            if (RectTransform is not { } rect || rect.Transform.Parent?.SceneObject.GetComponent<RectTransform>() is not { } parent)
                return;
            if (_pivot is null || IsNullOrDestroyed(_pivot) || Camera.main is not { } camera)
                return;
            var system = UiSystem.For(EngineLoop.Current.Scenes);
            var screen = RectUtility.WorldToScreenPoint(camera, _pivot.position, system.ScreenSize, out var behind);
            if (behind || !RectUtility.ScreenPointToLocalPointInRectangle(parent, screen, null, out var local))
                return;
            rect.anchorMin = rect.anchorMax = new Vector2(0.5f, 0.5f);
            rect.anchoredPosition = local + new Vector2(0f, Rise + LiftOverBar(rect, parent, screen));
        }

        /// <summary>How far up (local units) the number must start so that its box clears the shown health bar.</summary>
        private float LiftOverBar(RectTransform rect, RectTransform parent, Vector2 screen)
        {
            if (_bar is null || IsNullOrDestroyed(_bar) || !_bar.SceneObject.ActiveInHierarchy || !BarShown(_bar))
                return 0f;
            var scale = parent.ScaleFactor;
            if (scale <= 0f)
                return 0f;
            // Screen pixels, y up.
            var corners = _bar.GetScreenCorners();
            var barMin = Vector2.Min(Vector2.Min(corners[0], corners[1]), Vector2.Min(corners[2], corners[3]));
            var barMax = Vector2.Max(Vector2.Max(corners[0], corners[1]), Vector2.Max(corners[2], corners[3]));
            var size = rect.sizeDelta * scale;
            var min = screen - size * rect.pivot;
            var gap = BarGap * scale;
            var apart = min.X >= barMax.X + gap || min.X + size.X <= barMin.X - gap || min.Y >= barMax.Y + gap || min.Y + size.Y <= barMin.Y - gap;
            return apart ? 0f : (barMax.Y + gap - min.Y) / scale;
        }

        private static bool BarShown(RectTransform bar) =>
            bar.GetComponent<CanvasGroup>() is not { } group || group.alpha > 0.01f;
    }
}
