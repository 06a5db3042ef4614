using Code.Gameplay.Highlight.Services;
using Code.Infrastructure.EntityComponentSystem;
using Marrowby.Platform.Engine;
using Marrowby.Platform.Tweening;

namespace Code.Gameplay.Highlight.Scene;

/// <summary>
/// Flashes the renderers of its object's hierarchy: each renderer's flash colour takes the config's gradient colour
/// with the flash strength as its alpha, over the config's duration in game time, and the renderer draws its own
/// colour blended towards it. A new flash completes the running one first. The flash is a channel of its own, so the
/// frost on a body or a zone pad's colours stay as they are under it.
/// </summary>
public class HighlightAnimator : EntityComponentProvider
{
    private static readonly Color NoFlash = new(1f, 1f, 1f, 0f);

    private readonly List<MeshRenderer> _renderers = new();
    private readonly List<Tween> _tweens = new();
    private IHighlightConfigsService? _configs;

    public void Construct(IHighlightConfigsService configs) => _configs = configs;

    public int RendererCount => _renderers.Count;

    protected override void OnAwake() => CollectRenderers();

    public override void RegisterComponents() => Entity?.AddHighlightAnimator(this);

    public override void UnregisterComponents()
    {
        if (Entity is { hasHighlightAnimator: true } entity) entity.RemoveHighlightAnimator();
    }

    public void PlayHighlight(HighlightTypeId typeId)
    {
        foreach (var tween in _tweens) tween.Complete();
        _tweens.Clear();
        // Looked at again on every flash: parts are made after the object woke (a view filled in from a template)
        // and swapped while it lives (a harvestable's damage meshes).
        CollectRenderers();
        foreach (var renderer in _renderers)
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
                renderer.FlashColor = new Color(flash.R, flash.G, flash.B, value);
            });
            tween.SetTarget(this);
            _tweens.Add(tween);
        }
    }

    private void CollectRenderers()
    {
        _renderers.Clear();
        SceneObject.GetComponentsInChildren(includeInactive: true, _renderers);
    }

    protected override void OnDestroy()
    {
        foreach (var tween in _tweens) tween.Kill();
        _tweens.Clear();
        foreach (var renderer in _renderers)
            if (!EngineObject.IsNullOrDestroyed(renderer)) renderer.FlashColor = NoFlash;
    }
}
