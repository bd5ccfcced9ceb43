namespace FlockDash.Game.Player;

/// <summary>
/// The flock's dog, who pops up on the display and barks for joy the first time in a run that the
/// distance passes the best distance. It shows for one length of its clip, then hides again.
/// </summary>
public sealed class RuffoManager : Behaviour
{
    private const string RuffoStateName = "Ruffo";

    public AnimationClip? m_AnimToPlay;

    private UIImage? m_Image;
    private Animator? m_Animator;
    private int m_AnimID;
    private float m_length;

    public bool IsShowing => m_Image != null && m_Image.Enabled;
    public float Length => m_length;

    protected override void Awake()
    {
        m_Image = GetComponentInChildren<UIImage>(includeInactive: true);
        m_Animator = GetComponentInChildren<Animator>(includeInactive: true);
        m_AnimID = Animator.StringToHash(RuffoStateName);
        m_length = m_AnimToPlay?.LengthSeconds ?? 0f;
        Stop();
    }

    public void Play()
    {
        if (m_Image != null) m_Image.Enabled = true;
        m_Animator?.Play(m_AnimID, -1, 0f);
        AudioManager.Current.Play("SFX_RuffoHighScore");
        Invoke(Stop, m_length);
    }

    public void Stop()
    {
        if (m_Image != null) m_Image.Enabled = false;
    }
}
