namespace FlockDash.Game.Scenery;

/// <summary>Plays a sound item each time its effect comes out of the pool (the crash of a break-up).</summary>
public sealed class BreakSound : Behaviour
{
    public string m_SoundName = "";

    protected override void Start()
    {
        if (!string.IsNullOrEmpty(m_SoundName)) AudioManager.Current.Play(m_SoundName);
    }
}
