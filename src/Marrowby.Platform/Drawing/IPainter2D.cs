using System.Numerics;
using Marrowby.Platform.Engine;

namespace Marrowby.Platform.Drawing;

public enum FontWeight
{
    Regular = 0,
    Bold = 1,
}

/// <summary>A texture owned by the painter that made it; <see cref="None"/> draws nothing.</summary>
public readonly record struct TextureHandle(int Id)
{
    public static readonly TextureHandle None = new(0);

    public bool IsValid => Id != 0;
}

/// <summary>
/// Screen-space drawing used by the UI layer after the 3D scene has been drawn.
/// Coordinates are window pixels with the origin at the top-left corner.
/// </summary>
public interface IPainter2D
{
    int ScreenWidth { get; }
    int ScreenHeight { get; }

    void FillRect(ScreenRect rect, Color color);

    /// <summary>Filled rectangle whose corners are rounded with the given radius in pixels.</summary>
    void FillRoundedRect(ScreenRect rect, float radius, Color color);

    void StrokeRoundedRect(ScreenRect rect, float radius, float thickness, Color color);

    /// <summary>Draws the part <paramref name="sourceUv"/> (0..1 of the texture) stretched over <paramref name="destination"/>, multiplied by <paramref name="tint"/>.</summary>
    void DrawTexture(TextureHandle texture, ScreenRect destination, ScreenRect sourceUv, Color tint);

    /// <summary>Draws text with its top-left corner at <paramref name="position"/>; <paramref name="size"/> is the line height in pixels.</summary>
    void DrawText(string text, Vector2 position, float size, Color color, FontWeight weight = FontWeight.Regular);

    Vector2 MeasureText(string text, float size, FontWeight weight = FontWeight.Regular);

    /// <summary>Makes a texture from tightly packed 8-bit RGBA rows, top row first.</summary>
    TextureHandle CreateTexture(int width, int height, ReadOnlySpan<byte> rgba);

    void ReleaseTexture(TextureHandle texture);

    /// <summary>Restricts drawing to <paramref name="rect"/> (intersected with the current clip) until the matching <see cref="PopClip"/>.</summary>
    void PushClip(ScreenRect rect);

    /// <summary>
    /// Draws the edge fade <paramref name="fade"/> of <paramref name="color"/> over <paramref name="rect"/> as a shape of
    /// its own (no texture, nothing where it is clear); false when this painter cannot, and the caller draws the
    /// fade's texture instead.
    /// </summary>
    bool FillEdgeFade(ScreenRect rect, Marrowby.Platform.Ui.EdgeFade fade, Color color) => false;

    void PopClip();
}

/// <summary>Draws the user interface; the desktop backend calls it once per frame after the 3D pass.</summary>
public interface IUiDrawer
{
    void Draw(IPainter2D painter, int screenWidth, int screenHeight);
}
