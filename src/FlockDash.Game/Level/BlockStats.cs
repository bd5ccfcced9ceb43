namespace FlockDash.Game.Level;

/// <summary>Which kind of collider a block copies from its template.</summary>
public enum EBlockColliderType
{
    /// <summary>A 2D box collider.</summary>
    Box2D = 0,

    /// <summary>Any other 2D collider, handled as an edge collider.</summary>
    Edge2D = 1,

    /// <summary>No collider.</summary>
    None = 2,
}

/// <summary>
/// What a road template looks like and how it collides. On a template it is the description; on a
/// pooled block it is the block's working copy, filled at every spawn.
/// </summary>
public class BlockStats : Component
{
    public Sprite? m_Sprite;
    public Collider2D? m_Collider;
    public string m_SortingLevel = "Obstacles";
    public string m_ObjectLayer = "Obstacle";

    public Sprite? Sprite { get => m_Sprite; set => m_Sprite = value; }
    public Collider2D? Collider { get => m_Collider; set => m_Collider = value; }
    public string SortingLevel { get => m_SortingLevel; set => m_SortingLevel = value; }
    public string ObjectLayer { get => m_ObjectLayer; set => m_ObjectLayer = value; }

    public virtual void Copy(BlockStats other)
    {
        m_Sprite = other.m_Sprite;
        m_Collider = other.m_Collider;
        m_SortingLevel = other.m_SortingLevel;
        m_ObjectLayer = other.m_ObjectLayer;
    }
}

/// <summary>Designer notes on a template; no behaviour reads them.</summary>
public sealed class BlockSettings : Component
{
    public float m_Damage;
    public bool m_IsPlatform;
    public bool m_IsCollectable;

    public float Damage { get => m_Damage; set => m_Damage = value; }
    public bool IsPlatform => m_IsPlatform;
    public bool IsCollectable => m_IsCollectable;
}

/// <summary>Marks the picture part of a template; carries no data.</summary>
public sealed class BlockModel : Component { }
