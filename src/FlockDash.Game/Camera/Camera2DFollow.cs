using FlockDash.Game.Core;

namespace FlockDash.Game.Camera;

/// <summary>
/// The run's minimal form of the main camera's follow: after every frame update it moves the
/// camera to the camera target's x, keeping its own height and depth. No smoothing, zoom, shake
/// or punch yet; the camera issue replaces it.
/// </summary>
public sealed class Camera2DFollow : Behaviour
{
    public CameraTarget? m_CameraTarget;

    protected override void LateUpdate()
    {
        if (m_CameraTarget == null) return;
        var p = Transform.Position;
        Transform.Position = new Vector3(m_CameraTarget.Transform.Position.X, p.Y, p.Z);
    }

    public void DoCameraShake() { }

    public void DoCameraPunch() { }

    public void ZoomTo(float targetSize, bool restore) { }
}
