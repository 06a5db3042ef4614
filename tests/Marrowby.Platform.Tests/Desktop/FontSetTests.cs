using Marrowby.Platform.Assets;
using Marrowby.Platform.Desktop.Ui;

namespace Marrowby.Platform.Tests.Desktop;

/// <summary>
/// The files the window's text is drawn from: a bold font that is cut or damaged is never handed to the native loader,
/// bold text being drawn in the regular face instead; a regular one at fault leaves both faces to the built-in font.
/// </summary>
public sealed class FontSetTests : IDisposable
{
    private static readonly string Fonts = Path.Combine(AppContext.BaseDirectory, "content", "fonts");
    private readonly string folder = Directory.CreateTempSubdirectory("marrowby-fonts-").FullName;

    private string Regular => Path.Combine(folder, "DejaVuSans.ttf");
    private string Bold => Path.Combine(folder, "DejaVuSans-Bold.ttf");

    [Theory]
    // what is done to the bold font
    [InlineData("cut")]
    [InlineData("cmap counts 65535 subtables")]
    [InlineData("composite glyph made of itself")]
    [InlineData("no outline table")]
    public void ABoldFontAtFaultIsDrawnInTheRegularFace(string damage)
    {
        File.Copy(Path.Combine(Fonts, "DejaVuSans.ttf"), Regular);
        var bold = File.ReadAllBytes(Path.Combine(Fonts, "DejaVuSans-Bold.ttf"));
        File.WriteAllBytes(Bold, damage == "cut" ? bold[..(bold.Length / 2)] : DamagedFonts.Make(Path.Combine(Fonts, "DejaVuSans-Bold.ttf"), damage));

        Assert.Equal((Regular, Regular), FontSet.Pick(folder));
    }

    [Theory]
    [InlineData("cut")]
    [InlineData("head index format flipped")]
    [InlineData("larger than 16 MB")]
    public void ARegularFontAtFaultLeavesBothFacesToTheBuiltInFont(string damage)
    {
        var regular = File.ReadAllBytes(Path.Combine(Fonts, "DejaVuSans.ttf"));
        File.WriteAllBytes(Regular, damage == "cut" ? regular[..(regular.Length / 2)] : DamagedFonts.Make(Path.Combine(Fonts, "DejaVuSans.ttf"), damage));
        File.Copy(Path.Combine(Fonts, "DejaVuSans-Bold.ttf"), Bold);

        Assert.Equal(((string?)null, (string?)null), FontSet.Pick(folder));
    }

    [Fact]
    public void WholeFontsAreEachDrawnInTheirOwnFace()
    {
        File.Copy(Path.Combine(Fonts, "DejaVuSans.ttf"), Regular);
        File.Copy(Path.Combine(Fonts, "DejaVuSans-Bold.ttf"), Bold);

        Assert.Equal((Regular, Bold), FontSet.Pick(folder));
    }

    public void Dispose() => Directory.Delete(folder, recursive: true);
}
