using FlockDash.Game.Core;
using FlockDash.Game.Scenery;

namespace FlockDash.Game.Level;

/// <summary>
/// A pooled obstacle: a plain block or hazard, a ramp or platform, a piece swinging on a hinge, or a
/// car on two sprung wheels. It passes its contacts to the game manager, which decides whether the
/// lead sheep hit it; when it did, the obstacle breaks up or spins away.
/// </summary>
public sealed class Obstacle : BlockBase
{
    private const int NumWheels = 2;

    public Collider2D? m_PlatformCollider;
    public SceneObject?[] m_Wheels = new SceneObject?[NumWheels];
    public WheelJoint2D?[] m_WheelJoints = new WheelJoint2D?[NumWheels];
    public HingeJoint2D? m_Hinge;
    public SpriteRenderer? m_HingeSprite;
    public ObstacleStats m_Stats = null!;
    public bool m_bIsCar;
    public List<Vector2> m_CollectableAttachPointList = null!;
    public Vector2 m_CollectableRootAttachPoint;
    public ParticleBase? m_ParticleEffect;
    public RigidBody2D m_RigidBody = null!;

    // the box and edge the top to stand on is made of at every spawn
    private PooledCollider m_PlatformSlot = null!;
    // game time at which a freshly hinged obstacle starts swinging; below 0 when none is due
    private float m_fEnableHingeAt = -1f;
    private OneWayPlatform m_OneWay = null!;
    private int _wheelLayer = -1;

    public ObstacleStats Stats => m_Stats;
    public List<Vector2> CollectableAttachPointList => m_CollectableAttachPointList;
    public Vector2 CollectableRootAttachPoint => m_CollectableRootAttachPoint;
    public RigidBody2D RigidBody => m_RigidBody;
    public bool IsCar => m_bIsCar;
    public ParticleBase? ParticleEffect => m_ParticleEffect;

    protected override void Awake()
    {
        base.Awake();
        m_CollectableAttachPointList = new List<Vector2>();
        m_Stats = GetComponent<ObstacleStats>() ?? SceneObject.AddComponent<ObstacleStats>();
        m_RigidBody = GetComponent<RigidBody2D>() ?? SceneObject.AddComponent<RigidBody2D>();
        m_PlatformSlot = new PooledCollider(SceneObject);

        // made with the obstacle rather than at its first hinged spawn, so play creates no objects
        m_Hinge = SceneObject.AddComponent<HingeJoint2D>(static j => j.Enabled = false);
        m_Hinge.MakeAhead();
        var spriteObj = new SceneObject("HingeSprite");
        spriteObj.Transform.SetParent(m_Transform, keepWorldPosition: false);
        m_HingeSprite = spriteObj.AddComponent<SpriteRenderer>();
        m_HingeSprite.SortingOrder = 10;
        m_HingeSprite.Enabled = false;

        m_OneWay = SceneObject.AddComponent<OneWayPlatform>();
        m_OneWay.Enabled = false;
    }

    public override BlockStats GetStats() => m_Stats;

    /// <summary>Creates the wheels once, as children with kinematic bodies, and one wheel joint each on this object.</summary>
    public void SetUpWheels(int nCount, Template? wheelTemplate)
    {
        if (wheelTemplate == null)
        {
            Log.WarningOnce("obstaclewheel", "Obstacle: no wheel template for the pooled obstacles - check setup!");
            return;
        }
        _wheelLayer = wheelTemplate.Prototype.Layer;
        nCount = Math.Min(nCount, NumWheels);
        for (int i = 0; i < nCount; i++)
        {
            var wheel = wheelTemplate.Instantiate(m_Transform);
            var body = wheel.GetComponent<RigidBody2D>() ?? wheel.AddComponent<RigidBody2D>();
            body.IsKinematic = true;
            m_Wheels[i] = wheel;
            var joint = SceneObject.AddComponent<WheelJoint2D>();
            joint.Enabled = false;
            // joined to its wheel already, so that the first spawn as a car makes no joint
            joint.ConnectedBody = body;
            joint.MakeAhead();
            m_WheelJoints[i] = joint;
        }
    }

