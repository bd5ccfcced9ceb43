using FlockDash.Game.Chaser;
using FlockDash.Game.Core;
using FlockDash.Game.Scenery;

using static FlockDash.Game.Templates.TemplateParts;

namespace FlockDash.Game.Templates;

/// <summary>
/// The animal-control van, "Gorvin": a body on two wheels with the driver at the cabin window and
/// the grabbing arm beside him. The root is the van's rigid body; its origin is the middle of the
/// body, and it starts standing with its wheels on the road (y 0). Sizes in world units, 100 px of
/// art per unit; the van is 4 units long and faces right.
/// </summary>
public static class VanTemplate
{
    public const string TuningFile = "van";
    public const string SortingLayer = "Gorvin";
    public const string BodyLayer = "NonCollidingObject";
    public const string EdgeLayer = "Gorvin";

    // the van slides on its wheels: its speed is the propulsion's alone, not worn down by friction
    private static readonly PhysicsMaterial2D s_Slick = new("Van") { Friction = 0f, Bounciness = 0f };

    public static readonly Vector3 BackWheelPosition = new(-1.15f, -0.75f, 0f);
    public static readonly Vector3 FrontWheelPosition = new(1.2f, -0.75f, 0f);
    public const float WheelRadius = 0.45f;

    // The grab trigger about the head's point: as wide as the claw, a little above it, and down
    // past a standing sheep's back (about 0.9 above its hooves, where the arm aims 2.2 above).
    private const float GrabTriggerWidth = 0.8f;
    private const float GrabTriggerTop = 0.35f;
    private const float GrabTriggerDepth = 1.7f;

    /// <summary>The driver's pictures are all the same size; this is their middle.</summary>
    public static readonly Vector3 DriverPosition = new(1.25f, 0.8f, 0f);

    public static readonly Template Gorvin = new("Gorvin", Build);

    // A new van is built at every run start; its tuning is read from the file once per engine
    // context (a fault in the file is reported once, not at every run).
    private static VanTuning? s_Tuning;

    static VanTemplate() => EngineContext.RegisterReset(static () => s_Tuning = null);

    /// <summary>The van's tuning of this context, read on first use.</summary>
    public static VanTuning Tuning => s_Tuning ??= TuningLoader.Load<VanTuning>(TuningFile);

    private static void Build(SceneObject root)
    {
        var tuning = Tuning;
        // the van rolls on the floor and touches nothing else: obstacles the flock has passed go through it
        root.Layer = LayerMask.NameToLayer(BodyLayer);
        // the wheels' bottoms on the road, with a hair of room so the van settles instead of popping out
        root.Transform.LocalPosition = new Vector3(0f, WheelRadius - BackWheelPosition.Y + 0.02f, 0f);

        var bodyArt = Child(root, "Body", Vector3.Zero);
        var bodyRenderer = bodyArt.AddComponent<SpriteRenderer>(r => Art(r, "van_body", 2));

        var driver = Child(root, "Driver", DriverPosition).AddComponent<SpriteRenderer>(r => Art(r, "gorvin_low_idle", 1));
        var wheelBack = Child(root, "WheelBack", BackWheelPosition);
        wheelBack.AddComponent<SpriteRenderer>(r => Art(r, "van_wheel", 3));
        var wheelFront = Child(root, "WheelFront", FrontWheelPosition);
        wheelFront.AddComponent<SpriteRenderer>(r => Art(r, "van_wheel", 3));

        var grabber = BuildArm(root, out var grabCollider);

        // the van keeps level: the floor's tiles meet in seams that would otherwise tip it onto its nose
        root.AddComponent<RigidBody2D>(b =>
        {
            b.Mass = tuning.m_fMass;
            b.FreezeRotation = true;
        });
        root.AddComponent<BoxCollider2D>(c =>
        {
            c.Size = new Vector2(3.9f, 1.5f);
            c.Offset = new Vector2(0f, 0.35f);
            c.SharedMaterial = s_Slick;
        });
        AddWheelCollider(root, BackWheelPosition);
        AddWheelCollider(root, FrontWheelPosition);

        // a wall along the front bumper that shoves a hit sheep the arm has not yet reached, rather
        // than the van rolling over it; its layer meets only hit sheep ("DeadPlayer"). It comes on a
        // few seconds into the run, once the flock released at the van has run clear.
        var bumper = Child(root, "FrontEdge", Vector3.Zero);
        bumper.Layer = LayerMask.NameToLayer(EdgeLayer);
        var edge = bumper.AddComponent<EdgeCollider2D>(e =>
        {
            e.Points = new[] { new Vector2(2f, -1.2f), new Vector2(2f, 1.3f) };
            e.Enabled = false;
        });

        root.AddComponent<GorvinAnimController>(a =>
        {
            a.wheelRotateSpeed = tuning.wheelRotateSpeed;
            a.m_bRotateWheelsOnStart = true;
            a.high_happy = Resources.LoadSprite("gorvin_high_happy");
            a.high_angry = Resources.LoadSprite("gorvin_high_angry");
            a.high_shocked = Resources.LoadSprite("gorvin_high_shocked");
            a.low_happy = Resources.LoadSprite("gorvin_low_happy");
            a.low_angry = Resources.LoadSprite("gorvin_low_angry");
            a.low_shocked = Resources.LoadSprite("gorvin_low_shocked");
            a.low_idle = Resources.LoadSprite("gorvin_low_idle");
            a.gorvin = driver;
            a.wheel_back = wheelBack.Transform;
            a.wheel_front = wheelFront.Transform;
            a.grabber = grabber;
            a.grabberCollider = grabCollider;
        });

        root.AddComponent<GorvinController>(g =>
        {
            g.m_ChasingRevealPercentage = tuning.m_ChasingRevealPercentage;
            g.m_ChasingRevealThresholdPercentage = tuning.m_ChasingRevealThresholdPercentage;
            g.m_MiniGameRevealPercentage = tuning.m_MiniGameRevealPercentage;
            g.m_SpriteRenderer = bodyRenderer;
            g.m_EnterMiniGameDuration = tuning.m_EnterMiniGameDuration;
            g.m_fChaseVolume = tuning.m_fChaseVolume;
            g.m_fMiniGameVolume = tuning.m_fMiniGameVolume;
            g.m_Min_Speed = tuning.m_Min_Speed;
            g.m_MaxSpeed = tuning.m_MaxSpeed;
            g.m_Acceleration = tuning.m_Acceleration;
            g.m_Braking = tuning.m_Braking;
            g.m_EdgeCollider = edge;
        });
    }

