using FlockDash.Game.Chaser;
using Microsoft.CSharp.RuntimeBinder;

namespace FlockDash.Game.Core;

/// <summary>
/// The game manager's calls into the road: floor streaming, the block generator and the pools.
/// Their classes are built alongside this one and are not in the game yet, so until they are,
/// the references are plain behaviours and the calls are bound by name when they happen; a call
/// the road does not answer is logged once and skipped. Typed references replace this when the
/// road's classes arrive.
/// </summary>
public sealed partial class GameManager
{
    // set by the scene builder, as an editor would
    public Behaviour? m_FloorManager;
    public Behaviour? m_PCGManager;
    public Behaviour? m_PoolManager;

    public Behaviour? PCGManager => m_PCGManager;
    public Behaviour? PoolManager => m_PoolManager;

    private ContainmentController? ContainmentFacility
    {
        get
        {
            ContainmentController? building = null;
            Road(m_FloorManager, "ContainmentFacility", f => building = f.ContainmentFacility as ContainmentController);
            return building ?? m_CameraTarget?.m_ContainmentFacility;
        }
    }

    private void FloorSetRunning(bool bIsRunning) => Road(m_FloorManager, "SetRunning", f => f.SetRunning(bIsRunning));
    private void FloorBeginStartSequence(bool bIsReset, SceneObject? gorvinObj) => Road(m_FloorManager, "BeginStartSequence", f => f.BeginStartSequence(bIsReset, gorvinObj));
    private void FloorCameraPositionChanged(float x) => Road(m_FloorManager, "OnCameraPositionChanged", f => f.OnCameraPositionChanged(x));
    private void FloorGameOver() => Road(m_FloorManager, "OnGameOver", f => f.OnGameOver());
    private void FloorRemoveAllBlocks() => Road(m_FloorManager, "RemoveAllBlocks", f => f.RemoveAllBlocks());
    private void FloorRemoveAllCollectables() => Road(m_FloorManager, "RemoveAllCollectables", f => f.RemoveAllCollectables());
    private void FloorDisableObstacles() => Road(m_FloorManager, "DisableObstacles", f => f.DisableObstacles());
    private void FloorEnableObstacles() => Road(m_FloorManager, "EnableObstacles", f => f.EnableObstacles());
    private void FloorBlockBecameVisible(Behaviour block, bool bVisible) => Road(m_FloorManager, "OnBlockBecameVisible", f => f.OnBlockBecameVisible((dynamic)block, bVisible));
    private void PCGSetStats(int difficulty) => Road(m_PCGManager, "SetPCGStats", p => p.SetPCGStats(difficulty));
    private void PCGInitialiseLevel() => Road(m_PCGManager, "InitialiseLevel", p => p.InitialiseLevel());
    private static void ObstacleReact(Behaviour obstacle) => Road(obstacle, "OnCollisionWithPlayer", o => o.OnCollisionWithPlayer());

    private static void Road(Behaviour? target, string member, Action<dynamic> call)
    {
        if (target == null) return;
        try { call(target); }
        catch (RuntimeBinderException e)
        {
            Log.WarningOnce("GameManager.Road." + target.GetType().Name + "." + member,
                $"GameManager: {target.GetType().Name} does not answer {member} ({e.Message}); skipped");
        }
    }
}
