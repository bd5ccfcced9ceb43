using FlockDash.Game.Level;
using FlockDash.Game.Player;
using FlockDash.Game.Progress;

namespace FlockDash.Game.Core;

using MiniGame = FlockDash.Game.MiniGame.MiniGame;

/// <summary>
/// The flock roster: building the flock at every run start, the lead and its followers, the small
/// lamb that runs last, hits that cost a life, the van's arm seizing a sheep into the pen, and a
/// sheep given back after a won mini-game. The lives are the lead plus its followers.
/// </summary>
public sealed partial class GameManager
{
    private const string NoFlockSetups = "No Flock sheep setups in GameRefs - check setup!";

    internal PlayerController? m_Player;
    internal List<PlayerController> m_Flock = null!;
    internal PlayerController? m_Nubbet;
    internal PlayerController? m_PlayerToTrack;
    internal bool m_bEnableCollisions = true;
    internal Transform? m_SheepRootTransform;
    internal SheepPen? m_SheepPen;
    internal PlayerController? m_HitSheep;
    internal PlayerController? m_GrabbedSheep;
    // the arm is out for a sheep that hit an obstacle; its return must bring play back even when a
    // mini-game has started meanwhile (the lead can hit one of the last obstacles of a clearing road)
    internal bool m_bIsArmOutForHitSheep;

    public PlayerController? Player => m_Player;
    public int FlockSize => m_Flock.Count;
    public PlayerController? Nubbet => m_Nubbet;
    public Transform? SheepRootTransform => m_SheepRootTransform;
    public SheepPen? SheepPen => m_SheepPen;
    public PlayerController? HitSheep => m_HitSheep;

    /// <summary>The sheep the camera and the mini-game follow; the lead unless set otherwise.</summary>
    public PlayerController? PlayerToTrack
    {
        get
        {
            if (m_PlayerToTrack == null) m_PlayerToTrack = m_Player;
            return m_PlayerToTrack;
        }
    }

    /// <summary>Follower n, first follower at 0; none outside the flock.</summary>
    public PlayerController? GetFlockMember(int nIndex) => nIndex >= 0 && nIndex < m_Flock.Count ? m_Flock[nIndex] : null;

    public int GetNumLivesLeft() => m_Flock.Count + 1;

    // ---- building the flock -----------------------------------------------------------------

    /// <summary>Creates the lead, the followers in random order and the small lamb, all held in the pen.</summary>
    internal bool InitialiseFlock()
    {
        m_SheepRootTransform = new SceneObject("Sheep").Transform;
        var penObject = new SceneObject("SheepPen");
        m_SheepPen = penObject.AddComponent<SheepPen>();

        var setups = new List<SheepSetup>();
        if (m_GameRefs.m_FlockSheepSetup != null)
            foreach (var s in m_GameRefs.m_FlockSheepSetup) if (s != null) setups.Add(s);
        if (setups.Count == 0)
        {
            Log.Error(NoFlockSetups);
            return false;
        }

        m_Player = null;
        m_Nubbet = null;
        // a setup that makes no sheep (reported by the setup) is passed over for the next one
        while (m_Player == null && setups.Count > 0) CreatePlayer(GetRandomSheepSetup(setups));
        int followers = setups.Count;
        for (int i = 0; i < followers; i++) CreateFlockMember(GetRandomSheepSetup(setups));
        if (m_GameRefs.m_NubbetSheepSetup != null) CreateNubbet(m_GameRefs.m_NubbetSheepSetup);
        // every setup failed to make a sheep (each failure is logged): there is no run to start
        return m_Player != null;
    }

    /// <summary>Takes a uniformly drawn entry out of the working list.</summary>
    internal static SheepSetup GetRandomSheepSetup(List<SheepSetup> flockList)
    {
        int index = Random.Range(0, flockList.Count);
        var setup = flockList[index];
        flockList.RemoveAt(index);
        return setup;
    }

    internal void CreatePlayer(SheepSetup sheepSetup)
    {
        var sheep = InitialiseSheep(sheepSetup);
        if (sheep == null) return;
        m_Player = sheep;
        InitialisePlayer(sheep);
        m_SheepPen!.AddSheep(sheep);
    }

    internal void CreateFlockMember(SheepSetup sheepSetup)
    {
        var sheep = InitialiseSheep(sheepSetup);
        if (sheep == null) return;
        InitialiseNPC(sheep);
        m_Flock.Add(sheep);
        m_SheepPen!.AddSheep(sheep);
    }

