/*
 * Animates a damage number by driving its follower's offset, its scale and its alpha from one
 * tween sequence. Setup supplies the follower and the completion callback, and Initialize prepares
 * the token and the resting state; both belong before PlayOpenAnimation, which plays the float and
 * then schedules the callback for the next frame. SetOffset keeps the stored offset and the
 * follower in step during the float. The sequence is held in a field so that closing, resetting or
 * destroying can kill it.
 */
using System.Numerics;
using Code.Common.Extensions;
using Code.Infrastructure.Randomization;
using Code.UI.World;
using Marrowby.Platform.Engine;
using Marrowby.Platform.Tasks;
using Marrowby.Platform.Tweening;
using Marrowby.Platform.Ui;
using QuorrinKit.UI.UiManagement.Elements.Windows;

namespace Code.UI.Widgets
{
    /// <summary>
    /// The float of a damage number: it starts at a random spot near its unit, pops from <see cref="startScale"/> up to
    /// <see cref="peakScale"/> while it rises by <see cref="riseOffset"/>, then fades out shrinking to
    /// <see cref="endScale"/>; a frame after the float it tells its widget, which closes itself. Offsets are in canvas
    /// units and drive the widget's follower.
    /// </summary>
    public sealed class DamageNumbersWidgetAnimations : Behaviour, IUiAnimations
    {
        public RectTransform? animatedRoot;
        public CanvasGroup? canvasGroup;
        public float duration = 0.7f;
        public Vector2 riseOffset = new(0f, 30f);
        public Vector2 randomSpawnOffsetRangeX = new(-20f, 20f);
        public Vector2 randomSpawnOffsetRangeY = new(-20f, 20f);
        public float startScale = 0.3f;
        public float peakScale = 1.2f;
        public float endScale = 0.6f;

        private IRandomService? _random;
        private Sequence? _sequence;
        private Vector2 _currentAnimationOffset;
        private Action? _onFloatComplete;
        private FollowRoot? _followRoot;
        private CancellationTokenSource? _destroyed;
        private CancellationToken _destroyCancellationToken;

        public void Construct(IRandomService random) => _random = random;

        /// <summary>Where the number stands off its pivot now, in canvas units.</summary>
        public Vector2 CurrentOffset => _currentAnimationOffset;

        /// <summary>
        /// Found on first use and then kept; a CanvasGroup is added to the object if it has none,
        /// so the fade has something to act on.
        /// </summary>
        private CanvasGroup Group => canvasGroup ??= GetComponent<CanvasGroup>() ?? SceneObject.AddComponent<CanvasGroup>();

        public void Setup(FollowRoot? followRoot, Action? onFloatComplete)
        {
            _followRoot = followRoot;
            _onFloatComplete = onFloatComplete;
        }

        public void Initialize()
        {
            // Repeated calls keep the same source, so a wait already running stays tied to the
            // token that OnDestroy cancels.
            _destroyed ??= new CancellationTokenSource();
            _destroyCancellationToken = _destroyed.Token;
            ResetState();
        }

        public async Task PlayOpenAnimation(Action? onComplete, CancellationToken cancellationToken)
        {
            // Ends any earlier float first, so its tweens cannot overwrite the starting values set
            // below.
            ResetState();
            var start = SpawnOffset();
            SetOffset(start);
            var group = Group;
            group.alpha = 1f;
            // Pop, fade and shrink each take half the duration, 0.35 of the default 0.7, while the
            // rise takes all of it. Without animatedRoot the two scale tweens are left out and the
            // number only rises and fades.
            var half = duration * 0.5f;
            var s = Tweens.Sequence();
            if (animatedRoot is not null)
            {
                var root = animatedRoot.Transform;
                root.localScale = Vector3.One * startScale;
                s.Append(root.TweenScale(Vector3.One * peakScale, half).SetEase(Ease.OutCubic));
            }
            // The rise is relative to the random start: from (5, -10) with the default riseOffset
            // it ends at (5, 20).
            s.Join(Tweens.To(() => _currentAnimationOffset, SetOffset, start + riseOffset, duration).SetEase(Ease.OutCubic));
            s.Append(Tweens.To(() => group.alpha, a => group.alpha = a, 0f, half).SetEase(Ease.InQuad));
            if (animatedRoot is not null)
                s.Join(animatedRoot.Transform.TweenScale(Vector3.One * endScale, half).SetEase(Ease.InQuad));
            _sequence = s;
            // The completion callbacks below run only if this await returns normally; an exception
            // from it skips both.
            await s.ToTask(cancellationToken);
            onComplete?.Invoke();
            // Not awaited, so the open animation's task ends without waiting for the extra frame.
            // The callback is passed as it is now, so a later Setup does not change which one this
            // float calls.
            FloatComplete(_onFloatComplete).ForgetNonFatal();
        }

        public Task PlayCloseAnimation(Action? onComplete, CancellationToken cancellationToken)
        {
            _sequence?.Kill();
            _sequence = null;
            // Zeroes the follower directly, so CurrentOffset keeps the last value of the float
            // until the next reset.
            _followRoot?.SetOffset(Vector2.Zero);
            // Closing has no animation of its own, so completion is reported before the method
            // returns.
            onComplete?.Invoke();
            return Task.CompletedTask;
        }

        public void PlayIdleAnimation()
        {
        }

        /// <summary>A spot in the configured ranges, x drawn first; a range of one non-zero value v spans (−|v|, |v|).</summary>
        private Vector2 SpawnOffset() =>
            _random is null ? Vector2.Zero : SpawnOffsets.Box(_random, randomSpawnOffsetRangeX, randomSpawnOffsetRangeY);

        private async Task FloatComplete(Action? callback)
        {
            // The wait lets PlayOpenAnimation finish before the callback, which for a damage
            // number closes the widget being opened.
            await GameTask.NextFrame(_destroyCancellationToken);
            callback?.Invoke();
        }

        private void SetOffset(Vector2 offset)
        {
            _currentAnimationOffset = offset;
            _followRoot?.SetOffset(offset);
        }

        private void ResetState()
        {
            // Killing comes before the resting values are written; a live sequence would go on to
            // replace them.
            _sequence?.Kill();
            _sequence = null;
            SetOffset(Vector2.Zero);
            if (animatedRoot is not null)
            {
                animatedRoot.anchoredPosition = Vector2.Zero;
                animatedRoot.Transform.localScale = Vector3.One;
            }
            Group.alpha = 1f;
        }

        protected override void OnDestroy()
        {
            _sequence?.Kill();
            _destroyed?.Cancel();
        }
    }
}
