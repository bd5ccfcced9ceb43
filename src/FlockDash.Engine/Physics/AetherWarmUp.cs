using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;
using nkast.Aether.Physics2D.Dynamics.Joints;
using AVec = nkast.Aether.Physics2D.Common.Vector2;

namespace FlockDash.Engine;

/// <summary>
/// Runs Aether once through what the game's physics will ask of it, in a world of its own, when the
/// first physics world of the process is made. Each kind of contact (circle, box, edge and chain
/// against each other), each joint, the solver's islands, the queries and the sweep's time of
/// impact are compiled on their first use, which otherwise falls into a frame of play: the first
/// landing on a chain-shaped ramp, or the first hinged sign, took 4-6 ms of a 16.7 ms frame.
/// </summary>
internal static class AetherWarmUp
{
    private const float Step = 1f / 60f;
    private static int s_done;

    public static void Run()
    {
        if (Interlocked.Exchange(ref s_done, 1) != 0) return;
        var world = new World(new AVec(0f, -9.81f));
        var ground = world.CreateBody(AVec.Zero, 0f, BodyType.Static);
        ground.CreateFixture(new PolygonShape(PolygonTools.CreateRectangle(3f, 0.5f, new AVec(0f, -0.5f), 0f), 1f));
        ground.CreateFixture(new EdgeShape(new AVec(4f, 0f), new AVec(10f, 0f)));
        ground.CreateFixture(new ChainShape(new Vertices { new(11f, 0f), new(14f, 0.4f), new(17f, 0f) }, false));
        var lift = world.CreateBody(new AVec(20f, 0f), 0f, BodyType.Kinematic);
        lift.CreateFixture(new EdgeShape(new AVec(-2f, 0f), new AVec(2f, 0f)));
        lift.LinearVelocity = new AVec(0f, 0.5f);

        // a ball and a box over each surface, and a trigger-like contact the pre-solve switches off
        Body? firstBall = null, firstBox = null;
        foreach (float x in new[] { 0f, 7f, 14f, 20f })
        {
            var ball = world.CreateBody(new AVec(x, 1f), 0f, BodyType.Dynamic);
            ball.CreateFixture(new CircleShape(0.25f, 1f));
            var box = world.CreateBody(new AVec(x + 0.3f, 2f), 0.3f, BodyType.Dynamic);
            box.CreateFixture(new PolygonShape(PolygonTools.CreateRectangle(0.3f, 0.2f), 1f));
            firstBall ??= ball;
            firstBox ??= box;
        }
        var sign = world.CreateBody(new AVec(2f, 3f), 0f, BodyType.Dynamic);
        sign.CreateFixture(new PolygonShape(PolygonTools.CreateRectangle(0.5f, 0.3f), 1f));
        world.Add(new RevoluteJoint(ground, sign, new AVec(2f, 3.5f), new AVec(0f, 0.5f), false) { LimitEnabled = true, LowerLimit = -0.5f, UpperLimit = 0.5f });
        var cart = world.CreateBody(new AVec(-2f, 1f), 0f, BodyType.Dynamic);
        cart.CreateFixture(new PolygonShape(PolygonTools.CreateRectangle(0.6f, 0.2f), 1f));
        var wheel = world.CreateBody(new AVec(-2f, 0.6f), 0f, BodyType.Dynamic);
        wheel.CreateFixture(new CircleShape(0.2f, 1f));
        world.Add(new WheelJoint(cart, wheel, new AVec(-2f, 0.6f), new AVec(0f, 1f), true) { Frequency = 4f, DampingRatio = 0.7f, MotorEnabled = true, MaxMotorTorque = 10f, MotorSpeed = 1f });
        world.ContactManager.PreSolve = static (Contact c, ref Manifold old) =>
        {
            if (c.FixtureA.Body.BodyType == BodyType.Kinematic || c.FixtureB.Body.BodyType == BodyType.Kinematic) c.Enabled = false;
        };

        for (int i = 0; i < 90; i++) world.Step(Step);

        world.RayCast(static (f, p, n, fraction) => fraction, new AVec(-5f, 5f), new AVec(20f, -1f));
        var area = new AABB(new AVec(-1f, -1f), new AVec(1f, 1f));
        world.QueryAABB(static f => true, ref area);

        // the sweep's own calls
        var circle = new DistanceProxy(firstBall!.FixtureList[0].Shape, 0);
        var corner = new DistanceProxy(firstBox!.FixtureList[0].Shape, 0);
        var input = new TOIInput
        {
            ProxyA = corner,
            ProxyB = circle,
            SweepA = new Sweep { C0 = new AVec(0f, 0f), C = new AVec(0f, 0f) },
            SweepB = new Sweep { C0 = new AVec(0f, 2f), C = new AVec(0.2f, -1f) },
            TMax = 1f,
        };
        TimeOfImpact.CalculateTimeOfImpact(out var toi, ref input);
        input.SweepA.GetTransform(out var xfA, toi.T);
        input.SweepB.GetTransform(out var xfB, toi.T);
        Distance.ComputeDistance(out _, out _, new DistanceInput { ProxyA = corner, ProxyB = circle, TransformA = xfA, TransformB = xfB });
        world.Clear();
    }
    // more than the game ever has at once: some 45 contacts and 320 bodies on a long run
    private const int PooledContacts = 160;
    private const int PooledBodies = 512;
    private const int PairHeap = 64; // 2016 pairs

    /// <summary>
    /// Grows a new world's own stores to what a long run needs, before anything of the game is in it:
    /// Aether keeps ended contacts for reuse and sizes its island and solver arrays and its broad-phase
    /// tree to the most it has met, so without this a run's busiest moment so far (the first big
    /// break-up, a new record of contacts) makes new ones in a frame of play. Leaves the world empty.
    /// </summary>
    public static void FillPools(World world)
    {
        var floor = world.CreateBody(AVec.Zero, 0f, BodyType.Static);
        floor.CreateFixture(new PolygonShape(PolygonTools.CreateRectangle(PooledContacts, 0.5f, new AVec(0f, -0.5f), 0f), 1f));
        // the broad phase lists every overlapping pair of moved shapes in a step, whatever their bodies:
        // a heap of shapes on one body fills that list as a break-up's scrap and a spawn's parts may
        for (int i = 0; i < PairHeap; i++) floor.CreateFixture(new CircleShape(0.5f, 1f) { Position = new AVec(0f, 50f) });
        var crowd = new List<Body>(PooledBodies);
        for (int i = 0; i < PooledBodies; i++)
        {
            // the first ones rest on the floor, one contact each; the rest wait high up, apart
            bool onFloor = i < PooledContacts;
            var at = onFloor ? new AVec(-PooledContacts + 1f + i * 2f, 0.2f) : new AVec((i - PooledContacts) * 2f, 100f);
            var b = world.CreateBody(at, 0f, BodyType.Dynamic);
            b.CreateFixture(new CircleShape(0.25f, 1f));
            crowd.Add(b);
        }
        world.Step(Step);
        world.Step(Step);
        foreach (var b in crowd) world.Remove(b);
        world.Remove(floor);
        world.Step(Step);
    }
}
