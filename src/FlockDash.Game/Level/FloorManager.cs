using FlockDash.Game.Core;

namespace FlockDash.Game.Level;

using FlockDash.Game.Chaser;
using Camera = FlockDash.Engine.Camera;

/// <summary>
/// Keeps the ground under the camera and feeds the road ahead of it: a ring of 16 floor tiles moved
/// along as the camera goes, one ground and one mid-air slot filled per camera move beyond the right
/// edge of the view, passed blocks given back to the pools, and the road cleared on request with
/// PCGCleared sent once it is empty.
/// </summary>
public sealed class FloorManager : Behaviour
{
    public const int NUM_FLOOR_TILES = 16;

    public PCGManager? m_PCGManager;
    public PoolManager? m_PoolManager;
    public ContainmentController? m_ContainmentFacility;
    public Template? m_SpecialFloorTileTemplate;
    public Template? m_StandardFloorTileTemplate;
    public List<FloorTile> m_FloorTileList = null!;
    public List<BlockBase> m_BlockList = null!;
    public List<BlockBase> m_RemovableBlockList = null!;
    public SceneObject? m_RootFloorObj;
    public float m_SpriteWidth;
    public float m_SpriteWidthOverTwo;
    public bool m_bIsRunning;
    public bool m_bIsObstaclesEnabled = true;
    public float m_fBlockPlacementMarker;
    public float m_fPreviousBlockRightEdge;
    public float m_fPreviousMidAirBlockRightEdge;
    public float m_fBlockPositionY;
    public float m_fMidAirBlockPositionY = 3.5f;
    public float m_fBlockPositionZ;
    public BlockBase? m_PreviousBlock;
    public BlockBase? m_PreviousMidAirBlock;
    public bool m_bNotifyOnPCGClear;
    public FloorTile? m_CurrentFloorTile;
    public Transform? m_CurrentFloorTileTransform;

    private EventDelegate? _onGameEvent;

    public ContainmentController? ContainmentFacility => m_ContainmentFacility;
    public float BlockPlacementMarker { get => m_fBlockPlacementMarker; set => m_fBlockPlacementMarker = value; }
    public IReadOnlyList<BlockBase> BlockList => m_BlockList;
    public IReadOnlyList<FloorTile> FloorTiles => m_FloorTileList;
    public bool IsRunning => m_bIsRunning;
    public bool IsObstaclesEnabled => m_bIsObstaclesEnabled;

    protected override void Awake()
    {
        _onGameEvent = OnGameEvent;
        EventManager.OnGameEvent += _onGameEvent;
    }

    protected override void OnDestroy()
    {
        if (_onGameEvent != null) EventManager.OnGameEvent -= _onGameEvent;
    }

    protected override void Start() => BuildFloor();

    /// <summary>Lays out the ring of tiles around the camera, one of them the special tile.</summary>
    private void BuildFloor()
    {
        var cam = Camera.Main;
        float camX = cam != null ? cam.Transform.Position.X : 0f;
        m_FloorTileList = new List<FloorTile>(NUM_FLOOR_TILES);
        m_BlockList = new List<BlockBase>(64);
        m_RemovableBlockList = new List<BlockBase>(64);
        m_RootFloorObj = new SceneObject("RootFloorGO");

        if (m_StandardFloorTileTemplate == null)
        {
            Log.Error("FloorManager: no standard floor tile template - check setup!");
            return;
        }
        // v = 1 gives 16, and then no tile is special
        int special = (int)(Random.Range(0f, 1f) * NUM_FLOOR_TILES);
        float x = 0f;
        bool passedCamera = false;
        for (int i = 0; i < NUM_FLOOR_TILES; i++)
        {
            var template = i == special && m_SpecialFloorTileTemplate != null ? m_SpecialFloorTileTemplate : m_StandardFloorTileTemplate;
            var obj = template.Instantiate();
            obj.Name = "Tile_" + i.ToString("00", System.Globalization.CultureInfo.InvariantCulture);
            var tile = obj.AddComponent<FloorTile>();
            if (i == 0)
            {
                var box = obj.GetComponent<BoxCollider2D>();
                if (box == null) Log.Error($"FloorManager: the floor tile \"{template.Name}\" has no box collider to measure - check setup!");
                m_SpriteWidth = box != null ? box.Bounds.Size.X : 4f;
                m_SpriteWidthOverTwo = m_SpriteWidth / 2f;
                x = -m_SpriteWidth * (NUM_FLOOR_TILES / 2);
            }
            var own = obj.Transform.Position;
            obj.Transform.SetParent(m_RootFloorObj.Transform, keepWorldPosition: false);
            obj.Transform.Position = new Vector3(x, own.Y, own.Z);
            m_FloorTileList.Add(tile);

            if (!passedCamera && x >= camX)
            {
                passedCamera = true;
                // the very first tile right of the camera leaves no current tile
                if (i > 0)
                {
                    var before = m_FloorTileList[i - 1];
                    m_CurrentFloorTile = x - camX < camX - before.Transform.Position.X ? tile : before;
                }
            }
            x += m_SpriteWidth;
        }

        BalanceFloorTiles();
        m_fPreviousBlockRightEdge = GetInitialBlockPositionX();
        m_fPreviousMidAirBlockRightEdge = GetInitialBlockPositionX();
    }

