using Marrowby.Platform.Engine;

namespace Marrowby.Platform.Animation;

/// <summary>
/// The playback component: layers of fading states, advanced every frame by the engine (or by
/// <see cref="Advance"/> when not on a scene object). Clip events are reported through <see cref="EventFired"/>.
/// A clip can also switch objects under the player on and off, as an activation track does: an event named
/// <see cref="ActivateEvent"/> or <see cref="DeactivateEvent"/> sets active, or inactive, the object at the path its
/// string parameter names under the player's object (the player's own object when empty).
/// </summary>
public class AnimationPlayer : Behaviour
{
    public const string ActivateEvent = "Activate";
    public const string DeactivateEvent = "Deactivate";

    private List<AnimationLayer> layers = new();
    private List<ClipSample> samples = new();
    private Action<AnimationState, AnimationEvent> onEvent;

    public AnimationPlayer()
    {
        Layers = new LayerList(this);
        onEvent = HandleEvent;
    }

    /// <summary>Layers by index; asking for one that does not exist yet creates it (and every one below it).</summary>
    public LayerList Layers { get; private set; }

    /// <summary>Raised for every clip event a playing state passes, once per loop.</summary>
    public event Action<AnimationState, AnimationEvent>? EventFired;

    /// <summary>Speed of all playback (1 = normal, 0 = frozen).</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>Plays on layer 0 (clips, clip transitions, mixer transitions).</summary>
    public ClipState Play(AnimationClip clip, float fadeDuration = 0f) => Layers[0].Play(clip, fadeDuration);

    public ClipState Play(ClipTransition transition) => Layers[0].Play(transition);

    public LinearMixerState Play(LinearMixerTransition transition, FadeMode mode = FadeMode.FixedDuration) => Layers[0].Play(transition, mode);

    public AnimationState Play(ITransition transition, float fadeDuration, FadeMode mode = FadeMode.FixedDuration) =>
        Layers[0].Play(transition, fadeDuration, mode);

    public AnimationState Play(ITransition transition, int layer) => Layers[layer].Play(transition);

    /// <summary>Stops every state on every layer.</summary>
    public void Stop()
    {
        foreach (var layer in layers)
            layer.Stop();
    }

    /// <summary>Moves every layer on by <paramref name="deltaTime"/> seconds (times <see cref="Speed"/>).</summary>
    public void Advance(float deltaTime)
    {
        var dt = deltaTime * Speed;
        if (dt <= 0f)
            return;
        // Callbacks may add layers: walk the layers there were when the advance began.
        var count = layers.Count;
        for (var i = 0; i < count && i < layers.Count; i++)
            layers[i].Update(dt, onEvent);
    }

    private void HandleEvent(AnimationState state, AnimationEvent evt)
    {
        var activate = evt.FunctionName == ActivateEvent;
        if ((activate || evt.FunctionName == DeactivateEvent) && IsAttached)
        {
            var target = string.IsNullOrEmpty(evt.StringParameter) ? SceneObject : Transform.Find(evt.StringParameter)?.SceneObject;
            target?.SetActive(activate);
        }
        EventFired?.Invoke(state, evt);
    }

    protected override void Update() => Advance(Engine.Time.deltaTime);

    /// <summary>The weighted clips of one layer at this moment.</summary>
    public IReadOnlyList<ClipSample> Sample(int layer)
    {
        samples.Clear();
        if (layer < layers.Count)
            layers[layer].CollectSamples(samples);
        return samples;
    }

    internal int LayerCount => layers.Count;

    protected internal override Component CloneComponent()
    {
        var clone = (AnimationPlayer)base.CloneComponent();
        clone.Layers = new LayerList(clone);
        clone.EventFired = null;
        clone.onEvent = clone.HandleEvent;
        clone.layers = new List<AnimationLayer>();
        clone.samples = new List<ClipSample>();
        return clone;
    }

    /// <summary>The layers of a player, created on first use.</summary>
    public sealed class LayerList(AnimationPlayer player)
    {
        public AnimationLayer this[int index]
        {
            get
            {
                ArgumentOutOfRangeException.ThrowIfNegative(index);
                while (player.layers.Count <= index)
                    player.layers.Add(new AnimationLayer(player, player.layers.Count));
                return player.layers[index];
            }
        }

        public int Count => player.layers.Count;
    }
}
