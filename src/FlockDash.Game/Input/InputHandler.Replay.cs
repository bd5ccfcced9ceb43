using FlockDash.Game.Player;

namespace FlockDash.Game.TouchInput;

// The followers are not steered: they replay the lead's track at the same places on the road.
public sealed partial class InputHandler
{
    private bool m_bReportedMissingGap;

    /// <summary>
    /// Records a copy of the lead's live state as the newest sample of the track: where the lead
    /// is this frame, not where it was last frame (a frame's run, about 0.12 units, behind) when
    /// the handler happens to update before the sheep.
    /// </summary>
    private void CachePlayerInput()
    {
        var lead = m_GameManager?.Player;
        if (lead == null || !lead.IsAlive()) return;
        lead.WriteLiveState();
        m_InputDataBuffer.AddInputData(lead.InputData);
    }

    /// <summary>
    /// Moves each follower, and last the lamb, forward by an amount that grows with how far it is
    /// behind the lead, and hands it the sample the lead recorded that far back. The catch-up
    /// settles each sheep where its step equals the lead's: gap × (1 + variance) × the lead's speed
    /// behind it.
    /// </summary>
    private void UpdateFlockInputData()
    {
        var game = m_GameManager;
        var newest = m_InputDataBuffer.GetLeadSheepInputData();
        if (game == null || newest == null) return;

        float fLeadX = newest.m_fv3Position.X;
        float fStep = Time.DeltaTime * game.GetGameSpeed();
        int nFlock = game.FlockSize;
        for (int n = 0; n < nFlock; n++)
        {
            var follower = game.GetFlockMember(n);
            if (follower == null) continue;
            FollowLead(follower, FollowerGap(n), fLeadX, fStep);
        }

        var lamb = game.Nubbet;
        if (lamb == null || !lamb.IsAlive()) return;
        var lambsSample = FollowLead(lamb, m_GameStats?.m_NubbetGapBetweenSheep ?? 0f, fLeadX, fStep);
        // the lamb runs last and furthest back: nobody needs what lies behind its sample
        if (lambsSample != null) m_InputDataBuffer.RemoveObsoleteData(lambsSample);
    }

    private InputData? FollowLead(PlayerController sheep, float fGap, float fLeadX, float fStep)
    {
        var local = sheep.Transform.LocalPosition;
        float fDistance = fLeadX - local.X;
        var sample = m_InputDataBuffer.GetInputDataForDistance(fDistance);
        float fSpan = fGap * (1f + sheep.TargetChaseVariance);
        if (fSpan > 0f)
        {
            local.X += fDistance / fSpan * fStep;
            sheep.Transform.LocalPosition = local;
        }
        if (sample != null) sheep.UpdateInputData(sample);
        return sample;
    }

    // One gap per follower is needed; a short list is a setup fault, reported once, and the
    // followers it misses keep the last gap given.
    private float FollowerGap(int nFollower)
    {
        var gaps = m_GameStats?.m_GapBetweenSheep;
        if (gaps != null && nFollower < gaps.Length) return gaps[nFollower];
        if (!m_bReportedMissingGap)
        {
            m_bReportedMissingGap = true;
            Log.Error($"InputHandler: GameStats.m_GapBetweenSheep has {gaps?.Length ?? 0} entries for a flock of {m_GameManager?.FlockSize} followers - check setup!");
        }
        if (gaps != null && gaps.Length > 0) return gaps[^1];
        return m_GameStats?.m_NubbetGapBetweenSheep ?? 0f;
    }
}
