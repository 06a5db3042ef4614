using System.Numerics;

namespace Code.Gameplay.Combat;

public static class CombatExtensions
{
    private const float DegreesToRadians = 0.017453292f;
    private const float Epsilon = 0.00001f;

    /// <summary>The nearest candidate other than the attacker within its attack range (the first of equal ones wins).</summary>
    public static bool TryGetNearestAttackableTargetIdInRange(GameEntity attacker, List<GameEntity> candidates, out int nearestTargetId)
    {
        nearestTargetId = 0;
        var found = false;
        var best = float.MaxValue;
        var rangeSquared = attacker.AttackRange * attacker.AttackRange;
        foreach (var candidate in candidates)
        {
            if (candidate.Id == attacker.Id)
                continue;
            var distance = Vector3.DistanceSquared(candidate.WorldPosition, attacker.WorldPosition);
            if (distance > rangeSquared || distance >= best)
                continue;
            best = distance;
            nearestTargetId = candidate.Id;
            found = true;
        }
        return found;
    }

    /// <summary>Where the attacker faces on the ground plane: its look direction, else its rotation, else world forward.</summary>
    public static Vector3 AttackForward(GameEntity attacker)
    {
        var v = attacker.hasLookDirection ? attacker.LookDirection
            : attacker.hasWorldRotation ? Vector3.Transform(Vector3.UnitZ, attacker.WorldRotation)
            : Vector3.UnitZ;
        var squared = v.X * v.X + v.Z * v.Z;
        if (!(squared > 0f))
            return Vector3.UnitZ;
        var length = MathF.Sqrt(squared);
        return length > Epsilon ? new Vector3(v.X / length, 0f, v.Z / length) : Vector3.Zero;
    }

    /// <summary>Cosine of half the cone's full width in degrees.</summary>
    public static float HalfCos(float angleDegrees) => MathF.Cos(angleDegrees * 0.5f * DegreesToRadians);

    /// <summary>Whether <paramref name="target"/> lies inside the cone around <paramref name="forward"/> on the ground plane.</summary>
    public static bool IsInsideCone(Vector3 attackerPosition, Vector3 forward, float halfCos, Vector3 target)
    {
        var dx = target.X - attackerPosition.X;
        var dz = target.Z - attackerPosition.Z;
        var squared = dx * dx + dz * dz;
        if (!(squared > 0f))
            return true;
        var length = MathF.Sqrt(squared);
        var dir = length > Epsilon ? new Vector3(dx / length, 0f, dz / length) : Vector3.Zero;
        return Vector3.Dot(forward, dir) >= halfCos;
    }

    /// <summary>Ends a running attack: no more ticking, no impacts left to apply.</summary>
    public static void StopAttack(this GameEntity attacker)
    {
        attacker.isAttacking = false;
        if (attacker.hasAttackElapsed)
            attacker.RemoveAttackElapsed();
        if (attacker.hasAttackImpactCount)
            attacker.RemoveAttackImpactCount();
    }
}