    internal void CreateNubbet(SheepSetup sheepSetup)
    {
        var sheep = InitialiseSheep(sheepSetup);
        if (sheep == null) return;
        m_Nubbet = sheep;
        InitialiseNPC(sheep);
        m_SheepPen!.AddSheep(sheep);
    }

    internal PlayerController? InitialiseSheep(SheepSetup sheepSetup)
    {
        var sheep = sheepSetup.CreateCharacter();
        if (sheep == null) return null;
        var root = sheep.Transform.Root.SceneObject;
        if (sheepSetup.m_Template != null) root.Name = sheepSetup.m_Template.Name;
        root.Transform.SetParent(m_SheepRootTransform, keepWorldPosition: false);
        root.Transform.Position = Vector3.Zero;
        // a ducking box for every sheep of the flock is kept ready: the first duck builds nothing
        sheep.m_DuckCollider2D?.KeepSpareShapes((m_SheepPen?.NumSheep ?? 0) + 1);
        return sheep;
    }

    internal void InitialisePlayer(PlayerController player)
    {
        if (player.RigidBody != null) player.RigidBody.IsKinematic = false;
        player.SetAsPlayer(true);
        player.EnableBodyCollider(true);
        player.EnableGroundCollision();
        InitialiseCharacter(player);
    }

    internal void InitialiseNPC(PlayerController player)
    {
        if (player.RigidBody != null) player.RigidBody.IsKinematic = true;
        player.SceneObject.Layer = LayerMask.NameToLayer("NPC");
        player.SetAsPlayer(false);
        player.EnableBodyCollider(false);
        player.DisableGroundCollision();
        InitialiseCharacter(player);
    }

    internal void InitialiseCharacter(PlayerController player)
    {
        player.IsHit = false;
        if (player.SpriteRenderer != null) player.SpriteRenderer.Enabled = true;
        player.PlayRunAnim(false);
        player.Transform.LocalPosition = Vector3.Zero;
    }

    /// <summary>Destroys every sheep, free or penned, and forgets the roster.</summary>
    internal void DestroyFlock()
    {
        if (m_SheepPen == null) return;
        if (m_SheepRootTransform != null) SceneObject.Destroy(m_SheepRootTransform.SceneObject);
        SceneObject.Destroy(m_SheepPen.SceneObject);
        m_Flock.Clear();
        m_SheepPen = null;
        m_SheepRootTransform = null;
        m_Player = null;
        m_Nubbet = null;
        m_PlayerToTrack = null;
        m_HitSheep = null;
        m_GrabbedSheep = null;
    }

    // ---- lead changes ------------------------------------------------------------------------

    public void SetPlayer(PlayerController player)
    {
        m_Player?.SetAsPlayer(false);
        m_Player = player;
        player.SetAsPlayer(true);
    }

    /// <summary>The first follower takes over as lead; with none left the death sequence begins.</summary>
    public void SetNpcAsPlayer()
    {
        if (m_Flock.Count == 0)
        {
            ChangeState(EGameState.DeathSequence);
            return;
        }
        var next = m_Flock[0];
        m_PlayerToTrack = next;
        m_CameraTarget?.SetTarget(next.Transform);
        SetPlayer(next);
        next.EnableGroundCollision();
        next.EnableBodyCollider(true);
        if (next.RigidBody != null) next.RigidBody.IsKinematic = false;
        m_Flock.RemoveAt(0);
        if (m_InputHandler != null)
        {
            m_InputHandler.IsEnabled = true;
            m_InputHandler.ClearInputData();
        }
        for (int i = 0; i < m_Flock.Count; i++) m_Flock[i].StopAllCoroutines();
    }

    /// <summary>Takes a life: the lead is out (shown in its hit pose, or hidden away) and the next takes over.</summary>
    public void PlayerReduceLives(bool hideSprite)
    {
        var lead = m_Player;
        if (lead == null) return;
        if (!hideSprite) lead.OnHitObstruction();
        lead.SceneObject.Layer = LayerMask.NameToLayer("DeadPlayer");
        if (hideSprite)
        {
            lead.SceneObject.SetActive(false);
            if (lead.SpriteRenderer != null) lead.SpriteRenderer.Enabled = false;
            lead.Transform.Position = new Vector3(-200f, 0f, 0f);
            if (lead.RigidBody != null) lead.RigidBody.Position = new Vector2(-200f, 0f);
            lead.OnCaptured();
        }
        SetNpcAsPlayer();
    }

