using FlockDash.Game.Core;

namespace FlockDash.Game.Player;

/// <summary>
/// Stand-in for the sheep pen until the flock work lands: it holds sheep out of play, oldest
/// first, as hidden children, and lets them out under the game manager's sheep root. The flock
/// work replaces this file.
/// </summary>
public sealed class SheepPen : Behaviour
{
    private readonly List<PlayerController> m_SheepList = new();

    public int NumSheep => m_SheepList.Count;

    public void AddSheep(PlayerController player)
    {
        m_SheepList.Add(player);
        player.Transform.SetParent(Transform, keepWorldPosition: false);
        player.OnCaptured();
    }

    public void ReleaseFlock(Vector3 fv3Position)
    {
        for (int i = 0; i < m_SheepList.Count; i++)
        {
            ReleaseNPC(m_SheepList[i], fv3Position);
            if (i == 0 && m_SheepList[i].RigidBody != null) m_SheepList[i].RigidBody!.IsKinematic = false;
        }
        m_SheepList.Clear();
    }

    public void ReleaseNPC(PlayerController npc, Vector3 fv3Position)
    {
        npc.Transform.SetParent(GameManager.Instance?.SheepRootTransform, keepWorldPosition: false);
        npc.Transform.LocalPosition = new Vector3(fv3Position.X, fv3Position.Y, npc.Transform.LocalPosition.Z);
        npc.OnReleased();
    }

    public PlayerController? ReleaseNPC(int nSheepIndex, Vector3 fv3Position)
    {
        if (nSheepIndex < 0 || nSheepIndex >= m_SheepList.Count) return null;
        var sheep = m_SheepList[nSheepIndex];
        ReleaseNPC(sheep, fv3Position);
        m_SheepList.RemoveAt(nSheepIndex);
        return sheep;
    }
}
