using System.Numerics;
using Code.Gameplay.Loot;
using Code.Gameplay.Loot.Services;
using Marrowby.Platform.Engine;
using Marrowby.Platform.Ui;
using QuorrinKit.AssetManagement;

namespace Code.UI.Common;

/// <summary>The icon of an item type: its config's icon, or one drawn from the colour and shape of the item's look.</summary>
public interface IItemIconService
{
    Sprite GetIcon(ItemTypeId itemTypeId);
}

public sealed class ItemIconService : IItemIconService
{
    private const int Size = 64;
    private readonly IItemConfigsService _itemConfigs;
    private readonly IAssetsService _assets;
    private readonly Dictionary<ItemTypeId, Sprite> _icons = new();

    public ItemIconService(IItemConfigsService itemConfigs, IAssetsService assets)
    {
        _itemConfigs = itemConfigs;
        _assets = assets;
    }

    public Sprite GetIcon(ItemTypeId itemTypeId)
    {
        if (_icons.TryGetValue(itemTypeId, out var icon))
            return icon;
        var config = _itemConfigs.GetItemConfig(itemTypeId);
        if (config?.Icon is { } configured)
            return _icons[itemTypeId] = configured;
        // Where the item grows, when it grows on something (berries on their bush, mushrooms with cap and stem): the
        // icon shows that thing, as the player meets it in the world.
        if (config?.IconLook?.AssetGUID is { Length: > 0 } look && PartsOf(look) is { Count: > 0 } parts)
            return _icons[itemTypeId] = DrawParts(itemTypeId.ToString(), parts);
        var (mesh, color, proportions) = LookOf(config?.ItemAsset?.AssetGUID ?? config?.ResourceBoxItemAsset?.AssetGUID);
        return _icons[itemTypeId] = Draw(itemTypeId.ToString(), mesh, color, proportions);
    }

    /// <summary>The first mesh of the item's template: which primitive, its colour and its width-to-height as seen from the front.</summary>
    private (PrimitiveMesh Mesh, Color Color, Vector2 Proportions) LookOf(string? templateKey)
    {
        var fallback = (PrimitiveMesh.Box, new Color(0.75f, 0.8f, 0.86f, 1f), Vector2.One);
        if (string.IsNullOrEmpty(templateKey))
            return fallback;
        SceneObject? template;
        try
        {
            template = _assets.Load<SceneObject>(templateKey);
        }
        catch (Exception e)
        {
            EngineLog.LogWarning($"[ItemIconService] No look for icon {templateKey}: {e.Message}");
            return fallback;
        }
        var renderer = template?.GetComponentInChildren<MeshRenderer>(includeInactive: true);
        if (renderer is null)
            return fallback;
        var s = renderer.Transform.localScale;
        // Seen from the front and a little above: flat items (a bill, a pelt) show their depth as height.
        var w = MathF.Max(MathF.Max(s.X, s.Z), 1e-3f);
        var h = MathF.Max(MathF.Max(s.Y, MathF.Min(s.X, s.Z)), 1e-3f);
        return (renderer.Mesh, renderer.Color, new Vector2(w, h));
    }

    /// <summary>One shape of a look seen from the front: its centre and size in the look's own units, and how far back it stands.</summary>
    public readonly record struct Part(PrimitiveMesh Mesh, Color Color, Vector2 Centre, Vector2 Size, float Depth);

    /// <summary>The active shapes of a template (the first stage of a harvestable, not its spent one), relative to its root.</summary>
    private List<Part>? PartsOf(string templateKey)
    {
        SceneObject? template;
        try
        {
            template = _assets.Load<SceneObject>(templateKey);
        }
        catch (Exception e)
        {
            EngineLog.LogWarning($"[ItemIconService] No look for icon {templateKey}: {e.Message}");
            return null;
        }
        if (template is null)
            return null;
        var origin = template.Transform.position;
        var parts = new List<Part>();
        foreach (var renderer in template.GetComponentsInChildren<MeshRenderer>())
        {
            if (!renderer.SceneObject.ActiveInHierarchy)
                continue;
            var p = renderer.Transform.position - origin;
            var s = renderer.Transform.lossyScale;
            parts.Add(new Part(renderer.Mesh, renderer.Color, new Vector2(p.X, p.Y), new Vector2(MathF.Abs(s.X), MathF.Abs(s.Y)), p.Z));
        }
        return parts;
    }

