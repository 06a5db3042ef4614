using Code.Infrastructure.Formatting.Services;
using Code.UI.World;
using Xunit;

namespace Marrowby.Game.Tests.UI;

/// <summary>The build-timer bubble on the shipped template, bound to a scripted structure's timer.</summary>
public sealed class BuildTimerBubbleTests : IDisposable
{
    private const string BubbleGuid = "3f3d7f61-67f8-4714-9ed9-d0063d5db671";
    private const int Structure = 12;

    private readonly GameplayUiFixture _ui = new();

    public static TheoryData<string, float, float, bool, bool, float, bool, bool> States => new()
    {
        // name, seconds gone, duration, ready, near | progress, skip shown, claim shown
        { "just started, near", 0f, 120f, false, true, 0f, true, false },
        { "half way, away from it", 60f, 120f, false, false, 0.5f, false, false },
        { "half way, near", 60f, 120f, false, true, 0.5f, true, false },
        { "too little left to skip", 100f, 120f, false, true, 100f / 120f, false, false },
        { "over-run but not yet marked ready", 200f, 120f, false, true, 1f, false, false },
        { "ready, near", 120f, 120f, true, true, 1f, false, true },
        { "ready, away from it", 120f, 120f, true, false, 1f, false, false },
        { "structure gone (no timer)", 0f, 0f, false, true, 0f, false, false },
    };

    [Theory]
    [MemberData(nameof(States))]
    public void TheBubbleShowsTheTimerOfItsStructure(string name, float gone, float duration, bool ready, bool near, float progress, bool skip, bool claim)
    {
        var start = DateTimeOffset.UtcNow.ToUnixTimeSeconds() - (long)gone;
        _ui.Structures.Timers[Structure] = duration > 0f ? (start, duration, ready, near) : (0, 0f, false, near);
        var bubble = _ui.OpenWidget<StructureProgressTimerWidget>(BubbleGuid, b => b.Setup(Structure, null));
        _ui.Ui.Frames(2);

        Assert.True(Math.Abs(progress - bubble.progressBar!.Value) < 0.02f, $"{name}: progress {bubble.progressBar.Value}");
        Assert.False(float.IsNaN(bubble.progressBar.Value), name);
        Assert.Equal(skip, bubble.skipButton!.SceneObject.activeSelf);
        Assert.Equal(claim, bubble.claimButton!.SceneObject.activeSelf);
        Assert.Equal(!ready, bubble.timeText!.SceneObject.activeSelf);
        Assert.Equal(ready, bubble.readyIndicator?.activeSelf ?? ready);
        if (!ready && duration > 0f)
        {
            var left = (long)Math.Max(0f, duration - gone);
            var formatter = _ui.Ui.Container.Resolve<IDurationFormatterService>();
            Assert.True(bubble.TimeText == formatter.Format(left) || bubble.TimeText == formatter.Format(left - 1), $"{name}: '{bubble.TimeText}'");
        }
    }

    [Fact]
    public void TheBubbleTurnsToClaimWhenTheTimerIsUpWhileItIsOpen()
    {
        var start = DateTimeOffset.UtcNow.ToUnixTimeSeconds() - 60;
        _ui.Structures.Timers[Structure] = (start, 120f, false, true);
        var bubble = _ui.OpenWidget<StructureProgressTimerWidget>(BubbleGuid, b => b.Setup(Structure, null));
        _ui.Ui.Frames(2);
        Assert.False(bubble.claimButton!.SceneObject.activeSelf);

        _ui.Structures.Timers[Structure] = (start, 120f, true, true);
        _ui.Ui.Frames(2);
        Assert.True(bubble.claimButton.SceneObject.activeSelf);
        Assert.False(bubble.skipButton!.SceneObject.activeSelf);
        Assert.Equal(1f, bubble.progressBar!.Value);
    }

    public void Dispose() => _ui.Dispose();
}
