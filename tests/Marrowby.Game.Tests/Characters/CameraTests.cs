/*
 * Checks how the game camera follows the player and how pan requests take it away and bring it
 * back. Each test builds a CameraRig, which owns a headless CharacterWorld, a player entity, a
 * camera entity and a scene object standing as the camera's view. A test changes entities, pan
 * settings or the screen cover, and nothing reacts until it calls World.Frames, so the assertions
 * after each Frames call describe the state at that simulated time. Frame counts are therefore
 * chosen against the configured delays and durations, and changing either means redoing the sums.
 */
using System.Numerics;
using Code.Gameplay.Camera;
using Code.Gameplay.Camera.Factory;
using Code.Gameplay.Camera.Queries;
using Code.Gameplay.Movement;
using Code.Infrastructure.EntityComponentSystem;
using Marrowby.Platform.Engine;
using EngineCamera = Marrowby.Platform.Engine.Camera;

namespace Marrowby.Game.Tests.Characters;

public sealed class CameraTests
{
    /// <summary>
    /// Has to equal the offset in StubCameraConfigs.PlayerCameraConfig, because the tests add it to
    /// the player's position to get the camera's expected resting place.
    /// </summary>
    private static readonly Vector3 Offset = new(0f, 9f, -9f);

    /// <summary>
    /// Owns the world, so a test holds it in a using declaration and the loop is shut down even
    /// when an assertion fails.
    /// </summary>
    private sealed class CameraRig : IDisposable
    {
        public readonly CharacterWorld World = new();
        public readonly GameEntity Player;
        public readonly GameEntity Camera;
        public readonly SceneObject View = new("Camera");

        /// <summary>
        /// The factory places the camera first and cameraStart then replaces that position, so a
        /// test can begin at rest by passing Offset with the player at the origin, or far away to
        /// watch the camera converge.
        /// </summary>
        public CameraRig(Vector3 cameraStart)
        {
            Player = World.Unit(7, Vector3.Zero);
            var factory = World.Container.Instantiate<CameraFactory>();
            Camera = factory.CreateCamera(Player.Id, Vector3.Zero);
            Camera.ReplaceWorldPosition(cameraStart);
            // What the camera's view publishes when it attaches.
            Camera.AddTransform(View.Transform).AddCamera(View.AddComponent<EngineCamera>())
                .AddCameraView(View.AddComponent<Code.Gameplay.Camera.Behaviours.CameraView>());
        }

        /// <summary>
        /// Only creates a request entity; the camera systems pick it up in the next stepped frame.
        /// The type selects the entry in CameraConfigs.Pans, which must be filled in beforehand for
        /// the pan to start.
        /// </summary>
        public void Pan(Vector3 target, CameraPanTypeId type = CameraPanTypeId.QuestOnUiClick) =>
            World.Container.Resolve<IEntityFactory>().Request().AddCameraPanRequest(target, type);

        public void Dispose() => World.Dispose();
    }

    [Fact]
    public void TheCameraIsMadeFollowingThePlayerAtTheConfiguredOffsetAndRotation()
    {
        using var rig = new CameraRig(Offset);
        Assert.Equal(7, rig.Camera.TargetId);
        Assert.Equal("camera_prefab", rig.Camera.ViewAddressableKey);
        Assert.True(rig.Camera.isSmoothFollowMovement);
        Assert.Equal(Offset, rig.Camera.FollowOffset);
        // Rotating +Z by the configured 45 degrees about X gives (0, -0.707, 0.707), looking down
        // and ahead. Comparing the turned vector avoids depending on the quaternion's sign, since
        // q and -q are the same rotation.
        var forward = Vector3.Transform(Vector3.UnitZ, rig.Camera.WorldRotation);
        Assert.True(Vector3.Distance(Vector3.Normalize(new Vector3(0f, -1f, 1f)), forward) < 1e-4f, $"forward {forward}");
        Assert.Same(rig.Camera.Camera, rig.World.Container.Instantiate<CameraQuery>().GetCamera());
    }

