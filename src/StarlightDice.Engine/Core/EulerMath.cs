using System.Numerics;

namespace StarlightDice.Engine;

/// <summary>Euler degrees (x, y, z; applied z, then x, then y) to and from quaternions.</summary>
public static class EulerMath
{
    private const float Deg = MathF.PI / 180f;

    public static Quaternion ToQuaternion(Vector3 eulerDegrees)
        => Quaternion.CreateFromYawPitchRoll(eulerDegrees.Y * Deg, eulerDegrees.X * Deg, eulerDegrees.Z * Deg);

    /// <summary>Euler degrees in [0, 360) for a rotation.</summary>
    public static Vector3 ToEuler(Quaternion q)
    {
        var m = Matrix4x4.CreateFromQuaternion(q);
        var sinPitch = Math.Clamp(-m.M32, -1f, 1f);
        var pitch = MathF.Asin(sinPitch);
        float yaw;
        float roll;
        if (MathF.Abs(sinPitch) < 0.9999f)
        {
            yaw = MathF.Atan2(m.M31, m.M33);
            roll = MathF.Atan2(m.M12, m.M22);
        }
        else
        {
            yaw = MathF.Atan2(-m.M13, m.M11);
            roll = 0;
        }

        return new Vector3(Wrap(pitch / Deg), Wrap(yaw / Deg), Wrap(roll / Deg));
    }

    private static float Wrap(float degrees)
    {
        var r = degrees % 360f;
        if (r < 0)
        {
            r += 360f;
        }

        // Snap values that are a rounding error away from a whole degree, so 90 reads back as 90.
        var rounded = MathF.Round(r);
        if (MathF.Abs(r - rounded) < 1e-3f)
        {
            r = rounded;
        }

        return r >= 360f ? r - 360f : r;
    }
}