    protected override void Update()
    {
        BalanceFloorTiles();
        if (!m_bNotifyOnPCGClear) return;
        RemoveOffScreenBlocks();
        RemoveAllOffScreenCollectables();
        if (m_BlockList.Count == 0)
        {
            m_bNotifyOnPCGClear = false;
            EventManager.SendGameEvent(EGameEventId.PCGCleared);
        }
    }

    /// <summary>
    /// Moves tiles from one end of the ring to the other so the tile nearest the camera stays in the
    /// middle; the current tile changes by at most one tile per frame.
    /// </summary>
    public void BalanceFloorTiles()
    {
        var cam = Camera.Main;
        if (cam == null || m_CurrentFloorTile == null || m_FloorTileList == null) return;
        float a = cam.Transform.Position.X;
        int b = m_FloorTileList.IndexOf(m_CurrentFloorTile);
        float p = m_CurrentFloorTile.Transform.Position.X;
        int c;
        if (a > p)
        {
            if (b + 1 >= m_FloorTileList.Count) return;
            var next = m_FloorTileList[b + 1];
            if (!(a - p > next.Transform.Position.X - a)) return;
            m_CurrentFloorTile = next;
            c = b + 1;
            int d = NUM_FLOOR_TILES - 1 - c;
            for (int n = c - d; n > 0; n--) RemoveFloorTile(m_FloorTileList[0], false);
        }
        else
        {
            if (b - 1 < 0) return;
            var before = m_FloorTileList[b - 1];
            if (!(p - a > a - before.Transform.Position.X)) return;
            m_CurrentFloorTile = before;
            c = b - 1;
            int d = NUM_FLOOR_TILES - 1 - c;
            for (int n = d - c; n > 0; n--) RemoveFloorTile(m_FloorTileList[^1], true);
        }
    }

    /// <summary>Moves one tile to the front of the ring (left of the first) or to its end (right of the last).</summary>
    public void RemoveFloorTile(FloorTile floorTile, bool bInsertAtFront)
    {
        var t = floorTile.Transform;
        var lp = t.LocalPosition;
        if (bInsertAtFront)
        {
            m_FloorTileList.RemoveAt(m_FloorTileList.Count - 1);
            float firstX = m_FloorTileList[0].Transform.LocalPosition.X;
            m_FloorTileList.Insert(0, floorTile);
            t.LocalPosition = new Vector3(firstX - m_SpriteWidth, lp.Y, lp.Z);
        }
        else
        {
            m_FloorTileList.RemoveAt(0);
            float lastX = m_FloorTileList[^1].Transform.LocalPosition.X;
            m_FloorTileList.Add(floorTile);
            t.LocalPosition = new Vector3(lastX + m_SpriteWidth, lp.Y, lp.Z);
        }
    }

    /// <summary>The camera's right edge in world x.</summary>
    public float GetInitialBlockPositionX()
    {
        var cam = Camera.Main;
        if (cam == null) return 0f;
        return cam.Transform.Position.X + cam.OrthographicSize * (Screen.Width / (float)Screen.Height);
    }

    /// <summary>Fills at most one mid-air slot and one ground slot beyond the right edge of the view.</summary>
    public void OnCameraPositionChanged(float fCameraPositionX)
    {
        var cam = Camera.Main;
        if (cam == null) return;
        float r = cam.OrthographicSize * (Screen.Width / (float)Screen.Height) + fCameraPositionX;
        if (m_fPreviousMidAirBlockRightEdge <= r) AddMidAirBlock();
        if (r >= m_fPreviousBlockRightEdge) AddBlock();
    }

    private void AddBlock()
    {
        if (m_PCGManager == null) return;
        float x = GetInitialBlockPositionX();
        if (m_PreviousBlock != null && m_fPreviousBlockRightEdge > x) x = m_fPreviousBlockRightEdge;
        float g = GameManager.Instance?.GapBetweenBlocks ?? 0f;

        if (!m_PCGManager.PlaceBlockAtPosition(new Vector3(x + g, m_fBlockPositionY, m_fBlockPositionZ), out var block)) return;
        if (block != null)
        {
            Admit(block);
            m_PreviousBlock = block;
            m_fPreviousBlockRightEdge = block.GetRightHandEdgePositionX();
        }
        else
        {
            m_fPreviousBlockRightEdge += g;
            m_PCGManager.PlaceCollectableAtPosition(new Vector3(x + g, m_fBlockPositionY + 1f, m_fBlockPositionZ));
        }
    }