    // ---- hits --------------------------------------------------------------------------------

    /// <summary>
    /// An obstacle's trigger was entered: it counts when the lead's body collider (a child of the
    /// lead tagged "PlayerBody") meets the obstacle from its left.
    /// </summary>
    public void OnObstacleHitTrigger(Obstacle obstacle, Collider2D collider)
    {
        var lead = m_Player;
        if (lead == null || collider == null || !collider.SceneObject.CompareTag("PlayerBody")) return;
        if (collider.Transform.Parent?.SceneObject != lead.SceneObject) return;
        if (collider.Transform.Position.X > obstacle.Transform.Position.X) return;
        OnPlayerHitObstacle(obstacle);
    }

    /// <summary>
    /// An obstacle was touched solidly: it counts only while the lead ducks, and only when the lead
    /// runs into it, not when it lands or stands on its top. The first contact point whose
    /// sheep-side collider is tagged "Player" decides: it counts when that collider is the lead's
    /// and the contact is not from above. The sheep's collider is the contact's <c>Collider</c>,
    /// the other object's as the obstacle sees it, and the normal points from the sheep to the
    /// obstacle.
    /// </summary>
    public void OnObstacleHitCollider(Obstacle obstacle, Collision2D collision)
    {
        if (m_Duck == null || !m_Duck.IsActive || collision == null) return;
        var lead = m_Player;
        var contacts = collision.Contacts;
        for (int i = 0; i < contacts.Length; i++)
        {
            var sheepCollider = contacts[i].Collider;
            if (sheepCollider == null || !sheepCollider.SceneObject.CompareTag("Player")) continue;
            if (lead != null && BelongsTo(sheepCollider, lead) && !IsFromAbove(contacts[i].Normal)) OnPlayerHitObstacle(obstacle);
            return;
        }
    }

    /// <summary>
    /// A contact whose normal (sheep to obstacle) points more down than sideways: the sheep is on
    /// the obstacle's top, landing there or swapping to its duck collider while standing on it. A
    /// sheep on a crate or a mid-air plank has not run into it.
    /// </summary>
    internal static bool IsFromAbove(Vector2 sheepToObstacle) => -sheepToObstacle.Y > MathF.Abs(sheepToObstacle.X);

    private static bool BelongsTo(Component part, PlayerController sheep)
        => part.SceneObject == sheep.SceneObject || part.Transform.IsChildOf(sheep.Transform);

    /// <summary>
    /// The lead ran into an obstacle (or onto a hazard): the obstacle reacts, and unless a boost
    /// smashes through, the arm reaches for the lead and the next sheep takes over.
    /// </summary>
    public void OnPlayerHitObstacle(Obstacle? obstacle)
    {
        if (!m_bEnableCollisions) return;
        if (obstacle != null) ObstacleReact(obstacle);
        var save = m_saveLoadManager;
        if (save != null)
        {
            save.totalObstaclesSmashed++;
            if (save.totalObstaclesSmashed >= 50) SetAchievement(Achievements.totalObstaclesX50);
        }
        if (IsBoostRunning) return;

        m_Gorvin?.AnimController?.ExtendToPlayer(m_Player, true);
        m_bIsArmOutForHitSheep = true;
        m_bEnableCollisions = false;
        if (m_InputHandler != null) m_InputHandler.IsEnabled = false;
        m_HitSheep = m_Player;
        FloorDisableObstacles();
        EventManager.SendGameEvent(EGameEventId.PCGDisabled);
        m_InputHandler?.ClearInputData();
        PlayerReduceLives(false);
    }

    // ---- grabs -------------------------------------------------------------------------------

    /// <summary>
    /// The arm's head reached a sheep: the hit sheep, or during a mini-game the lead. A hit sheep
    /// still waiting for the arm is the one seized even when a mini-game has begun meanwhile: it
    /// has already lost its place as lead, and seizing the lead instead would cost a second life.
    /// </summary>
    public void OnPlayerGrabbed()
    {
        if (m_GrabbedSheep != null) return;
        bool seizeLead = IsMiniGameInProgress && m_HitSheep == null;
        PlayerController? sheep;
        if (seizeLead)
        {
            sheep = m_Player;
            if (sheep != null) sheep.SceneObject.Layer = LayerMask.NameToLayer("DeadPlayer");
        }
        else sheep = m_HitSheep;
        if (sheep == null) return;

        m_GrabbedSheep = sheep;
        m_Gorvin?.AnimController?.OnPlayerGrabbed(sheep);
        sheep.IsHit = false;
        if (sheep.RigidBody != null)
        {
            sheep.RigidBody.IsKinematic = true;
            sheep.RigidBody.Velocity = Vector2.Zero;
        }
        sheep.EnableBodyCollider(false);
        sheep.DisableGroundCollision();
        sheep.SetIsElectricuted(true);

        if (seizeLead) SetNpcAsPlayer();
        else m_HitSheep = null;
    }

