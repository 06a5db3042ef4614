/*
 * Checks the rotation, vector and scalar helpers of EngineMath and Mathf against values worked out
 * by hand. Rotations are compared by the angle between them, because different Euler angles can
 * describe one rotation; vectors are compared by distance. The rows fix the conventions that other
 * code depends on: a left-handed system, angles in degrees, and clamping in the functions not
 * marked Unclamped. No loop is needed, so the class has its own assertion helpers instead of the
 * engine test base.
 */
using System.Numerics;
using Marrowby.Platform.Engine;

namespace Marrowby.Platform.Tests.Engine;

public class MathTests
{
    private static void AssertClose(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    private static void AssertSameRotation(Quaternion expected, Quaternion actual) =>
        Assert.True(EngineMath.Angle(expected, actual) < 0.01f, $"expected {expected}, got {actual}");

    public static TheoryData<Vector3, Vector3, Vector3> EulerRotations => new()
    {
        // euler (degrees), vector, rotated vector: left-handed, y up, z forward
        { new Vector3(0, 90, 0), Vector3.UnitZ, Vector3.UnitX },
        { new Vector3(90, 0, 0), Vector3.UnitZ, -Vector3.UnitY },
        { new Vector3(0, 0, 90), Vector3.UnitY, -Vector3.UnitX },
        { new Vector3(0, -90, 0), Vector3.UnitX, Vector3.UnitZ },
        // z first, then x, then y
        { new Vector3(90, 90, 0), Vector3.UnitZ, -Vector3.UnitY },
        { new Vector3(0, 90, 90), Vector3.UnitY, Vector3.UnitZ },
        { new Vector3(90, 0, 90), Vector3.UnitY, -Vector3.UnitX },
    };

    [Theory]
    [MemberData(nameof(EulerRotations))]
    public void EulerRotatesInZxyOrder(Vector3 euler, Vector3 vector, Vector3 expected)
    {
        var q = EngineMath.Euler(euler);
        // The operator and Rotate must agree, so both are held against the same vector.
        AssertClose(expected, q * vector);
        AssertClose(expected, EngineMath.Rotate(q, vector));
    }

    [Theory]
    [InlineData(30, 45, 60, 30, 45, 60)]
    [InlineData(-30, 0, 0, 330, 0, 0)]
    [InlineData(10, -170, 5, 10, 190, 5)]
    [InlineData(0, 0, 0, 0, 0, 0)]
    [InlineData(80, 200, 300, 80, 200, 300)]
    [InlineData(180, 0, 0, 0, 180, 180)]
    public void ToEulerGivesBackAnglesInZeroTo360(float x, float y, float z, float ex, float ey, float ez)
    {
        var euler = EngineMath.ToEuler(EngineMath.Euler(x, y, z));
        // This compares the numbers themselves, so 359.99 in place of 0 would fail although the
        // rotation is nearly the same.
        AssertClose(new Vector3(ex, ey, ez), euler, 0.02f);
    }

    [Fact]
    public void ToEulerInGimbalLockStillRoundTripsTheRotation()
    {
        // At a pitch of 90 the y and z turns share an axis and only their difference counts: (90,
        // 30, 40) is the same rotation as (90, 350, 0). The angles cannot be recovered, so the
        // rotation is compared.
        var q = EngineMath.Euler(90, 30, 40);
        AssertSameRotation(q, EngineMath.Euler(EngineMath.ToEuler(q)));
    }

    public static TheoryData<Vector3, Vector3, Vector3> LookRotations => new()
    {
        { Vector3.UnitX, Vector3.UnitY, new Vector3(0, 90, 0) },
        { -Vector3.UnitZ, Vector3.UnitY, new Vector3(0, 180, 0) },
        { new Vector3(0, -1, 1), Vector3.UnitY, new Vector3(45, 0, 0) },
        { Vector3.UnitZ, Vector3.UnitX, new Vector3(0, 0, -90) },
    };

    [Theory]
    [MemberData(nameof(LookRotations))]
    public void LookRotationMatchesKnownEulerAngles(Vector3 forward, Vector3 up, Vector3 euler) =>
        AssertSameRotation(EngineMath.Euler(euler), EngineMath.LookRotation(forward, up));

    [Fact]
    public void LookRotationEdgeCases()
    {
        Assert.Equal(Quaternion.Identity, EngineMath.LookRotation(Vector3.Zero, Vector3.UnitY));
        // With forward along up, the roll is not determined by the input, so only the direction of
        // forward is checked.
        AssertClose(Vector3.UnitY, EngineMath.LookRotation(Vector3.UnitY, Vector3.UnitY) * Vector3.UnitZ);
    }

    [Theory]
    [InlineData(1, 0, 0, 0, 1, 0, 90)]
    [InlineData(1, 0, 0, 1, 0, 0, 0)]
    [InlineData(1, 0, 0, -2, 0, 0, 180)]
    [InlineData(1, 1, 0, 1, 0, 0, 45)]
    [InlineData(0, 0, 0, 1, 0, 0, 0)]
    public void AngleBetweenVectors(float ax, float ay, float az, float bx, float by, float bz, float expected) =>
        Assert.Equal(expected, EngineMath.Angle(new Vector3(ax, ay, az), new Vector3(bx, by, bz)), 3);

    [Theory]
    [InlineData(0, 0, 1, 1, 0, 0, 90)] // forward to right about up: clockwise seen from above
    [InlineData(0, 0, 1, -1, 0, 0, -90)]
    [InlineData(1, 0, 0, 0, 0, -1, 90)]
    public void SignedAngleAboutUp(float ax, float ay, float az, float bx, float by, float bz, float expected) =>
        Assert.Equal(expected, EngineMath.SignedAngle(new Vector3(ax, ay, az), new Vector3(bx, by, bz), Vector3.UnitY), 3);

    [Fact]
    public void RotationInterpolation()
    {
        var a = Quaternion.Identity;
        var b = EngineMath.Euler(0, 90, 0);
        AssertSameRotation(EngineMath.Euler(0, 45, 0), EngineMath.Slerp(a, b, 0.5f));
        // Slerp holds its parameter at 1, while SlerpUnclamped below goes on past the end and
        // turns 45 degrees into 90.
        AssertSameRotation(b, EngineMath.Slerp(a, b, 2f));
        AssertSameRotation(EngineMath.Euler(0, 90, 0), EngineMath.SlerpUnclamped(a, EngineMath.Euler(0, 45, 0), 2f));
        // Halfway between two rotations Lerp and Slerp agree by symmetry, so this says nothing
        // about other parameters.
        AssertSameRotation(EngineMath.Euler(0, 45, 0), EngineMath.Lerp(a, b, 0.5f));
        AssertSameRotation(EngineMath.Euler(0, 30, 0), EngineMath.RotateTowards(a, b, 30f));
        // The limit of 120 exceeds the 90 degrees left, so the turn stops at the target.
        AssertSameRotation(b, EngineMath.RotateTowards(a, b, 120f));
        Assert.Equal(90f, EngineMath.Angle(a, b), 2);
        AssertSameRotation(EngineMath.Euler(0, 90, 0), EngineMath.FromToRotation(Vector3.UnitZ, Vector3.UnitX));
        // For opposite vectors any perpendicular axis will do, so the test checks where the vector
        // lands and not which rotation was chosen.
        AssertClose(-Vector3.UnitZ, EngineMath.FromToRotation(Vector3.UnitZ, -Vector3.UnitZ) * Vector3.UnitZ);
    }

    /// <summary>
    /// Functions with fewer parameters ignore the spare zeros. Repeat(-1, 3) is 2, where the %
    /// operator would give -1, and a full multiple such as 7.5 over 2.5 wraps to 0. PingPong(5, 2)
    /// has a period of 4, so it stands at 1 on the way up again. MoveTowardsAngle from 350 lands on
    /// the target's own 10 and not on 370, whereas LerpAngle returns 360 without wrapping it to 0.
    /// </summary>
    [Theory]
    [InlineData("Repeat", -1f, 3f, 0f, 2f)]
    [InlineData("Repeat", 7.5f, 2.5f, 0f, 0f)]
    [InlineData("PingPong", 3f, 2f, 0f, 1f)]
    [InlineData("PingPong", 5f, 2f, 0f, 1f)]
    [InlineData("PingPong", 1.5f, 2f, 0f, 1.5f)]
    [InlineData("DeltaAngle", 1080f, 90f, 0f, 90f)]
    [InlineData("DeltaAngle", 10f, 350f, 0f, -20f)]
    [InlineData("DeltaAngle", 0f, 180f, 0f, 180f)]
    [InlineData("InverseLerp", 10f, 20f, 15f, 0.5f)]
    [InlineData("InverseLerp", 10f, 20f, 30f, 1f)]
    [InlineData("InverseLerp", 5f, 5f, 5f, 0f)]
    [InlineData("Clamp01", -2f, 0f, 0f, 0f)]
    [InlineData("Clamp01", 0.25f, 0f, 0f, 0.25f)]
    [InlineData("MoveTowards", 0f, 10f, 3f, 3f)]
    [InlineData("MoveTowards", 9f, 10f, 3f, 10f)]
    [InlineData("MoveTowards", 5f, 0f, 2f, 3f)]
    [InlineData("MoveTowardsAngle", 350f, 10f, 5f, 355f)]
    [InlineData("MoveTowardsAngle", 350f, 10f, 30f, 10f)]
    [InlineData("Lerp", 0f, 10f, 2f, 10f)]
    [InlineData("LerpUnclamped", 0f, 10f, 2f, 20f)]
    [InlineData("LerpAngle", 350f, 10f, 0.5f, 360f)]
    [InlineData("Sign", 0f, 0f, 0f, 1f)]
    public void ScalarHelpers(string function, float a, float b, float c, float expected)
    {
        var actual = function switch
        {
            "Repeat" => Mathf.Repeat(a, b),
            "PingPong" => Mathf.PingPong(a, b),
            "DeltaAngle" => Mathf.DeltaAngle(a, b),
            "InverseLerp" => Mathf.InverseLerp(a, b, c),
            "Clamp01" => Mathf.Clamp01(a),
            "MoveTowards" => Mathf.MoveTowards(a, b, c),
            "MoveTowardsAngle" => Mathf.MoveTowardsAngle(a, b, c),
            "Lerp" => Mathf.Lerp(a, b, c),
            "LerpUnclamped" => Mathf.LerpUnclamped(a, b, c),
            "LerpAngle" => Mathf.LerpAngle(a, b, c),
            "Sign" => Mathf.Sign(a),
            _ => throw new ArgumentException(function),
        };
        Assert.Equal(expected, actual, 4);
    }

    /// <summary>
    /// The tolerance grows with the values: a gap of about 0.0001 passes at 1000, while a smaller
    /// one of 0.00001 fails next to 0.
    /// </summary>
    [Theory]
    [InlineData(1f, 1.0000001f, true)]
    [InlineData(1000f, 1000.0001f, true)]
    [InlineData(1f, 1.001f, false)]
    [InlineData(0f, 1e-5f, false)]
    public void Approximately(float a, float b, bool expected) => Assert.Equal(expected, Mathf.Approximately(a, b));

    /// <summary>
    /// A cap of 1 with a smoothing time of 1 shortens the pull from 10 to 1, so the first step is a
    /// tenth of the uncapped one.
    /// </summary>
    [Theory]
    [InlineData(float.PositiveInfinity, 0.17264f)]
    [InlineData(1f, 0.017264f)] // the speed cap limits the distance the spring pulls over
    public void SmoothDampFirstStepMatchesTheSpring(float maxSpeed, float expected)
    {
        var velocity = 0f;
        var value = Mathf.SmoothDamp(0f, 10f, ref velocity, 1f, maxSpeed, 0.1f);
        Assert.Equal(expected, value, 4);
        Assert.True(velocity > 0f);
    }

    [Fact]
    public void SmoothDampArrivesWithoutOvershooting()
    {
        var value = 0f;
        // The velocity is the spring's memory between calls. It has to start at 0 and be passed on
        // unchanged, so it lives outside the loop.
        var velocity = 0f;
        var vector = Vector3.Zero;
        var vectorVelocity = Vector3.Zero;
        var target = new Vector3(3, 0, 4);
        // 200 steps of 0.02 s make 4 s, many times the smoothing time of 0.3 s, so both values
        // have settled by the end.
        for (var i = 0; i < 200; i++)
        {
            value = Mathf.SmoothDamp(value, 10f, ref velocity, 0.3f, float.PositiveInfinity, 0.02f);
            vector = EngineMath.SmoothDamp(vector, target, ref vectorVelocity, 0.3f, float.PositiveInfinity, 0.02f);
            Assert.True(value <= 10f);
            // The target (3, 0, 4) has length 5. The small allowance is for rounding in the
            // vector's length.
            Assert.True(vector.Length() <= 5f + 1e-4f);
        }
        Assert.Equal(10f, value, 3);
        AssertClose(target, vector, 1e-3f);
    }

    [Fact]
    public void VectorHelpers()
    {
        // The distance is 5, so a move of 2 covers two fifths of (3, 4, 0); the move of 6 below
        // would pass the target and stops there.
        AssertClose(new Vector3(1.2f, 1.6f, 0), EngineMath.MoveTowards(Vector3.Zero, new Vector3(3, 4, 0), 2f));
        AssertClose(new Vector3(3, 4, 0), EngineMath.MoveTowards(Vector3.Zero, new Vector3(3, 4, 0), 6f));
        AssertClose(new Vector3(1, 0, 3), EngineMath.ProjectOnPlane(new Vector3(1, 2, 3), Vector3.UnitY));
        // A zero normal defines no plane, and the vector comes back unchanged.
        AssertClose(new Vector3(1, 2, 3), EngineMath.ProjectOnPlane(new Vector3(1, 2, 3), Vector3.Zero));
        // Length 5 is halved to 2.5 with its direction kept, while the vector of length 0.5 below
        // is under the limit and stays.
        AssertClose(new Vector3(1.5f, 2, 0), EngineMath.ClampMagnitude(new Vector3(3, 4, 0), 2.5f));
        AssertClose(new Vector3(0.3f, 0.4f, 0), EngineMath.ClampMagnitude(new Vector3(0.3f, 0.4f, 0), 2.5f));
        AssertClose(new Vector3(5, 0, 0), EngineMath.Lerp(Vector3.Zero, new Vector3(10, 0, 0), 0.5f));
        AssertClose(new Vector3(10, 0, 0), EngineMath.Lerp(Vector3.Zero, new Vector3(10, 0, 0), 3f));
        AssertClose(new Vector3(30, 0, 0), EngineMath.LerpUnclamped(Vector3.Zero, new Vector3(10, 0, 0), 3f));
        // Slerp keeps the unit length, about (0.707, 0, 0.707), where a straight blend would give
        // (0.5, 0, 0.5).
        AssertClose(Vector3.Normalize(new Vector3(1, 0, 1)), EngineMath.Slerp(Vector3.UnitX, Vector3.UnitZ, 0.5f));
    }
}