    /// <summary>
    /// The products of smoothing and frame time are 0.2, 0.5 and 1.2. The last is above 1, so a
    /// step that used it directly as a fraction of the gap would land beyond the goal.
    /// </summary>
    [Theory]
    [InlineData(5f, 0.04)]
    [InlineData(5f, 0.1)]
    [InlineData(30f, 0.04)]
    public void FollowConvergesOnThePlayerWithoutOvershooting(float smoothing, double frame)
    {
        using var rig = new CameraRig(new Vector3(-20f, 30f, 15f));
        rig.Camera.ReplaceFollowSmoothSpeed(smoothing);
        var goal = rig.Player.WorldPosition + Offset;
        // The starting gap is (-20, 30, 15) - (0, 9, -9) = (-20, 21, 24), nonzero on each axis, so
        // its signs can serve as the reference for the overshoot check.
        var start = rig.Camera.WorldPosition - goal;
        var last = float.MaxValue;
        for (var i = 0; i < 80; i++)
        {
            rig.World.Frames(1, frame);
            var gap = rig.Camera.WorldPosition - goal;
            // The small allowance absorbs float rounding once the gap is almost closed; without
            // it, noise around the goal could count as growth.
            Assert.True(gap.Length() <= last + 1e-5f, $"frame {i}: the gap grew to {gap}");
            // Never past the goal: every component keeps its sign (or reaches 0).
            Assert.True(gap.X * start.X >= 0f && gap.Y * start.Y >= 0f && gap.Z * start.Z >= 0f, $"frame {i}: overshot to {gap}");
            last = gap.Length();
        }
        Assert.True(last < 0.05f, $"still {last} away");
        // The late follow step must also write the scene transform, not just the entity's
        // position, or the rendered camera would lag behind.
        Assert.Equal(rig.Camera.WorldPosition, rig.View.Transform.position);
    }

    [Fact]
    public void APanTravelsToTheTargetHoldsThereAndReturnsToFollowThePlayer()
    {
        using var rig = new CameraRig(Offset);
        // Measured from the end of the start delay, the pan reaches its goal after 1 s, holds
        // until 2 s and is back by 3 s. With the delay of 0.2 s in front, the whole run takes
        // about 3.2 s.
        rig.World.CameraConfigs.Pans[CameraPanTypeId.QuestOnUiClick] = new PanConfig
        {
            panTypeId = CameraPanTypeId.QuestOnUiClick, startDelay = 0.2f, panDuration = 1f, holdDuration = 1f, returnDuration = 1f, offset = Offset,
        };
        var target = new Vector3(10f, 0f, 10f);
        rig.Pan(target);
        // A second request while the first waits is dropped.
        rig.World.Frames(1);
        rig.Pan(new Vector3(-30f, 0f, 0f));
        rig.World.Frames(1);
        // Two frames of 0.04 s make 0.08 s, still inside the 0.2 s delay, so the camera goes on
        // following while the request waits.
        Assert.True(rig.Camera.hasCameraPanStartDelayLeft);
        Assert.True(rig.Camera.isSmoothFollowMovement);

        rig.World.Frames(35); // the delay and about 1.2 s of the pan
        Assert.True(rig.Camera.isPanning);
        // By now 37 frames, or 1.48 s, have passed. The hold runs from about 1.2 s to 2.2 s, which
        // leaves a margin on both sides. Being near the first target also proves that the second
        // request had no effect.
        Assert.Equal(PanPhase.Hold, rig.Camera.PanPhase);
        // The phase ends in the first frame that reaches its length, where the frame before left the camera.
        Assert.True(Vector3.Distance(target + Offset, rig.Camera.WorldPosition) < 0.1f, $"camera at {rig.Camera.WorldPosition}");

        rig.Player.ReplaceWorldPosition(new Vector3(2f, 0f, 0f)); // the player walks on meanwhile
        // Sixty frames add 2.4 s, for 3.88 s in all, past the end of the return at about 3.2 s.
        // The rest is time for following to settle.
        rig.World.Frames(60);
        Assert.False(rig.Camera.isPanning || rig.Camera.isPanFinished);
        Assert.True(rig.Camera.isSmoothFollowMovement);
        Assert.False(rig.Camera.hasPanHighlightTargetId);
        var back = rig.Camera.WorldPosition;
        // The return has to aim at where the player is now, not where the player stood when the
        // pan began, hence the 2 on X.
        Assert.True(Vector3.Distance(new Vector3(2f, 0f, 0f) + Offset, back) < 0.3f, $"camera at {back}");
        rig.World.Frames(1);
        Assert.True(Vector3.Distance(back, rig.Camera.WorldPosition) < 0.1f, "the camera jumped when following resumed");
    }