    private void AddMidAirBlock()
    {
        if (m_PCGManager == null) return;
        float x = GetInitialBlockPositionX();
        if (m_PreviousMidAirBlock != null) x = Math.Max(x, m_fPreviousMidAirBlockRightEdge);
        else if (m_PreviousBlock != null) x = Math.Max(x, m_fPreviousBlockRightEdge);
        float g = GameManager.Instance?.GapBetweenMidAirBlocks ?? 0f;

        if (!m_PCGManager.PlaceMidAirBlockAtPosition(new Vector3(x + g, m_fMidAirBlockPositionY, m_fBlockPositionZ), out var block)) return;
        if (block != null)
        {
            Admit(block);
            m_PreviousMidAirBlock = block;
            m_fPreviousMidAirBlockRightEdge = block.GetRightHandEdgePositionX();
        }
        else m_fPreviousMidAirBlockRightEdge += g;
    }

    // While the obstacles are switched off after a hit, one placed meanwhile is switched off too:
    // the lead could otherwise run into a block whose hits no longer count and be held there.
    private void Admit(BlockBase block)
    {
        m_BlockList.Add(block);
        if (!m_bIsObstaclesEnabled && block is Obstacle obstacle) obstacle.SetAsZombie(true);
    }

    public void OnGameEvent(EGameEventId eGameEventId)
    {
        if (eGameEventId != EGameEventId.PCGDisabled || m_BlockList == null) return;
        RemoveOffScreenBlocks();
        RemoveAllOffScreenCollectables();
        if (m_BlockList.Count == 0) EventManager.SendGameEvent(EGameEventId.PCGCleared);
        else m_bNotifyOnPCGClear = true;
    }

    /// <summary>A block came on screen or left it; one that left goes back to its pool.</summary>
    public void OnBlockBecameVisible(BlockBase? block, bool bVisible)
    {
        if (block == null || GameManager.Instance == null || Camera.Main == null) return;
        block.IsRemovable = !bVisible;
        if (!bVisible) RemoveBlock(block);
    }

    public void RemoveBlock(BlockBase block)
    {
        m_BlockList.Remove(block);
        Park(block);
        if (m_bNotifyOnPCGClear && m_BlockList.Count == 0)
        {
            m_bNotifyOnPCGClear = false;
            EventManager.SendGameEvent(EGameEventId.PCGCleared);
        }
    }

    private static void Park(BlockBase block)
    {
        block.Transform.SetParent(null, keepWorldPosition: true);
        if (block.SpriteRenderer != null) block.SpriteRenderer.Enabled = false;
        block.SceneObject.SetActive(false);
        block.ReturnToPool();
    }

    /// <summary>Blocks not on screen (those ahead that have not appeared yet) go back at once.</summary>
    public void RemoveOffScreenBlocks()
    {
        m_RemovableBlockList.Clear();
        for (int i = 0; i < m_BlockList.Count; i++) if (m_BlockList[i].IsOffScreen()) m_RemovableBlockList.Add(m_BlockList[i]);
        for (int i = 0; i < m_RemovableBlockList.Count; i++)
        {
            var block = m_RemovableBlockList[i];
            Park(block);
            m_BlockList.Remove(block);
        }
        m_RemovableBlockList.Clear();
    }

    public void RemoveAllOffScreenCollectables()
    {
        if (m_PoolManager == null) return;
        m_RemovableBlockList.Clear();
        var active = m_PoolManager.ActiveCollectables;
        for (int i = 0; i < active.Count; i++) if (active[i].IsOffScreen()) m_RemovableBlockList.Add(active[i]);
        for (int i = 0; i < m_RemovableBlockList.Count; i++) Park(m_RemovableBlockList[i]);
        m_RemovableBlockList.Clear();
    }

    /// <summary>At the end of a run every block goes back, on screen or not, and the obstacles count again.</summary>
    public void RemoveAllBlocks()
    {
        if (m_BlockList == null) return;
        m_RemovableBlockList.Clear();
        m_RemovableBlockList.AddRange(m_BlockList);
        m_BlockList.Clear();
        for (int i = 0; i < m_RemovableBlockList.Count; i++) Park(m_RemovableBlockList[i]);
        m_RemovableBlockList.Clear();
        ResetObstacles();
    }

    public void RemoveAllCollectables() => m_PoolManager?.ReturnAllCollectables();

