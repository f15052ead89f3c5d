using System.Numerics;
using Reelkeep.Engine;

namespace Reelkeep.Game;

/// <summary>
/// Small geometry helpers on vectors, angles and rotations. Angles in degrees or radians as each function
/// states; the circle helpers work on unit circles unless a radius is passed.
/// </summary>
public static class MathHelper
{
    // The degrees-per-radian factor our tuning data was made with; kept literal so results match it.
    private const float RadToDeg = 57.29578f;

    private static readonly Vector3 NoPoint = new(float.NegativeInfinity, float.NegativeInfinity, float.NegativeInfinity);

    /// <summary>Signed angle in degrees from +x to the direction vec1 → vec2; negative when vec2 lies below vec1.</summary>
    public static float AngleBetween(Vector2 vec1, Vector2 vec2)
    {
        var d = vec2 - vec1;
        float angle = UnsignedAngle(1f, 0f, 0f, d.X, d.Y, 0f);
        return vec2.Y < vec1.Y ? -angle : angle;
    }

    /// <summary>Angle in degrees from +x to the x-y part of vec1 → vec2, negative when vec2 lies behind vec1 in z.</summary>
    public static float AngleBetween3D(Vector3 vec1, Vector3 vec2)
    {
        var d = vec2 - vec1;
        float angle = UnsignedAngle(1f, 0f, 0f, d.X, d.Y, 0f);
        return vec2.Z < vec1.Z ? -angle : angle;
    }

    /// <summary>Maps <paramref name="value"/> linearly from [from1, to1] onto [from2, to2], without clamping.</summary>
    public static float Remap(float value, float from1, float to1, float from2, float to2) =>
        from2 + (value - from1) / (to1 - from1) * (to2 - from2);

    /// <summary>Unit direction from <paramref name="from"/> to <paramref name="target"/>; the two must differ.</summary>
    public static Vector3 DirectionTo(Vector3 from, Vector3 target)
    {
        var d = target - from;
        return d / d.Length();
    }

    public static Vector3 PerpendicularVector2D(Vector3 vector, bool left) =>
        left ? new Vector3(vector.Y, -vector.X, 0f) : new Vector3(-vector.Y, vector.X, 0f);

    /// <summary><paramref name="direction"/> turned by <paramref name="angle"/> degrees about the z axis.</summary>
    public static Vector3 RotateDirectionByAngle(Vector3 direction, float angle) =>
        Vector3.Transform(direction, ZRotation(angle));

    /// <summary>The z rotation that turns the up axis (0, 1, 0) along the direction from <paramref name="target"/> to <paramref name="from"/>.</summary>
    public static Quaternion LookAt2D(Vector3 from, Vector3 target) =>
        ZRotation(MathF.Atan2(from.Y - target.Y, from.X - target.X) * RadToDeg - 90f);

    /// <summary>Angle in radians of a point on a circle in the x-y plane.</summary>
    public static float AngleOnCircle(Vector2 circleCenter, Vector2 pointOnCircle) =>
        MathF.Atan2(pointOnCircle.Y - circleCenter.Y, pointOnCircle.X - circleCenter.X);

    /// <summary>Angle in radians of a point on a circle in the x-z plane.</summary>
    public static float AngleOnCircle3D(Vector3 circleCenter, Vector3 point) =>
        MathF.Atan2(point.Z - circleCenter.Z, point.X - circleCenter.X);

    /// <summary>
    /// The point one frame further along a circle in the x-y plane. The caller keeps the angle; z of the result
    /// is 0 whatever the centre's z.
    /// </summary>
    public static Vector3 MoveInCircle(Vector3 circleCenter, float radius, float angleOnCircle, float angularVelocity, bool clockWise)
    {
        float sign = clockWise ? -1f : 1f;
        float a = angleOnCircle + sign * angularVelocity * Time.DeltaTime;
        return new Vector3(circleCenter.X + MathF.Cos(a) * radius, circleCenter.Y + MathF.Sin(a) * radius, 0f);
    }

