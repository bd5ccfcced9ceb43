using FlockDash.Game.Core;

namespace FlockDash.Game.Player;

/// <summary>
/// Times the lead's duck: it lasts <c>GameStats.m_DuckDuration</c> and then calls back (the game
/// manager, which ends the touch action and stands the lead back up). A jump cancels it early.
/// </summary>
public sealed class Duck : Behaviour
{
    private float m_fDuckTimeRemaining;
    private bool m_bIsActive;
    private Action? onDuckCompleteCallback;

    public bool IsActive => m_bIsActive;
    public float DuckTimeRemaining => m_fDuckTimeRemaining;

    /// <summary>Starts a duck; ignored while one is in progress (its callback stays).</summary>
    public void StartDuck(Action callback)
    {
        if (m_bIsActive) return;
        onDuckCompleteCallback = callback;
        m_bIsActive = true;
        m_fDuckTimeRemaining = GameManager.Instance?.GameStats?.m_DuckDuration ?? 0f;
    }

    /// <summary>Ends a duck in progress at once and calls back; nothing when no duck runs.</summary>
    public void CancelDuck()
    {
        if (!m_bIsActive) return;
        m_fDuckTimeRemaining = 0f;
        m_bIsActive = false;
        var callback = onDuckCompleteCallback;
        callback?.Invoke();
        onDuckCompleteCallback = null;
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
