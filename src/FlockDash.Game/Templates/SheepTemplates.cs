using FlockDash.Game.Player;

namespace FlockDash.Game.Templates;

/// <summary>
/// The sheep of the flock and the lamb that runs last. Every sheep has the same build — a dynamic
/// body with a ground circle on the root (tagged "Player"), a "Body" child tagged "PlayerBody"
/// with the body box, the low duck box, the sprite, its animator and the footsteps, a ground
/// probe at the feet, a dust puff for boosts and the mini-game sign above — and differs in its art,
/// its footstep sound and, for the lamb, its size.
/// </summary>
public static class SheepTemplates
{
    public static readonly Template Dolly = Sheep("Sheep_Dolly", "sheep_dolly", SheepBuild.Flock);
    public static readonly Template Bramble = Sheep("Sheep_Bramble", "sheep_bramble", SheepBuild.Flock);
    public static readonly Template Clover = Sheep("Sheep_Clover", "sheep_clover", SheepBuild.Flock);
    public static readonly Template Mossy = Sheep("Sheep_Mossy", "sheep_mossy", SheepBuild.Flock);
    public static readonly Template Pip = Sheep("Sheep_Pip", "sheep_pip", SheepBuild.Flock);
    public static readonly Template Nubbet = Sheep("Sheep_Nubbet", "sheep_nubbet", SheepBuild.Lamb);

    /// <summary>The dog that cheers a new best distance: a UI image on the display with its animator.</summary>
    public static readonly Template Ruffo = new("Ruffo", BuildRuffo);

    /// <summary>Size and feel of one kind of sheep; the lamb is the flock sheep at 70 %.</summary>
    internal sealed record SheepBuild(float Scale, string FootStepSound, float ChaseVariance)
    {
        public static readonly SheepBuild Flock = new(1f, "SFX_SheepFootStep", 0.1f);
        public static readonly SheepBuild Lamb = new(0.7f, "SFX_LambFootStep", 0f);
    }

    // Geometry of a flock sheep in world units. The root stands at the hooves, so a sheep placed on
    // the road stands on it; the middle of its 1.4 × 1.2 picture is this far up.
    private const float PictureCentreY = 0.54f;
    private const float GroundRadius = 0.26f;
    private const float GroundCentreX = 0.06f;
    private const float ProbeMargin = 0.12f;
    private const float DuckBoxBottom = 0.18f;
    private const float DuckBoxTop = 0.62f;

    private static Template Sheep(string name, string art, SheepBuild build) => new(name, root => BuildSheep(root, art, build));