    [Theory]
    [InlineData(0.1f)] // the ad opens while the pan waits out its start delay
    [InlineData(0.6f)] // the ad opens on the way to the goal
    public void APanWaitsWhileAnAdCoversTheGameAndGoesOnOnceItHasClosed(float adAfter)
    {
        // Round takes the first case, 2.5 frames, to the even 2, so the ad opens at 0.08 s, within
        // the 0.3 s delay. The second gives 15 frames, 0.6 s, between the delay's end and the goal
        // at 1.3 s.
        using var rig = new CameraRig(Offset);
        rig.World.CameraConfigs.Pans[CameraPanTypeId.QuestOnCompletion] = new PanConfig
        {
            panTypeId = CameraPanTypeId.QuestOnCompletion, startDelay = 0.3f, panDuration = 1f, holdDuration = 1f, returnDuration = 1f, offset = Offset,
        };
        var target = new Vector3(10f, 0f, 10f);
        rig.Pan(target, CameraPanTypeId.QuestOnCompletion);
        rig.World.Frames((int)MathF.Round(adAfter / 0.04f), 0.04);
        rig.World.Cover.Covered = true;
        rig.World.Frames(1, 0.04); // the frame that shows what the last uncovered one moved
        var under = rig.Camera.WorldPosition;
        // The value -1 stands for a missing component, so the later comparisons also catch a delay
        // or elapsed time that appears or disappears under the ad.
        var left = rig.Camera.hasCameraPanStartDelayLeft ? rig.Camera.CameraPanStartDelayLeft : -1f;
        var elapsed = rig.Camera.hasPanElapsedTime ? rig.Camera.PanElapsedTime : -1f;

        rig.World.Frames(100, 0.04); // four seconds of ad: longer than the whole pan would take
        // Uncovered, this pan would be over after 0.3 + 1 + 1 + 1 = 3.3 s, so a pan that is still
        // pending or running here can only have been held back.
        Assert.True(rig.Camera.hasCameraPanStartDelayLeft || rig.Camera.isPanning, "the pan ended under the ad");
        Assert.Equal(left, rig.Camera.hasCameraPanStartDelayLeft ? rig.Camera.CameraPanStartDelayLeft : -1f);
        Assert.Equal(elapsed, rig.Camera.hasPanElapsedTime ? rig.Camera.PanElapsedTime : -1f);
        Assert.True(Vector3.Distance(under, rig.Camera.WorldPosition) < 0.01f, $"the camera moved under the ad to {rig.Camera.WorldPosition}");

        // The ad closes: the pan goes on to its goal and holds there.
        rig.World.Cover.Covered = false;
        // Stepping one frame at a time stops at the first held frame, whichever case is running.
        // The limit of 100 frames turns a pan that never resumes into a failed assertion instead
        // of an endless loop.
        for (var i = 0; i < 100 && !(rig.Camera.isPanning && rig.Camera.PanPhase == PanPhase.Hold); i++)
            rig.World.Frames(1, 0.04);
        Assert.Equal(PanPhase.Hold, rig.Camera.PanPhase);
        Assert.True(Vector3.Distance(target + Offset, rig.Camera.WorldPosition) < 0.1f, $"camera at {rig.Camera.WorldPosition}");
    }

