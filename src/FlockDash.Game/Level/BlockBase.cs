using FlockDash.Game.Core;

namespace FlockDash.Game.Level;

using Camera = FlockDash.Engine.Camera;

/// <summary>
/// Base of every pooled road object (obstacles and grass). A block is created once by the pools,
/// becomes a copy of a template at each spawn, reports once when it first comes on screen and once
/// when it has left it again, and is then handed back to its pool.
/// </summary>
public abstract class BlockBase : Behaviour
{
    protected Transform m_Transform = null!;
    protected PoolManager? m_PoolManager;
    protected Collider2D? m_Collider;
    protected SpriteRenderer? m_SpriteRenderer;
    protected float m_fBlockWidth;
    protected bool m_bIsRemovable;
    protected bool m_bCheckIfVisible;
    protected bool m_bCheckIfInvisible;
    protected float m_fSpriteWidthOverTwo;
    protected float m_fSpriteLongestLength;
    public EdgeCollider2D? edgeCollider;

    // the box and edge this block's collider is made of at every spawn
    private PooledCollider m_ColliderSlot = null!;

    public PoolManager? PoolManager { get => m_PoolManager; set => m_PoolManager = value; }
    public SpriteRenderer? SpriteRenderer { get => m_SpriteRenderer; set => m_SpriteRenderer = value; }
    public Collider2D? Collider => m_Collider;
    public float BlockWidth => m_fBlockWidth;
    public bool IsRemovable { get => m_bIsRemovable; set => m_bIsRemovable = value; }
    public float SpriteWidthOverTwo => m_fSpriteWidthOverTwo;
    public float SpriteLongestLength => m_fSpriteLongestLength;

    /// <summary>The template the block was last spawned from; none before its first spawn.</summary>
    public BlockStats? SpawnedFrom { get; private set; }

    /// <summary>Gives the block back to the pool that owns it.</summary>
    public abstract void OnReturnToPool();

    /// <summary>The block's own working copy of its template's stats.</summary>
    public abstract BlockStats GetStats();

    /// <summary>
    /// Caches the transform, the sprite renderer and a box collider the object already has, and makes
    /// the colliders that every spawn reshapes.
    /// </summary>
    protected override void Awake()
    {
        m_Transform = base.Transform;
        m_SpriteRenderer = GetComponent<SpriteRenderer>() ?? SceneObject.AddComponent<SpriteRenderer>();
        m_Collider = GetComponent<BoxCollider2D>();
        m_ColliderSlot = new PooledCollider(SceneObject, (BoxCollider2D?)m_Collider);
    }

    /// <summary>
    /// Makes this pooled block a copy of the template described by <paramref name="stats"/>, with its
    /// left edge at fv3Position.x plus the template's own x offset.
    /// </summary>
    public virtual void Spawn(BlockStats stats, Vector3 fv3Position, PhysicsMaterial2D? material)
    {
        var t = stats.Transform.LocalPosition;
        material ??= GameManager.Instance?.GameRefs?.m_DefaultPhysicsMaterial;

        if (m_SpriteRenderer == null)
        {
            Log.Error("No sprite renderer!");
            return;
        }
        GetStats().Copy(stats);
        SpawnedFrom = stats;
        var own = GetStats();
        SetSprite(own.m_Sprite);
        m_SpriteRenderer.SortingLayerName = own.m_SortingLevel;

        int layer = LayerMask.NameToLayer(own.m_ObjectLayer);
        if (layer >= 0) SceneObject.Layer = layer;
        else EngineContext.Current.Log.WriteOnce(LogLevel.Error, "blocklayer:" + own.m_ObjectLayer,
            $"BlockBase: the template \"{stats.SceneObject.Name}\" names the unknown layer \"{own.m_ObjectLayer}\" - check setup!");
        SceneObject.Tag = stats.SceneObject.Tag;
        SceneObject.Name = stats.SceneObject.Name;

        m_Transform.LocalRotation = 0f;
        m_Transform.LocalPosition = new Vector3(fv3Position.X + t.X + m_fSpriteWidthOverTwo, fv3Position.Y + t.Y, fv3Position.Z + t.Z);
        SceneObject.SetActive(true);

        // the block's collider becomes a copy of the template's, made of the colliders it was built with
        ShapeColliders(stats, material);

        m_bCheckIfVisible = true;
        m_bCheckIfInvisible = false;
    }

