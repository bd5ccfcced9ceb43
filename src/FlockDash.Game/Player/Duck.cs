using FlockDash.Game.Core;

namespace FlockDash.Game.Player;

/// <summary>
/// Stand-in for the duck timer until the flock work lands: a duck lasts the duck duration, then
/// calls back; cancelling ends it at once. The flock work replaces this file.
/// </summary>
public sealed class Duck : Behaviour
{
    private float m_fDuckTimeRemaining;
    private bool m_bIsActive;
    private Action? onDuckCompleteCallback;

    public bool IsActive => m_bIsActive;

    public void StartDuck(Action callback)
    {
        if (m_bIsActive) return;
        onDuckCompleteCallback = callback;
        m_bIsActive = true;
        m_fDuckTimeRemaining = GameManager.Instance?.GameStats.m_DuckDuration ?? 0f;
    }

    public void CancelDuck()
    {
        if (!m_bIsActive) return;
        m_fDuckTimeRemaining = 0f;
        m_bIsActive = false;
        var callback = onDuckCompleteCallback;
        onDuckCompleteCallback = null;
        callback?.Invoke();
    }

    protected override void Update()
    {
        if (!m_bIsActive) return;
        m_fDuckTimeRemaining -= Time.DeltaTime;
        if (m_fDuckTimeRemaining > 0f) return;
        m_fDuckTimeRemaining = 0f;
        m_bIsActive = false;
        onDuckCompleteCallback?.Invoke();
    }
}
