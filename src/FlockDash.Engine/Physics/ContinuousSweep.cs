using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;
using AetherSettings = nkast.Aether.Physics2D.Settings;
using AVec = nkast.Aether.Physics2D.Common.Vector2;

namespace FlockDash.Engine;

/// <summary>
/// Continuous collision for the world's dynamic bodies (<see cref="CollisionDetectionMode2D.Continuous"/>).
/// Before each step, a body that is closing on a static or kinematic collider it does not touch yet
/// (a pair Aether keeps because their boxes overlap) is swept along the step's motion; when it would
/// reach that surface within the step, its speed towards the surface is cut so that the step ends with
/// it on the surface, as a swept body should; after the step the cut is given back and the speed of the
/// hit is spent (see <see cref="End"/>). Without this a falling
/// sheep sinks up to one step's fall into the road before it is pushed out over the next steps, and a
/// one-way platform that judges the lead's feet by where they are lets it drop through.
/// Resting and sliding contacts are left to Aether's solver; the proxies of the shapes are built with
/// the fixtures, so a step allocates nothing.
/// </summary>
internal sealed class ContinuousSweep
{
    private const int MaxHitsPerBody = 3;

    private struct Hit
    {
        public Contact Contact;
        public Body Other;
        public AVec Normal; // from the surface towards the swept body
        public float Restitution;
    }

    private sealed class Swept
    {
        public Body Body = null!;
        public AVec Cut; // velocity taken off for the step
        public int HitCount;
        public readonly Hit[] Hits = new Hit[MaxHitsPerBody];
    }

    private readonly PhysicsWorld _world;
    private const int SweptUpFront = 32;
    private readonly List<Swept> _swept = new(SweptUpFront);
    private int _sweptCount;
    private readonly List<(Contact Contact, Body Swept, AVec Relative)> _impacts = new(SweptUpFront);
    private TOIInput _toi = new(); // handed to Aether by reference

    public ContinuousSweep(PhysicsWorld world)
    {
        _world = world;
        // a flock, its lamb and a break-up's scrap may all be landing in the same step
        for (int i = 0; i < SweptUpFront; i++) _swept.Add(new Swept());
    }

