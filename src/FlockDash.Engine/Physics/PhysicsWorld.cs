using System.Runtime.CompilerServices;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace FlockDash.Engine;

/// <summary>
/// The 2D physics of one engine context, over an Aether world. In every fixed step, after all
/// FixedUpdate hooks: transforms that were moved are pushed into their bodies (and colliders
/// into their fixtures), the world steps by the fixed delta, dynamic and kinematic bodies write
/// their pose back to their transforms, and then the contact hooks of that step run.
/// Bodies, colliders and joints register themselves while their objects are active; nothing
/// is added to or removed from the Aether world while it steps.
/// </summary>
public sealed partial class PhysicsWorld : EngineService
{
    public static readonly Vector2 DefaultGravity = new(0f, -9.81f);

    private readonly List<RigidBody2D> _bodies = new();
    private readonly List<Collider2D> _colliders = new();
    private readonly List<Collider2D> _pendingAttach = new();
    private readonly List<Collider2D> _colliderScratch = new();
    private readonly List<Shape> _shapeScratch = new(4);
    private int _nextColliderId = 1;
    private int _writeStamp;
    private bool _refiltered;
    private Fixture? _pairNudge;
    private Body _worldAnchor = null!;
    private Action _onMatrixChanged = null!;
    private Action<SceneObject> _onLayerChanged = null!;

    internal World World { get; private set; } = null!;

    /// <summary>World gravity in world units per second squared.</summary>
    public Vector2 Gravity { get; set; } = DefaultGravity;

    /// <summary>Physics runs before the other services of the fixed step.</summary>
    public override int Order => -100;

    /// <summary>Bodies and colliders currently in the world (for tests and the developer panel).</summary>
    public int BodyCount => _bodies.Count;
    public int ColliderCount => _colliders.Count;

    protected internal override void OnAttached()
    {
        // gravity is applied per body (it has a scale), so the Aether world itself has none
        World = new World(AVector2.Zero);
        _worldAnchor = World.CreateBody(AVector2.Zero, 0f, nkast.Aether.Physics2D.Dynamics.BodyType.Static);
        _onMatrixChanged = RefilterAll;
        _onLayerChanged = RefilterObject;
        Context.Settings.CollisionMatrixChanged += _onMatrixChanged;
        Context.Scene.LayerChanged += _onLayerChanged;
        InitRaycast();
    }

    public override void Dispose()
    {
        Context.Settings.CollisionMatrixChanged -= _onMatrixChanged;
        Context.Scene.LayerChanged -= _onLayerChanged;
    }

    protected internal override void OnFixedStep(float dt)
    {
        SyncTransforms();
        BeforeStep(dt);
        World.Step(dt);
        AfterStep(dt);
        CollectContacts();
        DispatchContacts();
    }

    // ---- bodies -----------------------------------------------------------------------

    internal void AddBody(RigidBody2D rb)
    {
        if (rb.World == this) return;
        rb.World = this;
        if (rb.Body == null) rb.CreateBody(World);
        else
        {
            rb.Body.SetTransform(rb.Transform.Position2.ToAether(), rb.Transform.Rotation * AetherConvert.Deg2Rad);
            rb.Body.Enabled = rb.Simulated;
        }
        rb.SyncSignature = Signature(rb.Transform, out rb.ParentSignature, out rb.Depth);
        rb.ParentBody = FindAncestorBody(rb);
        rb.WrittenPosition = rb.Transform.Position2;
        rb.WrittenRotation = rb.Transform.Rotation;
        _bodies.Add(rb);
        ReattachSubtree(rb.SceneObject);
        MarkJointsOf(rb);
    }

    /// <summary>The object was deactivated or the body is going away: it stops, and colliders below look for another body.</summary>
    internal void DisableBody(RigidBody2D rb)
    {
        if (rb.World != this) return;
        _bodies.Remove(rb);
        rb.World = null;
        if (rb.Body != null) rb.Body.Enabled = false;
        for (int i = 0; i < _colliders.Count; i++)
            if (_colliders[i].Attached == rb) Detach(_colliders[i]);
        rb.HasMoveTarget = rb.HasRotationTarget = false;
    }

    internal void RemoveBody(RigidBody2D rb)
    {
        if (rb.World == this) DisableBody(rb);
        if (rb.Body == null) return;
        DropJointsOf(rb);
        World.Remove(rb.Body);
        rb.Body = null;
    }

