/*
 * Draws the interface's shapes, text and textures by handing each call straight to raylib,
 * converting the engine's rectangles and colours on the way. Textures are known to callers only by
 * handle: creating one uploads the pixels and files the raylib texture under a new id, which
 * drawing and releasing look up. Clips nest through a stack, because raylib holds one scissor area
 * at a time; ResetFrame empties what an unbalanced frame left on it. Creating, releasing and
 * disposing touch the GPU, so the window must still be open for them.
 */
using System.Numerics;
using Marrowby.Platform.Drawing;
using Raylib_cs;
using EngineColor = Marrowby.Platform.Engine.Color;

namespace Marrowby.Platform.Desktop.Ui;

/// <summary>The 2D drawing facade over raylib; valid between BeginDrawing and EndDrawing of an open window.</summary>
internal sealed class RaylibPainter : IPainter2D, IDisposable
{
    private const int CornerSegments = 8;

    // Cells across each axis of an edge fade: its alpha is interpolated linearly inside a cell.
    private const int FadeCells = 24;

    /// <summary>
    /// Borrowed: Dispose leaves the fonts to whoever made them.
    /// </summary>
    private readonly FontSet fonts;
    private readonly Dictionary<int, Texture2D> textures = [];
    /// <summary>
    /// Each entry is already cut to those beneath it, so the top one alone is the clip in force.
    /// </summary>
    private readonly Stack<ScreenRect> clips = new();
    /// <summary>
    /// Ids only count up, so a handle kept after its release finds nothing instead of a newer
    /// texture.
    /// </summary>
    private int nextTextureId = 1;

    public RaylibPainter(FontSet fonts)
    {
        this.fonts = fonts;
    }

    public int ScreenWidth => Raylib.GetScreenWidth();
    public int ScreenHeight => Raylib.GetScreenHeight();

    public void FillRect(ScreenRect rect, EngineColor color) =>
        Raylib.DrawRectangleRec(ToRectangle(rect), RaylibConvert.ToRaylib(color));

    public void FillRoundedRect(ScreenRect rect, float radius, EngineColor color) =>
        Raylib.DrawRectangleRounded(ToRectangle(rect), Roundness(rect, radius), CornerSegments, RaylibConvert.ToRaylib(color));

    public void StrokeRoundedRect(ScreenRect rect, float radius, float thickness, EngineColor color) =>
        Raylib.DrawRectangleRoundedLinesEx(ToRectangle(rect), Roundness(rect, radius), CornerSegments, thickness, RaylibConvert.ToRaylib(color));

    public void DrawTexture(TextureHandle texture, ScreenRect destination, ScreenRect sourceUv, EngineColor tint)
    {
        if (!textures.TryGetValue(texture.Id, out var tex)) return;
        // raylib wants the source in pixels: on a texture 256 wide, U 0.25 and width 0.5 become 64
        // and 128.
        var source = new Rectangle(sourceUv.X * tex.Width, sourceUv.Y * tex.Height, sourceUv.Width * tex.Width, sourceUv.Height * tex.Height);
        Raylib.DrawTexturePro(tex, source, ToRectangle(destination), Vector2.Zero, 0f, RaylibConvert.ToRaylib(tint));
    }

    public void DrawText(string text, Vector2 position, float size, EngineColor color, FontWeight weight = FontWeight.Regular)
    {
        if (string.IsNullOrEmpty(text) || size <= 0f) return;
        // Whole-pixel positions keep the glyphs of a same-size raster crisp.
        var snapped = new Vector2(MathF.Round(position.X), MathF.Round(position.Y));
        // The raster is a whole size from 8 to 128, but the text is drawn at the size asked for:
        // size 200 is the 128 raster scaled up. MeasureText must pass the same size and spacing,
        // or layouts would not match what is drawn.
        Raylib.DrawTextEx(fonts.Get(weight, size), text, snapped, size, 0f, RaylibConvert.ToRaylib(color));
    }

    public Vector2 MeasureText(string text, float size, FontWeight weight = FontWeight.Regular)
    {
        // Empty text has no width but keeps its line height.
        if (string.IsNullOrEmpty(text) || size <= 0f) return new Vector2(0f, size);
        return Raylib.MeasureTextEx(fonts.Get(weight, size), text, size, 0f);
    }

