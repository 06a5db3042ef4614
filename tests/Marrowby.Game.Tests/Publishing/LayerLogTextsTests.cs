/*
 * Provokes three kinds of message and compares the fixture's LogLines with the expected text,
 * including the level the fixture's log puts first, such as "Error: ". The settings and language
 * tests call the layer's methods directly, without starting it. The attribution test plugs a stub
 * into CorvantisHost.AttributionSdk before Start and waits for the lines to arrive. Host values
 * that a test changes are static, so a finally block puts them back.
 */
using CorvantisSpace;

namespace Marrowby.Game.Tests.Publishing;

/// <summary>The layer's messages of a fixed wording reach the log word for word, with no tag added in front.</summary>
[Collection("Publishing layer statics")]
public sealed class LayerLogTextsTests
{
    /// <summary>An attribution service that answers at once with what the test gives it.</summary>
    private sealed class AnsweringAttribution(string? adid, Attribution? attribution) : IAttributionSdk
    {
        public void AddGlobalCallbackParameter(string key, string value) { }
        public void Start(string appToken, string externalDeviceId) { }
        public void GetAdid(Action<string?> answer) => answer(adid);
        public void GetAttribution(Action<Attribution?> answer) => answer(attribution);
        public void TrackEvent(string token, IReadOnlyDictionary<string, string> partnerParameters) { }
        public void TrackAdRevenue(string source, double revenue, string currency, string network, string placement, int? impressions) { }
    }

    [Fact]
    public void A_broken_legacy_settings_file_is_said_in_its_own_words()
    {
        using var f = new PublishingFixture();
        CorvantisManager.corvantisSavePath = Path.Combine(f.DataDir, "CorvantisSettings.json");
        // The JSON breaks off after a key, so it cannot be parsed.
        File.WriteAllText(CorvantisManager.corvantisSavePath, "{\"deviceId\": ");
        CorvantisManager.LoadSettings();
        var line = Assert.Single(f.LogLines);
        // Only the start is compared, because the rest of the line depends on the error that was
        // met.
        Assert.StartsWith("Error: Error loading settings from JSON: ", line, StringComparison.Ordinal);
    }

    [Fact]
    public void An_unsupported_device_language_is_said_in_its_own_words()
    {
        using var f = new PublishingFixture();
        CorvantisHost.SystemLanguage = CorvantisLanguages.Polish;
        try
        {
            // An empty table is enough, since the device language is checked during Setup itself.
            CorvantisLocalization.Setup([]);
        }
        finally
        {
            CorvantisHost.SystemLanguage = CorvantisLanguages.English;
        }
        Assert.Equal(["Warning: Lanugage: Polish is not supported! Changing to English!"], f.LogLines);
    }

    /// <summary>
    /// An empty adid and a missing attribution each give their own line. In the second row the adid
    /// adds no line, and the line break in "fb\nnext" is logged as a backslash and an n.
    /// </summary>
    public static TheoryData<string?, Attribution?, string[]> Attributions => new()
    {
        { "", null, ["Log: [Corvantis Adjust] Failed to retrieve Adjust Adid: Adid is null or empty.", "Error: Adjust attribution is null."] },
        {
            "adid-1", new Attribution("trk", "Tracker", "fb\nnext", "camp", "grp", "cre", null, null, null, null, null),
            ["Log: Adjust attribution retrieved: fb\\nnext"]
        },
    };

    /// <summary>The network named by the service is outside text: it stays on its one line.</summary>
    [Theory]
    [MemberData(nameof(Attributions))]
    public void Attribution_is_said_in_its_own_words(string? adid, Attribution? attribution, string[] lines)
    {
        using var f = new PublishingFixture();
        CorvantisHost.AttributionSdk = new AnsweringAttribution(adid, attribution);
        try
        {
            f.BuiltIn = """{"game_settings":{"adjust_id":"adj-token"}}""";
            f.Start();
            Assert.True(f.RunUntil(() => CorvantisManager.initialized));
            // The lines may come after initialization, so the wait runs until enough have arrived.
            // The exact comparison below then catches a surplus or a wrong order.
            Assert.True(f.RunUntil(() => f.LogLines.Count(l => l.Contains("Adjust", StringComparison.Ordinal)) >= lines.Length, gameSeconds: 10));
            Assert.Equal(lines, f.LogLines.Where(l => l.Contains("Adjust", StringComparison.Ordinal)));
        }
        finally
        {
            CorvantisHost.AttributionSdk = null;
        }
    }
}
