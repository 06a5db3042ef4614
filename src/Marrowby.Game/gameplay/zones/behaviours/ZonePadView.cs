using System.Numerics;
using Code.Gameplay.Loot;
using Code.Gameplay.Zones.Data;
using Code.Gameplay.Zones.Services;
using Code.Infrastructure.EntityComponentSystem;
using Marrowby.Platform.Assets;
using Marrowby.Platform.Engine;
using EngineTime = Marrowby.Platform.Engine.Time;

namespace Code.Gameplay.Zones.Behaviours;

/// <summary>
/// The zone as the player sees it on the ground: an outlined pad in the zone's colour, a fill that grows from its
/// centre with the zone's progress, one small block in the item's colour per unit still required (up to
/// <see cref="MaxPips"/> per item, in rows of five), and a short pulse when the player steps on it. While the player
/// is the zone's occupant (its body on the ring) the outline turns white and the pad brightens toward the zone's
/// colour, so the player sees at a glance that the pad has taken it, and never while it has not. A zone whose cost is
/// shown by a panel or a bubble over it turns the blocks off.
/// </summary>
public sealed class ZonePadView : EntityDependant
{
    public const int MaxPips = 20;
    private const float OutlineWidth = 0.1f;
    private const float PulseDuration = 0.3f;
    private const float PulseStrength = 0.12f;
    /// <summary>How far the pad's colour goes toward the zone's colour while the player stands on it.</summary>
    private const float StoodOnBrightening = 0.45f;
    private static readonly Color StoodOnOutline = new(1f, 1f, 1f);

    [Serialized] private float radius = 1f;
    [Serialized] private Color color = new(0.953f, 0.765f, 0.290f);
    [Serialized] private Color fillColor = new(1f, 0.886f, 0.541f);
    [Serialized] private Color padColor = new(0.32f, 0.29f, 0.25f);
    [Serialized] private bool showRequirements = true;

    private IZoneQuery? _zoneQuery;
    private Transform? _root;
    private Transform? _fill;
    private Transform? _pips;
    private MeshRenderer? _outline;
    private MeshRenderer? _inner;
    private bool _stoodOn;
    private float _progress;
    private float _shownProgress;
    private float _pulseLeft;
    private readonly List<SceneObject> _pipObjects = new(16);

    public void Construct(IZoneQuery zoneQuery) => _zoneQuery = zoneQuery;

    public float Progress => _progress;

    /// <summary>The radius of the ring the pad draws.</summary>
    public float Radius => radius;

    /// <summary>The ring's own colour and the pad's, as drawn while the player is not on it.</summary>
    public Color RingColour => color;

    public Color PadColour => padColor;

    public float ShownFill => _shownProgress;

    public bool IsPulsing => _pulseLeft > 0f;

    /// <summary>Whether the pad shows that the player stands on it (is its occupant).</summary>
    public bool ShowsPlayerOn => _stoodOn;

    /// <summary>The blocks now shown, per item type, in requirement order.</summary>
    public IReadOnlyList<(ItemTypeId ItemTypeId, int Pips)> ShownRequirements => _shown;

    private readonly List<(ItemTypeId, int)> _shown = new(4);

    protected override void OnAwake() => Build();

    protected override void OnEnable() => Subscribe();

    protected override void Start() => Subscribe();

    private bool _subscribed;

    private void Subscribe()
    {
        if (_zoneQuery is null || _subscribed)
            return;
        _subscribed = true;
        _zoneQuery.OnZoneProgressChanged += HandleProgress;
        _zoneQuery.OnResourceZoneAmountsChanged += HandleAmounts;
        _zoneQuery.OnResourceZoneSetupChanged += HandleSetup;
        _zoneQuery.OnZoneOccupantChanged += HandleOccupant;
        // Changes made while the zone was hidden were not seen: take the state as it is now.
        if (Entity is { hasId: true } zone)
        {
            _progress = _zoneQuery.GetZoneProgressNormalized(zone.Id);
            _shownProgress = _progress;
            ShowRequirements(_zoneQuery.GetRequiredResourcesLeft(zone.Id));
            ApplyFill();
            ShowStoodOn(_zoneQuery.IsOccupiedByPlayer(zone.Id));
        }
    }

    protected override void OnDisable()
    {
        if (_zoneQuery is null || !_subscribed)
            return;
        _subscribed = false;
        _zoneQuery.OnZoneProgressChanged -= HandleProgress;
        _zoneQuery.OnResourceZoneAmountsChanged -= HandleAmounts;
        _zoneQuery.OnResourceZoneSetupChanged -= HandleSetup;
        _zoneQuery.OnZoneOccupantChanged -= HandleOccupant;
    }

    protected override void Update()
    {
        var dt = EngineTime.deltaTime;
        if (MathF.Abs(_shownProgress - _progress) > 0.0001f)
        {
            _shownProgress = MoveTowards(_shownProgress, _progress, dt * 3f);
            ApplyFill();
        }
        if (_pulseLeft > 0f && _root is not null)
        {
            _pulseLeft = MathF.Max(0f, _pulseLeft - dt);
            var t = 1f - _pulseLeft / PulseDuration;
            var scale = 1f + PulseStrength * MathF.Sin(t * MathF.PI);
            _root.localScale = new Vector3(scale, 1f, scale);
        }
    }

    private bool IsMine(int zoneId) => Entity is { hasId: true } zone && zone.Id == zoneId;

    private void HandleProgress(int zoneId, float progress)
    {
        if (!IsMine(zoneId))
            return;
        _progress = Math.Clamp(progress, 0f, 1f);
        if (_progress <= 0f)
        {
            _shownProgress = 0f;
            ApplyFill();
        }
    }

