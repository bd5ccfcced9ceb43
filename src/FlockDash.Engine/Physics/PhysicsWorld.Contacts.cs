using nkast.Aether.Physics2D.Dynamics.Contacts;

namespace FlockDash.Engine;

// Contact bookkeeping. After each step the world's contact list is read once: every touching
// pair of colliders is looked up in a table of pairs; pairs new this step enter, pairs seen
// again stay, pairs not seen any more exit. Disabling or destroying a collider ends its pairs at
// once and queues their exits for the next dispatch. Pairs and their Collision2D objects are
// pooled, so a steady step allocates nothing.
public sealed partial class PhysicsWorld
{
    private enum ContactEventKind : byte { Enter, Stay, Exit }

    private readonly struct PairKey : IEquatable<PairKey>
    {
        public readonly int Lo, Hi;
        public PairKey(int a, int b) { if (a < b) { Lo = a; Hi = b; } else { Lo = b; Hi = a; } }
        public bool Equals(PairKey o) => Lo == o.Lo && Hi == o.Hi;
        public override bool Equals(object? obj) => obj is PairKey k && Equals(k);
        public override int GetHashCode() => unchecked(Lo * 73856093 ^ Hi * 19349663);
    }

    /// <summary>Two colliders touching; A has the lower id. ForA is what A's side is told, ForB what B's side is told.</summary>
    private sealed class ContactPair
    {
        public PairKey Key;
        public Collider2D A = null!, B = null!;
        public RigidBody2D? BodyA, BodyB;
        public readonly Collision2D ForA = new(), ForB = new();
        public int Stamp;
        public bool Entered, EnteredAsTrigger, IsTrigger, Removed;
    }

    private readonly struct ContactEvent
    {
        public readonly ContactPair Pair;
        public readonly ContactEventKind Kind;
        public readonly bool Trigger;
        public ContactEvent(ContactPair pair, ContactEventKind kind, bool trigger) { Pair = pair; Kind = kind; Trigger = trigger; }
    }

    private readonly Dictionary<PairKey, ContactPair> _pairs = new();
    private readonly List<ContactPair> _activePairs = new();
    private readonly Stack<ContactPair> _pairPool = new();
    private readonly List<ContactPair> _releaseAfterDispatch = new();
    private readonly List<ContactEvent> _events = new();
    private readonly List<Behaviour> _hookTargets = new();
    private int _stamp;
    private bool _dispatching;

    /// <summary>Collider pairs touching after the last step (for tests and the developer panel).</summary>
    public int TouchingPairCount => _activePairs.Count;

    private void CollectContacts()
    {
        _stamp++;
        var head = World.ContactList;
        for (Contact c = head.Next; c != head; c = c.Next)
        {
            if (!c.IsTouching || !c.Enabled) continue;
            if (c.FixtureA.Tag is not Collider2D fa || c.FixtureB.Tag is not Collider2D fb || fa == fb) continue;
            var key = new PairKey(fa.Id, fb.Id);
            if (!_pairs.TryGetValue(key, out var pair)) pair = NewPair(key, fa, fb);
            if (pair.Stamp != _stamp)
            {
                pair.Stamp = _stamp;
                pair.IsTrigger = fa.IsTrigger || fb.IsTrigger;
                pair.BodyA = pair.A.Attached;
                pair.BodyB = pair.B.Attached;
                pair.ForA.ClearContacts();
                pair.ForB.ClearContacts();
                var va = pair.BodyA?.VelocityBeforeStep ?? Vector2.Zero;
                var vb = pair.BodyB?.VelocityBeforeStep ?? Vector2.Zero;
                pair.ForA.RelativeVelocity = vb - va;
                pair.ForB.RelativeVelocity = va - vb;
            }
            int n = c.Manifold.PointCount;
            if (pair.IsTrigger || n == 0) continue;
            c.GetWorldManifold(out var normal, out var points);
            // Aether's normal points from fixture A to fixture B; turn it into "from pair.A to pair.B"
            var ab = normal.ToNumerics();
            if (fa != pair.A) ab = -ab;
            for (int i = 0; i < n; i++)
            {
                var p = points[i].ToNumerics();
                pair.ForA.AddContact(new ContactPoint2D(p, -ab, pair.B, pair.A));
                pair.ForB.AddContact(new ContactPoint2D(p, ab, pair.A, pair.B));
            }
        }

        for (int i = _activePairs.Count - 1; i >= 0; i--)
        {
            var pair = _activePairs[i];
            if (pair.Stamp == _stamp)
            {
                if (!pair.Entered)
                {
                    pair.Entered = true;
                    pair.EnteredAsTrigger = pair.IsTrigger;
                    _events.Add(new ContactEvent(pair, ContactEventKind.Enter, pair.IsTrigger));
                }
                else if (pair.EnteredAsTrigger != pair.IsTrigger)
                {
                    // a collider became (or stopped being) a trigger while touching
                    _events.Add(new ContactEvent(pair, ContactEventKind.Exit, pair.EnteredAsTrigger));
                    _events.Add(new ContactEvent(pair, ContactEventKind.Enter, pair.IsTrigger));
                    pair.EnteredAsTrigger = pair.IsTrigger;
                }
                else _events.Add(new ContactEvent(pair, ContactEventKind.Stay, pair.IsTrigger));
            }
            else
            {
                RemovePairAt(i);
                if (pair.Entered) _events.Add(new ContactEvent(pair, ContactEventKind.Exit, pair.EnteredAsTrigger));
            }
        }
    }

