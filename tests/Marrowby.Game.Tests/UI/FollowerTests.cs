using System.Numerics;
using Code.UI.World;
using Marrowby.Game.Tests.Boot;
using Marrowby.Platform.Engine;
using Marrowby.Platform.Tasks;
using Marrowby.Platform.Ui;
using Xunit;

namespace Marrowby.Game.Tests.UI;

/// <summary>World widgets kept over a pivot: a camera at the origin looking down +Z over a 1280x720 overlay canvas.</summary>
public sealed class FollowerTests : IDisposable
{
    private static readonly Vector2 Start = new(-777f, 555f);

    private readonly EngineLoop _loop;
    private readonly IDisposable _binding;
    private readonly FakeCamera _cameraQuery = new();
    private readonly RectTransform _widget;
    private readonly Transform _pivot;

    public FollowerTests()
    {
        _loop = new EngineLoop(new TestClock());
        _loop.Log.ConsoleOutput = false;
        _binding = MainLoopBinding.Attach(_loop);
        var canvas = UiNode.CreateRootCanvas("Overlay");
        var root = UiNode.Create("Root", canvas.Transform);
        root.Stretch();
        _widget = UiNode.Create("Widget", root.Transform);
        _widget.anchoredPosition = Start;
        _cameraQuery.Value = new SceneObject("Camera").AddComponent<Camera>();
        _pivot = new SceneObject("Pivot").Transform;
    }

    public static TheoryData<string, Vector3, bool> Points => new()
    {
        { "straight ahead", new Vector3(0f, 0f, 10f), true },
        { "ahead and to the right, above", new Vector3(3f, 2f, 10f), true },
        { "ahead but outside the view", new Vector3(50f, 0f, 10f), true },
        { "behind the camera", new Vector3(0f, 0f, -10f), false },
        { "behind and to the side", new Vector3(3f, 2f, -0.5f), false },
        { "in the camera plane", new Vector3(2f, 1f, 0f), false },
    };

    [Theory]
    [MemberData(nameof(Points))]
    public void FollowRootSitsOverItsPivotAndStaysPutForPointsBehindTheCamera(string name, Vector3 point, bool moves) =>
        FollowRootCase(name, point, moves, new Vector2(0.5f, 0.5f));

