using FlockDash.Game.Scenery;

namespace FlockDash.Game.Chaser;

/// <summary>
/// The van's grabbing arm: a pivot (this object) that turns, a pole that stretches along its x
/// and a head at the pole's end. The length is in world units from the pivot to the head.
/// </summary>
public sealed class GrabberController : Behaviour
{
    public enum ArmState { idle = 0, extending = 1, retracting = 2 }

    private float _length;
    private float _angle;

    /// <summary>Pole x scale per world unit of length: the pole picture is 1 / 0.28 units long.</summary>
    public float _scaleToWorldConverter = 0.28f;

    public SceneObject? pole;
    public SceneObject? head;
    public CheapLightning? m_Effects;
    public ArmState armState;

    public float Length
    {
        get => _length;
        set => SetGrabberLength(value);
    }

    /// <summary>Degrees about the view axis; positive turns the arm up.</summary>
    public float Angle
    {
        get => _angle;
        set => SetGrabberAngle(value);
    }

    public void SetGrabberLength(float newLength)
    {
        _length = newLength;
        if (pole != null)
        {
            var s = pole.Transform.LocalScale;
            pole.Transform.LocalScale = new Vector3(_scaleToWorldConverter * newLength, s.Y, s.Z);
        }
        if (head != null)
        {
            var p = head.Transform.LocalPosition;
            head.Transform.LocalPosition = new Vector3(newLength, p.Y, p.Z);
        }
        m_Effects?.SetSize(newLength);
    }

    public void SetGrabberAngle(float newAngle)
    {
        _angle = newAngle;
        Transform.LocalRotation = newAngle;
    }
}