    private ContactPair NewPair(PairKey key, Collider2D a, Collider2D b)
    {
        var pair = _pairPool.Count > 0 ? _pairPool.Pop() : new ContactPair();
        if (a.Id > b.Id) (a, b) = (b, a);
        pair.Key = key;
        pair.A = a;
        pair.B = b;
        pair.Stamp = 0;
        pair.Entered = pair.Removed = false;
        var fa = pair.ForA;
        fa.Collider = b; fa.OtherCollider = a;
        var fb = pair.ForB;
        fb.Collider = a; fb.OtherCollider = b;
        _pairs.Add(key, pair);
        _activePairs.Add(pair);
        return pair;
    }

    private void RemovePairAt(int index)
    {
        var pair = _activePairs[index];
        int last = _activePairs.Count - 1;
        _activePairs[index] = _activePairs[last];
        _activePairs.RemoveAt(last);
        _pairs.Remove(pair.Key);
        pair.Removed = true;
        pair.ForA.ClearContacts();
        pair.ForB.ClearContacts();
        _releaseAfterDispatch.Add(pair);
    }

    /// <summary>A collider left the world: its pairs end now and their exits go out with the next dispatch.</summary>
    private void EndContactsOf(Collider2D c)
    {
        for (int i = _activePairs.Count - 1; i >= 0; i--)
        {
            var pair = _activePairs[i];
            if (pair.A != c && pair.B != c) continue;
            RemovePairAt(i);
            if (pair.Entered) _events.Add(new ContactEvent(pair, ContactEventKind.Exit, pair.EnteredAsTrigger));
        }
    }

    private void DispatchContacts()
    {
        if (_dispatching) return;
        _dispatching = true;
        try
        {
            // hooks may end contacts (disable, destroy, deactivate): their exits join this list and go out in this pass
            for (int i = 0; i < _events.Count; i++)
            {
                var e = _events[i];
                var pair = e.Pair;
                if (e.Kind != ContactEventKind.Exit && pair.Removed) continue; // ended by an earlier hook of this pass
                pair.ForA.Rigidbody = pair.BodyB; pair.ForA.OtherRigidbody = pair.BodyA;
                pair.ForB.Rigidbody = pair.BodyA; pair.ForB.OtherRigidbody = pair.BodyB;
                Deliver(pair.A, pair.BodyA, pair.B, pair.ForA, e.Kind, e.Trigger);
                if (e.Kind != ContactEventKind.Exit && pair.Removed) continue;
                Deliver(pair.B, pair.BodyB, pair.A, pair.ForB, e.Kind, e.Trigger);
            }
        }
        finally
        {
            _events.Clear();
            for (int i = 0; i < _releaseAfterDispatch.Count; i++)
            {
                var p = _releaseAfterDispatch[i];
                p.A = p.B = null!;
                p.BodyA = p.BodyB = null;
                p.ForA.Collider = p.ForA.OtherCollider = p.ForB.Collider = p.ForB.OtherCollider = null!;
                p.ForA.Rigidbody = p.ForA.OtherRigidbody = p.ForB.Rigidbody = p.ForB.OtherRigidbody = null;
                _pairPool.Push(p);
            }
            _releaseAfterDispatch.Clear();
            _dispatching = false;
        }
    }

    private void Deliver(Collider2D self, RigidBody2D? body, Collider2D other, Collision2D collision, ContactEventKind kind, bool trigger)
    {
        DeliverTo(self.SceneObject, other, collision, kind, trigger);
        if (body != null && body.SceneObject != self.SceneObject) DeliverTo(body.SceneObject, other, collision, kind, trigger);
    }

    private void DeliverTo(SceneObject target, Collider2D other, Collision2D collision, ContactEventKind kind, bool trigger)
    {
        if (target.IsDestroyed || !target.ActiveInHierarchy) return;
        _hookTargets.Clear();
        target.GetComponents(_hookTargets);
        // contact hooks reach disabled behaviours too, so a hook can switch its behaviour back on
        for (int i = 0; i < _hookTargets.Count; i++)
        {
            var b = _hookTargets[i];
            if (b.IsDestroyed || !b.Awoken) continue;
            try
            {
                if (trigger)
                {
                    if (kind == ContactEventKind.Enter) b.CallTriggerEnter(other);
                    else if (kind == ContactEventKind.Stay) b.CallTriggerStay(other);
                    else b.CallTriggerExit(other);
                }
                else
                {
                    if (kind == ContactEventKind.Enter) b.CallCollisionEnter(collision);
                    else if (kind == ContactEventKind.Stay) b.CallCollisionStay(collision);
                    else b.CallCollisionExit(collision);
                }
            }
            catch (Exception ex)
            {
                target.Graph.LogHookError(b, trigger ? "OnTrigger" + kind + "2D" : "OnCollision" + kind + "2D", ex);
            }
        }
        _hookTargets.Clear();
    }
}