    /// <summary>Point of the unit circle in the x-z plane at <paramref name="startAngle"/> + <paramref name="angle"/> radians; y is 0.</summary>
    public static Vector3 MoveInCircleByAngle3D(Vector3 circleCenter, float startAngle, float angle)
    {
        float a = startAngle + angle;
        return new Vector3(circleCenter.X + MathF.Cos(a), 0f, circleCenter.Z + MathF.Sin(a));
    }

    /// <summary>Point of the unit circle in the x-y plane; z is 0.</summary>
    public static Vector3 PointOnCircle(Vector3 circleCenter, float angle) =>
        new(circleCenter.X + MathF.Cos(angle), circleCenter.Y + MathF.Sin(angle), 0f);

    /// <summary>Point of the unit circle in the x-z plane; y is 0.</summary>
    public static Vector3 PointOnCircle3D(Vector3 circleCenter, float angle) =>
        new(circleCenter.X + MathF.Cos(angle), 0f, circleCenter.Z + MathF.Sin(angle));

    /// <summary>The x-z direction of <paramref name="vector"/> turned by <paramref name="angle"/> radians, as a unit vector.</summary>
    public static Vector3 RotateByAngle(Vector3 vector, float angle)
    {
        float a = MathF.Atan2(vector.Z, vector.X) + angle;
        return new Vector3(MathF.Cos(a), 0f, MathF.Sin(a));
    }

    /// <summary>The nearest transform strictly closer than <paramref name="maxDistance"/>; the earlier one on a tie; null if none.</summary>
    public static Transform? GetClosest(Vector3 referencePoint, Transform[] objects, float maxDistance)
    {
        Transform? result = null;
        float best = float.PositiveInfinity;
        foreach (var t in objects)
        {
            float dist = Vector3.Distance(t.Position, referencePoint);
            if (dist < maxDistance && dist < best)
            {
                result = t;
                best = dist;
            }
        }

        return result;
    }

    /// <summary>The nearest point, the earlier one on a tie; (−∞, −∞, −∞) for an empty array.</summary>
    public static Vector3 GetClosest(Vector3 referencePoint, Vector3[] objects)
    {
        var result = NoPoint;
        float best = float.PositiveInfinity;
        foreach (var p in objects)
        {
            float dist = Vector3.Distance(p, referencePoint);
            if (dist < best)
            {
                result = p;
                best = dist;
            }
        }

        return result;
    }

    /// <summary>An angle in degrees brought into [0, 360).</summary>
    public static float NormalizeAngle(float eulerAngle)
    {
        // C#'s % on floats keeps the dividend's sign, like fmod.
        float r = eulerAngle % 360f;
        return r < 0f ? r + 360f : r;
    }

    /// <summary>
    /// Clamps an angle in degrees to [min, max], shifted by whole turns into the turn centred on the middle of
    /// the range that holds the angle, so 350 already lies inside [−10, 10].
    /// </summary>
    public static float ClampAngle(float angle, float min, float max)
    {
        int k = (int)MathF.Floor((angle - ((min + max) * 0.5f - 180f)) / 360f);
        float s = k * 360f;
        return EngineMath.Clamp(angle, s + min, s + max);
    }

    /// <summary>
    /// A pure z rotation snapped to the nearest multiple of <paramref name="anglePrecision"/> degrees (half-way
    /// rounds up); any x and y rotation of the input is dropped.
    /// </summary>
    public static Quaternion RoundRotation2D(Quaternion rotation, float anglePrecision)
    {
        float z = EngineMath.ToEuler(rotation).Z;
        float lo = MathF.Floor(z / anglePrecision) * anglePrecision;
        float hi = MathF.Ceiling(z / anglePrecision) * anglePrecision;
        return ZRotation(MathF.Abs(lo - z) < MathF.Abs(hi - z) ? lo : hi);
    }

    private static Quaternion ZRotation(float degrees) => EngineMath.Euler(0f, 0f, degrees);

    private static float UnsignedAngle(float ax, float ay, float az, float bx, float by, float bz)
    {
        float n = MathF.Sqrt((ax * ax + ay * ay + az * az) * (bx * bx + by * by + bz * bz));
        if (n < 1e-15f)
        {
            return 0f;
        }

        float cos = Math.Clamp((ax * bx + ay * by + az * bz) / n, -1f, 1f);
        return MathF.Acos(cos) * RadToDeg;
    }
}
