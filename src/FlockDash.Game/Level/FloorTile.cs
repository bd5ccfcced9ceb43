namespace FlockDash.Game.Level;

/// <summary>One tile of the floor ring. Only its transform is used: the floor moves tiles itself.</summary>
public sealed class FloorTile : Component
{
    public Transform m_Transform = null!;
    private BlockBase? m_GroundBlock;
    private BlockBase? m_MidAirBlock;
    public bool m_bIsVisible;
    public Action<FloorTile, bool>? m_OnBecameVisibleCallback;

    public BlockBase? GroundBlock { get => m_GroundBlock; set => m_GroundBlock = value; }
    public BlockBase? MidAirBlock { get => m_MidAirBlock; set => m_MidAirBlock = value; }

    protected override void Awake() => m_Transform = base.Transform;

    /// <summary>Tiles do not report their visibility; the floor balances them by the camera.</summary>
    public void SetOnBecameVisibleCallback(Action<FloorTile, bool>? callback) { }
}
