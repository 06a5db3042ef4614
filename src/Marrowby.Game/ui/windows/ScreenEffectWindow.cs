/*
 * Drives the alpha of two full-screen images, one per effect type, from values held in the effect
 * configs. AnimateShow and AnimateHide look up the config and pass its target, duration and curve
 * to PlayTween, which replaces whatever that effect was already playing. An auto-hiding effect
 * chains its hide to the end of its show. Construct must run before the window opens, or opening
 * leaves the alphas as they are. Closing or disposing the window stops the tweens.
 */
using Code.Common.Tweening;
using Code.Gameplay.ScreenEffect;
using Code.Gameplay.ScreenEffect.Services;
using Marrowby.Platform.Engine;
using Marrowby.Platform.Tweening;
using Marrowby.Platform.Ui;
using QuorrinKit.UI.UiManagement.Elements.Windows;

namespace Code.UI.Windows
{
    /// <summary>
    /// Full-screen overlays over the game: frost while the player freezes, a red flash when the player is hurt. Each fades
    /// its image's alpha as its effect's config says; the images are edge vignettes unless the template gives a sprite.
    /// </summary>
    public sealed class ScreenEffectWindow : WindowBase
    {
        /// <summary>
        /// Side of the generated square in pixels; at four bytes a pixel the buffer takes 64 * 64 *
        /// 4 = 16384 bytes.
        /// </summary>
        private const int VignetteSize = 64;

        // Clear up to 0.55 of the way to the edge, full at 1.3 (the corners lie at 1.41).
        private static readonly EdgeFade Fade = new(0.55f, 1.3f);
        /// <summary>
        /// Static, so the sprite is built at the first read and then shared by every window that
        /// needs it.
        /// </summary>
        private static Sprite? _vignette;

        public Image? freezingEffectImage;
        public Image? damageEffectImage;

        /// <summary>
        /// One group per effect type, made at its first play, so that starting one effect leaves
        /// the other running.
        /// </summary>
        private readonly Dictionary<ScreenEffectTypeId, TweenGroup> _tweens = new();
        private IScreenEffectConfigsService _configs = null!;

        public void Construct(IScreenEffectConfigsService configs) => _configs = configs;

        /// <summary>A square whose alpha grows from clear in the middle to full at the edges.</summary>
        public static Sprite Vignette => _vignette ??= MakeVignette();

        protected override void Awake()
        {
            base.Awake();
            foreach (var image in new[] { freezingEffectImage, damageEffectImage })
            {
                // A sprite set by the template is kept; the fallback fills only an empty slot.
                if (image is not null && image.sprite is null)
                    image.sprite = Vignette;
            }
        }

        public void AnimateShow(ScreenEffectTypeId typeId)
        {
            // Without a configs service or a config for this type the call does nothing, and a
            // tween already running goes on.
            if (_configs?.GetScreenEffectConfig(typeId) is not { } config)
                return;
            // With IsAutoHide the completion callback starts the hide, so the image goes to
            // ShowValue and then to HideValue from a single call.
            PlayTween(typeId, config.ShowValue, config.ShowDuration, config.ShowCurve, config.IsAutoHide ? () => AnimateHide(typeId) : null);
        }

        public void AnimateHide(ScreenEffectTypeId typeId)
        {
            if (_configs?.GetScreenEffectConfig(typeId) is not { } config)
                return;
            PlayTween(typeId, config.HideValue, config.HideDuration, config.HideCurve, null);
        }

        /// <summary>The image's current alpha (0 without an image).</summary>
        public float Alpha(ScreenEffectTypeId typeId) => GetImage(typeId)?.color.A ?? 0f;

        protected override Task OnOpen(CancellationToken cancellationToken)
        {
            // A close can stop a tween halfway, so each opening puts the images back to their
            // hidden alpha.
            ResetImages();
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

        private void ResetImages()
        {
            if (_configs is null)
                return;
            // A config whose type has no image is harmless here: GetImage gives null and SetAlpha
            // ignores it.
            foreach (var config in _configs.GetAll())
                SetAlpha(GetImage(config.TypeId), config.HideValue);
        }

        private void KillTweens()
        {
            foreach (var group in _tweens.Values)
                group.Kill(false);
            _tweens.Clear();
        }

        private void PlayTween(ScreenEffectTypeId typeId, float targetValue, float duration, AnimationCurve? curve, Action? onComplete)
        {
            var image = GetImage(typeId);
            if (image is null)
                return;
            var group = GetTweenGroup(typeId);
            group.Kill(false);
            // The getter reads the alpha the image has now, so a show that interrupts a hide
            // carries on from there without a jump, though it still takes the full duration.
            var tween = Tweens.To(() => image.color.A, value => SetAlpha(image, value), targetValue, duration).OnComplete(onComplete);
            if (curve is not null)
                tween.SetEase(curve);
            group.Add(tween);
        }

        private Image? GetImage(ScreenEffectTypeId typeId) => typeId switch
        {
            ScreenEffectTypeId.Freezing => freezingEffectImage,
            ScreenEffectTypeId.Damage => damageEffectImage,
            _ => null,
        };

        private TweenGroup GetTweenGroup(ScreenEffectTypeId typeId)
        {
            if (!_tweens.TryGetValue(typeId, out var group))
                _tweens[typeId] = group = new TweenGroup();
            return group;
        }

        private static void SetAlpha(Image? image, float value)
        {
            // Replaces only the alpha, so the tint given by the template survives.
            if (image is not null)
                image.color = image.color with { A = value };
        }

        private static Sprite MakeVignette()
        {
            var rgba = new byte[VignetteSize * VignetteSize * 4];
            for (var y = 0; y < VignetteSize; y++)
            {
                for (var x = 0; x < VignetteSize; x++)
                {
                    // Maps the pixel's centre to -1..1 across the square: x = 0 gives about -0.984
                    // and x = 63 about 0.984.
                    var dx = (x + 0.5f) / VignetteSize * 2f - 1f;
                    var dy = (y + 0.5f) / VignetteSize * 2f - 1f;
                    // Distance from the middle, rescaled so that Inner is 0 and Outer is 1.
                    // Halfway along a side it is about 0.984, giving (0.984 - 0.55) / 0.75 =
                    // 0.579; a corner, at about 1.39, is clamped to 1.
                    var edge = Math.Clamp((MathF.Sqrt(dx * dx + dy * dy) - Fade.Inner) / (Fade.Outer - Fade.Inner), 0f, 1f);
                    var i = (y * VignetteSize + x) * 4;
                    rgba[i] = rgba[i + 1] = rgba[i + 2] = 255;
                    // Smoothstep eases both ends of the ramp, so no visible ring appears where it
                    // starts or stops: 0.579 becomes about 0.618, stored as alpha 157.
                    rgba[i + 3] = (byte)(255 * edge * edge * (3f - 2f * edge));
                }
            }
            return new Sprite("vignette", VignetteSize, VignetteSize, rgba) { Fade = Fade };
        }
    }
}