    /// <summary>
    /// The arm: a pivot that turns, a pole stretched along x from the pivot, a head at the pole's
    /// end with the grab trigger and sparks, and a lightning line along it all.
    /// </summary>
    private static GrabberController BuildArm(SceneObject root, out Collider2D grabCollider)
    {
        var arm = Child(root, "Grabber", GorvinAnimController.LowArmPosition);

        var lightning = Child(arm, "Lightning", Vector3.Zero);
        lightning.AddComponent<LineRenderer>(l =>
        {
            l.UseWorldSpace = false;
            l.Width = 0.07f;
            l.Color = new Color(0.56f, 0.89f, 1f, 0.9f);
            l.SortingLayerName = SortingLayer;
            l.SortingOrder = 6;
        });

        var pole = Child(arm, "Pole", Vector3.Zero);
        var poleSprite = Resources.LoadSprite("van_arm_pole");
        // the pole picture's middle sits half its length out, so stretching the pole object grows it from the pivot
        Child(pole, "PoleArt", new Vector3(poleSprite.Size.X * 0.5f, 0f, 0f)).AddComponent<SpriteRenderer>(r =>
        {
            r.Sprite = poleSprite;
            r.SortingLayerName = SortingLayer;
            r.SortingOrder = 4;
        });

        // the head's trigger shares the front edge's layer: it meets hit sheep ("DeadPlayer") only.
        // The arm aims well above a sheep's hooves, over its back, so the trigger hangs from the
        // claw down past the back of a sheep standing on the road: the head seizes a hit sheep as
        // it comes over it rather than only at the end of its reach.
        var head = Child(arm, "Head", Vector3.Zero);
        head.Layer = LayerMask.NameToLayer(EdgeLayer);
        head.AddComponent<GrabberHeadController>();
        var trigger = head.AddComponent<BoxCollider2D>(c =>
        {
            c.IsTrigger = true;
            c.Size = new Vector2(GrabTriggerWidth, GrabTriggerTop + GrabTriggerDepth);
            c.Offset = new Vector2(0.3f, (GrabTriggerTop - GrabTriggerDepth) * 0.5f);
            c.Enabled = false;
        });
        Child(head, "HeadArt", new Vector3(0.25f, 0f, 0f)).AddComponent<SpriteRenderer>(r => Art(r, "van_arm_head", 5));

        var sparksObject = Child(head, "Sparks", new Vector3(0.3f, 0f, 0f));
        var sparks = sparksObject.AddComponent<ParticleSystem>(ps =>
        {
            ps.Looping = true;
            ps.RateOverTime = 14f;
            ps.MaxParticles = 24;
            ps.StartLifetime = new FloatRange(0.15f, 0.35f);
            ps.StartSpeed = new FloatRange(1f, 2.5f);
            ps.StartSize = new FloatRange(0.08f, 0.18f);
            ps.StartRotation = new FloatRange(0f, 360f);
            ps.SimulationSpace = ParticleSimulationSpace.World;
            ps.Shape.Type = ParticleShapeType.Circle;
            ps.Shape.Radius = 0.2f;
        });
        sparksObject.AddComponent<ParticleSystemRenderer>(r =>
        {
            r.SetTexture(Resources.LoadSprite("van_spark"));
            r.SortingLayerName = SortingLayer;
            r.SortingOrder = 7;
        });

        var effects = lightning.AddComponent<CheapLightning>(c =>
        {
            c.m_NumPoints = 6;
            c.m_Size = new Vector2(GorvinAnimController.RestingArmLength, 0.22f);
            c.m_ParticleSystem = sparks;
        });

        grabCollider = trigger;
        return arm.AddComponent<GrabberController>(g =>
        {
            g.pole = pole;
            g.head = head;
            g.m_Effects = effects;
            g._scaleToWorldConverter = 1f / poleSprite.Size.X;
        });
    }

    private static void AddWheelCollider(SceneObject root, Vector3 at)
    {
        root.AddComponent<CircleCollider2D>(c =>
        {
            c.Radius = WheelRadius;
            c.Offset = new Vector2(at.X, at.Y);
            c.SharedMaterial = s_Slick;
        });
    }


    private static void Art(SpriteRenderer r, string sprite, int order)
    {
        r.Sprite = Resources.LoadSprite(sprite);
        r.SortingLayerName = SortingLayer;
        r.SortingOrder = order;
    }
}
