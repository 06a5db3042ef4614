using Code.Gameplay.Loot;
using Code.Gameplay.Zones.Data;
using Code.UI.Ads;
using Code.UI.Widgets;
using Code.UI.Windows;
using Code.UI.World;
using QuorrinKit.UI.UiManagement.Elements.Windows;
using Xunit;

namespace Marrowby.Game.Tests.UI;

/// <summary>
/// The world widgets on their shipped templates, bound to scripted zones, units and pickups: what each shows for an
/// empty, partial or full state or a target that is gone, when it closes itself, and that a closed widget goes back to
/// the pool exactly once.
/// </summary>
public sealed class WorldWidgetTests : IDisposable
{
    private const string HealthbarGuid = "9a1c2e3f-4b5d-4e6f-8a7b-1c2d3e4f5a60";
    private const string TimedZoneGuid = "c1d2e3f4-a5b6-4c7d-8e9f-0a1b2c3d4e5f";
    private const string BubbleZoneGuid = "e3f4a5b6-c7d8-4e9f-8a0b-2c3d4e5f6a71";
    private const int Unit = 40;
    private const int Collector = 41;
    private const int Zone = 42;

    private readonly GameplayUiFixture f = new();

    public void Dispose() => f.Dispose();

    private void Seconds(float seconds) => f.Ui.Frames((int)MathF.Round(seconds * 60f));

    /// <summary>
    /// Opens two widgets of the guid: when <paramref name="closed"/> went back to the pool exactly once, one of them is
    /// it and the other a new one; put back twice, both would be the same object.
    /// </summary>
    private void AssertPooledOnce<T>(string guid, T closed) where T : WidgetBase
    {
        Assert.False(closed.IsOpen);
        var first = f.OpenWidget<T>(guid, w => Prepare(w));
        var second = f.OpenWidget<T>(guid, w => Prepare(w));
        Assert.NotSame(first, second);
        Assert.True(ReferenceEquals(first, closed) || ReferenceEquals(second, closed), "the closed widget was not reused from the pool");
    }

    private void Prepare(WidgetBase widget)
    {
        switch (widget)
        {
            case HealthbarWidget bar:
                f.Lifetime.Units.TryAdd(Unit + 100, (10f, 10f));
                bar.Setup(Unit + 100, null, null);
                break;
            case LootNumbersWidget loot:
                loot.Setup(Collector + 100, ItemTypeId.Wood, 1, null, null);
                break;
        }
    }

    // ---- health bar

    public static TheoryData<string, float, float, float, float, string, bool> HealthbarStates => new()
    {
        // state, hp, max, the hit that opened it, main bar, text, still shown
        { "full", 720f, 720f, 0f, 1f, "720", true },
        { "partial after a hit", 700f, 720f, 20f, 700f / 720f, "700", true },
        { "fractional health rounds up", 12.3f, 100f, 1f, 0.123f, "13", true },
        { "empty: died as it opened", 0f, 720f, 720f, 0f, "0", false },
        { "target gone: no health to show", 0f, 0f, 5f, 1f, "0", false },
    };

    [Theory]
    [MemberData(nameof(HealthbarStates))]
    public void TheHealthBarShowsTheUnitsHealthOnOpening(string state, float hp, float max, float hit, float main, string text, bool shown)
    {
        if (max > 0f)
            f.Lifetime.Units[Unit] = (hp, max);
        var closedCalls = 0;
        var bar = f.OpenWidget<HealthbarWidget>(HealthbarGuid, w =>
        {
            w.Setup(Unit, () => closedCalls++, null);
            w.SetInitialDamage(hit);
        });

        var animation = bar.healthbarAnimation!;
        Assert.Equal(text, bar.healthText!.text);
        if (max > 0f)
        {
            Assert.Equal(main, animation.mainBar!.ShownValue, 3);
            // The ghost starts where the health was before the hit and follows later.
            Assert.Equal(MathF.Min(hp + hit, max) / max, animation.ghostBar!.ShownValue, 3);
        }
        else
        {
            // No health to read: the bars are left as the template has them, never NaN.
            Assert.False(float.IsNaN(animation.mainBar!.ShownValue), state);
        }

        Seconds(0.5f);
        Assert.Equal(shown, bar.IsOpen);
        Assert.Equal(shown ? 0 : 1, closedCalls);
        if (max > 0f && shown)
        {
            Seconds(1.5f);
            Assert.Equal(main, animation.ghostBar!.ShownValue, 3);
        }
        if (!shown)
            AssertPooledOnce(HealthbarGuid, bar);
    }

