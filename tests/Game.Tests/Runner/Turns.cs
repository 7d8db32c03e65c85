using System.Numerics;

namespace Scrapline.Game.Tests.Runner;

/// <summary>Reading turns the way the tests state them: degrees between two rotations, and a heading's yaw.</summary>
internal static class Turns
{
    /// <summary>Degrees between two rotations, whichever way round.</summary>
    public static float Angle(Quaternion a, Quaternion b)
    {
        var dot = Math.Min(Math.Abs(Quaternion.Dot(Quaternion.Normalize(a), Quaternion.Normalize(b))), 1f);
        return 2f * MathF.Acos(dot) * 180f / MathF.PI;
    }

    /// <summary>Degrees the rotation turns the forward (−Z) to the right (+X), seen from above; negative to the left.</summary>
    public static float YawRight(Quaternion rotation)
    {
        var forward = Vector3.Transform(-Vector3.UnitZ, rotation);
        return MathF.Atan2(forward.X, -forward.Z) * 180f / MathF.PI;
    }

    public static Quaternion Yaw(float degreesRight) => Quaternion.CreateFromAxisAngle(Vector3.UnitY, -degreesRight * MathF.PI / 180f);
}