    // The anchored position counts from the anchor, so a widget anchored to a corner of the root lands in the same place.
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(1f, 1f)]
    [InlineData(0f, 1f)]
    public void AWidgetAnchoredToACornerStillSitsOverItsPivot(float anchorX, float anchorY) =>
        FollowRootCase("corner anchor", new Vector3(3f, 2f, 10f), true, new Vector2(anchorX, anchorY));

    private void FollowRootCase(string name, Vector3 point, bool moves, Vector2 anchor)
    {
        _widget.anchorMin = _widget.anchorMax = anchor;
        _pivot.position = point;
        var follower = _widget.SceneObject.AddComponent<FollowRoot>();
        follower.Construct(_cameraQuery);
        follower.Follow(_pivot);

        if (!moves)
        {
            Assert.Equal(Start, _widget.anchoredPosition);
            return;
        }
        var expected = Expected(point) - (anchor - new Vector2(0.5f, 0.5f)) * new Vector2(1280f, 720f);
        Assert.True(Vector2.Distance(expected, _widget.anchoredPosition) < 0.5f, $"{name}: {_widget.anchoredPosition} instead of {expected}");
    }

    [Theory]
    [MemberData(nameof(Points))]
    public void PivotFollowerMovesOnlyAtTheLateUpdateAndNotForPointsBehindTheCamera(string name, Vector3 point, bool moves)
    {
        _pivot.position = point;
        var follower = _widget.SceneObject.AddComponent<PivotFollower>();
        follower.Construct(_cameraQuery);
        follower.Follow(_pivot);
        Assert.Equal(Start, _widget.anchoredPosition);

        _loop.Step(BootFixture.FrameSeconds);
        var expected = moves ? Expected(point) : Start;
        Assert.True(Vector2.Distance(expected, _widget.anchoredPosition) < 0.5f, $"{name}: {_widget.anchoredPosition} instead of {expected}");
    }

    [Fact]
    public void AWidgetKeepsItsLastOnScreenPlaceWhileItsPivotIsBehindAndTheOffsetEndsWithStopFollowing()
    {
        var follower = _widget.SceneObject.AddComponent<FollowRoot>();
        follower.Construct(_cameraQuery);
        _pivot.position = new Vector3(3f, 2f, 10f);
        follower.Follow(_pivot);
        var onScreen = _widget.anchoredPosition;

        _pivot.position = new Vector3(3f, 2f, -10f);
        _loop.Step(BootFixture.FrameSeconds);
        Assert.Equal(onScreen, _widget.anchoredPosition);

        _pivot.position = new Vector3(3f, 2f, 10f);
        follower.SetOffset(new Vector2(0f, 40f));
        _loop.Step(BootFixture.FrameSeconds);
        Assert.True(Vector2.Distance(onScreen + new Vector2(0f, 40f), _widget.anchoredPosition) < 0.5f);

        follower.StopFollowing();
        follower.Follow(_pivot);
        Assert.True(Vector2.Distance(onScreen, _widget.anchoredPosition) < 0.5f);

        _cameraQuery.Value = null;
        _pivot.position = new Vector3(0f, 0f, 10f);
        _loop.Step(BootFixture.FrameSeconds);
        Assert.True(Vector2.Distance(onScreen, _widget.anchoredPosition) < 0.5f);
    }

    // A pile's "+100" label 2 m up over a pile: the player standing right in front of the pile is behind the label on
    // screen; a step aside, it is clear of it; half a step aside, the label clears the body but still covers the ground
    // round the player's feet, where the ring of a pad the player stands on lies.
    [Theory]
    [InlineData(false, 0f, 0f, true)]
    [InlineData(false, 2.5f, 0f, false)]
    [InlineData(false, 1.9f, 0f, true)]
    [InlineData(true, 0f, 0f, true)]
    [InlineData(true, 0f, -3f, false)]
    [InlineData(true, 1.9f, 0f, true)]
    public void AWorldLabelIsFaintWhileItCoversThePlayerAndWholeOnceThePlayerIsClear(bool pivotFollower, float playerX, float playerY, bool covered)
    {
        _widget.sizeDelta = new Vector2(160f, 60f);
        _pivot.position = new Vector3(0f, 1.2f, 10f);
        var player = new FakePlayer { Position = new Vector3(playerX, playerY, 10f) };
        if (pivotFollower)
        {
            var follower = _widget.SceneObject.AddComponent<PivotFollower>();
            follower.Construct(_cameraQuery, player);
            follower.Follow(_pivot);
        }
        else
        {
            var follower = _widget.SceneObject.AddComponent<FollowRoot>();
            follower.Construct(_cameraQuery, player);
            follower.Follow(_pivot);
        }
        _loop.Step(BootFixture.FrameSeconds);

        var alpha = _widget.SceneObject.GetComponent<CanvasGroup>()?.alpha ?? 1f;
        Assert.Equal(covered ? PlayerClearance.CoveringAlpha : 1f, alpha);

        // The player walks away: the label is drawn whole again.
        player.Position = new Vector3(30f, 0f, 10f);
        _loop.Step(BootFixture.FrameSeconds);
        Assert.Equal(1f, _widget.SceneObject.GetComponent<CanvasGroup>()?.alpha ?? 1f);
    }

    private sealed class FakePlayer : Code.Gameplay.Player.Queries.IPlayerQuery
    {
        public Vector3 Position;
#pragma warning disable CS0067
        public event Action<bool>? OnPlayerIndoorsChanged;
#pragma warning restore CS0067
        public int GetPlayerId() => 1;
        public Vector3 GetPlayerPosition() => Position;
        public bool IsPlayerIndoors() => false;
    }

    // Pinhole projection worked out by hand: 60 degrees of vertical view over 720 pixels, measured from the centre.
    private static Vector2 Expected(Vector3 point)
    {
        var tan = MathF.Tan(MathF.PI / 6f);
        return new Vector2(point.X / (point.Z * tan * (1280f / 720f)) * 640f, point.Y / (point.Z * tan) * 360f);
    }

    public void Dispose() => _binding.Dispose();
}
