using Code.Gameplay.Loot;
using Code.UI.Common;
using Xunit;

namespace Marrowby.Game.Tests.UI;

/// <summary>
/// The hire stations ask for berries and mushrooms: their icons show where they grow as the world shows it (purple
/// berries on a green bush, an orange cap on a pale stem), not a plain coloured box.
/// </summary>
public sealed class ItemIconLookTests : IDisposable
{
    private readonly GameplayUiFixture _ui = new();

    public void Dispose() => _ui.Dispose();

    private static float Hue(float r, float g, float b)
    {
        var max = MathF.Max(r, MathF.Max(g, b));
        var min = MathF.Min(r, MathF.Min(g, b));
        var d = max - min;
        if (d < 1e-4f)
            return -1f;
        var h = max == r ? (g - b) / d % 6f : max == g ? (b - r) / d + 2f : (r - g) / d + 4f;
        return (h * 60f + 360f) % 360f;
    }

    private static (float Hue, float Saturation, float Value) Hsv(string hex)
    {
        var c = Convert.FromHexString(hex.TrimStart('#'));
        float r = c[0] / 255f, g = c[1] / 255f, b = c[2] / 255f;
        var max = MathF.Max(r, MathF.Max(g, b));
        var min = MathF.Min(r, MathF.Min(g, b));
        return (Hue(r, g, b), max > 0 ? (max - min) / max : 0f, max);
    }

    /// <summary>The share of the icon's opaque pixels nearest in colour to each of <paramref name="looks"/>.</summary>
    private static float[] Shares(Marrowby.Platform.Ui.Sprite icon, string[] looks)
    {
        var targets = looks.Select(Hsv).ToArray();
        var counts = new int[looks.Length];
        var opaque = 0;
        var px = icon.Pixels;
        for (var i = 0; i < px.Length; i += 4)
        {
            if (px[i + 3] < 200)
                continue;
            opaque++;
            float r = px[i] / 255f, g = px[i + 1] / 255f, b = px[i + 2] / 255f;
            var max = MathF.Max(r, MathF.Max(g, b));
            var sat = max > 0 ? (max - MathF.Min(r, MathF.Min(g, b))) / max : 0f;
            var hue = Hue(r, g, b);
            var best = 0;
            var bestDistance = float.MaxValue;
            for (var t = 0; t < targets.Length; t++)
            {
                var dh = hue < 0 || targets[t].Hue < 0 ? 180f : MathF.Min(MathF.Abs(hue - targets[t].Hue), 360f - MathF.Abs(hue - targets[t].Hue));
                var distance = dh / 180f * MathF.Min(sat, targets[t].Saturation) + MathF.Abs(sat - targets[t].Saturation);
                if (distance < bestDistance)
                    (best, bestDistance) = (t, distance);
            }
            counts[best]++;
        }
        return counts.Select(c => opaque == 0 ? 0f : (float)c / opaque).ToArray();
    }

    public static TheoryData<ItemTypeId, string, string> Growths => new()
    {
        // item, the fruit's colour, what it grows on (as the harvestable's templates colour them)
        { ItemTypeId.Berry, "#8E44AD", "#2E6B3A" },
        { ItemTypeId.Mushroom, "#E07B39", "#F0E6D2" },
    };

    [Theory]
    [MemberData(nameof(Growths))]
    public void TheIconShowsTheFruitOnWhatItGrowsOn(ItemTypeId item, string fruit, string plant)
    {
        var icon = _ui.Ui.Container.Resolve<IItemIconService>().GetIcon(item);
        var shares = Shares(icon, [fruit, plant]);
        Assert.True(shares[0] > 0.08f && shares[1] > 0.08f, $"{item}: fruit {shares[0]:P0}, plant {shares[1]:P0} of the icon");
    }
}