    /// <summary>Several shapes, the farthest first, fitted together into the square with a margin.</summary>
    public static Sprite DrawParts(string name, IReadOnlyList<Part> parts)
    {
        var px = new byte[Size * Size * 4];
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var part in parts)
        {
            min = Vector2.Min(min, part.Centre - part.Size * 0.5f);
            max = Vector2.Max(max, part.Centre + part.Size * 0.5f);
        }
        var extent = max - min;
        var scale = 0.86f / MathF.Max(MathF.Max(extent.X, extent.Y), 1e-3f);
        var middle = (min + max) * 0.5f;
        foreach (var part in parts.OrderByDescending(p => p.Depth))
        {
            var centre = (part.Centre - middle) * scale;
            var half = Vector2.Max(part.Size * scale * 0.5f, new Vector2(0.02f));
            Paint(px, part.Mesh, part.Color, centre, half);
        }
        return new Sprite($"icon_{name}", Size, Size, px);
    }

    /// <summary>A shaded silhouette with a dark rim and a light top edge, fitted into a square with a margin.</summary>
    public static Sprite Draw(string name, PrimitiveMesh mesh, Color color, Vector2 proportions)
    {
        var px = new byte[Size * Size * 4];
        var scale = 0.84f / MathF.Max(proportions.X, proportions.Y);
        // Flat items still read as a shape: at least a third as tall as wide.
        var halfW = MathF.Max(proportions.X * scale, 0.3f) * 0.5f;
        var halfH = MathF.Max(proportions.Y * scale, 0.34f) * 0.5f;
        Paint(px, mesh, color, Vector2.Zero, new Vector2(halfW, halfH));
        return new Sprite($"icon_{name}", Size, Size, px);
    }

    /// <summary>Lays one shaded shape over the pixels, centred at <paramref name="centre"/> (the square runs from -0.5 to 0.5).</summary>
    private static void Paint(byte[] px, PrimitiveMesh mesh, Color color, Vector2 centre, Vector2 half)
    {
        var halfW = half.X;
        var halfH = half.Y;
        var round = mesh switch
        {
            PrimitiveMesh.Sphere or PrimitiveMesh.Capsule => 1f,
            PrimitiveMesh.Cylinder => 0.6f,
            _ => 0.28f,
        };
        var corner = MathF.Min(halfW, halfH) * round;
        var rim = Darken(color, 0.45f);
        for (var y = 0; y < Size; y++)
        for (var x = 0; x < Size; x++)
        {
            var p = new Vector2((x + 0.5f) / Size - 0.5f, 0.5f - (y + 0.5f) / Size) - centre;
            var d = RoundedBoxDistance(p, new Vector2(halfW, halfH), corner);
            var aa = 1.2f / Size;
            var alpha = Mathf.Clamp01(0.5f - d / aa);
            if (alpha <= 0f)
                continue;
            // Light from above: the top is brighter, the bottom darker; a rim 7% of the icon wide.
            var t = Mathf.Clamp01((p.Y + halfH) / (2f * halfH));
            var shade = Lerp(Darken(color, 0.78f), Lighten(color, 0.25f), t);
            var c = d > -0.07f ? Lerp(shade, rim, Mathf.Clamp01((d + 0.07f) / 0.03f)) : shade;
            if (p.Y > halfH - 0.12f && d < -0.09f)
                c = Lerp(c, Lighten(color, 0.5f), 0.35f);
            // Over what is already drawn: a nearer shape covers a farther one, soft at its edge.
            var i = (y * Size + x) * 4;
            var under = px[i + 3] / 255f;
            var outA = alpha + under * (1f - alpha);
            px[i] = ToByte((c.R * alpha + px[i] / 255f * under * (1f - alpha)) / outA);
            px[i + 1] = ToByte((c.G * alpha + px[i + 1] / 255f * under * (1f - alpha)) / outA);
            px[i + 2] = ToByte((c.B * alpha + px[i + 2] / 255f * under * (1f - alpha)) / outA);
            px[i + 3] = ToByte(outA);
        }
    }

    private static float RoundedBoxDistance(Vector2 p, Vector2 half, float r)
    {
        var q = new Vector2(MathF.Abs(p.X), MathF.Abs(p.Y)) - half + new Vector2(r, r);
        var outside = new Vector2(MathF.Max(q.X, 0f), MathF.Max(q.Y, 0f)).Length();
        return outside + MathF.Min(MathF.Max(q.X, q.Y), 0f) - r;
    }

    private static Color Darken(Color c, float f) => new(c.R * f, c.G * f, c.B * f, 1f);
    private static Color Lighten(Color c, float f) => new(c.R + (1f - c.R) * f, c.G + (1f - c.G) * f, c.B + (1f - c.B) * f, 1f);
    private static Color Lerp(Color a, Color b, float t) => new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, 1f);
    private static byte ToByte(float v) => (byte)MathF.Round(Mathf.Clamp01(v) * 255f);
}