    public override void Spawn(BlockStats stats, Vector3 fv3LocalPosition, PhysicsMaterial2D? material)
    {
        // the platform is made of the same material as the block, the game's default when none is given
        material ??= GameManager.Instance?.GameRefs?.m_DefaultPhysicsMaterial;
        base.Spawn(stats, fv3LocalPosition, material);
        var template = stats as ObstacleStats;

        m_RigidBody.Velocity = Vector2.Zero;
        m_RigidBody.AngularVelocity = 0f;
        m_RigidBody.IsKinematic = true;

        // the mid-air platforms are landed on from below
        bool isPlatform = m_Stats.m_ObjectLayer == "Platform";
        m_OneWay.m_Top = isPlatform ? m_Collider : null;
        m_OneWay.Enabled = isPlatform;
        SetCollectableAttachPoints(stats);
        SetUpHinge(template);
        SetUpCar(template);
        AttachParticleEffect();
    }

    /// <summary>The collider and the top to stand on become copies of the template's.</summary>
    protected override void ShapeColliders(BlockStats stats, PhysicsMaterial2D? material)
    {
        // Scaled before the colliders take their shapes: a scale change afterwards would make the
        // physics build a mirrored obstacle's shapes twice.
        m_Transform.LocalScale = stats.Transform.LocalScale;
        base.ShapeColliders(stats, material);
        m_PlatformCollider = m_PlatformSlot.CopyOf((stats as ObstacleStats)?.m_PlatformCollider, material);
    }

    /// <summary>
    /// Spares of the collider, the top to stand on and the wheels as the template scales them: a
    /// block that comes out as a car right after a mirrored spawn switches its wheels on mirrored.
    /// </summary>
    protected override void KeepSpareShapes(BlockStats stats, int count)
    {
        base.KeepSpareShapes(stats, count);
        m_PlatformCollider?.KeepSpareShapes(count);
        for (int i = 0; i < NumWheels; i++)
        {
            var wheel = m_Wheels[i];
            if (wheel == null) continue;
            var colliders = wheel.GetComponents<Collider2D>();
            for (int k = 0; k < colliders.Length; k++) colliders[k].KeepSpareShapes(count);
        }
    }

    private void SetUpHinge(ObstacleStats? template)
    {
        var source = template?.m_Hinge;
        m_fEnableHingeAt = -1f;
        if (source == null)
        {
            if (m_HingeSprite != null) m_HingeSprite.Enabled = false;
            if (m_Hinge != null) m_Hinge.Enabled = false;
            return;
        }
        var hinge = m_Hinge!;
        m_HingeSprite!.SortingLayerName = template!.m_SortingLevel;
        var anchor = source.Anchor;
        var p = m_Transform.Position;
        hinge.Anchor = anchor;
        hinge.ConnectedAnchor = new Vector2(p.X + anchor.X, p.Y + anchor.Y);
        hinge.UseLimits = source.UseLimits;
        hinge.Limits = source.Limits;
        m_RigidBody.IsKinematic = false;
        m_HingeSprite.Sprite = template.m_HingeSprite;
        m_HingeSprite.Enabled = true;
        m_HingeSprite.Transform.LocalPosition = new Vector3(anchor.X, anchor.Y, 0f);
        hinge.Enabled = false;
        // a hundredth of a second later, counted here rather than with a delayed call, which would
        // cost an object at every hinged spawn
        m_fEnableHingeAt = Time.GameTime + 0.01f;
    }

    protected override void Update()
    {
        base.Update();
        if (m_fEnableHingeAt < 0f || Time.GameTime < m_fEnableHingeAt) return;
        m_fEnableHingeAt = -1f;
        EnableHinge();
    }

