/*
 * Forwards the manager's calls to the floor and the block generator, each skipped when its manager
 * is not set, so callers elsewhere in the class need no null checks of their own.
 */
using FlockDash.Game.Chaser;
using FlockDash.Game.Level;

namespace FlockDash.Game.Core;

/// <summary>The game manager's calls into the road: floor streaming, the block generator and the pools.</summary>
public sealed partial class GameManager
{
    // set by the scene builder, as an editor would
    public FloorManager? m_FloorManager;
    public PCGManager? m_PCGManager;
    public PoolManager? m_PoolManager;

    public PCGManager? PCGManager => m_PCGManager;
    public PoolManager? PoolManager => m_PoolManager;

    /// <summary>
    /// The floor's building comes first; the camera target's is used when there is no floor manager
    /// or it has no building, and the result can still be null.
    /// </summary>
    private ContainmentController? ContainmentFacility => m_FloorManager?.ContainmentFacility ?? m_CameraTarget?.m_ContainmentFacility;

    private void FloorSetRunning(bool bIsRunning) => m_FloorManager?.SetRunning(bIsRunning);
    /// <summary>
    /// bIsReset is true for a fresh run and false for a continue.
    /// </summary>
    private void FloorBeginStartSequence(bool bIsReset, SceneObject? gorvinObj) => m_FloorManager?.BeginStartSequence(bIsReset, gorvinObj);
    private void FloorCameraPositionChanged(float x) => m_FloorManager?.OnCameraPositionChanged(x);
    /// <summary>
    /// Called at death and on quitting, but also in mid-run after each completed mini-game.
    /// </summary>
    private void FloorGameOver() => m_FloorManager?.OnGameOver();
    private void FloorRemoveAllBlocks() => m_FloorManager?.RemoveAllBlocks();
    private void FloorRemoveAllCollectables() => m_FloorManager?.RemoveAllCollectables();
    private void FloorDisableObstacles() => m_FloorManager?.DisableObstacles();
    private void FloorEnableObstacles() => m_FloorManager?.EnableObstacles();
    private void FloorBlockBecameVisible(BlockBase block, bool bVisible) => m_FloorManager?.OnBlockBecameVisible(block, bVisible);
    private void PCGSetStats(int difficulty) => m_PCGManager?.SetPCGStats(difficulty);
    private void PCGInitialiseLevel() => m_PCGManager?.InitialiseLevel();
    private static void ObstacleReact(Obstacle obstacle) => obstacle.OnCollisionWithPlayer();
}
