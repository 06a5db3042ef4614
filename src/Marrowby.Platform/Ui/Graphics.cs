using System.Numerics;
using Marrowby.Platform.Engine;

namespace Marrowby.Platform.Ui;

/// <summary>Something the UI draws in its node's rectangle; a raycast target takes pointer hits.</summary>
public abstract class Graphic : Behaviour
{
    public Color color = Color.White;
    public bool raycastTarget = true;

    public RectTransform RectTransform => SceneObject.GetComponent<RectTransform>()
        ?? throw new InvalidOperationException($"{Name} has no RectTransform.");
}

/// <summary>
/// A white overlay clear in the middle whose alpha rises with the distance from the centre r (1 at the middle of each
/// edge, measured in half-extents): 0 up to <see cref="Inner"/>, then a smoothstep to 1 at <see cref="Outer"/>.
/// </summary>
public readonly record struct EdgeFade(float Inner, float Outer)
{
    public float AlphaAt(float r)
    {
        var t = Math.Clamp((r - Inner) / (Outer - Inner), 0f, 1f);
        return t * t * (3f - 2f * t);
    }
}

/// <summary>Pixels for an image, 8-bit RGBA rows with the top row first. Drawn stretched over the image's rectangle.</summary>
public sealed class Sprite
{
    public Sprite(string name, int width, int height, byte[] rgba)
    {
        if (width <= 0 || height <= 0 || rgba.Length != width * height * 4)
            throw new ArgumentException($"Sprite '{name}' needs {width}x{height}x4 bytes, got {rgba.Length}.", nameof(rgba));
        Name = name;
        Width = width;
        Height = height;
        Pixels = rgba;
    }

    public string Name { get; }
    public int Width { get; }
    public int Height { get; }
    public byte[] Pixels { get; }

    /// <summary>
    /// Set when the pixels are an edge fade (see <see cref="EdgeFade"/>): a painter that can draw that shape itself
    /// draws it without the texture, touching only the band that is not clear (a full-screen texture would cost a
    /// software rasteriser a whole screen of blended pixels); one that cannot draws the texture.
    /// </summary>
    public EdgeFade? Fade { get; init; }

    /// <summary>A white disc with a soft edge, for round knobs, dots and particles.</summary>
    public static Sprite Circle { get; } = MakeRing("circle", 64, 0f);

    /// <summary>A white ring whose thickness is the given fraction of the radius.</summary>
    public static Sprite Ring(float thickness) => MakeRing($"ring{thickness:0.00}", 64, 1f - Mathf.Clamp01(thickness));

    /// <summary>A white arrow head pointing up.</summary>
    public static Sprite ArrowUp { get; } = MakeArrow(64);

    private static Sprite MakeRing(string name, int size, float inner)
    {
        var px = new byte[size * size * 4];
        var r = size * 0.5f;
        for (var y = 0; y < size; y++)
        for (var x = 0; x < size; x++)
        {
            var d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(r, r)) / r;
            var outerA = Mathf.Clamp01((1f - d) * r);
            var innerA = inner <= 0f ? 1f : Mathf.Clamp01((d - inner) * r);
            Write(px, (y * size + x) * 4, outerA * innerA);
        }
        return new Sprite(name, size, size, px);
    }

    private static Sprite MakeArrow(int size)
    {
        var px = new byte[size * size * 4];
        for (var y = 0; y < size; y++)
        for (var x = 0; x < size; x++)
        {
            // A triangle: apex at the top centre, base along the bottom third.
            var fy = (y + 0.5f) / size;
            var half = fy * 0.5f;
            var dx = MathF.Abs((x + 0.5f) / size - 0.5f);
            var a = fy < 0.05f || fy > 0.95f ? 0f : Mathf.Clamp01((half - dx) * size);
            Write(px, (y * size + x) * 4, a);
        }
        return new Sprite("arrow", size, size, px);
    }

    private static void Write(byte[] px, int i, float alpha)
    {
        px[i] = px[i + 1] = px[i + 2] = 255;
        px[i + 3] = (byte)MathF.Round(Mathf.Clamp01(alpha) * 255f);
    }
}

/// <summary>The built-in sprites, by name, so content documents can pick one.</summary>
public enum SpriteShape
{
    None = 0,
    Circle = 1,
    /// <summary>A ring whose thickness is 0.12 of its radius.</summary>
    Ring = 2,
    ArrowUp = 3,
}

