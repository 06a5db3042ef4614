using Marrowby.Platform.Assets;
using Marrowby.Platform.Engine;
using Marrowby.Platform.Drawing;
using Raylib_cs;

namespace Marrowby.Platform.Desktop.Ui;

/// <summary>
/// The shipped TrueType fonts, rasterised lazily at the whole pixel size asked for (8 to 128), so text is drawn
/// from a raster of its own size and stays sharp at every window size. Without the font files it falls back to
/// raylib's built-in font. A font file that is not whole (cut short, damaged) is never handed to the native loader,
/// which would read past its end: the bold face falls back to the regular one, the regular one to the built-in font
/// (the start's content check has said so in its line; the small windows drawn before it say it here).
/// </summary>
internal sealed class FontSet : IDisposable
{
    private const int MinRaster = 8;
    private const int MaxRaster = 128;

    private readonly string? regularPath;
    private readonly string? boldPath;
    private readonly Dictionary<(FontWeight, int), Font> loaded = [];
    private readonly int[] codepoints;

    public FontSet(string fontDirectory)
    {
        (regularPath, boldPath) = Pick(fontDirectory);

        // Printable ASCII, Latin-1 and a few symbols the interface uses.
        var list = new List<int>();
        for (var c = 32; c < 127; c++) list.Add(c);
        for (var c = 160; c < 256; c++) list.Add(c);
        list.AddRange([0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2190, 0x2191, 0x2192, 0x2193, 0x2713, 0x2715]);
        codepoints = [.. list];
    }

    public Font Get(FontWeight weight, float size)
    {
        var path = weight == FontWeight.Bold ? boldPath : regularPath;
        if (path is null) return Raylib.GetFontDefault();
        var raster = Math.Clamp((int)MathF.Round(size), MinRaster, MaxRaster);

        if (loaded.TryGetValue((weight, raster), out var font)) return font;
        font = Raylib.LoadFontEx(path, raster, codepoints, codepoints.Length);
        if (font.GlyphCount == 0) font = Raylib.GetFontDefault();
        else Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        loaded[(weight, raster)] = font;
        return font;
    }

    /// <summary>
    /// The files each face is drawn from: the regular font where it is whole (null: the built-in font), the bold one
    /// where it is whole, otherwise the regular one (null with it).
    /// </summary>
    internal static (string? Regular, string? Bold) Pick(string fontDirectory)
    {
        var regular = Usable(Path.Combine(fontDirectory, "DejaVuSans.ttf"), "using the built-in font");
        var bold = regular is null ? null : Usable(Path.Combine(fontDirectory, "DejaVuSans-Bold.ttf"), null) ?? regular;
        return (regular, bold);
    }

    /// <summary>The path when it holds a whole font; otherwise null, with one line when <paramref name="fallback"/> is given.</summary>
    private static string? Usable(string path, string? fallback)
    {
        var problem = TrueTypeFile.ProblemOfFile(path);
        if (problem is null) return path;
        if (fallback is not null) EngineLog.LogWarning($"[Fonts] The font file '{path}' {problem}; {fallback}.");
        return null;
    }

    public void Dispose()
    {
        var defaultTexture = Raylib.GetFontDefault().Texture.Id;
        foreach (var font in loaded.Values)
        {
            if (font.Texture.Id != defaultTexture) Raylib.UnloadFont(font);
        }

        loaded.Clear();
    }
}