    public unsafe TextureHandle CreateTexture(int width, int height, ReadOnlySpan<byte> rgba)
    {
        if (width <= 0 || height <= 0 || rgba.Length < width * height * 4)
        {
            Marrowby.Platform.Engine.EngineLog.LogError($"[Painter] Texture of {width}x{height} needs {width * height * 4} bytes, got {rgba.Length}.");
            return TextureHandle.None;
        }

        fixed (byte* pixels = rgba)
        {
            // The image only borrows the caller's pinned pixels, and the upload finishes before
            // the pin ends. It must not be unloaded, as that would free memory raylib does not
            // own.
            var image = new Image
            {
                Data = pixels,
                Width = width,
                Height = height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            var texture = Raylib.LoadTextureFromImage(image);
            Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
            var id = nextTextureId++;
            textures[id] = texture;
            return new TextureHandle(id);
        }
    }

    public void ReleaseTexture(TextureHandle texture)
    {
        if (textures.Remove(texture.Id, out var tex)) Raylib.UnloadTexture(tex);
    }

    /// <summary>
    /// The edge fade as a grid of quads with the alpha at their corners, skipping the cells that are clear: no texture
    /// is read per pixel and the clear middle is not touched at all.
    /// </summary>
    public bool FillEdgeFade(ScreenRect rect, Marrowby.Platform.Ui.EdgeFade fade, EngineColor color)
    {
        if (rect.Width <= 0f || rect.Height <= 0f) return true;
        var tint = RaylibConvert.ToRaylib(color);
        var shapes = Raylib.GetShapesTexture();
        var uv = Raylib.GetShapesTextureRectangle();
        // Every vertex samples the middle of the area raylib uses for plain shapes, so only the
        // vertex colours vary across the fade.
        var u = (uv.X + uv.Width * 0.5f) / shapes.Width;
        var v = (uv.Y + uv.Height * 0.5f) / shapes.Height;
        Rlgl.SetTexture(shapes.Id);
        Rlgl.Begin(DrawMode.Quads);
        for (var j = 0; j < FadeCells; j++)
        {
            // Cell edges run from -1 to 1 and come from the index, not a running sum: with 24
            // cells, j = 12 starts at 0, exactly where j = 11 ended, so no seams open.
            var y0 = -1f + 2f * j / FadeCells;
            var y1 = -1f + 2f * (j + 1) / FadeCells;
            for (var i = 0; i < FadeCells; i++)
            {
                var x0 = -1f + 2f * i / FadeCells;
                var x1 = -1f + 2f * (i + 1) / FadeCells;
                // The distance is 0 at the centre, 1 at the middle of each side and about 1.41 in
                // the corners, so the fade is an ellipse in a rect that is not square.
                var a00 = fade.AlphaAt(MathF.Sqrt(x0 * x0 + y0 * y0));
                var a01 = fade.AlphaAt(MathF.Sqrt(x0 * x0 + y1 * y1));
                var a11 = fade.AlphaAt(MathF.Sqrt(x1 * x1 + y1 * y1));
                var a10 = fade.AlphaAt(MathF.Sqrt(x1 * x1 + y0 * y0));
                if (a00 <= 0f && a01 <= 0f && a11 <= 0f && a10 <= 0f) continue;
                var left = rect.X + (x0 + 1f) * 0.5f * rect.Width;
                var right = rect.X + (x1 + 1f) * 0.5f * rect.Width;
                var top = rect.Y + (y0 + 1f) * 0.5f * rect.Height;
                var bottom = rect.Y + (y1 + 1f) * 0.5f * rect.Height;
                // Corners go counter-clockwise on screen; raylib culls back faces by default, so
                // the reverse order would vanish.
                FadeVertex(left, top, tint, a00, u, v);
                FadeVertex(left, bottom, tint, a01, u, v);
                FadeVertex(right, bottom, tint, a11, u, v);
                FadeVertex(right, top, tint, a10, u, v);
            }
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        return true;
    }

    private static void FadeVertex(float x, float y, Color tint, float alpha, float u, float v)
    {
        // The colour and texture coordinate apply to the vertex that follows, so Vertex2f comes
        // last. Alpha scales the tint's own: 200 at 0.5 gives 100.
        Rlgl.Color4ub(tint.R, tint.G, tint.B, (byte)MathF.Round(tint.A * alpha));
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex2f(x, y);
    }

    public void PushClip(ScreenRect rect)
    {
        if (clips.Count > 0) rect = Intersect(clips.Peek(), rect);
        clips.Push(rect);
        ApplyClip(rect);
    }

    public void PopClip()
    {
        if (clips.Count == 0) return;
        clips.Pop();
        // Ending the scissor here would also drop the outer clip, so that one is applied again.
        if (clips.Count > 0) ApplyClip(clips.Peek());
        else Raylib.EndScissorMode();
    }

    /// <summary>Drops clips left open by the last frame's drawer.</summary>
    public void ResetFrame()
    {
        if (clips.Count == 0) return;
        clips.Clear();
        Raylib.EndScissorMode();
    }

    private static void ApplyClip(ScreenRect rect) =>
        Raylib.BeginScissorMode((int)MathF.Floor(rect.X), (int)MathF.Floor(rect.Y), (int)MathF.Ceiling(Math.Max(rect.Width, 0f)), (int)MathF.Ceiling(Math.Max(rect.Height, 0f)));

    /// <summary>
    /// Rects that do not meet give zero size, not a negative one: spans 0 to 10 and 20 to 30 give x
    /// 20, width 0.
    /// </summary>
    private static ScreenRect Intersect(ScreenRect a, ScreenRect b)
    {
        var x = Math.Max(a.X, b.X);
        var y = Math.Max(a.Y, b.Y);
        var right = Math.Min(a.Right, b.Right);
        var bottom = Math.Min(a.Bottom, b.Bottom);
        return new ScreenRect(x, y, Math.Max(0f, right - x), Math.Max(0f, bottom - y));
    }

    /// <summary>
    /// raylib takes rounding as a share of half the shorter side: radius 10 on 100 by 40 gives 0.5,
    /// and radius 20 or more gives 1.
    /// </summary>
    private static float Roundness(ScreenRect rect, float radius)
    {
        var shorter = Math.Min(rect.Width, rect.Height);
        return shorter <= 0f ? 0f : Math.Clamp(radius * 2f / shorter, 0f, 1f);
    }

    private static Rectangle ToRectangle(ScreenRect rect) => new(rect.X, rect.Y, rect.Width, rect.Height);

    public void Dispose()
    {
        foreach (var texture in textures.Values) Raylib.UnloadTexture(texture);
        textures.Clear();
    }
}
