using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;
using AVec = nkast.Aether.Physics2D.Common.Vector2;

namespace FlockDash.Engine;

/// <summary>
/// The 2D physics of one engine context, over an Aether world in metres. In every physics step
/// (after all FixedUpdate hooks) it brings bodies and colliders up to date with their transforms,
/// steps the world once by the fixed step, writes moving bodies back to their transforms, and then
/// calls the contact hooks found in that step. Nothing runs while the time scale is 0. Aether's
/// contact callbacks only record what happened; game code never runs inside the world's step, so
/// colliders and bodies may be added, disabled or destroyed from any hook.
/// </summary>
public sealed class PhysicsWorld : EngineService
{
    /// <summary>Aether has 31 collision categories; layer 31 shares the last one and the layer test below keeps it exact.</summary>
    private const int LastCategoryBit = 30;
    private const float LongestRay = 100_000f;

    private readonly World _world = new(new AVec(0f, -9.81f));
    private readonly Body _ground;
    private readonly List<RigidBody2D> _bodies = new();
    // room for the colliders and joints of a busy scene, so that one more switched on in play adds nothing
    private readonly List<Collider2D> _colliders = new(256);
    private readonly List<Joint2D> _joints = new(64);
    private readonly List<Shape> _shapes = new(4);
    private readonly List<Collider2D> _colliderScratch = new();
    private readonly List<Collider2D> _roomScratch = new();
    private readonly Category[] _collidesWith = new Category[ProjectSettings.LayerCount];
    private readonly ContactTracker _contacts;
    private readonly RayCastReportFixtureDelegate _rayCallback;
    private readonly QueryReportFixtureDelegate _pointCallback;
    private readonly Action? _findNewContacts;
    private readonly ContinuousSweep _sweep;
    private readonly ColliderRecycler _recycler;
    private readonly List<float> _recipe = new(16);
    private bool _newFixtures;
    private bool _orderDirty;
    private bool _refiltered;
    private int _nextColliderId;

    // query state, reused so a ray allocates nothing
    private int _queryMask;
    private bool _queryTriggers;
    private Fixture? _rayFixture;
    private AVec _rayPoint, _rayNormal, _queryPoint;
    private float _rayFraction;

    static PhysicsWorld()
    {
        // Aether's own continuous pass builds new shape proxies for every candidate contact in every
        // step (a body standing on the road is one), which allocates in every frame; ContinuousSweep
        // does the same job with proxies built once per fixture.
        nkast.Aether.Physics2D.Settings.ContinuousPhysics = false;
        AetherWarmUp.Run();
    }

    public PhysicsWorld()
    {
        AetherWarmUp.FillPools(_world);
        _sweep = new ContinuousSweep(this);
        _recycler = new ColliderRecycler(_world);
        _ground = _world.CreateBody(AVec.Zero, 0f, BodyType.Static);
        _contacts = new ContactTracker(this);
        _world.ContactManager.BeginContact = _contacts.OnBegin;
        _world.ContactManager.EndContact = _contacts.OnEnd;
        _world.ContactManager.ContactFilter = LayersAllow;
        _world.ContactManager.PreSolve = TriggersPushNothing;
        _rayCallback = OnRayFixture;
        _pointCallback = OnPointFixture;
        // Aether pairs re-filtered fixtures only at the end of its next step, so a layer change would
        // start new contacts a step late; its own new-pair search, run before the step, avoids that.
        var find = typeof(ContactManager).GetMethod("FindNewContacts",
            System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic, Type.EmptyTypes);
        if (find != null) _findNewContacts = find.CreateDelegate<Action>(_world.ContactManager);
    }

    /// <summary>World gravity in m/s²; (0, -9.81) unless set.</summary>
    public Vector2 Gravity
    {
        get => _world.Gravity.ToNumerics();
        set => _world.Gravity = value.ToAether();
    }

    /// <summary>Whether queries report trigger colliders; false unless set.</summary>
    public bool QueriesHitTriggers { get; set; }

    /// <summary>Whether a ray that starts inside a collider reports it at distance 0; true unless set.</summary>
    public bool QueriesStartInColliders { get; set; } = true;

    /// <summary>Physics steps simulated so far.</summary>
    public int StepCount { get; private set; }

