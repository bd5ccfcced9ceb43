using AVec = nkast.Aether.Physics2D.Common.Vector2;

namespace FlockDash.Engine;

/// <summary>Conversions between the engine's vectors and Aether's, and small pose helpers.</summary>
internal static class AetherMath
{
    public const float DegToRad = MathF.PI / 180f;
    public const float RadToDeg = 180f / MathF.PI;

    public static AVec ToAether(this Vector2 v) => new(v.X, v.Y);
    public static Vector2 ToNumerics(this AVec v) => new(v.X, v.Y);

    /// <summary>The rigid pose (rotation, then translation) of a body at a world point and angle in radians.</summary>
    public static Matrix3x2 Pose(Vector2 position, float angleRad)
        => Matrix3x2.CreateRotation(angleRad) * Matrix3x2.CreateTranslation(position);

    /// <summary>The map from an object's local space into the frame of a body at the given pose.</summary>
    public static Matrix3x2 RelativeTo(Matrix3x2 localToWorld, Vector2 bodyPosition, float bodyAngleRad)
    {
        Matrix3x2.Invert(Pose(bodyPosition, bodyAngleRad), out var worldToBody);
        return localToWorld * worldToBody;
    }

    public static bool NearlyEqual(in Matrix3x2 a, in Matrix3x2 b, float tolerance = 1e-5f)
        => MathF.Abs(a.M11 - b.M11) <= tolerance && MathF.Abs(a.M12 - b.M12) <= tolerance
        && MathF.Abs(a.M21 - b.M21) <= tolerance && MathF.Abs(a.M22 - b.M22) <= tolerance
        && MathF.Abs(a.M31 - b.M31) <= tolerance && MathF.Abs(a.M32 - b.M32) <= tolerance;

    /// <summary>The larger axis scale of a map: how much a circle's radius grows under it.</summary>
    public static float MaxScale(in Matrix3x2 m)
        => MathF.Max(MathF.Sqrt(m.M11 * m.M11 + m.M12 * m.M12), MathF.Sqrt(m.M21 * m.M21 + m.M22 * m.M22));

    /// <summary>True when the map mirrors (its determinant is negative): polygon winding flips under it.</summary>
    public static bool Mirrors(in Matrix3x2 m) => m.M11 * m.M22 - m.M12 * m.M21 < 0f;

    /// <summary>
    /// A fingerprint of a transform chain: changes whenever any transform from <paramref name="from"/>
    /// up to (not including) <paramref name="stopAt"/> changes its local values or its parent.
    /// Returns <see cref="ChainBroken"/> when <paramref name="stopAt"/> is not an ancestor.
    /// </summary>
    public static long ChainStamp(Transform from, Transform? stopAt)
    {
        long h = unchecked((long)0xcbf29ce484222325);
        for (var t = from; t != stopAt; t = t.Parent)
        {
            if (t == null) return ChainBroken;
            h = unchecked((h ^ t.Version) * 0x100000001b3L);
            h = unchecked((h ^ System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(t)) * 0x100000001b3L);
        }
        return h;
    }

    public const long ChainBroken = long.MinValue;

    /// <summary>Depth of a transform in its tree (a root is 0).</summary>
    public static int Depth(Transform t)
    {
        int d = 0;
        for (var p = t.Parent; p != null; p = p.Parent) d++;
        return d;
    }
}
