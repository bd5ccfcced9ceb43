using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics.Contacts;
using Vector2 = System.Numerics.Vector2;

namespace FlockDash.Engine;

/// <summary>
/// Turns Aether's begin / end callbacks into the behaviours' enter / stay / exit hooks. Inside the
/// world's step the callbacks only count touching contacts per pair of colliders (one pair may
/// have several Aether contacts: edge chains, split polygons); after the step <see cref="Dispatch"/>
/// compares each pair with what its hooks were last told. A pair that stopped and started touching
/// again between two dispatches (a rebuilt shape) stays in contact; one that started and stopped
/// within a single step gets both Enter and Exit. Pairs, contact lists and the Collision2D are reused.
/// </summary>
internal sealed class ContactTracker
{
    private sealed class Pair
    {
        public Collider2D A = null!, B = null!; // A has the lower id
        public long Key;
        public bool Trigger;
        public bool Entered;   // the hooks were told Enter
        public bool Begun;     // began touching since the last dispatch
        public bool Dead;
        public readonly List<Contact> Contacts = new(8); // a chain is one contact for each of its pieces
        public Vector2 RelativeVelocityAtBegin; // B's velocity minus A's
    }

    // more pairs than a run ever has touching at once (some 45), made up front so a new record of
    // them is not met in a frame of play
    private const int PairsUpFront = 128;

    private readonly PhysicsWorld _world;
    private readonly Dictionary<long, Pair> _byKey = new(PairsUpFront);
    private readonly List<Pair> _active = new(PairsUpFront);
    private readonly Stack<Pair> _spare = new(PairsUpFront);
    private readonly List<Behaviour> _targets = new();
    private readonly Collision2D _collision = new();

    public ContactTracker(PhysicsWorld world)
    {
        _world = world;
        for (int i = 0; i < PairsUpFront; i++) _spare.Push(new Pair());
    }

    private enum Phase { Enter, Stay, Exit }

    private static long KeyOf(Collider2D lo, Collider2D hi, bool trigger)
        => ((long)lo.Id << 33) | ((long)(uint)hi.Id << 1) | (trigger ? 1L : 0L);

    public bool OnBegin(Contact contact)
    {
        if (contact.FixtureA.Tag is not Collider2D ca || contact.FixtureB.Tag is not Collider2D cb || ca == cb) return true;
        bool trigger = PhysicsWorld.IsTrigger(contact.FixtureA) || PhysicsWorld.IsTrigger(contact.FixtureB);
        var (lo, hi) = ca.Id < cb.Id ? (ca, cb) : (cb, ca);
        long key = KeyOf(lo, hi, trigger);
        if (!_byKey.TryGetValue(key, out var pair))
        {
            pair = _spare.Count > 0 ? _spare.Pop() : new Pair();
            pair.A = lo;
            pair.B = hi;
            pair.Key = key;
            pair.Trigger = trigger;
            pair.Entered = pair.Begun = pair.Dead = false;
            _byKey.Add(key, pair);
            _active.Add(pair);
        }
        if (pair.Contacts.Count == 0)
        {
            pair.Begun = true;
            pair.RelativeVelocityAtBegin = VelocityOf(pair.B) - VelocityOf(pair.A);
            // a swept body reached the surface in the step before and has already been stopped there
            if (_world.Sweep.TryGetImpact(contact, out var swept, out var impact))
                pair.RelativeVelocityAtBegin = pair.B.Attached?.Body == swept ? impact.ToNumerics() : -impact.ToNumerics();
        }
        pair.Contacts.Add(contact);
        return true;
    }

    public void OnEnd(Contact contact)
    {
        if (contact.FixtureA.Tag is not Collider2D ca || contact.FixtureB.Tag is not Collider2D cb || ca == cb) return;
        bool trigger = PhysicsWorld.IsTrigger(contact.FixtureA) || PhysicsWorld.IsTrigger(contact.FixtureB);
        var (lo, hi) = ca.Id < cb.Id ? (ca, cb) : (cb, ca);
        if (_byKey.TryGetValue(KeyOf(lo, hi, trigger), out var pair)) pair.Contacts.Remove(contact);
    }

