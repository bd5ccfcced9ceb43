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
            // cleared and started again from its beginning, so every footfall kicks up a fresh puff
            // even while the last one is still playing
            particles.Simulate(0f, withChildren: true, restart: true);
            particles.Play();
        }
        if (!string.IsNullOrEmpty(FootStepAudioID)) AudioManager.Current.Play(FootStepAudioID);
    }
}