    internal Body Ground => _ground;
    internal ContinuousSweep Sweep => _sweep;
    internal World AetherWorld => _world;
    internal EngineContext Ctx => Context;

    protected internal override void OnAttached()
    {
        RebuildLayerMasks();
        Context.Scene.LayerChanged += OnLayerChanged;
        Context.Settings.CollisionMatrixChanged += OnCollisionMatrixChanged;
    }

    public override void Dispose()
    {
        Context.Scene.LayerChanged -= OnLayerChanged;
        Context.Settings.CollisionMatrixChanged -= OnCollisionMatrixChanged;
        _world.Clear();
    }

    protected internal override void OnFixedStep(float fixedDeltaSeconds)
    {
        Flush();
        var gravity = _world.Gravity;
        for (int i = 0; i < _bodies.Count; i++) _bodies[i].PreStep(fixedDeltaSeconds, gravity);
        if (_newFixtures)
        {
            // Aether pairs new fixtures only at the start of its step; the sweep needs those pairs now
            _newFixtures = false;
            _findNewContacts?.Invoke();
        }
        _sweep.Begin(_bodies, fixedDeltaSeconds, gravity);
        _world.Step(fixedDeltaSeconds);
        StepCount++;
        for (int i = 0; i < _bodies.Count; i++) _bodies[i].PostStep();
        _sweep.End(fixedDeltaSeconds);
        _contacts.Dispatch();
    }

    // ---- keeping Aether in step with the scene ------------------------------------------

    /// <summary>Applies transform moves, shape changes and joint changes. Runs before every step and query.</summary>
    internal void Flush()
    {
        bool orderChanged = _orderDirty;
        _orderDirty = false;
        for (int i = 0; i < _bodies.Count; i++) _bodies[i].SyncFromTransform(ref orderChanged);
        if (orderChanged) SortBodiesParentsFirst();
        for (int i = 0; i < _colliders.Count; i++) SyncCollider(_colliders[i]);
        for (int i = 0; i < _joints.Count; i++) _joints[i].Sync(this);
        if (_refiltered)
        {
            _refiltered = false;
            _findNewContacts?.Invoke();
        }
    }

    internal void SyncBodyNow(RigidBody2D rb)
    {
        bool ignored = false;
        rb.SyncFromTransform(ref ignored);
    }

    internal Body CreateBody(Vector2 position, float angleRad, BodyType type) => _world.CreateBody(position.ToAether(), angleRad, type);

    internal void AddBody(RigidBody2D rb)
    {
        _bodies.Add(rb);
        _orderDirty = true;
    }

    /// <summary>A body became active: colliders below it that moved with an outer body or were static now move with it.</summary>
    internal void OnBodyEnabled(RigidBody2D rb)
    {
        _colliderScratch.Clear();
        rb.SceneObject.GetComponentsInChildren(_colliderScratch);
        for (int i = 0; i < _colliderScratch.Count; i++)
        {
            var c = _colliderScratch[i];
            if (c.Registered && c.Attached != rb) Bind(c);
        }
        _colliderScratch.Clear();
    }

    /// <summary>
    /// Makes room in the body's list of attached colliders for every collider below it now, switched
    /// on or not (those below an inner body counted too), so that a collider switched on during play,
    /// such as a sheep's ducking box, adds nothing to it. Runs when a body or collider wakes.
    /// </summary>
    internal void MakeRoomForColliders(RigidBody2D rb)
    {
        _roomScratch.Clear();
        rb.SceneObject.GetComponentsInChildren(_roomScratch, includeInactive: true);
        rb.Colliders.EnsureCapacity(_roomScratch.Count);
        _roomScratch.Clear();
    }

    internal void RemoveBody(RigidBody2D rb)
    {
        var body = rb.Body;
        _colliderScratch.Clear();
        _colliderScratch.AddRange(rb.Colliders);
        for (int i = 0; i < _colliderScratch.Count; i++)
        {
            var c = _colliderScratch[i];
            if (c.Registered) Bind(c);
            else Detach(c);
        }
        _colliderScratch.Clear();
        if (body == null) return;
        for (int i = 0; i < _joints.Count; i++) _joints[i].OnBodyRemoved(body);
        if (body.World != null) _world.Remove(body);
        _bodies.Remove(rb);
    }

    internal void AddJoint(Joint2D j)
    {
        if (!_joints.Contains(j)) _joints.Add(j);
    }