    /// <summary>Calls the hooks for every pair, in the order the pairs first touched. Runs after each step.</summary>
    public void Dispatch()
    {
        // Hooks may end contacts (Exit waits for the next dispatch if the pair was already passed)
        // but cannot start any: contacts only begin inside the world's step.
        int n = _active.Count;
        for (int i = 0; i < n; i++)
        {
            var p = _active[i];
            if (p.Contacts.Count > 0)
            {
                if (!p.Entered)
                {
                    p.Entered = true;
                    Send(p, Phase.Enter);
                }
                else Send(p, Phase.Stay);
            }
            else
            {
                if (!p.Entered && p.Begun) Send(p, Phase.Enter);
                Send(p, Phase.Exit);
                p.Dead = true;
            }
            p.Begun = false;
        }
        int w = 0;
        for (int r = 0; r < _active.Count; r++)
        {
            var p = _active[r];
            if (p.Dead && p.Contacts.Count == 0)
            {
                _byKey.Remove(p.Key);
                p.A = p.B = null!;
                _spare.Push(p);
                continue;
            }
            p.Dead = false;
            _active[w++] = p;
        }
        _active.RemoveRange(w, _active.Count - w);
    }

    private void Send(Pair p, Phase phase)
    {
        SendTo(p, p.A, p.B, phase);
        SendTo(p, p.B, p.A, phase);
    }

    /// <summary>Calls one side's hooks: <paramref name="self"/>'s behaviours hear about <paramref name="other"/>.</summary>
    private void SendTo(Pair p, Collider2D self, Collider2D other, Phase phase)
    {
        CollectTargets(self);
        if (_targets.Count == 0) return;
        if (p.Trigger)
        {
            for (int i = 0; i < _targets.Count; i++)
            {
                var b = _targets[i];
                if (!b.IsActiveAndEnabled) continue;
                try
                {
                    switch (phase)
                    {
                        case Phase.Enter: b.CallTriggerEnter(other); break;
                        case Phase.Stay: b.CallTriggerStay(other); break;
                        default: b.CallTriggerExit(other); break;
                    }
                }
                catch (Exception e) { b.SceneObject.Graph.LogHookError(b, HookName(true, phase), e); }
            }
        }
        else
        {
            FillCollision(p, self, other, phase);
            for (int i = 0; i < _targets.Count; i++)
            {
                var b = _targets[i];
                if (!b.IsActiveAndEnabled) continue;
                try
                {
                    switch (phase)
                    {
                        case Phase.Enter: b.CallCollisionEnter(_collision); break;
                        case Phase.Stay: b.CallCollisionStay(_collision); break;
                        default: b.CallCollisionExit(_collision); break;
                    }
                }
                catch (Exception e) { b.SceneObject.Graph.LogHookError(b, HookName(false, phase), e); }
            }
        }
        _targets.Clear();
    }

    private static string HookName(bool trigger, Phase phase) => (trigger, phase) switch
    {
        (true, Phase.Enter) => "OnTriggerEnter2D",
        (true, Phase.Stay) => "OnTriggerStay2D",
        (true, _) => "OnTriggerExit2D",
        (false, Phase.Enter) => "OnCollisionEnter2D",
        (false, Phase.Stay) => "OnCollisionStay2D",
        _ => "OnCollisionExit2D",
    };

    /// <summary>The live behaviours of the collider's object and, when it is another object, of its body's.</summary>
    private void CollectTargets(Collider2D self)
    {
        _targets.Clear();
        var obj = self.SceneObject;
        AddBehaviours(obj);
        var body = self.Attached;
        if (body != null && body.SceneObject != obj) AddBehaviours(body.SceneObject);
    }

    private void AddBehaviours(SceneObject obj)
    {
        if (obj.IsDestroyed || !obj.ActiveInHierarchy) return;
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Behaviour b and not Collider2D and not Joint2D && b.Awoken && b.IsActiveAndEnabled) _targets.Add(b);
    }

    private void FillCollision(Pair p, Collider2D self, Collider2D other, Phase phase)
    {
        // p's relative velocity is B's minus A's; each side hears the other's velocity minus its own
        var relative = phase == Phase.Enter ? p.RelativeVelocityAtBegin : VelocityOf(p.B) - VelocityOf(p.A);
        if (self == p.B) relative = -relative;
        _collision.Reset(other, self, relative);
        if (phase == Phase.Exit) return;
        for (int i = 0; i < p.Contacts.Count; i++)
        {
            var c = p.Contacts[i];
            int count = c.Manifold.PointCount;
            if (count == 0) continue;
            c.GetWorldManifold(out var normal, out FixedArray2<nkast.Aether.Physics2D.Common.Vector2> points);
            // Aether's normal points from fixture A to fixture B; ours points from the other collider to self
            var n = normal.ToNumerics();
            if (c.FixtureA.Tag == self) n = -n;
            for (int k = 0; k < count; k++)
            {
                var pt = points[k].ToNumerics();
                _collision.AddPoint(new ContactPoint2D(pt, n, other, self));
            }
        }
    }

    private static Vector2 VelocityOf(Collider2D c)
    {
        var body = c.Attached?.Body;
        return body != null ? body.LinearVelocity.ToNumerics() : Vector2.Zero;
    }
}
