/*
 * Fades full-screen overlay images in and out by tweening their alpha to values taken from
 * per-effect configs. AnimateShow and AnimateHide look up the config and hand its target, duration
 * and curve to PlayTween, which keeps one tween group per effect type so that effects run
 * independently. Opening puts the images at their hidden alpha, while closing and disposing kill
 * what still runs. Construct has to come before opening and animating, since without configs these
 * calls change nothing.
 */
using Code.Common.Tweening;
using Code.Gameplay.ScreenEffect.Configs;
using Code.Gameplay.ScreenEffect.Services;
using Marrowby.Platform.Tweening;
using Marrowby.Platform.Ui;
using QuorrinKit.UI.UiManagement.Elements.Windows;

namespace Code.UI.Windows
{
    /// <summary>Full-screen overlays (frost at the edges, the red flash of a hit) whose alpha fades as their configs say.</summary>
    public sealed class ScreenEffectWindow : WindowBase
    {
        public Image? freezingEffectImage;
        public Image? damageEffectImage;

        private readonly Dictionary<ScreenEffectTypeId, TweenGroup> _tweens = new();
        private IScreenEffectConfigsService? _configs;

        public void Construct(IScreenEffectConfigsService configs) => _configs = configs;

        public void AnimateShow(ScreenEffectTypeId typeId)
        {
            var config = _configs?.GetScreenEffectConfig(typeId);
            if (config is null)
                return;
            // For an auto-hiding effect the hide starts from the show tween's completion, so no
            // timer is needed; other effects stay at ShowValue until AnimateHide is called.
            PlayTween(typeId, config.ShowValue, config.ShowDuration, config.ShowCurve, config.IsAutoHide ? () => AnimateHide(typeId) : null);
        }

        public void AnimateHide(ScreenEffectTypeId typeId)
        {
            var config = _configs?.GetScreenEffectConfig(typeId);
            if (config is null)
                return;
            PlayTween(typeId, config.HideValue, config.HideDuration, config.HideCurve, null);
        }

        protected override Task OnOpen(CancellationToken cancellationToken)
        {
            // Sets the alpha at once, without a tween, so no overlay starts out visible with the
            // alpha it was last left at.
            foreach (var config in _configs?.GetAll() ?? Array.Empty<ScreenEffectConfig>())
                SetAlpha(GetImage(config.TypeId), config.HideValue);
            return Task.CompletedTask;
        }

        protected override Task OnClose(CancellationToken cancellationToken)
        {
            KillTweens();
            return Task.CompletedTask;
        }

        public override void Dispose()
        {
            KillTweens();
            base.Dispose();
        }

        private void PlayTween(ScreenEffectTypeId typeId, float targetValue, float duration, Ease ease, Action? onComplete)
        {
            var image = GetImage(typeId);
            // An effect type with no image stops here, before a group is made, so its completion
            // callback does not run either.
            if (image is null)
                return;
            if (!_tweens.TryGetValue(typeId, out var group))
                _tweens[typeId] = group = new TweenGroup();
            // The old tween must go before the new one starts, or both would write the same alpha.
            // The new fade begins at the alpha reached so far: a show interrupted at 0.4 hides
            // from 0.4, still over the full duration.
            group.Kill(false);
            var from = image.color.A;
            var tween = Tweens.Float(from, targetValue, duration, v => SetAlpha(image, v)).SetEase(ease);
            if (onComplete is not null)
                tween.OnComplete(onComplete);
            group.Add(tween);
        }

        private void KillTweens()
        {
            foreach (var group in _tweens.Values)
                group.Kill(false);
            _tweens.Clear();
        }

        private Image? GetImage(ScreenEffectTypeId typeId) => typeId switch
        {
            ScreenEffectTypeId.Freezing => freezingEffectImage,
            ScreenEffectTypeId.Damage => damageEffectImage,
            _ => null,
        };

        private static void SetAlpha(Image? image, float value)
        {
            // Replaces only the alpha and keeps the image's own tint.
            if (image is not null)
                image.color = image.color with { A = value };
        }
    }
}
