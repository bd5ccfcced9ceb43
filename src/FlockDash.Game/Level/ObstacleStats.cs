using FlockDash.Game.Core;

namespace FlockDash.Game.Level;

/// <summary>What an obstacle breaks into when it is hit: an index into <see cref="DestructionTypes"/>.</summary>
public enum DestructionMaterial
{
    none = -1,
    generic = 0,
    wood = 1,
    brick = 2,
    pottery = 3,
    metal = 4,
}

/// <summary>Kinds of grass placement, kept for the designers; nothing depends on them.</summary>
public enum ECollectableType
{
    GrassInMidAir = 0,
    GrassInJumpPath = 1,
    GrassOnRoad = 2,
    GrassOnVerticalBlock = 3,
    Max = 4,
}

/// <summary>Where a car's wheel goes, from one wheel marker of its template.</summary>
public readonly record struct WheelData(Vector3 wheelPosition);

/// <summary>
/// An obstacle template's description: the block stats plus a platform to stand on, what it breaks
/// into, an attached effect, a grass arrangement, wheel markers and a hinge.
/// </summary>
public sealed class ObstacleStats : BlockStats
{
    /// <summary>A second collision shape (a top to stand on); read from the template at spawn, not copied.</summary>
    public Collider2D? m_PlatformCollider;
    public bool m_IsDustructable;
    public DestructionMaterial m_DestructionMaterial = DestructionMaterial.none;
    public bool m_IsImmovable;
    public Template? m_ParticleSystemTemplate;
    public Sprite? m_ParticleSprite;
    public SceneObject? m_CollectableRootAttachPoint;
    public Template? m_CollectableArrangementTemplate;
    public SceneObject[] m_Wheels = Array.Empty<SceneObject>();
    public HingeJoint2D? m_Hinge;
    public Sprite? m_HingeSprite;

    public Collider2D? PlatformCollider => m_PlatformCollider;
    public bool IsDustructable => m_IsDustructable;
    public DestructionMaterial DestructionMaterial => m_DestructionMaterial;
    public int DestructionMaterialID => (int)m_DestructionMaterial;
    public bool IsImmovable => m_IsImmovable;
    public Sprite? ParticleSprite => m_ParticleSprite;
    public HingeJoint2D? Hinge => m_Hinge;
    public Sprite? HingeSprite => m_HingeSprite;

    public int WheelCount() => m_Wheels?.Length ?? 0;

    public WheelData GetWheelData(int index) => new(m_Wheels[index].Transform.LocalPosition);

    public override void Copy(BlockStats other)
    {
        base.Copy(other);
        if (other is not ObstacleStats o) return;
        m_IsDustructable = o.m_IsDustructable;
        m_DestructionMaterial = o.m_DestructionMaterial;
        m_IsImmovable = o.m_IsImmovable;
        m_ParticleSystemTemplate = o.m_ParticleSystemTemplate;
        m_ParticleSprite = o.m_ParticleSprite;
        m_CollectableRootAttachPoint = o.m_CollectableRootAttachPoint;
        m_CollectableArrangementTemplate = o.m_CollectableArrangementTemplate;
        m_Wheels = o.m_Wheels;
        m_Hinge = o.m_Hinge;
        m_HingeSprite = o.m_HingeSprite;
    }
}

/// <summary>A grass template's description: the boost charge it gives in play and in the tutorial.</summary>
public sealed class CollectableStats : BlockStats
{
    public float m_GreenMatter = 1f;
    public float m_TutorialGreenMatter = 1f;
    public Template? m_ParticleTemplate;

    public float GreenMatter { get => m_GreenMatter; set => m_GreenMatter = value; }
    public float TutorialGreenMatter { get => m_TutorialGreenMatter; set => m_TutorialGreenMatter = value; }

    public override void Copy(BlockStats other)
    {
        base.Copy(other);
        if (other is not CollectableStats c) return;
        m_GreenMatter = c.m_GreenMatter;
        m_TutorialGreenMatter = c.m_TutorialGreenMatter;
        m_ParticleTemplate = c.m_ParticleTemplate;
    }
}

/// <summary>
/// The break-up effect template of each obstacle material, indexed by <see cref="DestructionMaterial"/>.
/// </summary>
[TuningRecord]
public sealed class DestructionTypes
{
    public Template?[] m_DestructionEffects = Array.Empty<Template?>();

    /// <summary>The effect of a material index; none (logged) when the list has no entry for it.</summary>
    public Template? GetDestructioneffect(int index)
    {
        if (m_DestructionEffects != null && index >= 0 && index < m_DestructionEffects.Length) return m_DestructionEffects[index];
        Log.WarningOnce("destruction:" + index, $"DestructionTypes: no destruction effect for material {index} - check setup!");
        return null;
    }
}

/// <summary>What an obstacle does when something hits it; the game's obstacles do nothing extra.</summary>
public abstract class ObstacleImpactBase : Behaviour
{
    public virtual void OnImpact(SceneObject hitObject) { }
}

public sealed class BreakableObstacleImpact : ObstacleImpactBase
{
    public override void OnImpact(SceneObject hitObject) { }
}

public sealed class ImmovableObstacleImpact : ObstacleImpactBase
{
    public override void OnImpact(SceneObject hitObject) { }
}
