using FlockDash.Game.Core;

namespace FlockDash.Game.Player;

/// <summary>
/// Holds the sheep that are out of play, oldest first, as hidden and inactive children: the whole
/// flock before a run releases it, and every sheep the van has captured. Released sheep go back
/// under the game manager's sheep root.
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

    /// <summary>Releases every sheep at one spot, in order; only the first, the lead, gets its physics back.</summary>
    public void ReleaseFlock(Vector3 fv3Position)
    {
        for (int i = 0; i < m_SheepList.Count; i++)
        {
            var sheep = m_SheepList[i];
            ReleaseNPC(sheep, fv3Position);
            if (i == 0) ReleasePlayer(sheep);
        }
        m_SheepList.Clear();
    }

    /// <summary>Puts a sheep back on the road at the given x and y; its physics stays as it was before capture.</summary>
    public void ReleaseNPC(PlayerController npc, Vector3 fv3Position)
    {
        var root = GameManager.Instance?.SheepRootTransform;
        npc.Transform.SetParent(root, keepWorldPosition: false);
        npc.Transform.LocalPosition = new Vector3(fv3Position.X, fv3Position.Y, npc.Transform.LocalPosition.Z);
        npc.Transform.LocalRotation = 0f;
        npc.OnReleased();
    }

    /// <summary>Releases the sheep at an index (0 is the earliest captured) and takes it out of the pen; none for an index past the end.</summary>
    public PlayerController? ReleaseNPC(int nSheepIndex, Vector3 fv3Position)
    {
        if (nSheepIndex < 0 || nSheepIndex >= m_SheepList.Count) return null;
        var sheep = m_SheepList[nSheepIndex];
        ReleaseNPC(sheep, fv3Position);
        m_SheepList.RemoveAt(nSheepIndex);
        return sheep;
    }

    /// <summary>Gives a released sheep the lead's physics: ground contact, body collider, a dynamic body.</summary>
    public void ReleasePlayer(PlayerController player)
    {
        player.PlayRunAnim(false);
        player.EnableGroundCollision();
        player.EnableBodyCollider(true);
        if (player.RigidBody != null) player.RigidBody.IsKinematic = false;
    }

    public PlayerController? GetSheep(int nSheepIndex)
    {
        if (nSheepIndex >= 0 && nSheepIndex < m_SheepList.Count) return m_SheepList[nSheepIndex];
        Log.Error("Invalid sheep index - check setup!");
        return null;
    }
}
