using System.Numerics;
using Code.Infrastructure.Randomization;
using Code.UI.Widgets;
using Code.UI.World;
using Xunit;

namespace Marrowby.Game.Tests.UI;

/// <summary>
/// The float of a damage number on its shipped template, on the tween clock stepped by hand: where it starts, how it
/// pops, rises, fades and shrinks, and that it closes itself once the float is over.
/// </summary>
public sealed class DamageNumbersAnimationTests : IDisposable
{
    private const float Step = 0.025f;
    private readonly GameplayUiFixture f = new();

    public void Dispose() => f.Dispose();

    /// <summary>A number opened without the framework's animation, so the test starts the float itself.</summary>
    private (DamageNumbersWidget Widget, DamageNumbersWidgetAnimations Float) Open(int seed, Action<DamageNumbersWidgetAnimations>? configure = null)
    {
        var widget = f.OpenWidget<DamageNumbersWidget>(Code.Addresses.UI.DamageNumbersWidget, w => w.Setup(7f, null));
        var animations = Assert.IsType<DamageNumbersWidgetAnimations>(widget.animations);
        animations.Construct(new RandomService(seed));
        configure?.Invoke(animations);
        return (widget, animations);
    }

    private void Seconds(float seconds)
    {
        for (var i = 0; i < (int)MathF.Round(seconds / Step); i++)
            f.Ui.Loop.Step(Step);
    }

    private static void Near(float expected, float actual) => Assert.InRange(actual, expected - 1e-3f, expected + 1e-3f);

    /// <summary>Steps until a number under the overlay's root is open (its float has begun), at most a second.</summary>
    private DamageNumbersWidget WaitForOpenNumber(Code.UI.Windows.WorldOverlayWindow overlay)
    {
        for (var i = 0; i < 40; i++)
        {
            if (overlay.DamageNumbersRoot.SceneObject.GetComponentsInChildren<DamageNumbersWidget>(false).FirstOrDefault(w => w.IsOpen) is { } open)
                return open;
            f.Ui.Loop.Step(Step);
        }
        throw new Xunit.Sdk.XunitException("no damage number opened");
    }

    private static float Scale(DamageNumbersWidgetAnimations a) => a.animatedRoot!.Transform.localScale.X;

    [Fact]
    public void ANumberPopsFromARandomSpotRisesThenFadesAndShrinks()
    {
        var (widget, animations) = Open(11);
        Assert.Equal((0.7f, 0.3f, 1.2f, 0.6f), (animations.duration, animations.startScale, animations.peakScale, animations.endScale));
        var twin = new RandomService(11);
        var start = new Vector2(twin.Range(-20f, 20f), twin.Range(-20f, 20f));
        var follower = Assert.IsType<FollowRoot>(widget.followRoot);
        var group = animations.canvasGroup!;

        var play = animations.PlayOpenAnimation(null, CancellationToken.None);
        Near(0.3f, Scale(animations));
        Assert.Equal(start, animations.CurrentOffset);
        Assert.Equal(start, follower.Offset);
        Assert.Equal(1f, group.alpha);

        // Half-way through the pop (out-cubic): 0.3 + 0.9 × 0.875; the rise (out-cubic over 0.7 s) at a quarter.
        Seconds(0.175f);
        Near(0.3f + 0.9f * 0.875f, Scale(animations));
        Near(start.Y + 30f * (1f - MathF.Pow(0.75f, 3f)), follower.Offset.Y);
        Near(start.X, follower.Offset.X);
        // At the peak.
        Seconds(0.175f);
        Near(1.2f, Scale(animations));
        Assert.Equal(1f, group.alpha);
        // The rise is over: 30 units up; the fade (in-quad) and the shrink begin.
        Seconds(0.35f);
        Assert.Equal(start + new Vector2(0f, 30f), follower.Offset);
        Near(1.2f, Scale(animations));
        Near(1f, group.alpha);
        Seconds(0.175f);
        Near(0.75f, group.alpha);
        Near(1.2f - 0.6f * 0.25f, Scale(animations));
        Seconds(0.2f);
        Assert.True(play.IsCompleted, "the float lasts 1.05 s");
        Near(0f, group.alpha);
        Near(0.6f, Scale(animations));
        Assert.Equal(start + new Vector2(0f, 30f), follower.Offset);
        // One frame after the float the number closes itself.
        Assert.True(widget.IsOpen);
        f.Ui.Loop.Step(Step);
        Assert.False(widget.IsOpen);
    }