    private void HandleAmounts(int zoneId, IReadOnlyList<RequiredResourceEntry> left)
    {
        if (IsMine(zoneId))
            ShowRequirements(left);
    }

    private void HandleSetup(int zoneId, IReadOnlyList<RequiredResourceEntry> initial, IReadOnlyList<RequiredResourceEntry> left)
    {
        if (IsMine(zoneId))
            ShowRequirements(left);
    }

    private void HandleOccupant(int zoneId, bool occupied)
    {
        if (!IsMine(zoneId) || _zoneQuery is null)
            return;
        var stoodOn = occupied && _zoneQuery.IsOccupiedByPlayer(zoneId);
        if (stoodOn && !_stoodOn)
            _pulseLeft = PulseDuration;
        ShowStoodOn(stoodOn);
    }

    private void ShowStoodOn(bool stoodOn)
    {
        _stoodOn = stoodOn;
        if (_outline is not null)
            _outline.Color = stoodOn ? StoodOnOutline : color;
        if (_inner is not null)
            _inner.Color = stoodOn ? Mix(padColor, color, StoodOnBrightening) : padColor;
    }

    private static Color Mix(Color a, Color b, float t) =>
        new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);

    private void Build()
    {
        var root = new SceneObject("Pad", SceneObject.Scene);
        root.Transform.SetParent(Transform, false);
        _root = root.Transform;
        _outline = Disc(_root, "Outline", radius, 0.02f, color).SceneObject.GetComponent<MeshRenderer>();
        _inner = Disc(_root, "Inner", MathF.Max(0.05f, radius - OutlineWidth), 0.03f, padColor).SceneObject.GetComponent<MeshRenderer>();
        _fill = Disc(_root, "Fill", MathF.Max(0.05f, radius - OutlineWidth), 0.04f, fillColor);
        var pips = new SceneObject("Requirements", SceneObject.Scene);
        pips.Transform.SetParent(_root, false);
        _pips = pips.Transform;
        ApplyFill();
    }

    private static Transform Disc(Transform parent, string name, float discRadius, float height, Color discColor)
    {
        var disc = new SceneObject(name, parent.SceneObject.Scene);
        disc.Transform.SetParent(parent, false);
        disc.Transform.localPosition = new Vector3(0f, height, 0f);
        disc.Transform.localScale = new Vector3(discRadius * 2f, 0.02f, discRadius * 2f);
        var renderer = disc.AddComponent<MeshRenderer>();
        renderer.Mesh = PrimitiveMesh.Cylinder;
        renderer.Color = discColor;
        renderer.Lit = false;
        return disc.Transform;
    }

    private void ApplyFill()
    {
        if (_fill is null)
            return;
        var size = MathF.Max(0.05f, radius - OutlineWidth) * 2f * _shownProgress;
        _fill.localScale = new Vector3(size, 0.02f, size);
        _fill.SceneObject.SetActive(_shownProgress > 0.001f);
    }

    private void ShowRequirements(IReadOnlyList<RequiredResourceEntry> left)
    {
        _shown.Clear();
        if (!showRequirements)
            return;
        foreach (var entry in left)
        {
            if (entry.Amount > 0)
                _shown.Add((entry.ItemTypeId, Math.Min(entry.Amount, MaxPips)));
        }
        if (_pips is null)
            return;
        foreach (var old in _pipObjects)
            Destroy(old);
        _pipObjects.Clear();
        const float pip = 0.14f;
        var column = 0;
        foreach (var (type, count) in _shown)
        {
            for (var i = 0; i < count; i++)
            {
                var block = new SceneObject("Pip", SceneObject.Scene);
                block.Transform.SetParent(_pips, false);
                var x = (column * 6 + i % 5) * pip * 1.3f;
                var z = (i / 5) * pip * 1.3f;
                block.Transform.localPosition = new Vector3(x, 0.1f, z);
                block.Transform.localScale = new Vector3(pip, pip, pip);
                var renderer = block.AddComponent<MeshRenderer>();
                renderer.Mesh = PrimitiveMesh.Box;
                renderer.Color = ItemColor(type);
                _pipObjects.Add(block);
            }
            column++;
        }
        // The rows sit centred beyond the pad's far edge, where a player standing on the pad does not hide them.
        var width = Math.Max(0, column * 6 - 1) * pip * 1.3f;
        _pips.localPosition = new Vector3(-width / 2f, 0f, radius + 0.25f);
    }

    private static float MoveTowards(float value, float target, float step) =>
        value < target ? MathF.Min(target, value + step) : MathF.Max(target, value - step);

    /// <summary>The item's colour in the lodge's palette.</summary>
    public static Color ItemColor(ItemTypeId type) => type switch
    {
        ItemTypeId.Wood => Hex(0x8A6A4A),
        ItemTypeId.Stone => Hex(0x7C828A),
        ItemTypeId.Fish => Hex(0xA9C8E0),
        ItemTypeId.Meat => Hex(0xC0504A),
        ItemTypeId.Fur => Hex(0x9A8A78),
        ItemTypeId.Mushroom => Hex(0xB5452F),
        ItemTypeId.Fiber => Hex(0xC8B878),
        ItemTypeId.Berry => Hex(0x7A2E5A),
        ItemTypeId.Cash => Hex(0x6FBF4A),
        ItemTypeId.GrilledMeat => Hex(0x8A4A2A),
        _ => Hex(0xE0E8F4),
    };

    private static Color Hex(int rgb) => Color.FromBytes((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb);
}
