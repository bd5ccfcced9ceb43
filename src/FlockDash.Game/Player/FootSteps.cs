using FlockDash.Game.Core;

namespace FlockDash.Game.Player;

/// <summary>
/// Sits next to a sheep's animator: the run clips call <see cref="AnimEventFootStep"/> at each
/// footfall, which plays the step sound and, during a boost, throws up a fresh puff of dust.
/// </summary>
public sealed class FootSteps : Behaviour
{
    public string FootStepAudioID = "";
    public ParticleSystem? particles;

    protected override void Awake()
    {
        var renderer = particles?.SceneObject.GetComponent<ParticleSystemRenderer>();
        if (renderer != null) renderer.SortingLayerName = "Debris";
    }

    public void AnimEventFootStep()
    {
        if (particles != null && GameManager.Instance?.Boost is { IsRunning: true })
        {
            particles.Clear();
            particles.Play();
        }
        if (!string.IsNullOrEmpty(FootStepAudioID)) AudioManager.Current.Play(FootStepAudioID);
    }
}
