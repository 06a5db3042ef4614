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
    /// over 0.7 s of game time, then closes itself.
    /// </summary>
    public sealed class DamageNumbersWidget : WidgetBase
    {
        public const float RiseDistance = 30f;
        public const float RiseDuration = 0.7f;

        public Text? label;

        private IUiService _ui = null!;
        private Transform? _pivot;
        private float _elapsed;
        private bool _closing;

        public void Construct(IUiService ui) => _ui = ui;

        public override WidgetLifecycleOwner LifecycleOwner => WidgetLifecycleOwner.Manual;

        /// <summary>How far the number has risen, in pixels.</summary>
        public float Rise => RiseDistance * Math.Clamp(_elapsed / RiseDuration, 0f, 1f);

        public void Setup(float damage, Transform? pivot)
        {
            _pivot = pivot;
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
            rect.anchoredPosition = local + new Vector2(0f, Rise);
        }
    }
}
