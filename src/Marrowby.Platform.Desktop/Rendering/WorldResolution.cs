using System.Numerics;
using Raylib_cs;

namespace Marrowby.Platform.Desktop.Rendering;

/// <summary>
/// Below the high quality level the 3D pass is drawn into a picture smaller than the window and stretched over it
/// (smoothly), and the interface is drawn on top at the window's own size. On a software rasterizer about half of a
/// frame's cost is filling the world's pixels, two or three layers deep over the whole window, so a quarter of the
/// pixels is what makes the lower quality cheaper; the world keeps every object and the whole snow cover, only softer.
/// </summary>
internal sealed class WorldResolution : IDisposable
{
    /// <summary>The share of the window's width and height the 3D pass is drawn at below the high quality level.</summary>
    public const float LowQualityScale = 0.5f;

    private RenderTexture2D target;
    private bool loaded;
    private bool drawing;

    /// <summary>The scale of the 3D pass at a quality level: the window's own size at the high level, smaller below it.</summary>
    public static float ScaleFor(int qualityLevel) => qualityLevel > 0 ? 1f : LowQualityScale;

    /// <summary>The size of the picture the 3D pass is drawn into for a window of the given size: at least 1 × 1.</summary>
    public static (int Width, int Height) SizeFor(int windowWidth, int windowHeight, float scale)
    {
        var s = float.IsFinite(scale) ? Math.Clamp(scale, 0.1f, 1f) : 1f;
        return (Math.Max(1, (int)MathF.Round(windowWidth * s)), Math.Max(1, (int)MathF.Round(windowHeight * s)));
    }

    /// <summary>
    /// Starts drawing the 3D pass at <paramref name="scale"/> of the window; at full scale it draws straight into the
    /// window and the smaller picture, if any, is let go. Call <see cref="End"/> after the pass.
    /// </summary>
    public void Begin(int windowWidth, int windowHeight, float scale)
    {
        drawing = false;
        if (scale >= 1f || windowWidth <= 0 || windowHeight <= 0)
        {
            Release();
            return;
        }

        var (width, height) = SizeFor(windowWidth, windowHeight, scale);
        if (!loaded || target.Texture.Width != width || target.Texture.Height != height)
        {
            Release();
            target = Raylib.LoadRenderTexture(width, height);
            loaded = Raylib.IsRenderTextureValid(target);
            if (!loaded) return; // drawn straight into the window, as at full scale
            Raylib.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
        }

        Raylib.BeginTextureMode(target);
        drawing = true;
    }

    /// <summary>Ends the 3D pass and, when it was drawn smaller, stretches it over the whole window.</summary>
    public void End(int windowWidth, int windowHeight)
    {
        if (!drawing) return;
        drawing = false;
        Raylib.EndTextureMode();
        // See-through items leave the picture's alpha below one where they were drawn: copy it, do not blend it.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        var texture = target.Texture;
        // Render textures are stored bottom up: a negative source height turns the picture the right way.
        Raylib.DrawTexturePro(texture, new Rectangle(0, 0, texture.Width, -texture.Height),
            new Rectangle(0, 0, windowWidth, windowHeight), Vector2.Zero, 0f, Color.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }

    private void Release()
    {
        if (!loaded) return;
        Raylib.UnloadRenderTexture(target);
        loaded = false;
    }

    public void Dispose() => Release();
}
