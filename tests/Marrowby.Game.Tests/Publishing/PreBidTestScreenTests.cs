/*
 * Drives the AmazonMaxDemo screen by pointer clicks and checks what reaches the simulated ad and
 * bid networks. The constructor resets the layer's statics, installs both networks in
 * CorvantisHost and only then instantiates the screen from its template. The networks read their
 * time from the field now, so a test uses Wait to move it on and tick them before it expects an
 * answer. xUnit builds a new instance for each test case, so the fields start fresh, while the
 * statics need the reset in the constructor and in Dispose.
 */
using CorvantisSpace;
using CorvantisSpace.Desktop;
using Marrowby.Game.Tests.UI;
using Marrowby.Platform.Engine;
using Marrowby.Platform.Ui;
using QuorrinKit.UI.UiManagement.Elements.Buttons;
using Xunit;

namespace Marrowby.Game.Tests.Publishing;

/// <summary>
/// The developer's pre-bid test screen on its shipped template, over the desktop's simulated ad networks on a clock
/// of the test's own: what each of its buttons asks of the two SDKs and what follows their answers.
/// </summary>
[Collection("Publishing layer statics")]
public sealed class PreBidTestScreenTests : IDisposable
{
    private readonly UiContainerFixture ui;
    private readonly List<string> log = new();
    /// <summary>
    /// Seconds on the test's own clock. Both networks read it through a closure, so raising it here
    /// is enough for them to see the new time.
    /// </summary>
    private float now;
    private readonly LocalAdNetwork ads;
    private readonly LocalBidNetwork bids;
    private readonly List<LocalAdShow> shown = new();
    private int backs;
    private readonly AmazonMaxDemo demo;

    public PreBidTestScreenTests()
    {
        Corvantis.ResetForTests();
        ui = new UiContainerFixture();
        ui.Loop.Log.logMessageReceived += (line, _, _) => log.Add(line);
        // A fill rate of 1.0 and a fixed seed leave nothing to chance, and a load takes 1 second
        // of the test's clock; the waits in the tests are measured against that.
        ads = new LocalAdNetwork(new PublishingSettings { AdFillRate = 1.0, AdLoadSeconds = 1f }, new Random(5), () => now);
        ads.ShowRequested += shown.Add;
        bids = new LocalBidNetwork(1.0, new Random(5), () => now);
        CorvantisHost.AdSdk = ads;
        CorvantisHost.BidSdk = bids;
        CorvantisHost.LoadFirstScene = () => backs++;
        var template = (SceneObject)ui.Assets.LoadAssetAsync("amazon_max_demo", typeof(SceneObject)).WaitForCompletion()!;
        demo = EngineObject.Instantiate(template).GetComponent<AmazonMaxDemo>()!;
        ui.Frames(1);
    }

    public void Dispose()
    {
        ui.Dispose();
        Corvantis.ResetForTests();
    }

    /// <summary>
    /// The fields of the screen are nullable, so a template that lost a button reference fails here
    /// by assertion. A click needs both halves, the press and the release.
    /// </summary>
    private static void Click(Button? button)
    {
        Assert.NotNull(button);
        button.OnPointerDown(new PointerEventData());
        button.OnPointerUp(new PointerEventData());
    }

    /// <summary>Moves the networks' clock on and lets them answer, as the layer's frame does.</summary>
    private void Wait(float seconds)
    {
        // The clock moves before the ticks so that both networks answer for the new time, and the
        // frame comes last so that the screen runs after their answers.
        now += seconds;
        bids.Tick();
        ads.Tick();
        ui.Frames(1);
    }

    private Color Status => demo.statusButton!.GetComponent<Image>()!.color;

    [Fact]
    public void InitialisingStartsBothSdksWithTheScreensTestSettingsAndTheStatusTurnsGreen()
    {
        // Asking for the status before anything is initialised must leave the colour as it was and
        // must not start the bid network as a side effect.
        Click(demo.statusButton);
        Assert.Equal(demo.notInitializedColor, Status);
        Assert.False(bids.IsInitialized);

        Click(demo.initializeButton);
        Assert.Equal(demo.initializedColor, Status);
        Assert.Equal("local-demo-app", bids.AppId);
        Assert.True(bids.LoggingAndTesting);
        Assert.True(bids.UseGeoLocation);
        Assert.True(bids.MraidPolicyCustom);
        Assert.Equal(["1.0", "2.0", "3.0"], bids.MraidVersions);
        Assert.NotNull(bids.DigitalServicesTransparency);
        Assert.Equal("local-demo-sdk-key", ads.SdkKey);
        Assert.True(ads.CreativeDebugger);
        Assert.True(ads.VerboseLogging);
        Wait(0.2f);
        Assert.True(ads.IsInitialized);
        Click(demo.statusButton);
        Assert.Equal(demo.initializedColor, Status);
        Assert.False(bids.TestMode);
        Click(demo.testModeButton);
        Assert.True(bids.TestMode);
    }