    private void SetUpCar(ObstacleStats? template)
    {
        if (template == null || template.WheelCount() == 0)
        {
            for (int i = 0; i < NumWheels; i++)
            {
                m_Wheels[i]?.SetActive(false);
                if (m_WheelJoints[i] != null) m_WheelJoints[i]!.Enabled = false;
            }
            m_bIsCar = false;
            return;
        }
        if (template.WheelCount() < NumWheels)
            Log.WarningOnce("carwheels:" + template.SceneObject.Name, $"Obstacle: the car template \"{template.SceneObject.Name}\" has fewer than two wheel markers - check setup!");
        for (int i = 0; i < NumWheels; i++)
        {
            var wheel = m_Wheels[i];
            var joint = m_WheelJoints[i];
            if (wheel == null || joint == null || i >= template.WheelCount()) continue;
            wheel.SetActive(true);
            // a car that was hit left its wheels on the non-colliding layer; they start afresh
            if (_wheelLayer >= 0) wheel.Layer = _wheelLayer;
            var wp = template.GetWheelData(i).wheelPosition;
            wheel.Transform.LocalPosition = wp;
            wheel.Transform.LocalRotation = 0f;
            var body = wheel.GetComponent<RigidBody2D>()!;
            body.Velocity = Vector2.Zero;
            body.AngularVelocity = 0f;
            body.IsKinematic = false;
            joint.ConnectedBody = body;
            joint.Anchor = new Vector2(wp.X, wp.Y);
            joint.Suspension = new JointSuspension2D(0.5f, 4f, 90f);
            joint.Enabled = true;
        }
        m_bIsCar = true;
        m_RigidBody.IsKinematic = false;
    }

    private void AttachParticleEffect()
    {
        if (m_Stats.m_ParticleSystemTemplate == null || m_Stats.m_ParticleSprite == null) return;
        var effect = m_PoolManager?.GetParticleBase();
        if (effect == null)
        {
            Log.Warning("No more pooled particle effects available!");
            return;
        }
        m_ParticleEffect = effect;
        effect.SetSprite(m_Stats.m_ParticleSprite);
        effect.Transform.SetParent(m_Transform, keepWorldPosition: false);
        effect.Transform.LocalPosition = Vector3.Zero;
        effect.Transform.LocalRotation = 0f;
    }

    /// <summary>The number of grass points a spawn from the template gets (see <see cref="SetCollectableAttachPoints"/>).</summary>
    public static int CollectableAttachPointCount(BlockStats stats)
    {
        if (stats is not ObstacleStats o || o.m_CollectableArrangementTemplate == null || o.m_CollectableRootAttachPoint == null) return 0;
        var arrangement = o.m_CollectableArrangementTemplate.Prototype.Transform;
        int n = 0;
        for (int i = 0; i < arrangement.ChildCount; i++)
            if (arrangement.GetChild(i).SceneObject.CompareTag("CollectableGroupItem")) n++;
        return n;
    }

    /// <summary>
    /// Rebuilds the grass arrangement: the arrangement template's items tagged "CollectableGroupItem",
    /// offset from the root attach point and mirrored when the obstacle is.
    /// </summary>
    public void SetCollectableAttachPoints(BlockStats stats)
    {
        m_CollectableAttachPointList.Clear();
        if (stats is not ObstacleStats o || o.m_CollectableArrangementTemplate == null || o.m_CollectableRootAttachPoint == null) return;
        var root = o.m_CollectableRootAttachPoint.Transform.LocalPosition;
        float s = m_Transform.LocalScale.X < -0.1f ? -1f : 1f;
        var arrangement = o.m_CollectableArrangementTemplate.Prototype.Transform;
        for (int i = 0; i < arrangement.ChildCount; i++)
        {
            var child = arrangement.GetChild(i);
            if (!child.SceneObject.CompareTag("CollectableGroupItem")) continue;
            var lp = child.LocalPosition;
            m_CollectableAttachPointList.Add(new Vector2(root.X + s * lp.X, root.Y + lp.Y));
        }
    }

    /// <summary>Lets a hinged obstacle swing, with a random push to the side.</summary>
    public void EnableHinge()
    {
        if (m_Hinge == null) return;
        m_Hinge.Enabled = true;
        float r = Random.Range(-1f, 1f);
        m_RigidBody.AddForce(new Vector2(r * 120f, 0f));
    }