    private static void BuildSheep(SceneObject root, string art, SheepBuild build)
    {
        float k = build.Scale;
        root.Tag = "Player";

        var body = root.AddComponent<RigidBody2D>();
        body.Mass = 1f; // the jump impulses lift a body of unit mass to the tuned heights
        body.GravityScale = 2.5f;
        body.FreezeRotation = true;

        var slippery = new PhysicsMaterial2D("Sheep") { Friction = 0f, Bounciness = 0f };
        var groundCentre = new Vector2(GroundCentreX * k, GroundRadius * k);
        var ground = root.AddComponent<CircleCollider2D>();
        ground.Radius = GroundRadius * k;
        ground.Offset = groundCentre;
        ground.SharedMaterial = slippery;

        var bodyGo = new SceneObject("Body") { Tag = "PlayerBody" };
        bodyGo.Transform.SetParent(root.Transform, keepWorldPosition: false);
        bodyGo.Transform.LocalPosition = new Vector3(0f, PictureCentreY * k, 0f);
        var bodyBox = bodyGo.AddComponent<BoxCollider2D>();
        bodyBox.Size = new Vector2(1.0f * k, 0.62f * k);
        bodyBox.Offset = new Vector2(0.04f * k, 0.04f * k);
        bodyBox.SharedMaterial = slippery;

        // The rolled-up sheep, 0.18 to 0.62 above the hooves. It is part of the body, so an
        // obstacle standing on the road catches a ducking sheep just as it catches a running one;
        // its top stays under the hanging pieces' clearance, and its bottom above the little rise
        // of an obstacle's trigger over its top, so a sheep ducking on top of a block is not caught.
        var duck = bodyGo.AddComponent<BoxCollider2D>();
        duck.Size = new Vector2(0.66f * k, (DuckBoxTop - DuckBoxBottom) * k);
        duck.Offset = new Vector2(0.06f * k, ((DuckBoxTop + DuckBoxBottom) / 2f - PictureCentreY) * k);
        duck.SharedMaterial = slippery;
        duck.Enabled = false;
        var sprite = bodyGo.AddComponent<SpriteRenderer>();
        sprite.SortingLayerName = "Players";
        sprite.Sprite = Resources.LoadSprite(art + "_run_01");
        var animator = bodyGo.AddComponent<Animator>();
        animator.Controller = SheepAnimation.Controller(art);

        var dustGo = new SceneObject("Dust");
        dustGo.Transform.SetParent(root.Transform, keepWorldPosition: false);
        dustGo.Transform.LocalPosition = new Vector3(-0.3f * k, 0.05f * k, 0f);
        var dust = BuildDust(dustGo, k);

        var steps = bodyGo.AddComponent<FootSteps>();
        steps.FootStepAudioID = build.FootStepSound;
        steps.particles = dust;

        var probeGo = new SceneObject("GroundProbe");
        probeGo.Transform.SetParent(root.Transform, keepWorldPosition: false);
        probeGo.Transform.LocalPosition = new Vector3(groundCentre, 0f);
        var probe = probeGo.AddComponent<PlayerGroundCollisionController>();
        probe.m_CircleCollider = ground;
        probe.m_RaycastDistance = GroundRadius * k + ProbeMargin;

        var signGo = new SceneObject("MiniGameSign");
        signGo.Transform.SetParent(root.Transform, keepWorldPosition: false);
        signGo.Transform.LocalPosition = new Vector3(0.1f * k, (PictureCentreY + 1.15f) * k, 0f);
        var sign = signGo.AddComponent<SpriteRenderer>();
        sign.SortingLayerName = "Players";
        sign.SortingOrder = 50;
        sign.Enabled = false;

        var player = root.AddComponent<PlayerController>();
        player.m_BoxCollider2D = bodyBox;
        player.m_DuckCollider2D = duck;
        player.m_CircleCollider2D = ground;
        player.m_Animator = animator;
        player.m_SpriteRenderer = sprite;
        player.m_BodyGO = bodyGo;
        player.m_GroundCollisionController = probe;
        player.m_GorvinGrabUpSign = Resources.LoadSprite("sheep_sign_up");
        player.m_GorvinGrabDownSign = Resources.LoadSprite("sheep_sign_down");
        player.m_MiniGameSignSpriteRenderer = sign;
        player.m_fTargetChaseVariance = build.ChaseVariance;
        probe.m_Player = player;
    }

    // A few puffs kicked back from the hooves; FootSteps replays it at every footfall of a boost.
    private static ParticleSystem BuildDust(SceneObject go, float k)
    {
        var dust = go.AddComponent<ParticleSystem>();
        dust.PlayOnAwake = false;
        dust.Looping = false;
        dust.DurationSeconds = 0.3f;
        dust.MaxParticles = 12;
        dust.RateOverTime = 0f;
        dust.Bursts.Add(new ParticleBurst(0f, 3, 5));
        dust.StartLifetime = new FloatRange(0.25f, 0.45f);
        dust.StartSpeed = new FloatRange(0.8f, 1.6f);
        dust.StartSize = new FloatRange(0.18f * k, 0.3f * k);
        dust.GravityModifier = -0.05f;
        dust.SimulationSpace = ParticleSimulationSpace.World;
        dust.Shape.Type = ParticleShapeType.Cone;
        dust.Shape.AngleDegrees = 30f;
        dust.Transform.LocalRotation = 150f; // up and backwards, away from the running direction
        dust.SizeOverLifetime = new FloatCurve((0f, 0.6f), (1f, 1.2f));
        dust.ColorOverLifetime = new ColorGradient((0f, new Color(1f, 1f, 1f, 0.9f)), (1f, new Color(1f, 1f, 1f, 0f)));
        var renderer = go.AddComponent<ParticleSystemRenderer>();
        renderer.SetTexture(Resources.LoadSprite("sheep_dust_puff"));
        return dust;
    }

    private static void BuildRuffo(SceneObject root)
    {
        var rect = root.AddComponent<RectTransform>();
        rect.Place(new Vector2(0f, 0f), new Vector2(220f, 220f), new Vector2(140f, 130f));
        var ruffo = root.AddComponent<RuffoManager>();
        ruffo.m_AnimToPlay = SheepAnimation.RuffoClip();

        var dog = new SceneObject("Dog");
        dog.Transform.SetParent(root.Transform, keepWorldPosition: false);
        dog.AddComponent<RectTransform>().Stretch();
        var image = dog.AddComponent<UIImage>();
        image.Sprite = Resources.LoadSprite("ruffo_01");
        image.PreserveAspect = true;
        image.RaycastTarget = false;
        var controller = new AnimatorController("Ruffo");
        controller.AddState("Ruffo", ruffo.m_AnimToPlay);
        dog.AddComponent<Animator>().Controller = controller;
    }
}
