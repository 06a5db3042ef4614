using Code.Common.Extensions;
using Code.Common.Tweening;
using Code.Infrastructure.EntityComponentSystem;
using Marrowby.Platform.Engine;
using Marrowby.Platform.Tweening;

namespace Code.Gameplay.Freezing.Behaviours;

/// <summary>
/// A character's frost look: while a freezing status is in force its "_LocalFrostHeight" rises to <see cref="frostValue"/>
/// and falls back to <see cref="warmedValue"/> when it ends. Each renderer keeps its own value (its colour is its own
/// material), and the desktop shows the value as frost tinting the renderer's colour.
/// </summary>
public class FreezingAnimator : EntityComponentProvider
{
    public const string LocalFrostHeight = "_LocalFrostHeight";
    private static readonly Color FrostColor = new(0.78f, 0.9f, 1f);

    public float frostValue = 0.6f;
    public float freezingDuration = 4f;
    public AnimationCurve? freezingCurve;
    public float warmedValue;
    public float warmingDuration = 1.5f;
    public AnimationCurve? warmingCurve;

    private readonly TweenGroup _tweens = new();
    private readonly List<FrostedRenderer> _materials = new();

    /// <summary>The frost value of each of the character's renderers, in hierarchy order.</summary>
    public IEnumerable<float> FrostHeights => _materials.Select(m => m.Frost);

    protected override void OnAwake()
    {
        foreach (var renderer in Transform.GetInstancedMaterials())
            _materials.Add(new FrostedRenderer(renderer, renderer.Color));
    }

    public override void RegisterComponents() => Entity?.ReplaceFreezingAnimator(this);

    public override void UnregisterComponents()
    {
        if (Entity is { hasFreezingAnimator: true } entity)
            entity.RemoveFreezingAnimator();
    }

    public virtual void PlayFreezing() => PlayTo(frostValue, freezingDuration, freezingCurve);

    public virtual void PlayWarming() => PlayTo(warmedValue, warmingDuration, warmingCurve);

    protected override void OnDestroy()
    {
        _tweens.Kill(false);
        _materials.Clear();
        base.OnDestroy();
    }

    private void PlayTo(float target, float duration, AnimationCurve? curve)
    {
        _tweens.Kill(false);
        foreach (var material in _materials)
        {
            var tween = Tweens.To(() => material.Frost, material.SetFrost, target, duration);
            if (curve is not null)
                tween.SetEase(curve);
            _tweens.Add(tween);
        }
    }

    private sealed class FrostedRenderer(MeshRenderer renderer, Color original)
    {
        public float Frost { get; private set; }

        public void SetFrost(float value)
        {
            Frost = value;
            if (EngineObject.IsNullOrDestroyed(renderer))
                return;
            var t = Math.Clamp(value, 0f, 1f);
            renderer.Color = new Color(
                original.R + (FrostColor.R - original.R) * t,
                original.G + (FrostColor.G - original.G) * t,
                original.B + (FrostColor.B - original.B) * t,
                original.A);
        }
    }
}