    /// <summary>
    /// At start-up, while the block is idle: gives its colliders the shapes of a spawn from the
    /// template and has the physics build them now, with <paramref name="spareShapes"/> spare copies
    /// of each, so that spawns from that template during play build nothing. The block stays idle
    /// and inactive.
    /// </summary>
    public void Prepare(BlockStats stats, int spareShapes = 0)
    {
        SpawnedFrom = stats;
        bool wasActive = SceneObject.ActiveSelf;
        // the physics builds a collider's shapes when it is switched on in an active object
        SceneObject.SetActive(true);
        ShapeColliders(stats, null);
        if (spareShapes > 0) KeepSpareShapes(stats, spareShapes);
        SceneObject.SetActive(wasActive);
    }

    /// <summary>Has the physics keep spare copies of the shapes the block has now, shaped after the template.</summary>
    protected virtual void KeepSpareShapes(BlockStats stats, int count) => m_Collider?.KeepSpareShapes(count);

    /// <summary>Makes the block's colliders copies of the template's, with the material.</summary>
    protected virtual void ShapeColliders(BlockStats stats, PhysicsMaterial2D? material)
        => m_Collider = m_ColliderSlot.CopyOf(stats.m_Collider, material);

    /// <summary>Reports the first appearance on screen, then the departure, once each per spawn.</summary>
    protected override void Update()
    {
        // with no camera nothing is ever seen
        if (Camera.Main == null) return;
        if (m_bCheckIfVisible && !IsOffScreen())
        {
            GameManager.Instance?.OnBlockBecameVisible(this, true);
            m_bCheckIfVisible = false;
            m_bCheckIfInvisible = true;
        }
        if (m_bCheckIfInvisible && IsOffScreen())
        {
            m_bCheckIfInvisible = false;
            GameManager.Instance?.OnBlockBecameVisible(this, false);
        }
    }

    /// <summary>
    /// True once even the block's longest side could no longer reach into the main camera's view.
    /// Without a main camera nothing counts as off screen.
    /// </summary>
    public bool IsOffScreen()
    {
        var cam = Camera.Main;
        if (cam == null) return false;
        var p = m_Transform.Position;
        float l = m_fSpriteLongestLength;
        if (cam.WorldToViewportPoint(new Vector3(p.X + l, p.Y, p.Z)).X < 0f) return true;
        if (cam.WorldToViewportPoint(new Vector3(p.X - l, p.Y, p.Z)).X > 1f) return true;
        if (cam.WorldToViewportPoint(new Vector3(p.X, p.Y + l, p.Z)).Y < 0f) return true;
        if (cam.WorldToViewportPoint(new Vector3(p.X, p.Y - l, p.Z)).Y > 1f) return true;
        return false;
    }

    public void ReturnToPool() => OnReturnToPool();

    public void EnableCollider() => EnableCollider(true);

    public void DisableCollider() => EnableCollider(false);

    public void EnableCollider(bool bEnable)
    {
        if (m_Collider != null) m_Collider.Enabled = bEnable;
    }

    public float GetRightHandEdgePositionX() => m_Transform.Position.X + m_fSpriteWidthOverTwo;

    /// <summary>Shows the sprite and takes the block's width and longest side from the drawn bounds.</summary>
    public void SetSprite(Sprite? sprite)
    {
        if (m_SpriteRenderer == null)
        {
            Log.Error("No sprite renderer!");
            return;
        }
        m_SpriteRenderer.Sprite = sprite;
        if (sprite == null)
        {
            m_fBlockWidth = 0f;
            m_fSpriteWidthOverTwo = 0f;
            m_fSpriteLongestLength = 0f;
            return;
        }
        var size = m_SpriteRenderer.Bounds.Size;
        m_fBlockWidth = size.X;
        m_fSpriteWidthOverTwo = size.X / 2f;
        m_fSpriteLongestLength = Math.Max(size.X, size.Y);
    }

    public static EBlockColliderType GetColliderType(Collider2D? collider) => collider switch
    {
        null => EBlockColliderType.None,
        BoxCollider2D => EBlockColliderType.Box2D,
        _ => EBlockColliderType.Edge2D,
    };

    /// <summary>The block's box collider made solid with the material; the source's trigger flag, offset and size when there is one.</summary>
    public void CloneBoxCollider(Collider2D? sourceCollider, out BoxCollider2D cloneCollider, PhysicsMaterial2D? physicsMaterial)
        => cloneCollider = m_ColliderSlot.CopyBox(sourceCollider, physicsMaterial);

    /// <summary>The block's edge collider with the material; the source's trigger flag and points when there is one.</summary>
    public void CloneEdgeCollider(Collider2D? sourceCollider, out EdgeCollider2D cloneCollider, PhysicsMaterial2D? physicsMaterial)
        => cloneCollider = m_ColliderSlot.CopyEdge(sourceCollider, physicsMaterial);
}