    [Fact]
    public void TheHealthBarStaysFiveSecondsAfterTheLastHitThenFadesForAFifthOfASecond()
    {
        f.Lifetime.Units[Unit] = (100f, 100f);
        var closedCalls = 0;
        var bar = f.OpenWidget<HealthbarWidget>(HealthbarGuid, w => w.Setup(Unit, () => closedCalls++, null));
        f.Lifetime.Damage(Unit, 10f);
        Seconds(3f);
        f.Lifetime.Damage(Unit, 10f);
        Assert.Equal("80", bar.healthText!.text);

        // Frames of the fixture's clock count 0.016 s of game time each.
        f.Ui.Frames((int)(4.9f / 0.016f));
        Assert.True(bar.IsActive);
        f.Ui.Frames((int)(0.15f / 0.016f));
        Assert.False(bar.IsActive);
        Assert.True(bar.IsOpen, "fading");
        Assert.True(bar.healthbarAnimation!.IsHiding);

        // A hit during the fade brings the bar back at full opacity; the cancelled fade never closes it.
        f.Lifetime.Damage(Unit, 5f);
        Seconds(0.5f);
        Assert.True(bar.IsOpen);
        Assert.True(bar.IsActive);
        Assert.Equal(0, closedCalls);

        f.Lifetime.Heal(Unit, 100f);
        Seconds(0.3f);
        Assert.False(bar.IsOpen);
        Assert.Equal(1, closedCalls);
        AssertPooledOnce(HealthbarGuid, bar);
    }

    [Fact]
    public void TheHealthBarCountdownWaitsWhileTheGameIsPaused()
    {
        f.Lifetime.Units[Unit] = (50f, 100f);
        var bar = f.OpenWidget<HealthbarWidget>(HealthbarGuid, w => w.Setup(Unit, null, null));
        var pause = f.Ui.Time.RequestPause();
        Seconds(8f);
        Assert.True(bar.IsActive);
        f.Ui.Time.ReleasePause(pause);
        Seconds(5.5f);
        Assert.False(bar.IsOpen);
    }

    [Fact]
    public void DeathDuringTheCountdownFadesTheBarOutAtOnceAndItIsPooledOnce()
    {
        f.Lifetime.Units[Unit] = (60f, 100f);
        var bar = f.OpenWidget<HealthbarWidget>(HealthbarGuid, w => w.Setup(Unit, null, null));
        f.Lifetime.Die(Unit);
        f.Lifetime.Die(Unit);
        Seconds(0.3f);
        Assert.False(bar.IsOpen);
        AssertPooledOnce(HealthbarGuid, bar);
    }

    // ---- loot numbers

    [Fact]
    public void LootNumbersAddUpPickupsOfTheirCollectorAndItemAndCloseAfterTheLastOne()
    {
        var closed = 0;
        var widget = f.OpenWidget<LootNumbersWidget>(Code.Addresses.UI.LootNumbersWidget,
            w => w.Setup(Collector, ItemTypeId.Wood, 1, () => closed++, null));
        Assert.Equal("+1", widget.ValueText);

        var shown = new List<string>();
        foreach (var amount in new[] { 1, 3 })
        {
            Seconds(0.5f);
            f.Loot.Collect(Collector, ItemTypeId.Wood, amount);
            shown.Add(widget.ValueText);
        }
        // Another item or another collector is not this widget's business.
        f.Loot.Collect(Collector, ItemTypeId.Stone, 4);
        f.Loot.Collect(Collector + 1, ItemTypeId.Wood, 4);
        Assert.Equal(["+2", "+5"], shown);
        Assert.Equal("+5", widget.ValueText);

        Seconds(0.7f);
        Assert.True(widget.IsOpen);
        Seconds(0.2f);
        Assert.False(widget.IsOpen);
        Assert.Equal(1, closed);

        // A pickup while it fades out changes nothing on it.
        f.Loot.Collect(Collector, ItemTypeId.Wood, 2);
        Assert.Equal(0, widget.Amount);
        Seconds(1f);
        AssertPooledOnce(Code.Addresses.UI.LootNumbersWidget, widget);
    }

    // ---- damage numbers

    [Theory]
    [InlineData(12.5f, "12")]
    [InlineData(13.5f, "14")]
    [InlineData(0.4f, "0")]
    [InlineData(20f, "20")]
    public void DamageNumbersShowTheHitRoundedToEvenAndCloseThemselvesAfterTheirFloat(float damage, string text)
    {
        var widget = f.OpenWidget<DamageNumbersWidget>(Code.Addresses.UI.DamageNumbersWidget, w => w.Setup(damage, null));
        Assert.Equal(text, widget.valueText!.text);
        var play = widget.animations!.PlayOpenAnimation(null, CancellationToken.None);
        Seconds(1f);
        Assert.True(widget.IsOpen);
        Seconds(0.1f);
        Assert.True(play.IsCompleted);
        Assert.False(widget.IsOpen);
        AssertPooledOnce(Code.Addresses.UI.DamageNumbersWidget, widget);
    }