    internal void OnSimulatedChanged(RigidBody2D rb)
    {
        if (rb.Body == null || rb.World != this) return;
        rb.Body.Enabled = rb.Simulated;
        if (rb.Simulated) PushPose(rb);
    }

    /// <summary>Teleports a body to its transform now, waking what touches it.</summary>
    internal void PushPose(RigidBody2D rb)
    {
        if (rb.Body == null || rb.World != this) return;
        var t = rb.Transform;
        rb.Body.SetTransform(t.Position2.ToAether(), t.Rotation * AetherConvert.Deg2Rad);
        WakeTouching(rb.Body);
        rb.SyncSignature = Signature(t, out _, out rb.Depth);
        rb.WrittenPosition = t.Position2;
        rb.WrittenRotation = t.Rotation;
        rb.HasMoveTarget = rb.HasRotationTarget = false;
    }

    /// <summary>The nearest registered body on the collider's object or above it.</summary>
    internal static RigidBody2D? FindBodyFor(Collider2D c)
    {
        for (var t = c.Transform; t != null; t = t.Parent)
        {
            var comps = t.SceneObject.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is RigidBody2D rb && !rb.IsDestroyed && (rb.World != null || c.World == null)) return rb;
        }
        return null;
    }

    // ---- colliders --------------------------------------------------------------------

    internal void AddCollider(Collider2D c)
    {
        if (c.World == this) return;
        c.World = this;
        if (c.Id == 0) c.Id = _nextColliderId++;
        c.ListIndex = _colliders.Count;
        _colliders.Add(c);
        MarkPending(c);
    }

    internal void RemoveCollider(Collider2D c)
    {
        if (c.World != this) return;
        EndContactsOf(c);
        Detach(c);
        if (c.PendingAttach) { _pendingAttach.Remove(c); c.PendingAttach = false; }
        int i = c.ListIndex;
        int last = _colliders.Count - 1;
        if (i >= 0 && i <= last && _colliders[i] == c)
        {
            _colliders[i] = _colliders[last];
            _colliders[i].ListIndex = i;
            _colliders.RemoveAt(last);
        }
        c.ListIndex = -1;
        c.World = null;
    }

    internal void ForgetCollider(Collider2D c)
    {
        RemoveCollider(c);
        if (c.OwnBody != null)
        {
            World.Remove(c.OwnBody);
            c.OwnBody = null;
        }
    }

    private void MarkPending(Collider2D c)
    {
        if (c.PendingAttach) return;
        c.PendingAttach = true;
        _pendingAttach.Add(c);
    }

    private void ReattachSubtree(SceneObject root)
    {
        _colliderScratch.Clear();
        root.GetComponentsInChildren(_colliderScratch);
        for (int i = 0; i < _colliderScratch.Count; i++)
            if (_colliderScratch[i].World == this) MarkPending(_colliderScratch[i]);
        _colliderScratch.Clear();
    }

    /// <summary>Takes the collider's fixtures off its host body; it is re-attached at the next sync.</summary>
    private void Detach(Collider2D c) => Detach(c, repend: true);

    private void Detach(Collider2D c, bool repend)
    {
        var host = c.HostBody;
        if (host != null)
            for (int i = 0; i < c.Fixtures.Count; i++) host.Remove(c.Fixtures[i]);
        c.Fixtures.Clear();
        c.Built = false;
        if (c.OwnBody != null) c.OwnBody.Enabled = false;
        var rb = c.Attached;
        c.Attached = null;
        rb?.ApplyMassProperties();
        if (repend && c.World == this && !c.IsDestroyed && c.IsActiveAndEnabled) MarkPending(c);
    }

    private void FlushPendingAttach()
    {
        for (int i = 0; i < _pendingAttach.Count; i++)
        {
            var c = _pendingAttach[i];
            c.PendingAttach = false;
            if (c.World != this) continue;
            Attach(c, FindBodyFor(c));
        }
        _pendingAttach.Clear();
    }

    private void Attach(Collider2D c, RigidBody2D? rb)
    {
        Detach(c, repend: false);
        c.PendingAttach = false;
        c.Attached = rb;
        c.SyncSignature = Signature(c.Transform, out c.ParentSignature, out _);
        if (rb == null)
        {
            var t = c.Transform;
            if (c.OwnBody == null)
            {
                c.OwnBody = World.CreateBody(t.Position2.ToAether(), t.Rotation * AetherConvert.Deg2Rad, nkast.Aether.Physics2D.Dynamics.BodyType.Static);
                c.OwnBody.Tag = c;
            }
            else c.OwnBody.SetTransform(t.Position2.ToAether(), t.Rotation * AetherConvert.Deg2Rad);
            c.OwnBody.Enabled = true;
        }
        else if (c.OwnBody != null) c.OwnBody.Enabled = false;
        BuildFixtures(c, ShapeMatrix(c));
    }

    /// <summary>Rebuilds a collider's fixtures after its shape changed.</summary>
    internal void Rebuild(Collider2D c)
    {
        if (c.World != this || c.PendingAttach) return;
        var host = c.HostBody;
        if (host != null)
            for (int i = 0; i < c.Fixtures.Count; i++) host.Remove(c.Fixtures[i]);
        c.Fixtures.Clear();
        BuildFixtures(c, ShapeMatrix(c));
    }

    private void BuildFixtures(Collider2D c, in Matrix3x2 m)
    {
        var host = c.HostBody!;
        c.BuiltMatrix = m;
        c.Built = true;
        _shapeScratch.Clear();
        c.BuildShapes(m, _shapeScratch);
        var category = CategoryOf(c.SceneObject.Layer);
        var mask = MaskOf(c.SceneObject.Layer);
        for (int i = 0; i < _shapeScratch.Count; i++)
        {
            var f = host.CreateFixture(_shapeScratch[i]);
            f.Tag = c;
            f.IsSensor = c.IsTrigger;
            f.CollisionCategories = category;
            f.CollidesWith = mask;
            c.Fixtures.Add(f);
        }
        _shapeScratch.Clear();
        ApplyMaterial(c);
        c.Attached?.ApplyMassProperties();
        host.Awake = true;
    }

    internal void ApplyMaterial(Collider2D c)
    {
        var mat = c.SharedMaterial;
        c.AppliedMaterial = mat;
        c.MaterialVersion = mat?.Version ?? -1;
        float friction = mat?.Friction ?? PhysicsMaterial2D.DefaultFriction;
        float bounce = mat?.Bounciness ?? 0f;
        for (int i = 0; i < c.Fixtures.Count; i++)
        {
            c.Fixtures[i].Friction = friction;
            c.Fixtures[i].Restitution = bounce;
        }
        // contacts mix the two surfaces when they begin: mix again for those already touching
        var host = c.HostBody;
        if (host == null) return;
        for (var ce = host.ContactList; ce != null; ce = ce.Next)
        {
            var contact = ce.Contact;
            if (contact.FixtureA.Tag != c && contact.FixtureB.Tag != c) continue;
            contact.ResetFriction();
            contact.ResetRestitution();
            ce.Other.Awake = true;
            host.Awake = true;
        }
    }

    /// <summary>Collider local space to its host body's space: the transforms between them, and the body object's scale.</summary>
    private static Matrix3x2 ShapeMatrix(Collider2D c)
    {
        var m = Matrix3x2.Identity;
        var stop = c.Attached?.Transform;
        var t = c.Transform;
        for (; t != null && t != stop; t = t.Parent)
            if (stop != null) m *= LocalMatrix(t);
        var scaleSource = stop ?? c.Transform;
        var s = scaleSource.LossyScale;
        if (stop == null) return Matrix3x2.CreateScale(s.X, s.Y);
        return m * Matrix3x2.CreateScale(s.X, s.Y);
    }

    private static Matrix3x2 LocalMatrix(Transform t)
    {
        var s = t.LocalScale;
        var p = t.LocalPosition;
        return Matrix3x2.CreateScale(s.X, s.Y) * Matrix3x2.CreateRotation(t.LocalRotation * AetherConvert.Deg2Rad) * Matrix3x2.CreateTranslation(p.X, p.Y);
    }

    // ---- layers -----------------------------------------------------------------------

    private Category CategoryOf(int layer)
    {
        if (layer > 30)
        {
            Context.Log.WriteOnce(LogLevel.Warning, "physics-layer-31", "PhysicsWorld: layer 31 shares its collision category with layer 30 - check setup!");
            layer = 30;
        }
        return (Category)(1 << layer);
    }

    private Category MaskOf(int layer) => (Category)(int)(Context.Settings.CollisionMaskOf(layer) & 0x7FFFFFFFu);

    private void RefilterObject(SceneObject o)
    {
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Collider2D c && c.World == this) Refilter(c);
    }

    private void RefilterAll()
    {
        for (int i = 0; i < _colliders.Count; i++) Refilter(_colliders[i]);
    }

    private void Refilter(Collider2D c)
    {
        var category = CategoryOf(c.SceneObject.Layer);
        var mask = MaskOf(c.SceneObject.Layer);
        for (int i = 0; i < c.Fixtures.Count; i++)
        {
            // Aether flags the fixture's contacts for filtering at the next step and looks for new pairs
            c.Fixtures[i].CollisionCategories = category;
            c.Fixtures[i].CollidesWith = mask;
        }
        if (c.HostBody is { } b) b.Awake = true;
        _refiltered = true;
    }

    /// <summary>
    /// Aether pairs re-filtered fixtures only at the end of the following step, a step late.
    /// Adding a fixture makes the next step look for new pairs first, so a small fixture is
    /// added to and taken off the world anchor.
    /// </summary>
    private void FindPairsBeforeStep()
    {
        _refiltered = false;
        // it is gone again before the step pairs anything, so its filter does not matter
        _pairNudge ??= new Fixture(new CircleShape(0.01f, 0f));
        _worldAnchor.Add(_pairNudge);
        _worldAnchor.Remove(_pairNudge);
    }

    // ---- sync ---------------------------------------------------------------------------

    /// <summary>
    /// Brings bodies and fixtures up to date with the transforms: new colliders attach, moved
    /// transforms teleport their bodies, changed shapes or scales rebuild their fixtures.
    /// Runs before every step and before every query.
    /// </summary>
    public void SyncTransforms()
    {
        if (_pendingAttach.Count > 0) FlushPendingAttach();
        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            var sig = Signature(rb.Transform, out var parents, out rb.Depth);
            if (parents != rb.ParentSignature)
            {
                rb.ParentSignature = parents;
                rb.ParentBody = FindAncestorBody(rb);
            }
            if (sig == rb.SyncSignature) continue;
            PushPose(rb);
        }
        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if (!c.Built) continue;
            if (c.SharedMaterial != c.AppliedMaterial || (c.SharedMaterial != null && c.SharedMaterial.Version != c.MaterialVersion)) ApplyMaterial(c);
            var sig = Signature(c.Transform, out var parents, out _);
            if (sig == c.SyncSignature) continue;
            c.SyncSignature = sig;
            if (parents != c.ParentSignature)
            {
                // moved in the hierarchy: it may belong to another body now
                c.ParentSignature = parents;
                var rb = FindBodyFor(c);
                if (rb != c.Attached) { Attach(c, rb); continue; }
            }
            if (c.OwnBody != null)
            {
                var t = c.Transform;
                c.OwnBody.SetTransform(t.Position2.ToAether(), t.Rotation * AetherConvert.Deg2Rad);
                WakeTouching(c.OwnBody);
            }
            var m = ShapeMatrix(c);
            if (m != c.BuiltMatrix) Rebuild(c);
        }
        if (_pendingJoints.Count > 0) FlushPendingJoints();
        if (_refiltered) FindPairsBeforeStep();
    }

    /// <summary>A value that changes whenever the transform or one of its parents changes (versions and identities).</summary>
    private static ulong Signature(Transform t, out ulong parents, out int depth)
    {
        ulong v = 1469598103934665603UL;
        ulong p = 1469598103934665603UL;
        depth = 0;
        for (var x = t; x != null; x = x.Parent)
        {
            v = (v ^ (uint)x.Version) * 1099511628211UL;
            p = (p ^ (uint)RuntimeHelpers.GetHashCode(x)) * 1099511628211UL;
            depth++;
        }
        parents = p;
        return v ^ (p * 31UL);
    }

    private static void WakeTouching(Body body)
    {
        for (var ce = body.ContactList; ce != null; ce = ce.Next)
            if (ce.Other != null) ce.Other.Awake = true;
    }

    private void BeforeStep(float dt)
    {
        var g = Gravity;
        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            var b = rb.Body!;
            rb.GravityApplied = false;
            if (!b.Enabled) continue;
            rb.VelocityBeforeStep = b.LinearVelocity.ToNumerics();
            if (rb.HasMoveTarget)
            {
                rb.VelocityBeforeMove = b.LinearVelocity.ToNumerics();
                b.LinearVelocity = ((rb.MoveTarget - b.Position.ToNumerics()) / dt).ToAether();
                b.Awake = true;
            }
            if (rb.HasRotationTarget)
            {
                rb.AngularVelocityBeforeMove = b.AngularVelocity;
                b.AngularVelocity = (rb.RotationTargetRadians - b.Rotation) / dt;
                b.Awake = true;
            }
            if (rb.BodyType == RigidbodyType2D.Dynamic && rb.GravityScale != 0f && b.Awake && !rb.HasMoveTarget)
            {
                b.ApplyForce((g * (rb.GravityScale * b.Mass)).ToAether());
                rb.GravityApplied = true;
            }
        }
    }

    private void AfterStep(float dt)
    {
        var g = Gravity;
        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            var b = rb.Body!;
            if (!b.Enabled) continue;
            if (rb.HasMoveTarget)
            {
                rb.HasMoveTarget = false;
                b.LinearVelocity = rb.VelocityBeforeMove.ToAether();
            }
            if (rb.HasRotationTarget)
            {
                rb.HasRotationTarget = false;
                b.AngularVelocity = rb.AngularVelocityBeforeMove;
            }
            if (rb.GravityApplied && IsFree(b))
            {
                // The solver moves a body by its end-of-step velocity, which drops a free body by
                // g·dt²/2 too much each step (a jump would peak 5 % low at 60 Hz). Put that back,
                // so that flight follows the exact parabola; bodies resting on something or held
                // by a joint are left to the solver.
                var fix = g * (-0.5f * rb.GravityScale * dt * dt);
                b.Position = new AVector2(b.Position.X + fix.X, b.Position.Y + fix.Y);
            }
        }
        // parents first, so a child body's world pose is not moved again by its parent's write-back
        SortBodiesByDepth();
        _writeStamp++;
        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            var b = rb.Body!;
            if (!b.Enabled || rb.BodyType == RigidbodyType2D.Static) continue;
            var pos = b.Position.ToNumerics();
            float rot = b.Rotation * AetherConvert.Rad2Deg;
            bool carried = rb.ParentBody != null && rb.ParentBody.WriteStamp == _writeStamp;
            if (pos == rb.WrittenPosition && rot == rb.WrittenRotation)
            {
                if (!carried) continue;
                if (rb.BodyType == RigidbodyType2D.Kinematic)
                {
                    // a held kinematic body rides along with the body it is parented to
                    rb.WriteStamp = _writeStamp;
                    PushPose(rb);
                    continue;
                }
                // a dynamic body keeps its own pose when its parent body moves
            }
            rb.WriteStamp = _writeStamp;
            var t = rb.Transform;
            t.Position = new Vector3(pos, t.Position.Z);
            t.Rotation = rot;
            rb.WrittenPosition = pos;
            rb.WrittenRotation = rot;
        }
        for (int i = 0; i < _bodies.Count; i++)
            _bodies[i].SyncSignature = Signature(_bodies[i].Transform, out _, out _bodies[i].Depth);
    }

    private static RigidBody2D? FindAncestorBody(RigidBody2D rb)
    {
        for (var t = rb.Transform.Parent; t != null; t = t.Parent)
        {
            var comps = t.SceneObject.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is RigidBody2D p && !p.IsDestroyed) return p;
        }
        return null;
    }

    private static bool IsFree(Body b)
    {
        if (b.JointList != null) return false;
        for (var ce = b.ContactList; ce != null; ce = ce.Next)
        {
            var c = ce.Contact;
            if (c.IsTouching && !c.FixtureA.IsSensor && !c.FixtureB.IsSensor) return false;
        }
        return true;
    }

    private void SortBodiesByDepth()
    {
        for (int i = 1; i < _bodies.Count; i++)
        {
            var x = _bodies[i];
            int j = i - 1;
            while (j >= 0 && _bodies[j].Depth > x.Depth)
            {
                _bodies[j + 1] = _bodies[j];
                j--;
            }
            _bodies[j + 1] = x;
        }
    }
}
