using FlockDash.Game.Core;
using FlockDash.Game.Tutorial;

namespace FlockDash.Game.Level;

/// <summary>
/// A pooled tuft of grass. It takes its place from its parent block when it is spawned (and does not
/// follow it afterwards); touching it charges the boost once.
/// </summary>
public sealed class Collectable : BlockBase
{
    public CollectableStats m_Stats = null!;
    public int m_PlayerLayerMask;

    public CollectableStats Stats => m_Stats;

    protected override void Awake()
    {
        base.Awake();
        m_Stats = GetComponent<CollectableStats>() ?? SceneObject.AddComponent<CollectableStats>();
    }

    public override BlockStats GetStats() => m_Stats;

    /// <summary>Grass must be spawned with its parent block; this form only reports the mistake.</summary>
    public override void Spawn(BlockStats stats, Vector3 fv3Position, PhysicsMaterial2D? material)
        => Log.Error("Do not call this version of Spawn, use the other one!");

    /// <summary>
    /// Spawns the grass centred on fv3LocalPosition.x (plus the template's own offset), relative to the
    /// parent block's world position when there is one.
    /// </summary>
    public void Spawn(BlockStats stats, BlockBase? parentBlock, Vector3 fv3LocalPosition, PhysicsMaterial2D? material)
    {
        base.Spawn(stats, fv3LocalPosition, material);
        var p = m_Transform.LocalPosition;
        p.X -= m_fSpriteWidthOverTwo;
        if (parentBlock != null) p += parentBlock.Transform.Position;
        m_Transform.LocalPosition = p;
    }

    /// <summary>A sheep's touch: a grass burst where the grass was, then the grass is eaten.</summary>
    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (!other.SceneObject.CompareTag("Player") && !other.SceneObject.CompareTag("PlayerBody")) return;
        if (IsEaten) return;
        PlayGrassBurst();
        Collect();
    }

    // the collider goes off at the first touch, so one tuft is eaten once however many sheep parts touch it
    private bool IsEaten => m_Collider != null && !m_Collider.Enabled;

    private void PlayGrassBurst()
    {
        var effect = m_PoolManager?.GetParticleBase();
        if (effect == null) return;
        effect.SetSprite(m_PoolManager!.GrassParticleSprite);
        effect.Transform.Position = m_Transform.Position;
        effect.SceneObject.SetActive(true);
        effect.Play();
    }

    /// <summary>Eats the grass without the burst: boost charge for the flock, and the grass back to its pool.</summary>
    public void Collect()
    {
        if (IsEaten) return;

        DisableCollider();

        var gm = GameManager.Instance;
        var boost = gm?.Boost;
        if (boost != null) boost.AddBoost((TutorialManager.Instance?.IsRunning ?? false) ? m_Stats.m_TutorialGreenMatter : m_Stats.m_GreenMatter);

        SceneObject.SetActive(false);
        ReturnToPool();
    }

    public override void OnReturnToPool() => m_PoolManager?.ReturnCollectable(this);
}
