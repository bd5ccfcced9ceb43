/*
 * Keeps the Aether joints in line with the Joint2D components registered here. A new or remade
 * joint is only queued; FlushPendingJoints later tries to build each queued one through TryMake,
 * and those whose bodies are not ready stay queued. When a body goes, its joints are unmade and
 * queued again, so they can be rebuilt once a body is back.
 */
namespace FlockDash.Engine;

public sealed partial class PhysicsWorld
{
    private readonly List<Joint2D> _joints = new();
    /// <summary>
    /// Holds the joints whose Pending flag is set; the flag guards against queueing one twice, so
    /// change both together.
    /// </summary>
    private readonly List<Joint2D> _pendingJoints = new();

    internal void AddJoint(Joint2D j)
    {
        if (j.World == this) return;
        j.World = this;
        _joints.Add(j);
        MarkJointPending(j);
    }

    internal void RemoveJoint(Joint2D j)
    {
        if (j.World != this) return;
        Unmake(j);
        _joints.Remove(j);
        if (j.Pending) { _pendingJoints.Remove(j); j.Pending = false; }
        j.World = null;
    }

    internal void RemakeJoint(Joint2D j)
    {
        if (j.World != this) return;
        Unmake(j);
        MarkJointPending(j);
    }

    private void MarkJointPending(Joint2D j)
    {
        if (j.Pending) return;
        j.Pending = true;
        _pendingJoints.Add(j);
    }

    private void Unmake(Joint2D j)
    {
        if (j.AetherJoint == null) return;
        // Aether takes a body's joints out along with the body, so the joint may already have no
        // world to be removed from.
        if (j.AetherJoint.World != null) World.Remove(j.AetherJoint);
        j.AetherJoint = null;
        j.MadeWithSelf = j.MadeWithConnected = null;
    }

    /// <summary>A body came into the world: joints waiting for it get made at the next sync.</summary>
    private void MarkJointsOf(RigidBody2D rb)
    {
        for (int i = 0; i < _joints.Count; i++)
        {
            var j = _joints[i];
            if (j.AetherJoint == null && (j.SceneObject == rb.SceneObject || j.ConnectedBody == rb)) MarkJointPending(j);
        }
    }

    /// <summary>A body leaves the world for good: joints on it are unmade and wait for a body again.</summary>
    private void DropJointsOf(RigidBody2D rb)
    {
        for (int i = 0; i < _joints.Count; i++)
        {
            var j = _joints[i];
            // Compares the bodies the joint was built with, which still match if ConnectedBody has
            // been changed since.
            if (j.MadeWithSelf == rb || j.MadeWithConnected == rb)
            {
                Unmake(j);
                MarkJointPending(j);
            }
        }
    }

    private void FlushPendingJoints()
    {
        // Compacts the list in place, in order: if only b of [a, b, c] fails, it moves to slot 0,
        // keep ends at 1 and the last two entries are cut.
        int keep = 0;
        for (int i = 0; i < _pendingJoints.Count; i++)
        {
            var j = _pendingJoints[i];
            if (j.World != this || !j.Pending) continue;
            if (TryMake(j)) j.Pending = false;
            else _pendingJoints[keep++] = j;
        }
        _pendingJoints.RemoveRange(keep, _pendingJoints.Count - keep);
    }

    private bool TryMake(Joint2D j)
    {
        var self = j.AttachedRigidbody;
        if (self?.Body == null || self.World != this)
        {
            Context.Log.WriteOnce(LogLevel.Warning, "joint-no-body:" + j.SceneObject.Name, $"{j}: needs an active RigidBody2D on its object - check setup!");
            return false;
        }
        var connected = j.ConnectedBody;
        // A connected body that is set but not ready makes the joint wait; only a null one ties it
        // to _worldAnchor.
        if (connected != null && (connected.IsDestroyed || connected.Body == null || connected.World != this)) return false;
        var joint = j.Make(self.Body, connected?.Body ?? _worldAnchor, connected == null);
        World.Add(joint);
        j.AetherJoint = joint;
        j.MadeWithSelf = self;
        j.MadeWithConnected = connected;
        j.ApplySettingsIfMade();
        return true;
    }
}
