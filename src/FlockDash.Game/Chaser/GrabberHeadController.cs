using FlockDash.Game.Core;

namespace FlockDash.Game.Chaser;

/// <summary>
/// Sits on the arm's head, whose trigger is the grab collider: touching a sheep's body seizes it.
/// The trigger is only switched on during a reach meant to succeed.
/// </summary>
public sealed class GrabberHeadController : Behaviour
{
    public const string PlayerBodyTag = "PlayerBody";

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (other.SceneObject.CompareTag(PlayerBodyTag)) EventManager.SentPlayerGrabbedEvent();
    }
}