    // ---- zone progress

    public static TheoryData<string, bool, float, float> TimedZoneStates => new()
    {
        // state, zone known, progress, fill
        { "empty", true, 0f, 0f },
        { "partial", true, 0.4f, 0.4f },
        { "full", true, 1f, 1f },
        { "over-full is clamped", true, 1.3f, 1f },
        { "target gone", false, 0.7f, 0f },
    };

    [Theory]
    [MemberData(nameof(TimedZoneStates))]
    public void TheTimedZoneFillFollowsTheZonesProgress(string state, bool known, float progress, float fill)
    {
        if (known)
            f.Zones.Zones[Zone] = (progress, [], []);
        var widget = f.OpenWidget<TimedZoneWidget>(TimedZoneGuid, w => w.Setup(Zone, null));
        Assert.Equal(fill, widget.fillImage!.fillAmount, 3);

        if (!known)
            return;
        f.Zones.Progress(Zone, 0.25f);
        Seconds(0.3f);
        Assert.True(Math.Abs(widget.fillImage.fillAmount - 0.25f) < 0.001f, state);
        f.Zones.Progress(Zone, 0f);
        Assert.Equal(0f, widget.fillImage.fillAmount);
    }

    public static TheoryData<string, int, int, string, bool, bool> BubbleZoneStates => new()
    {
        // state, wanted, still missing, amount text, amount shown, check mark
        { "nothing paid", 6, 6, "6", true, false },
        { "partly paid", 6, 2, "2", true, false },
        { "paid in full", 6, 0, "0", false, true },
    };

    [Theory]
    [MemberData(nameof(BubbleZoneStates))]
    public void TheBubbleZoneShowsHowManyAreStillMissingOrACheckMark(string state, int wanted, int left, string text, bool amountShown, bool check)
    {
        var missing = left > 0 ? new List<RequiredResourceEntry> { new(ItemTypeId.Meat, left) } : new List<RequiredResourceEntry>();
        f.Zones.Zones[Zone] = (1f - (float)left / wanted, [new(ItemTypeId.Meat, wanted)], missing);
        var widget = f.OpenWidget<BubbleZoneWidget>(BubbleZoneGuid, w => w.Setup(Zone, null));

        Assert.Equal(text, widget.AmountText);
        Assert.Equal(amountShown, widget.amountText!.SceneObject.activeSelf);
        Assert.Equal(check, widget.completedCheckmark!.activeSelf);
        Assert.Equal(1f - (float)left / wanted, widget.fillImage!.fillAmount, 3);
        Assert.NotNull(widget.iconImage!.sprite);
        _ = state;

        // Paying the rest turns it to the check mark.
        f.Zones.Left(Zone);
        Assert.False(widget.amountText.SceneObject.activeSelf);
        Assert.True(widget.completedCheckmark.activeSelf);
    }

    /// <summary>A new setup of the zone: one item asked for sets the bubble (icon, amount, fill); two leave it as it was, fill too.</summary>
    [Theory]
    [InlineData(1, "5", 0.5f)]
    [InlineData(2, "6", 0f)]
    public void ABubblesNewSetupIsShownOnlyForAZoneThatAsksForOneItem(int items, string amount, float fill)
    {
        f.Zones.Zones[Zone] = (0f, [new(ItemTypeId.Meat, 6)], [new(ItemTypeId.Meat, 6)]);
        var widget = f.OpenWidget<BubbleZoneWidget>(BubbleZoneGuid, w => w.Setup(Zone, null));
        Assert.Equal("6", widget.AmountText);

        var asked = items == 1 ? new List<RequiredResourceEntry> { new(ItemTypeId.Meat, 10) } : [new(ItemTypeId.Meat, 10), new(ItemTypeId.Fish, 2)];
        f.Zones.Zones[Zone] = (0.5f, asked, [new(ItemTypeId.Meat, 5)]);
        f.Zones.Setup(Zone);

        Assert.Equal(amount, widget.AmountText);
        Assert.Equal(fill, widget.fillImage!.fillAmount, 3);
    }

