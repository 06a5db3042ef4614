/*
 * Covers several small services: duration texts, the version label, seeded random draws and the
 * connection state. The tests of seeded draws compare two services with equal seeds, since equal
 * calls in equal order must give equal results. The app version and the launch seed are static, so
 * the tests that set them restore or clear them in a finally block.
 */
using Code.Common.Utilities;
using Code.Infrastructure.Formatting.Services;
using CorvantisSpace;
using Code.Infrastructure.Randomization;
using Code.Infrastructure.Satellite;
using Marrowby.Platform.Engine;

namespace Marrowby.Game.Tests.CoreServices;

public class SmallServicesTests
{
    /// <summary>
    /// Below an hour the text has seconds; from 3600 on they are dropped, so 3659 reads "1h 0m".
    /// Hours do not roll over into days: 90061 is 25 hours, 1 minute and 1 second. Negative input,
    /// down to the smallest long, is shown as zero.
    /// </summary>
    [Theory]
    [InlineData(0, "0s")]
    [InlineData(-5, "0s")]
    [InlineData(long.MinValue, "0s")]
    [InlineData(1, "1s")]
    [InlineData(59, "59s")]
    [InlineData(60, "1m 0s")]
    [InlineData(61, "1m 1s")]
    [InlineData(3599, "59m 59s")]
    [InlineData(3600, "1h 0m")]
    [InlineData(3659, "1h 0m")]
    [InlineData(7260, "2h 1m")]
    [InlineData(90061, "25h 1m")]
    [InlineData(360000, "100h 0m")]
    public void DurationsFormatAsShortTexts(long seconds, string text) =>
        Assert.Equal(text, new DurationFormatterService().Format(seconds));

    [Theory]
    [InlineData(null, "v (4)")] // before the publishing layer has started
    [InlineData("1.3.0", "v1.3.0 (4)")]
    public void TheVersionLabelShowsThePublishedVersionAndTheBuildNumber(string? appVersion, string label)
    {
        var before = CorvantisManager.appVersion;
        try
        {
            CorvantisManager.appVersion = appVersion;
            Assert.Equal(label, GameVersionUtility.GetGameVersion());
        }
        finally
        {
            CorvantisManager.appVersion = before;
        }
    }

    [Fact]
    public void RandomDrawsStayInTheirRanges()
    {
        var random = new RandomService(1234);
        for (var i = 0; i < 2000; i++)
        {
            Assert.Equal(3, random.Range(3, 3));
            // The upper bound of the integer range is exclusive, so 11 is not drawn. Equal bounds,
            // as above, return that bound.
            Assert.InRange(random.Range(3, 11), 3, 10);
            // The limit is the largest float below 1.
            Assert.InRange(random.Value, 0f, 0.99999994f);
            Assert.False(random.Chance(0f));
            Assert.False(random.Chance(-1f));
            Assert.True(random.Chance(1f));
            // The float overload accepts its bounds in either order, whereas the integer one
            // throws when the maximum is below the minimum.
            Assert.InRange(random.Range(5f, 2f), 2f, 5f);
        }

        Assert.Throws<ArgumentOutOfRangeException>(() => random.Range(4, 3));
    }

    private sealed class TopOfRange : Random
    {
        /// <summary>
        /// The largest double below 1 rounds to exactly 1 when cast to float, so the service must
        /// keep such a draw below 1 itself.
        /// </summary>
        public override double NextDouble() => Math.BitDecrement(1.0);
    }

    [Fact]
    public void TheLargestDrawStaysBelowOne()
    {
        var random = new RandomService(new TopOfRange());
        Assert.True(random.Value < 1f);
        Assert.True(random.Chance(1f));
        // Chance compares strictly: a draw equal to the probability is a miss.
        Assert.False(random.Chance(random.Value));
    }

    [Fact]
    public void SameSeedSameDrawsInCallOrder()
    {
        // Mixes the kinds of draw in one sequence, so a method that used up a different number of
        // draws would shift the later results.
        int[] Draws(RandomService r) => [r.Range(0, 1000), r.Pick([10, 20, 30, 40]), r.Chance(0.5f) ? 1 : 0, (int)(r.Value * 1e6)];
        Assert.Equal(Draws(new RandomService(99)), Draws(new RandomService(99)));
        Assert.NotEqual(Draws(new RandomService(99)), Draws(new RandomService(100)));
    }

    [Fact]
    public void ShuffleDrawsFromTheLastIndexDown()
    {
        var list = new List<string> { "a", "b", "c", "d" };
        new RandomService(5).Shuffle(list);

        var reference = new RandomService(5);
        var expected = new List<string> { "a", "b", "c", "d" };
        // Repeats the shuffle by hand: index i runs from 3 down to 1 and swaps with a draw from 0
        // to i. Changing the direction or the bounds would change the result for a given seed.
        for (var i = expected.Count - 1; i >= 1; i--)
        {
            var j = reference.Range(0, i + 1);
            (expected[i], expected[j]) = (expected[j], expected[i]);
        }

        Assert.Equal(expected, list);

        // Fewer than two elements draw nothing: the next draw equals a fresh generator's first.
        var single = new RandomService(5);
        single.Shuffle(new List<int> { 1 });
        Assert.Equal(new RandomService(5).Range(0, 1_000_000), single.Range(0, 1_000_000));
    }

    [Fact]
    public void LaunchSeedReachesServicesBuiltWithoutOne()
    {
        try
        {
            LaunchOptions.Seed = 4242;
            // A service built without a seed takes the launch seed, while an explicit one, as with
            // 7 below, wins over it.
            Assert.Equal(4242, new RandomService().Seed);
            Assert.Equal(new RandomService(4242).Range(0, 1_000_000), new RandomService().Range(0, 1_000_000));
            Assert.Equal(7, new RandomService(7).Seed);
        }
        finally
        {
            LaunchOptions.Seed = null;
        }
    }

    [Fact]
    public void ForcedOfflineHidesTheConnectionAndReportsOnlyChanges()
    {
        var loop = TestLoop.Create();
        loop.Application.internetReachability = NetworkReachability.ReachableViaLocalAreaNetwork;
        var satellite = new SatelliteService();
        var changes = new List<bool>();
        satellite.OnConnectionChanged += changes.Add;

        Assert.True(satellite.HasConnection());
        satellite.SetForceOfflineEnabled(true);
        // The repeated call changes nothing and must not raise the event again.
        satellite.SetForceOfflineEnabled(true);
        Assert.False(satellite.HasConnection());
        Assert.True(satellite.IsForceOfflineEnabled());
        satellite.SetForceOfflineEnabled(false);
        Assert.Equal([false, true], changes);

        loop.Application.internetReachability = NetworkReachability.NotReachable;
        Assert.False(satellite.HasConnection());
        loop.Application.internetReachability = NetworkReachability.ReachableViaCarrierDataNetwork;
        Assert.True(satellite.HasConnection());
        // Reachability is looked up when HasConnection is called; changing it raised no event
        // here, so the list still holds only the two forced switches.
        Assert.Equal([false, true], changes);
    }
}
