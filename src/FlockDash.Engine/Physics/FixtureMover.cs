using System.Runtime.CompilerServices;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using AVec = nkast.Aether.Physics2D.Common.Vector2;

namespace FlockDash.Engine;

/// <summary>
/// Moves a collider's built shapes within their body when only its place in the body changed: the
/// van's arm head swings and stretches out on a body that stays the van's, and rebuilding its box
/// in every frame of a reach made a new shape, fixture and broad-phase proxy each time. A move that
/// is not rigid (a scale or a mirror in between) or a shape kind other than boxes, polygons and
/// circles is left to a rebuild.
/// </summary>
internal static class FixtureMover
{
    private const float RigidTolerance = 1e-4f;

    // Aether keeps a distance proxy's corners in an internal array; the sweep's proxies are copies
    // of the shape's corners, so they are rewritten along with them.
    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "Vertices")]
    private static extern ref AVec[] ProxyVertices(ref DistanceProxy proxy);

    /// <summary>Whether shapes built at <paramref name="builtAt"/> in a body can be carried to <paramref name="toBody"/> unchanged in size.</summary>
    public static bool CanCarry(in Matrix3x2 builtAt, in Matrix3x2 toBody)
        => Matrix3x2.Invert(builtAt, out var inverse) && IsRigid(inverse * toBody);

    /// <summary>Whether these fixtures' shapes are of the kinds that can be carried.</summary>
    public static bool CanMove(List<Fixture> fixtures)
    {
        if (fixtures.Count == 0) return false;
        for (int i = 0; i < fixtures.Count; i++)
            if (fixtures[i].Shape is not (PolygonShape or CircleShape)) return false;
        return true;
    }

    /// <summary>Carries the collider's shapes from where they were built to <paramref name="toBody"/>; false when it cannot.</summary>
    public static bool TryMove(Collider2D c, in Matrix3x2 toBody)
    {
        if (c.Proxies == null || c.Proxies.Count != c.Fixtures.Count || !CanMove(c.Fixtures)) return false;
        if (!Matrix3x2.Invert(c.BuiltRelative, out var inverse)) return false;
        var delta = inverse * toBody;
        if (!IsRigid(delta)) return false;

        for (int i = 0; i < c.Fixtures.Count; i++)
        {
            var shape = c.Fixtures[i].Shape;
            if (shape is PolygonShape polygon) MovePolygon(polygon, delta);
            else if (shape is CircleShape circle) circle.Position = Transform(circle.Position, delta);
            var proxies = c.Proxies[i];
            for (int k = 0; k < proxies.Length; k++) CopyCorners(shape, ref proxies[k]);
        }
        c.BuiltRelative = toBody;
        if (c.Recipe != null) ColliderRecycler.WriteRecipe(c, toBody, c.Recipe);
        return true;
    }

    private static bool IsRigid(in Matrix3x2 m)
    {
        float det = m.M11 * m.M22 - m.M12 * m.M21;
        float axis = m.M11 * m.M11 + m.M12 * m.M12;
        return MathF.Abs(det - 1f) <= RigidTolerance && MathF.Abs(axis - 1f) <= RigidTolerance;
    }

    private static void MovePolygon(PolygonShape polygon, in Matrix3x2 delta)
    {
        var vertices = polygon.Vertices;
        var normals = polygon.Normals;
        for (int i = 0; i < vertices.Count; i++) vertices[i] = Transform(vertices[i], delta);
        for (int i = 0; i < vertices.Count; i++)
        {
            var edge = vertices[i + 1 < vertices.Count ? i + 1 : 0] - vertices[i];
            var n = new AVec(edge.Y, -edge.X);
            n.Normalize();
            normals[i] = n;
        }
        // setting the density works out the mass data (area, centroid, inertia) again
        polygon.Density = polygon.Density;
    }

    private static void CopyCorners(Shape shape, ref DistanceProxy proxy)
    {
        ref var corners = ref ProxyVertices(ref proxy);
        if (shape is PolygonShape polygon)
        {
            for (int i = 0; i < corners.Length && i < polygon.Vertices.Count; i++) corners[i] = polygon.Vertices[i];
        }
        else if (shape is CircleShape circle && corners.Length > 0) corners[0] = circle.Position;
    }

    private static AVec Transform(AVec v, in Matrix3x2 m)
        => new(v.X * m.M11 + v.Y * m.M21 + m.M31, v.X * m.M12 + v.Y * m.M22 + m.M32);
}