    internal void RemoveJoint(Joint2D j) => _joints.Remove(j);

    private void SortBodiesParentsFirst()
    {
        // insertion sort: stable, allocation-free, and the list is nearly sorted already
        for (int i = 1; i < _bodies.Count; i++)
        {
            var b = _bodies[i];
            int j = i - 1;
            while (j >= 0 && _bodies[j].Depth > b.Depth)
            {
                _bodies[j + 1] = _bodies[j];
                j--;
            }
            _bodies[j + 1] = b;
        }
    }

    // ---- colliders ----------------------------------------------------------------------

    internal void AddCollider(Collider2D c)
    {
        if (c.Id == 0) c.Id = ++_nextColliderId;
        if (!c.Registered)
        {
            c.Registered = true;
            _colliders.Add(c);
        }
        Bind(c);
        if (c.StaticBody != null) c.StaticBody.Enabled = true;
        for (int i = 0; i < c.Fixtures.Count; i++)
            if (c.Fixtures[i].Body?.World == null) c.Dirty = true;
        // switched off, it did not follow its object: it comes back where its object is now
        FollowPlaceInBody(c);
        if (c.Dirty) Rebuild(c);
        else ApplyFilter(c);
    }

    /// <summary>A disabled collider keeps its fixtures but touches and reports nothing until enabled again.</summary>
    internal void ParkCollider(Collider2D c)
    {
        if (!c.Registered) return;
        c.Registered = false;
        _colliders.Remove(c);
        if (c.StaticBody != null) c.StaticBody.Enabled = false;
        else ApplyFilter(c);
    }

    internal void RemoveCollider(Collider2D c)
    {
        if (c.Registered)
        {
            c.Registered = false;
            _colliders.Remove(c);
        }
        Detach(c);
        if (c.StaticBody != null)
        {
            _recycler.RetireStaticBody(c.StaticBody);
            c.StaticBody = null;
        }
    }

    private void Detach(Collider2D c)
    {
        DestroyFixtures(c);
        var rb = c.Attached;
        if (rb == null) return;
        c.Attached = null;
        rb.Colliders.Remove(c);
        rb.ApplyMassSettings();
    }

    /// <summary>Finds the body the collider moves with (or gives it its own static body) and notes its transform chain.</summary>
    private void Bind(Collider2D c)
    {
        var rb = FindBody(c);
        rb?.EnsureBody();
        if (rb != c.Attached)
        {
            Detach(c);
            if (rb != null)
            {
                c.Attached = rb;
                rb.Colliders.Add(c);
                if (c.StaticBody != null)
                {
                    _recycler.RetireStaticBody(c.StaticBody);
                    c.StaticBody = null;
                }
            }
            c.Dirty = true;
        }
        var t = c.Transform;
        if (rb == null)
        {
            var pos = t.Position2;
            float rot = t.Rotation * AetherMath.DegToRad;
            if (c.StaticBody == null)
            {
                c.StaticBody = _recycler.StaticBody(pos.ToAether(), rot);
                c.StaticBody.Tag = c;
                c.Dirty = true;
            }
            else
            {
                var b = c.StaticBody;
                if (b.Position.X != pos.X || b.Position.Y != pos.Y || b.Rotation != rot)
                {
                    b.SetTransform(pos.ToAether(), rot);
                    WakeTouching(b);
                }
            }
        }
        c.ChainStamp = AetherMath.ChainStamp(t, rb?.Transform);
    }