    [Fact]
    public void ABubbleOfAZoneThatIsGoneShowsNoNumberAndIgnoresOtherZones()
    {
        var widget = f.OpenWidget<BubbleZoneWidget>(BubbleZoneGuid, w => w.Setup(Zone, null));
        Assert.Equal(0f, widget.fillImage!.fillAmount);
        f.Zones.Zones[Zone + 1] = (0.5f, [new(ItemTypeId.Meat, 4)], [new(ItemTypeId.Meat, 4)]);
        f.Zones.Left(Zone + 1, new RequiredResourceEntry(ItemTypeId.Meat, 3));
        f.Zones.Progress(Zone + 1, 0.9f);
        Seconds(0.3f);
        Assert.Equal(0f, widget.fillImage.fillAmount);
        Assert.NotEqual("3", widget.AmountText);
    }

    // ---- interstitial countdown bar

    /// <summary>The countdown's task ends on the game loop: close the HUD and let a few frames run so nothing is left waiting.</summary>
    private void EndCountdowns()
    {
        if (f.Service.GetWindow<HudWindow>() is { } hud)
            f.Ui.Run(f.Service.CloseWindow(hud, false));
        f.Ui.Frames(3);
    }

    private InterstitialBarWidget InterstitialBar()
    {
        var hud = f.Open<HudWindow>();
        f.Ui.Frames(2);
        var bar = hud.GetComponentInChildren<InterstitialBarWidget>(true)!;
        bar.UnscaledDeltaTime = () => 0.1f;
        return bar;
    }

    /// <summary>
    /// The service says "watched" once after every show, also when ads are off or none could be displayed; the bar
    /// pays whenever it is up to hear it, and only then.
    /// </summary>
    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void TheInterstitialRewardIsPaidOnEveryWatchedEpisodeWhileTheBarIsUp(bool requested, int rewards)
    {
        var bar = InterstitialBar();
        if (requested)
        {
            f.Interstitials.RequestInterstitial("AD_INTERSTITIAL_TEST");
            Assert.True(bar.IsBarVisible);
            f.Ui.Run(bar.Countdown);
            Assert.Equal(["AD_INTERSTITIAL_TEST"], f.Interstitials.ShowCalls);
        }

        f.Interstitials.Watched();
        Assert.Equal(rewards, f.InventoryFactory.Changes.Count(c => c.Type == ItemTypeId.Cash && c.Amount > 0 && c.Owner == GameplayUiFixture.PlayerId));
        Assert.False(bar.IsBarVisible);
        EndCountdowns();
    }

    [Fact]
    public void ABarClosedMidCountdownStillWarnsOfTheNextInterstitial()
    {
        var bar = InterstitialBar();
        f.Interstitials.RequestInterstitial("AD_INTERSTITIAL_TEST");
        f.Ui.Frames(3);
        Assert.True(bar.IsBarVisible);
        var hud = f.Service.GetWindow<HudWindow>()!;
        f.Ui.Run(f.Service.CloseWindow(hud, false));
        f.Ui.Frames(80);
        Assert.Empty(f.Interstitials.ShowCalls);

        var again = InterstitialBar();
        Assert.False(again.IsBarVisible);
        f.Interstitials.RequestInterstitial("AD_INTERSTITIAL_TEST");
        Assert.True(again.IsBarVisible);
        Assert.StartsWith("Ad in ", again.WarningText);
        EndCountdowns();
    }

    [Fact]
    public void AnInterstitialWaitsUntilTheRateUsQuestionHasClosed()
    {
        var bar = InterstitialBar();
        var rateUs = f.Open<RateUsWindow>();
        f.Interstitials.RequestInterstitial("AD_INTERSTITIAL_TEST");
        f.Ui.Frames(120);
        Assert.Empty(f.Interstitials.ShowCalls);
        Assert.True(bar.IsBarVisible);

        rateUs.noButton!.TriggerClick();
        f.Ui.Run(bar.Countdown);
        Assert.False(f.Service.IsWindowOpen<RateUsWindow>());
        Assert.Equal(["AD_INTERSTITIAL_TEST"], f.Interstitials.ShowCalls);
        EndCountdowns();
    }

    /// <summary>The error screen holds the ad back (it would cover the end of the game); the loading screen does not.</summary>
    [Theory]
    [InlineData(typeof(ErrorWindow), false)]
    [InlineData(typeof(LoadingWindow), true)]
    public void AnInterstitialWaitsForTheErrorScreenButNotForTheLoadingScreen(Type overlay, bool shown)
    {
        var bar = InterstitialBar();
        f.Ui.Run(f.Service.OpenWindow(overlay, null, false));
        f.Interstitials.RequestInterstitial("AD_INTERSTITIAL_TEST");
        f.Ui.Frames(120);
        Assert.Equal(shown ? ["AD_INTERSTITIAL_TEST"] : [], f.Interstitials.ShowCalls);
        EndCountdowns();
    }
}
