using FlockDash.Game.Player;

namespace FlockDash.Game.Autoplay;

using MiniGame = FlockDash.Game.MiniGame.MiniGame;

/// <summary>
/// The bot's memory in the signpost game: every sign the lead holds up while they are shown
/// (remembered wrongly now and then, by its skill), then one answer at a time once the player's
/// turn has come, each after the lead is back on its feet and the van's arm has come back.
/// </summary>
internal sealed class BotSigns
{
    private const int MaxSigns = 32;

    // the arm is taken to be back after this long even if the bot missed it coming back
    private const float ArmWaitSeconds = 2.5f;

    private readonly MiniGame.ESignpostType[] _signs = new MiniGame.ESignpostType[MaxSigns];
    private int _count;
    private int _answered;
    private bool _wasShown;
    private bool _turnStarted;
    private float _turnStartedAt;
    private bool _armOut;
    private float _answeredAt;

    public int Count => _count;

    /// <summary>The van's arm came back (the game's event); the next answer may follow.</summary>
    public void OnArmBack() => _armOut = false;

    public void Forget()
    {
        if (_count == 0 && !_turnStarted) return;
        _count = 0;
        _answered = 0;
        _wasShown = false;
        _turnStarted = false;
        _armOut = false;
    }

    /// <summary>While the signs are shown: remembers each one as it comes up.</summary>
    public void Watch(PlayerController lead, float misreadChance)
    {
        var renderer = lead.m_MiniGameSignSpriteRenderer;
        var sprite = renderer?.Sprite;
        bool shown = renderer != null && renderer.Enabled && sprite != null;
        if (shown && !_wasShown && _count < MaxSigns)
        {
            var sign = sprite == lead.m_GorvinGrabDownSign ? MiniGame.ESignpostType.Down : MiniGame.ESignpostType.Up;
            if (misreadChance > 0f && Random.Range(0f, 1f) < misreadChance)
                sign = sign == MiniGame.ESignpostType.Up ? MiniGame.ESignpostType.Down : MiniGame.ESignpostType.Up;
            _signs[_count++] = sign;
        }
        _wasShown = shown;
    }

    /// <summary>Whether the next answer can go now: after the reaction time, with the lead on its feet and the arm back.</summary>
    public bool ReadyToAnswer(float reactionSeconds, PlayerController lead)
    {
        float now = Time.GameTime;
        if (!_turnStarted)
        {
            _turnStarted = true;
            _turnStartedAt = now;
        }
        if (now - _turnStartedAt < reactionSeconds) return false;
        if (_armOut && now - _answeredAt < ArmWaitSeconds) return false;
        var data = lead.InputData;
        return data.m_bIsGrounded && !data.m_bIsJumping && !data.m_bIsFalling && !data.m_bIsDucking;
    }

    public MiniGame.ESignpostType Next() => _answered < _count ? _signs[_answered] : MiniGame.ESignpostType.None;

    public void Answered()
    {
        _answered++;
        _armOut = true;
        _answeredAt = Time.GameTime;
    }
}