    /// <summary>The next slots start one gap right of the camera's right edge.</summary>
    public void OnGameOver()
    {
        m_PreviousBlock = null;
        m_PreviousMidAirBlock = null;
    }

    public void OnExtraLifeAdSequence() => OnGameOver();

    /// <summary>
    /// The obstacles count again after a hit, except those the lead has already run into while they
    /// were off: switched on around the lead, one would catch it through no fault of the player, and
    /// a ramp's outline would hold it inside for good. Those go on the "NonCollidingLayer", which
    /// switching leaves alone, until they are given back to the pool.
    /// </summary>
    public void EnableObstacles()
    {
        m_bIsObstaclesEnabled = true;
        var lead = GameManager.Instance?.Player;
        float reached = float.NegativeInfinity;
        if (lead != null && !lead.IsDestroyed) reached = lead.m_BoxCollider2D != null ? lead.m_BoxCollider2D.Bounds.Max.X : lead.Transform.Position.X;
        SwitchObstacles(false, reached);
    }

    public void DisableObstacles()
    {
        m_bIsObstaclesEnabled = false;
        DisableObjects(true);
    }

    /// <summary>True puts every live obstacle (those not already destroyed) on the "Zombie" layer; false takes it back off.</summary>
    public void DisableObjects(bool bEnable) => SwitchObstacles(bEnable, float.NegativeInfinity);

    // Switching back on lets through for good the obstacles whose left edge lies before fLetThroughBeforeX.
    private void SwitchObstacles(bool bOff, float fLetThroughBeforeX)
    {
        if (m_PoolManager == null) return;
        int destroyed = LayerMask.NameToLayer("DestroyedObject");
        int letThrough = LayerMask.NameToLayer("NonCollidingLayer");
        var active = m_PoolManager.ActiveObstacles;
        for (int i = 0; i < active.Count; i++)
        {
            var obstacle = active[i];
            if (obstacle.SceneObject.Layer == destroyed) continue;
            if (!bOff && obstacle.Transform.Position.X - obstacle.SpriteWidthOverTwo < fLetThroughBeforeX)
                obstacle.SceneObject.Layer = letThrough;
            else obstacle.SetAsZombie(bOff);
        }
    }

    /// <summary>
    /// A new run, or a road cleared at the end of one, starts with the obstacles counting: a run that
    /// ended while they were off after a hit must not leave the next run's obstacles harmless.
    /// </summary>
    private void ResetObstacles()
    {
        m_bIsObstaclesEnabled = true;
        DisableObjects(false);
    }

    public void SetRunning(bool bIsRunning) => m_bIsRunning = bIsRunning;

    /// <summary>
    /// Places the containment building on the road two tiles left of the camera's tile, and the van
    /// beside it. The building's foot, where the flock breaks out, stands on the tile's top: a tile's
    /// own origin is its middle, inside the ground.
    /// </summary>
    public void BeginStartSequence(bool bIsReset, SceneObject? gorvinObj)
    {
        var gm = GameManager.Instance;
        var target = gm?.CameraTarget;
        if (target != null)
        {
            if (bIsReset) target.AutoPanToContainmentFacility();
            else target.AutoStartAfterAd();
        }

        m_fPreviousBlockRightEdge = GetInitialBlockPositionX();
        m_fPreviousMidAirBlockRightEdge = GetInitialBlockPositionX();
        ResetObstacles();

        if (m_ContainmentFacility == null || m_FloorTileList == null || m_FloorTileList.Count == 0)
        {
            Log.Error("FloorManager: no containment building or floor to place it on - check setup!");
            return;
        }
        int index = m_CurrentFloorTile != null ? m_FloorTileList.IndexOf(m_CurrentFloorTile) - 2 : 3;
        index = Math.Clamp(index, 0, m_FloorTileList.Count - 1);
        var tile = m_FloorTileList[index];
        var tilePos = tile.Transform.Position;
        var building = m_ContainmentFacility.Transform;
        building.LocalPosition = new Vector3(tilePos.X, RoadSurfaceY(tile), building.LocalPosition.Z);
        m_ContainmentFacility.SceneObject.SetActive(true);

        if (gorvinObj != null) gorvinObj.Transform.Position += new Vector3(building.LocalPosition.X, 0f, 0f);

        if (gm != null && gm.IsSecondRun())
        {
            var p = building.Position;
            building.Position = new Vector3(1f, p.Y, p.Z);
        }
    }

    /// <summary>The road's surface on a tile: the top of its box collider (its own y without one).</summary>
    private static float RoadSurfaceY(FloorTile tile)
    {
        var box = tile.SceneObject.GetComponent<BoxCollider2D>();
        return box != null ? box.Bounds.Max.Y : tile.Transform.Position.Y;
    }
}
