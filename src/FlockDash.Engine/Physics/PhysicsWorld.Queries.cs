using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Dynamics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace FlockDash.Engine;

public sealed partial class PhysicsWorld
{
    /// <summary>Rays longer than this are cut to it (an "endless" ray still needs an end point).</summary>
    public const float MaxRayDistance = 100000f;

    private RayCastReportFixtureDelegate _rayCallback = null!;
    private QueryReportFixtureDelegate _pointCallback = null!;
    private int _queryMask;
    private bool _queryTriggers;
    private AVector2 _queryPoint;
    private Collider2D? _bestCollider;
    private float _bestFraction;
    private AVector2 _bestPoint, _bestNormal;

    private void InitRaycast()
    {
        _rayCallback = OnRayFixture;
        _pointCallback = OnPointFixture;
    }

    /// <summary>
    /// The nearest collider along the ray on a layer in <paramref name="layerMask"/>. Triggers
    /// are skipped unless asked for. A ray that starts inside a collider hits it at distance 0.
    /// </summary>
    public RaycastHit2D Raycast(Vector2 origin, Vector2 direction, float distance = float.PositiveInfinity, int layerMask = Physics2D.AllLayers, bool includeTriggers = false)
    {
        float len = direction.Length();
        if (!(len > 1e-9f) || !(distance > 0f)) return default;
        if (distance > MaxRayDistance) distance = MaxRayDistance;
        var dir = direction / len;
        SyncTransforms();

        _queryMask = layerMask;
        _queryTriggers = includeTriggers;
        _bestCollider = null;

        // a ray that starts inside a shape meets it right where it starts
        _queryPoint = origin.ToAether();
        var box = new AABB(new AVector2(origin.X - 1e-4f, origin.Y - 1e-4f), new AVector2(origin.X + 1e-4f, origin.Y + 1e-4f));
        World.QueryAABB(_pointCallback, ref box);
        if (_bestCollider != null)
        {
            var inside = _bestCollider;
            _bestCollider = null;
            return new RaycastHit2D(inside, origin, -dir, 0f, 0f);
        }

        _bestFraction = 1f;
        var end = origin + dir * distance;
        World.RayCast(_rayCallback, origin.ToAether(), end.ToAether());
        if (_bestCollider == null) return default;
        var hit = new RaycastHit2D(_bestCollider, _bestPoint.ToNumerics(), _bestNormal.ToNumerics(), _bestFraction * distance, _bestFraction);
        _bestCollider = null;
        return hit;
    }

    /// <summary>The first collider on a layer in the mask whose shape contains the point, or null.</summary>
    public Collider2D? OverlapPoint(Vector2 point, int layerMask = Physics2D.AllLayers, bool includeTriggers = false)
    {
        SyncTransforms();
        _queryMask = layerMask;
        _queryTriggers = includeTriggers;
        _bestCollider = null;
        _queryPoint = point.ToAether();
        var box = new AABB(new AVector2(point.X - 1e-4f, point.Y - 1e-4f), new AVector2(point.X + 1e-4f, point.Y + 1e-4f));
        World.QueryAABB(_pointCallback, ref box);
        var found = _bestCollider;
        _bestCollider = null;
        return found;
    }

    private bool Accepts(Fixture f, out Collider2D collider)
    {
        collider = null!;
        if (f.Tag is not Collider2D c || !f.Body.Enabled) return false;
        if (f.IsSensor && !_queryTriggers) return false;
        if ((_queryMask & (1 << c.SceneObject.Layer)) == 0) return false;
        collider = c;
        return true;
    }

    private bool OnPointFixture(Fixture f)
    {
        if (!Accepts(f, out var c) || !f.TestPoint(ref _queryPoint)) return true;
        _bestCollider = c;
        return false;
    }

    private float OnRayFixture(Fixture f, AVector2 point, AVector2 normal, float fraction)
    {
        if (!Accepts(f, out var c)) return -1f; // filtered: the ray goes on unchanged
        if (fraction < _bestFraction || _bestCollider == null)
        {
            _bestCollider = c;
            _bestFraction = fraction;
            _bestPoint = point;
            _bestNormal = normal;
        }
        return fraction; // clip the ray here: only nearer fixtures are reported from now on
    }
}