    /// <summary>
    /// The arm is back: the held sheep goes into the pen. After a hit, play resumes a second later
    /// (generation waits for a mini-game that began meanwhile to hand back); after a lunge of the
    /// mini-game, the mini-game hears whether the arm caught the lead.
    /// </summary>
    public void OnGrabberArmRetracted()
    {
        if (m_bIsArmOutForHitSheep || !IsMiniGameInProgress)
        {
            m_bIsArmOutForHitSheep = false;
            ScheduleResumePlay();
        }
        else if (m_GrabbedSheep == null)
        {
            AudioManager.Current.Play("GorvinGrumble");
            m_MiniGame!.OnGrabberRetracted();
        }
        else
        {
            Log.Info("OnGrabberArmRetracted");
            m_GrabbedSheep.SetIsElectricuted(true);
            m_MiniGame!.OnPlayerCaptured();
        }

        if (m_GrabbedSheep != null)
        {
            if (m_SheepPen != null)
            {
                m_GrabbedSheep.PlayDeathSound();
                m_SheepPen.AddSheep(m_GrabbedSheep);
            }
            m_GrabbedSheep = null;
        }
    }

    // ---- play resuming after a hit -------------------------------------------------------------

    /// <summary>Game time that passes between the arm's return and play resuming.</summary>
    public const float ResumePlayDelaySeconds = 1f;

    // A plain timer, checked after every frame update, rather than a routine: a hit then costs no
    // routine or wait object. Whatever would stop the manager's routines also cancels it.
    private bool m_bIsResumePlayPending;
    private float m_fResumePlayAt;

    /// <summary>Play is due to resume (collisions and generation back on) once the timer runs out.</summary>
    public bool IsResumePlayPending => m_bIsResumePlayPending;

    private void ScheduleResumePlay()
    {
        m_bIsResumePlayPending = true;
        m_fResumePlayAt = Time.GameTime + ResumePlayDelaySeconds;
    }

    private void CancelResumePlay() => m_bIsResumePlayPending = false;

    /// <summary>
    /// A new run starts with hits counting and obstacles solid. The hit that costs the last sheep
    /// switches both off until the arm is back, and when the game-over screen takes the van away
    /// first, no arm ever comes back to switch them on again.
    /// </summary>
    private void ResetHitState()
    {
        CancelResumePlay();
        m_bEnableCollisions = true;
        m_bIsArmOutForHitSheep = false;
        if (m_InputHandler != null) m_InputHandler.IsEnabled = true;
        FloorEnableObstacles();
    }

    protected override void LateUpdate()
    {
        if (!m_bIsResumePlayPending || Time.GameTime < m_fResumePlayAt) return;
        m_bIsResumePlayPending = false;
        ResumePlay();
    }

    /// <summary>Collisions, the lead's body and the obstacles come back, and generation unless a mini-game holds it.</summary>
    internal void ResumePlay()
    {
        m_bEnableCollisions = true;
        m_Player?.EnableBodyCollider(true);
        FloorEnableObstacles();
        if (m_MiniGame == null || m_MiniGame.State is MiniGame.EState.Idle or MiniGame.EState.TimerRunning)
            EventManager.SendGameEvent(EGameEventId.PCGEnabled);
    }

    /// <summary>After a won mini-game the earliest captured sheep comes back as the last follower.</summary>
    public void GiveSheepBack()
    {
        if (m_SheepPen == null || m_SheepPen.NumSheep == 0) return;
        var at = m_Gorvin != null ? m_Gorvin.Transform.LocalPosition : Vector3.Zero;
        var sheep = m_SheepPen.ReleaseNPC(0, at);
        if (sheep == null) return;
        InitialiseNPC(sheep);
        m_Flock.Add(sheep);
        SetAchievement(Achievements.gorvinExtraLifeX1);
    }
}
