using FlockDash.Game.Core;

namespace FlockDash.Game.Level;

/// <summary>
/// Makes a mid-air platform's top one way: it is solid only while the lead's feet are above it, so
/// the lead jumps up through it and lands on it, and a lead that meets its end side on mid-jump
/// passes instead of being held there.
/// </summary>
public sealed class OneWayPlatform : Behaviour
{
    // how far below the top the feet may be and still count as landing on it (one physics step's sink)
    private const float Tolerance = 0.05f;

    public Collider2D? m_Top;

    protected override void FixedUpdate()
    {
        if (m_Top == null) return;
        var feet = GameManager.Instance?.Player?.m_CircleCollider2D;
        m_Top.Enabled = feet != null && feet.Bounds.Min.Y >= m_Top.Bounds.Max.Y - Tolerance;
    }
}
