using System.Numerics;
using Code.Infrastructure.EntityComponentSystem;
using Marrowby.Platform.Assets;
using Marrowby.Platform.Engine;
using EngineTime = Marrowby.Platform.Engine.Time;

namespace Code.Gameplay.Structure.Behaviours;

/// <summary>
/// The structure's build view: it swaps the objects shown while unbuilt for those shown once built, and when the
/// structure is built in play its built objects rise out of the ground. The timer bubble above it belongs to the
/// world overlay, which does not exist yet: opening and closing it only records the wish.
/// </summary>
public class StructureAnimator : EntityComponentProvider
{
    [Serialized] private List<SceneObject?> objectsToDisable = new();
    [Serialized] private List<SceneObject?> objectsToEnable = new();
    [Serialized] private float riseDuration = 0.8f;
    [Serialized] private float riseDepth = 2.6f;

    private bool? _shownBuilt;
    private float _riseLeft;
    private readonly List<(Transform Target, Vector3 Home)> _rising = new(8);

    public bool IsBubbleWanted { get; private set; }

    public bool IsRising => _riseLeft > 0f;

    public override void RegisterComponents()
    {
        if (Entity is { } entity)
            entity.ReplaceStructureAnimator(this);
    }

    public override void UnregisterComponents()
    {
        if (Entity is { isEnabled: true, hasStructureAnimator: true } entity)
            entity.RemoveStructureAnimator();
    }

    public void SetBuilt(bool isBuilt)
    {
        var risesNow = isBuilt && _shownBuilt == false;
        foreach (var item in objectsToDisable)
        {
            if (!IsNullOrDestroyed(item))
                item!.SetActive(!isBuilt);
        }
        foreach (var item in objectsToEnable)
        {
            if (!IsNullOrDestroyed(item))
                item!.SetActive(isBuilt);
        }
        _shownBuilt = isBuilt;
        if (risesNow)
            StartRise();
    }

    public void OpenTimerBubble() => IsBubbleWanted = true;

    public void CloseTimerBubble() => IsBubbleWanted = false;

    protected override void OnDestroy() => CloseTimerBubble();

    // Only a structure seen unbuilt first rises: one restored as built simply stands.
    private void StartRise()
    {
        FinishRise();
        foreach (var item in objectsToEnable)
        {
            if (IsNullOrDestroyed(item))
                continue;
            var t = item!.Transform;
            _rising.Add((t, t.localPosition));
            t.localPosition -= new Vector3(0f, riseDepth, 0f);
        }
        _riseLeft = riseDuration;
    }

    private void FinishRise()
    {
        foreach (var (t, rest) in _rising)
        {
            if (!IsNullOrDestroyed(t))
                t.localPosition = rest;
        }
        _rising.Clear();
        _riseLeft = 0f;
    }

    protected override void Update()
    {
        if (_riseLeft <= 0f)
            return;
        _riseLeft = MathF.Max(0f, _riseLeft - EngineTime.deltaTime);
        var t = 1f - _riseLeft / MathF.Max(0.0001f, riseDuration);
        var eased = 1f - (1f - t) * (1f - t) * (1f - t);
        foreach (var (transform, rest) in _rising)
        {
            if (!IsNullOrDestroyed(transform))
                transform.localPosition = rest - new Vector3(0f, riseDepth * (1f - eased), 0f);
        }
        if (_riseLeft <= 0f)
            FinishRise();
    }
}