    /// <summary>
    /// The button is given by field name because the test finds it by reflection. Both interstitial
    /// rows load the same ad unit and differ only in slot and size.
    /// </summary>
    public static TheoryData<string, AdFormat, string, int, int, string> Requests => new()
    {
        // button, format, slot, width, height, ad unit
        { nameof(AmazonMaxDemo.interstitialButton), AdFormat.Interstitial, "demo-slot-interstitial", 0, 0, "demo-interstitial" },
        { nameof(AmazonMaxDemo.videoInterstitialButton), AdFormat.Interstitial, "demo-slot-video-interstitial", 320, 480, "demo-interstitial" },
        { nameof(AmazonMaxDemo.rewardedButton), AdFormat.Rewarded, "demo-slot-rewarded", 320, 480, "demo-rewarded" },
        { nameof(AmazonMaxDemo.bannerButton), AdFormat.Banner, "demo-slot-banner", 320, 50, "demo-banner" },
    };

    [Theory]
    [MemberData(nameof(Requests))]
    public void ARequestBidsOnTheScreensSlotThenLoadsWithTheAnswerOrTheError(string button, AdFormat format, string slot, int width, int height, string adUnit)
    {
        // Both rounds run on the same screen, so the second also shows that it can ask again. What
        // the first round recorded is cleared, and its banner destroyed, or the checks below would
        // see old entries.
        foreach (var bidAnswers in new[] { true, false })
        {
            shown.Clear();
            ads.ExtraParameters.Clear();
            bids.Requested.Clear();
            ads.DestroyBanner(adUnit);
            bids.FillRate = bidAnswers ? 1.0 : 0.0;
            Click(demo.initializeButton);
            Click((Button?)typeof(AmazonMaxDemo).GetField(button)!.GetValue(demo));
            Assert.Equal(new BidRequest(format, slot, width, height), Assert.Single(bids.Requested));
            // The bid has been asked for but not answered yet, so nothing may have been handed to
            // the ad network.
            Assert.Empty(ads.ExtraParameters);

            // 0.3 s brings the bid's answer but is shorter than the 1 s load. A fill rate of 1.0
            // must give amazon_ad_response, 0.0 amazon_ad_error.
            Wait(0.3f);
            var parameter = Assert.Single(ads.ExtraParameters);
            Assert.Equal((format, adUnit, bidAnswers ? "amazon_ad_response" : "amazon_ad_error"), (parameter.Format, parameter.AdUnit, parameter.Name));
            Assert.NotNull(parameter.Value);

            Wait(1f);
            switch (format)
            {
                case AdFormat.Interstitial:
                    // Shown as soon as it has loaded.
                    Assert.Contains(log, l => l.EndsWith("OnInterstitialLoadedEvent: True", StringComparison.Ordinal));
                    Assert.Equal((AdFormat.Interstitial, adUnit), (Assert.Single(shown).Format, shown[0].AdUnit));
                    ads.Close(shown[0], true);
                    break;
                case AdFormat.Rewarded:
                    // Unlike an interstitial, a loaded rewarded ad waits for its own show button.
                    Assert.Empty(shown);
                    Assert.True(ads.IsReady(AdFormat.Rewarded, adUnit));
                    Click(demo.showRewardedButton);
                    Assert.Contains(log, l => l.EndsWith("ShowRewardedAd: True", StringComparison.Ordinal));
                    Assert.Equal((AdFormat.Rewarded, adUnit), (Assert.Single(shown).Format, shown[0].AdUnit));
                    ads.Close(shown[0], true);
                    break;
                case AdFormat.Banner:
                    Assert.Contains(adUnit, ads.Banners);
                    Assert.True(ads.BannerShown);
                    break;
            }
        }
    }

    [Fact]
    public void AScreenSwitchedOffAndOnAgainAsksOnceAClick()
    {
        // Three rounds of off and on would pile up click handlers if the screen added them each
        // time without removing them; the single request at the end rules that out. The counter
        // hides the field of the same name.
        for (var shown = 0; shown < 3; shown++)
        {
            demo.SceneObject.SetActive(false);
            ui.Frames(1);
            // Switched off, its buttons ask nothing.
            Click(demo.bannerButton);
            Assert.Empty(bids.Requested);
            demo.SceneObject.SetActive(true);
            ui.Frames(1);
        }

        Click(demo.initializeButton);
        Click(demo.bannerButton);
        Assert.Single(bids.Requested);
    }

    [Fact]
    public void ARewardedAdIsShownOnlyWhenReadyAndBackTakesTheBannerAwayAndGoesToTheFirstScene()
    {
        Click(demo.initializeButton);
        Click(demo.showRewardedButton);
        Assert.Contains(log, l => l.EndsWith("ShowRewardedAd: False", StringComparison.Ordinal));
        Assert.Empty(shown);

        Click(demo.bannerButton);
        // The banner counts as shown after 0.3 s, once the bid is answered, without waiting out
        // the 1 s load time.
        Wait(0.3f);
        Assert.True(ads.BannerShown);
        Assert.Equal(0, backs);
        Click(demo.backButton);
        Assert.False(ads.BannerShown);
        Assert.Empty(ads.Banners);
        Assert.Equal(1, backs);
    }
}