    public static TheoryData<string, Vector2, Vector2> Ranges => new()
    {
        // case, configured range of x, of y
        { "the template's ranges", new Vector2(-20f, 20f), new Vector2(-20f, 20f) },
        { "one value v spans (-|v|, |v|)", new Vector2(5f, 5f), new Vector2(-8f, -8f) },
        { "a range of zero stays put", new Vector2(0f, 0f), new Vector2(0f, 0f) },
        { "bounds the wrong way round", new Vector2(12f, 4f), new Vector2(3f, -6f) },
    };

    [Theory]
    [MemberData(nameof(Ranges))]
    public void TheStartSpotIsDrawnXFirstFromTheNormalisedRanges(string @case, Vector2 rangeX, Vector2 rangeY)
    {
        var (_, animations) = Open(23, a =>
        {
            a.randomSpawnOffsetRangeX = rangeX;
            a.randomSpawnOffsetRangeY = rangeY;
        });
        var twin = new RandomService(23);
        static Vector2 Normal(Vector2 r) => r.X == r.Y && r.X != 0f ? new Vector2(-MathF.Abs(r.X), MathF.Abs(r.X)) : new Vector2(MathF.Min(r.X, r.Y), MathF.Max(r.X, r.Y));
        var nx = Normal(rangeX);
        var ny = Normal(rangeY);
        var x = twin.Range(nx.X, nx.Y);
        var y = twin.Range(ny.X, ny.Y);

        animations.PlayOpenAnimation(null, CancellationToken.None);
        Assert.True(new Vector2(x, y) == animations.CurrentOffset, $"{@case}: {animations.CurrentOffset} is not the draw ({x}, {y})");
        Assert.InRange(animations.CurrentOffset.X, nx.X, nx.Y);
        Assert.InRange(animations.CurrentOffset.Y, ny.X, ny.Y);
        if (rangeX == Vector2.Zero)
            Assert.Equal(Vector2.Zero, animations.CurrentOffset);
    }

    [Fact]
    public void ANumberOpenedAsTheAnimatorOpensItFloatsOnceAndGoesBackToThePool()
    {
        var overlay = f.Open<Code.UI.Windows.WorldOverlayWindow>();
        var opening = f.Service.OpenWidget<DamageNumbersWidget>(Code.Addresses.UI.DamageNumbersWidget, overlay.DamageNumbersRoot, true, w => w.Setup(3.5f, null));
        var shown = WaitForOpenNumber(overlay);
        Seconds(1f);
        // Still floating (it fades from 0.7 s to 1.05 s); the open itself lasts the whole float.
        Assert.False(opening.IsCompleted);
        var widget = f.Ui.Run(opening);
        Assert.Same(shown, widget);
        Assert.Equal("4", widget.valueText!.text);
        Assert.False(widget.IsOpen);

        // The pooled number floats again from its start: full opacity, start scale, a new spot.
        var again = f.Service.OpenWidget<DamageNumbersWidget>(Code.Addresses.UI.DamageNumbersWidget, overlay.DamageNumbersRoot, true, w => w.Setup(2f, null));
        Assert.Same(widget, WaitForOpenNumber(overlay));
        Assert.Single(overlay.DamageNumbersRoot.SceneObject.GetComponentsInChildren<DamageNumbersWidget>(false));
        Assert.Equal("2", widget.valueText!.text);
        Near(1f, widget.animations!.canvasGroup!.alpha);
        Assert.InRange(widget.animations.animatedRoot!.Transform.localScale.X, 0.3f, 0.4f);
        Seconds(1f);
        Assert.True(widget.IsOpen);
        Assert.Same(widget, f.Ui.Run(again));
        Assert.False(widget.IsOpen);
        Assert.False(widget.IsOpen);
    }
}
