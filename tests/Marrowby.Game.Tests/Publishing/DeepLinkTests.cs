/*
 * Runs the publishing layer in a PublishingFixture and reads the links it reports from the
 * "deeplink" events on the fixture's bridge. A launch link is put in absoluteURL before Start,
 * while a later one arrives through ActivateDeepLink once the layer is initialized. The frames run
 * after each step give the layer time to send.
 */
using CorvantisSpace;

namespace Marrowby.Game.Tests.Publishing;

/// <summary>Links the game is opened through are reported once the layer is up, when its settings name a link scheme.</summary>
[Collection("Publishing layer statics")]
public sealed class DeepLinkTests
{
    /// <summary>
    /// The query is lazy, so a predicate that calls this again on each poll also sees events that
    /// arrived in the meantime.
    /// </summary>
    private static IEnumerable<string?> Reported(PublishingFixture f) =>
        f.Bridge.Events.Where(e => e.Name == "deeplink").Select(e => (string?)e.Envelope["context"]);

    /// <summary>
    /// An empty launch link makes no event, so the second case reports only the later link; an
    /// empty scheme silences both.
    /// </summary>
    [Theory]
    [InlineData("marrowby", "marrowby://lodge/reception", new[] { "marrowby://lodge/reception", "marrowby://lodge/grill" })]
    [InlineData("marrowby", "", new[] { "marrowby://lodge/grill" })]
    [InlineData("", "marrowby://lodge/reception", new string[0])]
    public void Links_are_reported_only_when_a_link_scheme_is_set(string scheme, string launchUrl, string[] reported)
    {
        using var f = new PublishingFixture();
        f.Loop.Application.absoluteURL = launchUrl;
        // The raw literal ends after the colon and the quotes are added by hand, giving
        // {"game_settings":{"deeplink_scheme":"marrowby"}}.
        f.BuiltIn = """{"game_settings":{"deeplink_scheme":""" + "\"" + scheme + "\"}}";
        f.Start();
        Assert.True(f.RunUntil(() => CorvantisManager.initialized));
        f.Frames(3);

        f.Loop.Application.ActivateDeepLink("marrowby://lodge/grill");
        f.Frames(3);

        Assert.Equal(reported, Reported(f));
    }

    /// <summary>A link is outside text: it stays inside its context's value, whatever it holds.</summary>
    [Fact]
    public void A_link_cannot_break_out_of_its_event()
    {
        using var f = new PublishingFixture();
        // Pasted in unescaped, the quote would end the context and add a second device_id.
        var forged = "marrowby://x?\",\"device_id\":\"forged";
        f.Loop.Application.absoluteURL = forged;
        f.BuiltIn = """{"game_settings":{"deeplink_scheme":"marrowby"}}""";
        f.Start();
        Assert.True(f.RunUntil(() => CorvantisManager.initialized && Reported(f).Any()));

        var (_, envelope, _) = Assert.Single(f.Bridge.Events, e => e.Name == "deeplink");
        Assert.Equal(forged, (string?)envelope["context"]);
        Assert.Equal("device-7f3a9c", (string?)envelope["device_id"]);
    }
}