    [Fact]
    public void APanTypeWithoutSettingsIsIgnoredAndZeroDurationsPanAtOnce()
    {
        using var rig = new CameraRig(Offset);
        // No entry for this type is in Pans, so the stub returns null for it; the request must end
        // in a warning that names the type, leaving the camera following.
        rig.Pan(new Vector3(5f, 0f, 5f), CameraPanTypeId.RequiredItemOnUiClick);
        rig.World.Frames(3);
        Assert.Contains(rig.World.Log, l => l.Type == LogType.Warning && l.Text.Contains("RequiredItemOnUiClick"));
        Assert.True(rig.Camera.isSmoothFollowMovement);
        Assert.False(rig.Camera.hasCameraPanStartDelayLeft || rig.Camera.isPanning);

        // With panDuration and returnDuration at 0, progress worked out as elapsed time over
        // duration would divide by zero, and the finite checks below would catch the resulting NaN
        // or infinity.
        rig.World.CameraConfigs.Pans[CameraPanTypeId.QuestOnCompletion] = new PanConfig
        {
            panTypeId = CameraPanTypeId.QuestOnCompletion, panDuration = 0f, holdDuration = 0.2f, returnDuration = 0f, offset = Offset,
        };
        rig.Pan(new Vector3(5f, 0f, 5f), CameraPanTypeId.QuestOnCompletion);
        rig.World.Frames(1);
        var position = rig.Camera.WorldPosition;
        Assert.True(float.IsFinite(position.X) && float.IsFinite(position.Y) && float.IsFinite(position.Z));
        Assert.True(Vector3.Distance(new Vector3(5f, 0f, 5f) + Offset, position) < 1e-4f, $"camera at {position}");
        // Ten frames are 0.4 s, enough for the 0.2 s hold and the instant return.
        rig.World.Frames(10);
        Assert.True(rig.Camera.isSmoothFollowMovement);
        Assert.True(float.IsFinite(rig.Camera.WorldPosition.X));
        Assert.True(Vector3.Distance(Offset, rig.Camera.WorldPosition) < 1e-3f);
    }

    [Fact]
    public void AFollowPanTracksAMovingObjectDuringTheHold()
    {
        using var rig = new CameraRig(Offset);
        rig.World.CameraConfigs.Pans[CameraPanTypeId.FirstTiredCustomer] = new PanConfig
        {
            panTypeId = CameraPanTypeId.FirstTiredCustomer, panDuration = 0.4f, holdDuration = 1f, offset = Offset,
        };
        // The target is a plain scene object without an entity: the request carries its Transform,
        // so the pan can read a new position each frame instead of a fixed point.
        var customer = new SceneObject("Customer");
        customer.Transform.position = new Vector3(4f, 0f, 4f);
        rig.World.Container.Resolve<IEntityFactory>().Request().AddCameraFollowRequest(customer.Transform, CameraPanTypeId.FirstTiredCustomer)
            .AddPanHighlightTargetId(33);
        // Fourteen frames are 0.56 s, after the 0.4 s pan and well before the hold ends at about
        // 1.4 s.
        rig.World.Frames(14);
        Assert.Equal(PanPhase.Hold, rig.Camera.PanPhase);
        Assert.Equal(33, rig.Camera.PanHighlightTargetId);

        customer.Transform.position = new Vector3(6f, 0f, 3f);
        rig.World.Frames(1);
        // The comparison is exact because, during the hold, the camera must sit on the object plus
        // offset in the very next frame, without smoothing.
        Assert.Equal(new Vector3(6f, 0f, 3f) + Offset, rig.Camera.WorldPosition);
    }
}
