using Code.Gameplay.Highlight.Services;
using Code.Infrastructure.EntityComponentSystem;
using Marrowby.Platform.Engine;
using Marrowby.Platform.Tweening;

namespace Code.Gameplay.Highlight.Scene;

/// <summary>
/// Flashes the renderers of its object's hierarchy: each renderer's colour is blended towards the flash colour by
/// the flash strength, over the config's duration in game time. A new flash completes the running one first.
/// </summary>
public class HighlightAnimator : EntityComponentProvider
{
    private readonly List<(MeshRenderer Renderer, Color BaseColor)> _renderers = new();
    private readonly List<Tween> _tweens = new();
    private IHighlightConfigsService? _configs;

    public void Construct(IHighlightConfigsService configs) => _configs = configs;

    public int RendererCount => _renderers.Count;

    protected override void OnAwake()
    {
        foreach (var renderer in GetComponentsInChildren<MeshRenderer>(includeInactive: true))
            _renderers.Add((renderer, renderer.Color));
    }

    public override void RegisterComponents() => Entity?.AddHighlightAnimator(this);

    public override void UnregisterComponents()
    {
        if (Entity is { hasHighlightAnimator: true } entity) entity.RemoveHighlightAnimator();
    }

    public void PlayHighlight(HighlightTypeId typeId)
    {
        foreach (var tween in _tweens) tween.Complete();
        _tweens.Clear();
        foreach (var (renderer, baseColor) in _renderers)
        {
            var config = _configs?.GetConfig(typeId);
            if (config is null)
            {
                EngineLog.LogError(string.Format("Highlight config not found for typeId: {0}", typeId));
                continue;
            }
            var curve = config.AnimationCurve;
            var gradient = config.Gradient;
            var tween = Tweens.Float(0f, 1f, config.Duration, u =>
            {
                if (EngineObject.IsNullOrDestroyed(renderer)) return;
                var value = Math.Clamp(curve.Evaluate(u), 0f, 1f);
                var flash = gradient.Evaluate(value);
                renderer.Color = Color.Lerp(baseColor, new Color(flash.R, flash.G, flash.B, baseColor.A), value);
            });
            tween.SetTarget(this);
            _tweens.Add(tween);
        }
    }

    protected override void OnDestroy()
    {
        foreach (var tween in _tweens) tween.Kill();
        _tweens.Clear();
        foreach (var (renderer, baseColor) in _renderers)
            if (!EngineObject.IsNullOrDestroyed(renderer)) renderer.Color = baseColor;
    }
}
