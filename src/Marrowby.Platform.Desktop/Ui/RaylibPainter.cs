using System.Numerics;
using Marrowby.Platform.Drawing;
using Raylib_cs;
using EngineColor = Marrowby.Platform.Engine.Color;
using RaylibColor = Raylib_cs.Color;

namespace Marrowby.Platform.Desktop.Ui;

/// <summary>The 2D drawing facade over raylib; valid between BeginDrawing and EndDrawing of an open window.</summary>
internal sealed class RaylibPainter : IPainter2D, IDisposable
{
    private const int CornerSegments = 8;
    private const int GlTriangles = 0x0004;

    /// <summary>Textures this small keep their pixels here, so they can be drawn as a grid of coloured vertices.</summary>
    private const int GridTextureMaxTexels = 64 * 64;

    /// <summary>At most this many grid cells a side: a smooth picture between them is followed closely enough.</summary>
    private const int GridCellsPerSide = 32;

    /// <summary>Magnified at least this much (screen pixels per texel) a texture is drawn as a grid.</summary>
    private const float GridMagnification = 8f;

    private readonly FontSet fonts;
    private readonly Dictionary<int, Texture2D> textures = [];
    private readonly Dictionary<int, byte[]> gridPixels = [];
    private readonly Stack<ScreenRect> clips = new();
    private int nextTextureId = 1;

    public RaylibPainter(FontSet fonts, bool magnifiedTexturesAsGrids = false)
    {
        this.fonts = fonts;
        MagnifiedTexturesAsGrids = magnifiedTexturesAsGrids;
    }

    /// <summary>
    /// Whether small textures shown much magnified (a full-window vignette from a 64×64 picture) are drawn as a grid of
    /// vertices coloured from their pixels instead of sampled pixel by pixel: the colours between grid points are
    /// blended as the texture filter would blend them, wholly clear cells are skipped, and no pixel is sampled from a
    /// texture, which a software rasterizer does slowly. Off on a GPU, where sampling costs nothing.
    /// </summary>
    public bool MagnifiedTexturesAsGrids { get; }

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
        if (gridPixels.TryGetValue(texture.Id, out var pixels) && sourceUv == ScreenRect.UnitUv
            && destination.Width >= tex.Width * GridMagnification && destination.Height >= tex.Height * GridMagnification)
        {
            DrawGrid(pixels, tex.Width, tex.Height, destination, tint);
            return;
        }