public enum ImageType
{
    Simple = 0,
    Filled = 1,
}

public enum FillMethod
{
    Horizontal = 0,
    Vertical = 1,
    Radial360 = 2,
}

/// <summary>A sprite or a solid colour over the node's rectangle, optionally with rounded corners or partly filled.</summary>
public sealed class Image : Graphic
{
    private static readonly Sprite ThinRing = Sprite.Ring(0.12f);

    public Sprite? sprite;
    public ImageType type;
    public FillMethod fillMethod;
    /// <summary>0..1 of the image shown when <see cref="type"/> is <see cref="ImageType.Filled"/>.</summary>
    public float fillAmount = 1f;
    /// <summary>Horizontal: 0 fills from the left, 1 from the right. Vertical: 0 from the bottom, 1 from the top. Radial: starts at the top.</summary>
    public int fillOrigin;
    public bool fillClockwise = true;
    /// <summary>Corner radius in reference units for solid-colour images.</summary>
    public float cornerRadius;
    /// <summary>Outline thickness in reference units; 0 fills the shape.</summary>
    public float outline;
    /// <summary>Width in reference units of a soft shadow drawn under a solid-colour image; 0 draws none.</summary>
    public float shadowSize;
    /// <summary>Offset of the shadow in reference units (x right, y up).</summary>
    public Vector2 shadowOffset = new(0f, -3f);
    /// <summary>Colour of the shadow at its darkest, next to the image's edge.</summary>
    public Color shadowColor = new(0f, 0f, 0f, 0.35f);

    /// <summary>Sets <see cref="sprite"/> to a built-in sprite (None clears it); reads back which one is shown.</summary>
    public SpriteShape spriteShape
    {
        get => sprite == Sprite.Circle ? SpriteShape.Circle
            : sprite == ThinRing ? SpriteShape.Ring
            : sprite == Sprite.ArrowUp ? SpriteShape.ArrowUp
            : SpriteShape.None;
        set => sprite = value switch
        {
            SpriteShape.Circle => Sprite.Circle,
            SpriteShape.Ring => ThinRing,
            SpriteShape.ArrowUp => Sprite.ArrowUp,
            _ => null,
        };
    }

    /// <summary>The shown part of the rectangle for linear fills, as fractions (x, y, width, height) of the rectangle.</summary>
    public UiRect FilledFraction
    {
        get
        {
            if (type != ImageType.Filled)
                return new UiRect(0f, 0f, 1f, 1f);
            var f = Mathf.Clamp01(fillAmount);
            return fillMethod switch
            {
                FillMethod.Horizontal => fillOrigin == 1 ? new UiRect(1f - f, 0f, f, 1f) : new UiRect(0f, 0f, f, 1f),
                FillMethod.Vertical => fillOrigin == 1 ? new UiRect(0f, 1f - f, 1f, f) : new UiRect(0f, 0f, 1f, f),
                _ => new UiRect(0f, 0f, 1f, 1f),
            };
        }
    }
}

public enum TextAnchor
{
    UpperLeft = 0,
    UpperCenter = 1,
    UpperRight = 2,
    MiddleLeft = 3,
    MiddleCenter = 4,
    MiddleRight = 5,
    LowerLeft = 6,
    LowerCenter = 7,
    LowerRight = 8,
}

/// <summary>Text drawn with the game's font inside the node's rectangle.</summary>
public sealed class Text : Graphic
{
    public string text = string.Empty;
    /// <summary>Line height in reference units.</summary>
    public float fontSize = 24f;
    public TextAnchor alignment = TextAnchor.MiddleCenter;
    public bool bold;
    /// <summary>Breaks lines at spaces to fit the rectangle's width.</summary>
    public bool wrap;
    public float lineSpacing = 1.15f;
    /// <summary>Makes the rectangle's height follow the laid-out text (for scrolled content).</summary>
    public bool fitHeight;
    /// <summary>Shrinks the text (down to half its size) when it does not fit its rectangle, instead of running over its edges.</summary>
    public bool shrinkToFit = true;
    /// <summary>Width in reference units of an outline drawn around the letters (numbers over the snow); 0 draws none.</summary>
    public float outlineWidth;
    /// <summary>Colour of the outline; it fades with the text.</summary>
    public Color outlineColor = new(0.05f, 0.08f, 0.14f, 0.9f);

    public Text()
    {
        raycastTarget = false;
    }
}
