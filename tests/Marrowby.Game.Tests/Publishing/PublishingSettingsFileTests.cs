/*
 * Checks how PublishingStartup.LoadSettings lays the player's settings file over the shipped JSON.
 * Each test writes that file into the fixture's data folder, loads, and compares both the
 * resulting values and the logged lines. Members are judged one by one, so a bad one costs only
 * itself, while a file that is cut off, is no JSON object or is too large is skipped whole.
 */
using CorvantisSpace;
using CorvantisSpace.Desktop;

namespace Marrowby.Game.Tests.Publishing;

/// <summary>The player's own publishing settings file over the shipped one: a bad member or a bad file never throws the shipped settings away.</summary>
[Collection("Publishing layer statics")]
public sealed class PublishingSettingsFileTests
{
    /// <summary>
    /// The expected 0.9, 1.5 and 262144 come from this file, so changing them there means changing
    /// the tests too.
    /// </summary>
    private static readonly string Shipped = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "content", "publishing", "publishing_settings.json"));

    /// <summary>
    /// With AdFillRate "lots" and AdLoadSeconds 3, the result is the shipped 0.9 and the player's
    /// 3. The cut-off file loses even its readable 0.5.
    /// </summary>
    [Theory]
    [InlineData(null, 0.9, 1.5f, false, null)]
    [InlineData("""{"AdLoadSeconds":3,"AdShowFails":true}""", 0.9, 3f, true, null)]
    [InlineData("""{ "AdFillRate": 0.5, "AdLoadSeconds": """, 0.9, 1.5f, false, "is not readable; it is skipped")]
    [InlineData("""[1,2,3]""", 0.9, 1.5f, false, "is not a JSON object; it is skipped")]
    [InlineData("""{"AdFillRate":"lots","AdLoadSeconds":3}""", 0.9, 3f, false, "AdFillRate is not readable; it is skipped")]
    [InlineData("""{"AdFillRate":null,"AdShowFails":true}""", 0.9, 1.5f, true, "AdFillRate is null; it is skipped")]
    [InlineData("""{"DocumentHosts":["a.example",null],"AdFillRate":0.25}""", 0.25, 1.5f, false, "DocumentHosts is null; it is skipped")]
    [InlineData("""{"DocumentHosts":[{"x":1}],"AdLoadSeconds":2}""", 0.9, 2f, false, "DocumentHosts is not readable; it is skipped")]
    public void A_bad_member_or_file_is_skipped_by_name_and_the_shipped_settings_stay(string? local, double fillRate, float loadSeconds, bool showFails, string? complaint)
    {
        using var f = new PublishingFixture();
        var path = Path.Combine(f.DataDir, PublishingStartup.SettingsOverrideFile);
        // Null stands for no file at all, which is normal and must log nothing.
        if (local != null) File.WriteAllText(path, local);

        var settings = PublishingStartup.LoadSettings(Shipped, path);

        Assert.Equal(fillRate, settings.AdFillRate);
        Assert.Equal(loadSeconds, settings.AdLoadSeconds);
        Assert.Equal(showFails, settings.AdShowFails);
        Assert.NotNull(settings.DocumentHosts);
        // One null entry rejects the player's whole list, so the shipped hosts remain.
        Assert.DoesNotContain(null, settings.DocumentHosts);
        Assert.Equal(262144, settings.AnalyticsFileBytes);
        if (complaint == null)
        {
            Assert.DoesNotContain(f.LogLines, l => l.Contains("publishing settings"));
            return;
        }
        var line = Assert.Single(f.LogLines, l => l.Contains("publishing settings"));
        Assert.Contains(path, line);
        Assert.Contains(complaint, line);
        // A file of the player's at fault is said in one line on the terminal: no stack trace goes with it.
        Assert.Empty(f.LogStackTraces[f.LogLines.IndexOf(line)]);
    }

    [Fact]
    public void An_oversized_settings_file_is_not_read()
    {
        using var f = new PublishingFixture();
        var path = Path.Combine(f.DataDir, PublishingStartup.SettingsOverrideFile);
        // The text is valid JSON, padded to 18 bytes over the limit, so only its size can keep the
        // 0.1 out.
        File.WriteAllText(path, """{"AdFillRate":0.1}""" + new string(' ', PublishingStartup.MaxSettingsBytes));

        var settings = PublishingStartup.LoadSettings(Shipped, path);

        Assert.Equal(0.9, settings.AdFillRate);
        var line = Assert.Single(f.LogLines, l => l.Contains(path) && l.Contains("is larger than 64 KB; the shipped settings apply"));
        Assert.Empty(f.LogStackTraces[f.LogLines.IndexOf(line)]);
    }
}