    internal static RigidBody2D? FindBody(Collider2D c)
    {
        for (var t = c.Transform; t != null; t = t.Parent)
        {
            var comps = t.SceneObject.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is RigidBody2D rb && !rb.IsDestroyed && !rb.Removing) return rb;
        }
        return null;
    }

    private void SyncCollider(Collider2D c)
    {
        long stamp = AetherMath.ChainStamp(c.Transform, c.Attached?.Transform);
        if (stamp != c.ChainStamp)
        {
            Bind(c);
            FollowPlaceInBody(c);
        }
        if (c.Dirty) Rebuild(c);
        var material = c.EffectiveMaterial;
        if (material != c.AppliedMaterial || (material?.Version ?? 0) != c.MaterialVersion) ApplyMaterial(c);
        if (c.FilterLayer != c.SceneObject.Layer) ApplyFilter(c);
    }

    /// <summary>Has a built collider whose object moved on its body follow it: carried there, or rebuilt.</summary>
    private void FollowPlaceInBody(Collider2D c)
    {
        if (c.Dirty) return;
        var rel = RelativeMatrix(c);
        if (!AetherMath.NearlyEqual(rel, c.BuiltRelative) && !MoveWithinBody(c, rel)) c.Dirty = true;
    }

    /// <summary>A collider that only changed its place on its body carries its shapes there instead of being rebuilt.</summary>
    private bool MoveWithinBody(Collider2D c, in Matrix3x2 rel)
    {
        var body = c.Attached?.Body;
        if (body?.World == null || !FixtureMover.TryMove(c, rel)) return false;
        // the broad phase learns the shapes' new bounds now, and new pairs are looked for before the step
        var position = body.Position;
        body.SetTransformIgnoreContacts(ref position, body.Rotation);
        _newFixtures = true;
        c.Attached!.ApplyMassSettings();
        return true;
    }

    private static Matrix3x2 RelativeMatrix(Collider2D c)
    {
        var ct = c.Transform;
        var bt = c.Attached?.Transform ?? ct;
        return AetherMath.RelativeTo(ct.LocalToWorldMatrix, bt.Position2, bt.Rotation * AetherMath.DegToRad);
    }

    private void Rebuild(Collider2D c)
    {
        c.Dirty = false;
        DestroyFixtures(c);
        var host = c.Attached?.Body ?? c.StaticBody;
        if (host == null) return;
        var rel = RelativeMatrix(c);
        c.BuiltRelative = rel;
        ColliderRecycler.WriteRecipe(c, rel, _recipe);
        if (!_recycler.TryReuse(c, host, _recipe) && !_recycler.TryReuseMoved(c, host, _recipe, rel))
        {
            _shapes.Clear();
            c.BuildShapes(rel, c.Density, _shapes);
            c.Proxies ??= new List<DistanceProxy[]>(_shapes.Count);
            for (int i = 0; i < _shapes.Count; i++)
            {
                var f = host.CreateFixture(_shapes[i]);
                c.Fixtures.Add(f);
                c.Proxies.Add(ProxiesOf(f.Shape));
            }
            _shapes.Clear();
            if (c.Fixtures.Count > 0)
            {
                c.Recipe ??= new List<float>(_recipe.Count);
                c.Recipe.AddRange(_recipe);
            }
        }
        for (int i = 0; i < c.Fixtures.Count; i++)
        {
            var f = c.Fixtures[i];
            f.Tag = c;
        }
        c.BuiltTrigger = c.IsTrigger;
        _newFixtures = true;
        ApplyMaterial(c);
        ApplyFilter(c);
        c.Attached?.ApplyMassSettings();
    }

    /// <summary>
    /// Builds copies of the collider's shape as it would be built now, on no body, until
    /// <paramref name="count"/> kept shapes could serve it, for colliders that need that shape
    /// later. Nothing in the world changes.
    /// </summary>
    internal void KeepSpareShapes(Collider2D c, int count)
    {
        var rel = RelativeMatrix(c);
        ColliderRecycler.WriteRecipe(c, rel, _recipe);
        for (int n = _recycler.CountServing(c.GetType(), _recipe, rel); n < count; n++)
        {
            _shapes.Clear();
            c.BuildShapes(rel, c.Density, _shapes);
            if (_shapes.Count == 0 || !_recycler.KeepSpare(c.GetType(), _shapes, _recipe)) break;
        }
        _shapes.Clear();
    }

    /// <summary>Shapes kept for colliders to come (see <see cref="ColliderRecycler"/>).</summary>
    internal int SpareShapeCount => _recycler.SpareCount;

    private void DestroyFixtures(Collider2D c)
    {
        bool allOff = true;
        for (int i = 0; i < c.Fixtures.Count; i++)
        {
            var f = c.Fixtures[i];
            var body = f.Body;
            if (body?.World != null) body.Remove(f);
            allOff &= f.Body == null;
        }
        if (allOff) _recycler.Retire(c);
        c.Fixtures.Clear();
        c.Proxies?.Clear();
        c.Recipe?.Clear();
    }

    internal static DistanceProxy[] ProxiesOf(Shape shape)
    {
        var proxies = new DistanceProxy[shape.ChildCount];
        for (int i = 0; i < proxies.Length; i++) proxies[i] = new DistanceProxy(shape, i);
        return proxies;
    }

    private static void ApplyMaterial(Collider2D c)
    {
        var m = c.EffectiveMaterial;
        c.AppliedMaterial = m;
        c.MaterialVersion = m?.Version ?? 0;
        float friction = m?.Friction ?? PhysicsMaterial2D.DefaultFriction;
        float bounce = m?.Bounciness ?? 0f;
        for (int i = 0; i < c.Fixtures.Count; i++)
        {
            var f = c.Fixtures[i];
            f.Friction = friction;
            f.Restitution = bounce;
            // a contact mixes its surfaces when it starts: refresh the ones already touching
            for (var e = f.Body?.ContactList; e != null; e = e.Next)
            {
                var contact = e.Contact;
                if (contact.FixtureA != f && contact.FixtureB != f) continue;
                contact.ResetFriction();
                contact.ResetRestitution();
                // a box asleep on a slope must wake to find that the slope turned to ice
                if (contact.IsTouching)
                {
                    f.Body!.Awake = true;
                    e.Other.Awake = true;
                }
            }
        }
    }

    // ---- layers -------------------------------------------------------------------------

    private static Category CategoryOf(int layer) => (Category)(1 << Math.Min(layer, LastCategoryBit));

    private void RebuildLayerMasks()
    {
        var settings = Context.Settings;
        for (int a = 0; a < ProjectSettings.LayerCount; a++)
        {
            int mask = 0;
            for (int b = 0; b < ProjectSettings.LayerCount; b++)
                if (settings.LayersCollide(a, b)) mask |= 1 << Math.Min(b, LastCategoryBit);
            _collidesWith[a] = (Category)mask;
        }
    }

    /// <summary>Sets the fixtures' categories from the object's layer and makes Aether re-check their contacts in the next step.</summary>
    private void ApplyFilter(Collider2D c)
    {
        int layer = c.SceneObject.Layer;
        c.FilterLayer = layer;
        bool parked = !c.Registered;
        c.FilterParked = parked;
        var category = parked ? Category.None : CategoryOf(layer);
        var collidesWith = parked ? Category.None : _collidesWith[layer];
        for (int i = 0; i < c.Fixtures.Count; i++)
        {
            var f = c.Fixtures[i];
            // Aether only re-checks contacts when a value changes: pass through None so it always does
            f.CollisionCategories = Category.None;
            f.CollisionCategories = category;
            f.CollidesWith = collidesWith;
        }
        if (c.Fixtures.Count == 0) return;
        _refiltered = true;
        // a sleeping body is not re-checked against its neighbours: wake whatever the change concerns
        var body = c.Fixtures[0].Body;
        if (body == null) return;
        if (body.BodyType != BodyType.Static) body.Awake = true;
        else WakeTouching(body);
    }

    private void OnLayerChanged(SceneObject obj)
    {
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Collider2D c && c.Registered) ApplyFilter(c);
    }

    private void OnCollisionMatrixChanged()
    {
        RebuildLayerMasks();
        for (int i = 0; i < _colliders.Count; i++) ApplyFilter(_colliders[i]);
    }

    /// <summary>
    /// Whether the fixture belongs to a trigger. Triggers are not Aether sensors: Aether tests a
    /// sensor's overlap with new shape proxies in every step (an allocation per trigger pair per step),
    /// while an ordinary contact is found from its manifold with nothing allocated. Aether's solver
    /// skips the trigger contacts, which <see cref="TriggersPushNothing"/> disables in every update.
    /// </summary>
    internal static bool IsTrigger(Fixture f) => f.Tag is Collider2D { BuiltTrigger: true };

    private static void TriggersPushNothing(Contact contact, ref Manifold oldManifold)
    {
        if (IsTrigger(contact.FixtureA) || IsTrigger(contact.FixtureB)) contact.Enabled = false;
    }

    /// <summary>Whether the two fixtures may meet now: both live and unparked, their layers colliding.</summary>
    internal bool MayTouch(Fixture a, Fixture b)
    {
        if (a.Tag is not Collider2D ca || b.Tag is not Collider2D cb || ca == cb) return false;
        if (!ca.Registered || !cb.Registered || ca.FilterParked || cb.FilterParked) return false;
        return Context.Settings.LayersCollide(ca.FilterLayer, cb.FilterLayer);
    }

    /// <summary>The exact layer test behind Aether's category test (which cannot tell layers 30 and 31 apart).</summary>
    private bool LayersAllow(Fixture a, Fixture b)
    {
        if (a.Tag is not Collider2D ca || b.Tag is not Collider2D cb) return true;
        if (ca.FilterParked || cb.FilterParked) return false;
        return Context.Settings.LayersCollide(ca.FilterLayer, cb.FilterLayer);
    }

    // ---- queries ------------------------------------------------------------------------

    public RaycastHit2D Raycast(Vector2 origin, Vector2 direction, float distance, int layerMask, bool hitTriggers)
    {
        float length = direction.Length();
        if (!(length > 1e-9f) || !(distance > 0f) || float.IsNaN(origin.X) || float.IsNaN(origin.Y)) return default;
        Flush();
        var dir = direction / length;
        if (distance > LongestRay) distance = LongestRay;
        _queryMask = layerMask;
        _queryTriggers = hitTriggers;

        if (QueriesStartInColliders)
        {
            var inside = FixtureAt(origin);
            if (inside != null) return new RaycastHit2D((Collider2D)inside.Tag, origin, -dir, 0f, 0f);
        }

        _rayFixture = null;
        _rayFraction = 1f;
        var from = origin.ToAether();
        var to = (origin + dir * distance).ToAether();
        _world.RayCast(_rayCallback, from, to);
        var hit = _rayFixture;
        _rayFixture = null;
        if (hit == null) return default;
        return new RaycastHit2D((Collider2D)hit.Tag, _rayPoint.ToNumerics(), _rayNormal.ToNumerics(), _rayFraction * distance, _rayFraction);
    }

    /// <summary>The first collider in the layer mask whose shape contains the world point, or null.</summary>
    public Collider2D? OverlapPoint(Vector2 point, int layerMask, bool hitTriggers)
    {
        Flush();
        _queryMask = layerMask;
        _queryTriggers = hitTriggers;
        return FixtureAt(point)?.Tag as Collider2D;
    }

    private Fixture? FixtureAt(Vector2 point)
    {
        _queryPoint = point.ToAether();
        _rayFixture = null;
        var box = new AABB(_queryPoint - new AVec(1e-4f), _queryPoint + new AVec(1e-4f));
        _world.QueryAABB(_pointCallback, ref box);
        var found = _rayFixture;
        _rayFixture = null;
        return found;
    }

    private bool Accepts(Fixture f)
    {
        if (f.Tag is not Collider2D c || c.FilterParked || !c.Registered) return false;
        if (c.BuiltTrigger && !_queryTriggers) return false;
        if (!f.Body.Enabled) return false;
        return (_queryMask & (1 << c.FilterLayer)) != 0;
    }

    private bool OnPointFixture(Fixture f)
    {
        if (!Accepts(f) || !f.TestPoint(ref _queryPoint)) return true;
        _rayFixture = f;
        return false;
    }

    private float OnRayFixture(Fixture f, AVec point, AVec normal, float fraction)
    {
        if (!Accepts(f)) return -1f;
        if (fraction < _rayFraction || _rayFixture == null)
        {
            _rayFixture = f;
            _rayPoint = point;
            _rayNormal = normal;
            _rayFraction = fraction;
        }
        return fraction; // clip the ray here: only nearer fixtures are reported from now on
    }

    // ---- helpers shared with bodies -----------------------------------------------------

    /// <summary>True when the body rests on or presses against a solid (non-trigger) surface.</summary>
    internal static bool IsTouchingSolid(Body b)
    {
        for (var e = b.ContactList; e != null; e = e.Next)
        {
            var c = e.Contact;
            if (c.IsTouching && c.Enabled && !IsTrigger(c.FixtureA) && !IsTrigger(c.FixtureB)) return true;
        }
        return false;
    }

    /// <summary>Wakes the bodies touching a body that was teleported, so they do not hang in the air.</summary>
    internal static void WakeTouching(Body b)
    {
        for (var e = b.ContactList; e != null; e = e.Next)
        {
            var other = e.Other;
            if (other != null && other.BodyType != BodyType.Static) other.Awake = true;
        }
    }
}