    protected override void OnTriggerEnter2D(Collider2D other) => GameManager.Instance?.OnObstacleHitTrigger(this, other);

    protected override void OnCollisionEnter2D(Collision2D collision) => GameManager.Instance?.OnObstacleHitCollider(this, collision);

    /// <summary>The lead sheep ran into this obstacle: it breaks up or spins away, with sound and a camera shake.</summary>
    public void OnCollisionWithPlayer()
    {
        if (m_bIsCar) MakeNonColliding();
        else
        {
            // The top to stand on goes with the trigger, and a one-way top stops following the lead's
            // feet: a freed obstacle that kept a solid part would come to rest on the road half sunk
            // into it, be knocked along the slippery floor by its own scrap, stay in view and hold up
            // the clearance of the road. With nothing solid left it tumbles down out of the view.
            DisableCollider();
            if (m_PlatformCollider != null) m_PlatformCollider.Enabled = false;
        }
        m_OneWay.Enabled = false;

        AudioManager.Current.Play("SFX_Collision");

        if (m_Stats.m_IsImmovable) PlayParticleEffectAndDetach();
        else OnSpinOut();

        var gm = GameManager.Instance;
        if (m_Stats.m_DestructionMaterial != DestructionMaterial.none && gm != null && gm.FlockSize > 0)
        {
            var effect = gm.GameRefs?.m_DestructionTypes?.GetDestructioneffect((int)m_Stats.m_DestructionMaterial);
            if (effect != null) AudioManager.Current.InstantiatePooled(effect, m_Transform.Position);
        }

        SceneObject.Layer = LayerMask.NameToLayer("DestroyedObject");
        gm?.GameCamera?.DoCameraShake();
    }

    /// <summary>Takes the car and its wheels out of every collision.</summary>
    public void MakeNonColliding()
    {
        int layer = LayerMask.NameToLayer("NonCollidingObject");
        for (int i = 0; i < NumWheels; i++) if (m_Wheels[i] != null) m_Wheels[i]!.Layer = layer;
        SceneObject.Layer = layer;
    }

    /// <summary>
    /// Pushes the obstacle off balance at one corner of its picture. The corner is taken as a world
    /// point as it is, not offset by the obstacle's position, which gives the wild spin the game shows.
    /// </summary>
    public void OnSpinOut()
    {
        var ext = m_SpriteRenderer != null ? m_SpriteRenderer.Bounds.Extents : Vector2.Zero;
        int b = Random.Range(0, 2);
        int c = Random.Range(0, 2);
        m_RigidBody.IsKinematic = false;
        var force = b == 0 ? new Vector2(5f, -5f) : new Vector2(-5f, -5f);
        var point = new Vector2(b == 0 ? ext.X : -ext.X, c == 0 ? ext.Y : -ext.Y);
        m_RigidBody.AddForceAtPosition(force, point);
    }

    public void OnImpact() => PlayParticleEffectAndDetach();

    /// <summary>Plays the attached effect where it is and lets it finish on its own; it then goes back to its pool.</summary>
    public void PlayParticleEffectAndDetach()
    {
        var effect = m_ParticleEffect;
        if (effect == null) return;
        m_ParticleEffect = null;
        var root = m_PoolManager?.RootObj;
        effect.Transform.SetParent(root?.Transform, keepWorldPosition: true);
        effect.SceneObject.SetActive(true);
        effect.Play();
    }

    /// <summary>Switches the obstacle off for the sheep after a hit ("Zombie") or back on, unless it never collides.</summary>
    public void SetAsZombie(bool bIsZombie)
    {
        if (SceneObject.Layer == LayerMask.NameToLayer("NonCollidingLayer")) return;
        SceneObject.Layer = bIsZombie ? LayerMask.NameToLayer("Zombie") : LayerMask.NameToLayer(m_Stats.m_ObjectLayer);
    }

    public override void OnReturnToPool()
    {
        if (m_ParticleEffect != null)
        {
            m_PoolManager?.ReturnParticleBase(m_ParticleEffect);
            m_ParticleEffect = null;
        }
        m_PoolManager?.ReturnObstacle(this);
    }
}