        var source = new Rectangle(sourceUv.X * tex.Width, sourceUv.Y * tex.Height, sourceUv.Width * tex.Width, sourceUv.Height * tex.Height);
        Raylib.DrawTexturePro(tex, source, ToRectangle(destination), Vector2.Zero, 0f, RaylibConvert.ToRaylib(tint));
    }

    public void DrawText(string text, Vector2 position, float size, EngineColor color, FontWeight weight = FontWeight.Regular)
    {
        if (string.IsNullOrEmpty(text) || size <= 0f) return;
        // Whole-pixel positions keep the glyphs of a same-size raster crisp.
        var snapped = new Vector2(MathF.Round(position.X), MathF.Round(position.Y));
        Raylib.DrawTextEx(fonts.Get(weight, size), text, snapped, size, 0f, RaylibConvert.ToRaylib(color));
    }

    public Vector2 MeasureText(string text, float size, FontWeight weight = FontWeight.Regular)
    {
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
            if (MagnifiedTexturesAsGrids && width * height <= GridTextureMaxTexels) gridPixels[id] = rgba[..(width * height * 4)].ToArray();
            return new TextureHandle(id);
        }
    }

    public void ReleaseTexture(TextureHandle texture)
    {
        if (textures.Remove(texture.Id, out var tex)) Raylib.UnloadTexture(tex);
        gridPixels.Remove(texture.Id);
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

    /// <summary>
    /// The texture as a grid: points at texel centres (every <c>step</c>-th texel, and the edges, which keep the edge
    /// texels' colour as a clamped filter does), each quad shaded from its corners' colours times the tint.
    /// </summary>
    private static void DrawGrid(byte[] rgba, int width, int height, ScreenRect destination, EngineColor tint)
    {
        // At most GridCellsPerSide centres and two edges a side; the frame allocates nothing.
        Span<float> xs = stackalloc float[GridCellsPerSide + 2];
        Span<int> us = stackalloc int[GridCellsPerSide + 2];
        Span<float> ys = stackalloc float[GridCellsPerSide + 2];
        Span<int> vs = stackalloc int[GridCellsPerSide + 2];
        var columns = GridPoints(width, destination.X, destination.Width, xs, us);
        var rows = GridPoints(height, destination.Y, destination.Height, ys, vs);
        Span<RaylibColor> upper = stackalloc RaylibColor[columns];
        Span<RaylibColor> lower = stackalloc RaylibColor[columns];
        for (var i = 0; i < columns; i++) upper[i] = Texel(rgba, width, us[i], vs[0], tint);
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
        for (var r = 1; r < rows; r++)
        {
            for (var i = 0; i < columns; i++) lower[i] = Texel(rgba, width, us[i], vs[r], tint);
            Rlgl.CheckRenderBatchLimit((columns - 1) * 6);
            Rlgl.Begin(GlTriangles);
            for (var i = 1; i < columns; i++)
            {
                if (upper[i - 1].A == 0 && upper[i].A == 0 && lower[i - 1].A == 0 && lower[i].A == 0) continue;
                // Screen y runs down: a-b on the upper row, d-c below; counter-clockwise on screen.
                Vertex(xs[i - 1], ys[r - 1], upper[i - 1]);
                Vertex(xs[i - 1], ys[r], lower[i - 1]);
                Vertex(xs[i], ys[r], lower[i]);
                Vertex(xs[i - 1], ys[r - 1], upper[i - 1]);
                Vertex(xs[i], ys[r], lower[i]);
                Vertex(xs[i], ys[r - 1], upper[i]);
            }

            Rlgl.End();
            lower.CopyTo(upper);
        }

        Rlgl.SetTexture(0);

        static void Vertex(float x, float y, RaylibColor c)
        {
            Rlgl.Color4ub(c.R, c.G, c.B, c.A);
            Rlgl.Vertex2f(x, y);
        }
    }

    /// <summary>The grid's points along one side: the two edges and the centres of every step-th texel between.</summary>
    private static int GridPoints(int texels, float start, float length, Span<float> positions, Span<int> indices)
    {
        var step = Math.Max(1, (texels + GridCellsPerSide - 1) / GridCellsPerSide);
        var centres = (texels + step - 1) / step;
        positions[0] = start;
        indices[0] = 0;
        for (var k = 0; k < centres; k++)
        {
            var texel = Math.Min(k * step + step / 2, texels - 1);
            positions[k + 1] = start + (texel + 0.5f) / texels * length;
            indices[k + 1] = texel;
        }

        positions[centres + 1] = start + length;
        indices[centres + 1] = texels - 1;
        return centres + 2;
    }

    private static RaylibColor Texel(byte[] rgba, int width, int x, int y, EngineColor tint)
    {
        var i = (y * width + x) * 4;
        return new RaylibColor(
            (byte)MathF.Round(rgba[i] * Math.Clamp(tint.R, 0f, 1f)),
            (byte)MathF.Round(rgba[i + 1] * Math.Clamp(tint.G, 0f, 1f)),
            (byte)MathF.Round(rgba[i + 2] * Math.Clamp(tint.B, 0f, 1f)),
            (byte)MathF.Round(rgba[i + 3] * Math.Clamp(tint.A, 0f, 1f)));
    }

    private static void ApplyClip(ScreenRect rect) =>
        Raylib.BeginScissorMode((int)MathF.Floor(rect.X), (int)MathF.Floor(rect.Y), (int)MathF.Ceiling(Math.Max(rect.Width, 0f)), (int)MathF.Ceiling(Math.Max(rect.Height, 0f)));

    private static ScreenRect Intersect(ScreenRect a, ScreenRect b)
    {
        var x = Math.Max(a.X, b.X);
        var y = Math.Max(a.Y, b.Y);
        var right = Math.Min(a.Right, b.Right);
        var bottom = Math.Min(a.Bottom, b.Bottom);
        return new ScreenRect(x, y, Math.Max(0f, right - x), Math.Max(0f, bottom - y));
    }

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