    /// <summary>Cuts the speed of bodies that would reach a surface within the coming step. Runs after the bodies' pre-step.</summary>
    public void Begin(List<RigidBody2D> bodies, float dt, AVec gravity)
    {
        _sweptCount = 0;
        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            var b = rb.Body;
            if (b == null || !b.Enabled || !b.Awake || b.BodyType != BodyType.Dynamic || b.ContactList == null) continue;
            if (rb.CollisionDetectionMode != CollisionDetectionMode2D.Continuous || rb.DrivenThisStep) continue;
            // where the step takes the body: Aether adds the step's gravity before it moves it
            var travel = (b.LinearVelocity + gravity * (rb.GravityScale * dt)) * dt;
            if (travel.LengthSquared() < AetherSettings.LinearSlop * AetherSettings.LinearSlop) continue;
            SweepBody(b, travel, dt);
        }
    }

    /// <summary>
    /// Gives back what <see cref="Begin"/> cut and spends the speed into each surface reached, as
    /// Aether's solver would have in the step: stopped, or thrown back by a bouncy surface. A sheep that
    /// landed stands still on the road at once, so a jump right after the landing is a whole jump.
    /// The speed of the hit is kept for the contact's Enter hook, which comes with the next step.
    /// Runs after the bodies' post-step.
    /// </summary>
    public void End(float dt)
    {
        _impacts.Clear();
        for (int i = 0; i < _sweptCount; i++)
        {
            var s = _swept[i];
            var b = s.Body;
            s.Body = null!;
            if (b.World == null) { s.HitCount = 0; continue; }
            var v = b.LinearVelocity - s.Cut * (1f / dt);
            for (int k = 0; k < s.HitCount; k++)
            {
                ref var hit = ref s.Hits[k];
                var n = hit.Normal;
                var relative = v - VelocityOf(hit.Other);
                _impacts.Add((hit.Contact, b, relative));
                float vn = Dot(relative, n);
                if (vn < 0f)
                {
                    // a bouncy surface throws back its share of a hit faster than Aether's threshold for bouncing
                    float back = -vn > AetherSettings.VelocityThreshold ? -vn * hit.Restitution : 0f;
                    v += n * (back - vn);
                }
                hit = default;
            }
            s.HitCount = 0;
            b.LinearVelocity = v;
        }
        _sweptCount = 0;
    }

    /// <summary>The velocity of the swept body relative to the surface when it met it in the last step, for the contact that begins there.</summary>
    public bool TryGetImpact(Contact contact, out Body swept, out AVec relativeVelocity)
    {
        for (int i = 0; i < _impacts.Count; i++)
        {
            if (_impacts[i].Contact != contact) continue;
            swept = _impacts[i].Swept;
            relativeVelocity = _impacts[i].Relative;
            return true;
        }
        swept = null!;
        relativeVelocity = default;
        return false;
    }

    private void SweepBody(Body b, AVec travel, float dt)
    {
        Swept? s = null;
        for (int pass = 0; pass < MaxHitsPerBody; pass++)
        {
            float first = 1f;
            Contact? hitContact = null;
            Body? hitOther = null;
            AVec hitNormal = default;
            for (var e = b.ContactList; e != null; e = e.Next)
            {
                var c = e.Contact;
                if (c.IsTouching || !c.Enabled || (s != null && WasHit(s, c))) continue;
                var fa = c.FixtureA;
                var fb = c.FixtureB;
                if (PhysicsWorld.IsTrigger(fa) || PhysicsWorld.IsTrigger(fb)) continue;
                var other = e.Other;
                // as in Aether: two dynamic bodies meet by the solver alone
                if (other.BodyType == BodyType.Dynamic || !other.Enabled) continue;
                if (!_world.MayTouch(fa, fb)) continue;
                bool selfIsA = fa.Body == b;
                if (!TryProxy(selfIsA ? fa : fb, selfIsA ? c.ChildIndexA : c.ChildIndexB, out var self)) continue;
                if (!TryProxy(selfIsA ? fb : fa, selfIsA ? c.ChildIndexB : c.ChildIndexA, out var wall)) continue;

                var otherTravel = VelocityOf(other) * dt;
                _toi.ProxyA = wall;
                _toi.ProxyB = self;
                _toi.SweepA = SweepOf(other, otherTravel, other.AngularVelocity * dt);
                _toi.SweepB = SweepOf(b, travel, b.AngularVelocity * dt);
                _toi.TMax = 1f;
                TimeOfImpact.CalculateTimeOfImpact(out var toi, ref _toi);
                if (toi.State != TOIOutputState.Touching || toi.T >= first) continue;
                // already within touching reach: the step's own contact update finds it and the
                // solver stops the body, with the speed of the hit for the Enter hook
                float reach = fa.Shape.Radius + fb.Shape.Radius;
                if (toi.T <= 0f || GapAt(0f, out _) < reach) continue;
                if (GapAt(toi.T, out var n) < 1e-6f) continue;
                if (Dot(travel - otherTravel, n) >= 0f) continue; // grazing or leaving there
                first = toi.T;
                hitContact = c;
                hitOther = other;
                hitNormal = n;
            }
            if (hitContact == null) break;

            s ??= Take(b);
            // Keep the part of the step that brings it onto the surface, and all of its way along it.
            // The sweep stops at three slops inside the shapes' skins; like Aether's own pass, end at
            // one slop, where the solver holds a resting contact.
            float closing = Dot(travel - VelocityOf(hitOther!) * dt, hitNormal);
            float allowed = MathF.Min(0f, closing * first + 2f * AetherSettings.LinearSlop);
            var cut = hitNormal * (allowed - closing);
            travel += cut;
            s.Cut += cut;
            s.Hits[s.HitCount++] = new Hit { Contact = hitContact, Other = hitOther!, Normal = hitNormal, Restitution = hitContact.Restitution };
        }
        if (s != null) b.LinearVelocity += s.Cut * (1f / dt);
    }

    /// <summary>The gap between the cores of the last swept pair at a time of the step, and the direction from the surface to the body.</summary>
    private float GapAt(float t, out AVec normal)
    {
        _toi.SweepA.GetTransform(out var wallAt, t);
        _toi.SweepB.GetTransform(out var selfAt, t);
        var input = new DistanceInput
        {
            ProxyA = _toi.ProxyA,
            ProxyB = _toi.ProxyB,
            TransformA = wallAt,
            TransformB = selfAt,
            UseRadii = false,
        };
        var cache = new SimplexCache();
        Distance.ComputeDistance(out var d, out cache, input);
        normal = d.PointB - d.PointA;
        float length = normal.Length();
        if (length >= 1e-6f) normal *= 1f / length;
        return length;
    }

    private static Sweep SweepOf(Body body, AVec travel, float turn)
    {
        var c = body.WorldCenter;
        float a = body.Rotation;
        return new Sweep { LocalCenter = body.LocalCenter, C0 = c, C = c + travel, A0 = a, A = a + turn, Alpha0 = 0f };
    }

    private static float Dot(AVec a, AVec b) => a.X * b.X + a.Y * b.Y;

    private static AVec VelocityOf(Body b) => b.BodyType == BodyType.Static ? AVec.Zero : b.LinearVelocity;

    private static bool TryProxy(Fixture f, int child, out DistanceProxy proxy)
    {
        proxy = default;
        if (f.Tag is not Collider2D c) return false;
        int i = c.Fixtures.IndexOf(f);
        if (c.Proxies == null || i < 0 || i >= c.Proxies.Count) return false;
        var proxies = c.Proxies[i];
        if ((uint)child >= (uint)proxies.Length) return false;
        proxy = proxies[child];
        return true;
    }

    private static bool WasHit(Swept s, Contact c)
    {
        for (int k = 0; k < s.HitCount; k++)
            if (s.Hits[k].Contact == c) return true;
        return false;
    }

    private Swept Take(Body b)
    {
        if (_sweptCount == _swept.Count) _swept.Add(new Swept());
        var s = _swept[_sweptCount++];
        s.Body = b;
        s.Cut = AVec.Zero;
        s.HitCount = 0;
        return s;
    }
}
