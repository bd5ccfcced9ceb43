using FlockDash.Game.Level;
using FlockDash.Game.Scenery;

namespace FlockDash.Game.Templates;

/// <summary>
/// The road's shared pieces: the floor tiles, the wheel every pooled obstacle carries, the pooled
/// particle effect, the scrap part of the break-up effects, the grass pickups and the grass
/// arrangements that obstacles carry. Sizes are in world units (100 px of art per unit).
/// </summary>
public static class RoadTemplates
{
    /// <summary>Height of a floor tile; its top is the road surface at y = 0.</summary>
    public const float FloorTileHeight = 3f;
    public const float FloorTileWidth = 4f;

    // A tuft spawned on a slot (one unit above the road) or above an obstacle sits this much lower,
    // so that on the road it stands on the kerb and on a block it rests just above the top.
    private const float GrassDrop = -0.55f;

    public static readonly Template FloorTileStandard = new("FloorTile_Standard", o => BuildFloorTile(o, "floor_tile_standard"));
    public static readonly Template FloorTileSpecial = new("FloorTile_Special", o => BuildFloorTile(o, "floor_tile_special"));

    public static readonly Template Wheel = new("Wheel", BuildWheel);
    public static readonly Template ParticleEffect = new("ParticleEffect", BuildParticleEffect);
    public static readonly Template ScrapPart = new("ScrapPart", BuildScrapPart);

    public static readonly Template GrassTuft = new("Grass_Tuft", o => BuildGrass(o, "grass_tuft", 0.5f, 1f));
    public static readonly Template GrassClump = new("Grass_Clump", o => BuildGrass(o, "grass_clump", 0.65f, 2f));

    // Grass arrangements: items tagged "CollectableGroupItem", offsets from an obstacle's root attach point.
    public static readonly Template ArrangementLine3 = new("Arrangement_Line3", o => BuildArrangement(o, (-0.7f, 0f), (0f, 0f), (0.7f, 0f)));
    public static readonly Template ArrangementArc3 = new("Arrangement_Arc3", o => BuildArrangement(o, (-0.8f, 0f), (0f, 0.45f), (0.8f, 0f)));
    public static readonly Template ArrangementArc5 = new("Arrangement_Arc5", o => BuildArrangement(o, (-1.6f, 0f), (-0.8f, 0.6f), (0f, 0.85f), (0.8f, 0.6f), (1.6f, 0f)));
    public static readonly Template ArrangementRise3 = new("Arrangement_Rise3", o => BuildArrangement(o, (-0.8f, 0f), (0f, 0.45f), (0.8f, 0.9f)));

    private static void BuildFloorTile(SceneObject root, string sprite)
    {
        root.Layer = LayerMask.NameToLayer("Floor");
        root.Transform.LocalPosition = new Vector3(0f, -FloorTileHeight / 2f, 0f);
        root.AddComponent<SpriteRenderer>(r =>
        {
            r.Sprite = Resources.LoadSprite(sprite);
            r.SortingLayerName = "Road";
        });
        root.AddComponent<BoxCollider2D>(b => b.Size = new Vector2(FloorTileWidth, FloorTileHeight));
    }

    private static void BuildWheel(SceneObject root)
    {
        // wheels roll on the floor and touch nothing else, so the sheep run through them
        root.Layer = LayerMask.NameToLayer("NonCollidingObject");
        root.AddComponent<SpriteRenderer>(r =>
        {
            r.Sprite = Resources.LoadSprite("wheel");
            r.SortingLayerName = "Obstacles";
            r.SortingOrder = 5;
        });
        root.AddComponent<RigidBody2D>(b => b.IsKinematic = true);
        root.AddComponent<CircleCollider2D>(c => c.Radius = 0.29f);
    }

    private static void BuildParticleEffect(SceneObject root)
    {
        root.AddComponent<ParticleSystem>(ps =>
        {
            ps.PlayOnAwake = false;
            ps.Looping = false;
            ps.DurationSeconds = 0.3f;
            ps.RateOverTime = 0f;
            ps.MaxParticles = 24;
            ps.Bursts.Add(new ParticleBurst(0f, 14));
            ps.StartLifetime = new FloatRange(0.35f, 0.6f);
            ps.StartSpeed = new FloatRange(2f, 4.5f);
            ps.StartSize = new FloatRange(0.15f, 0.32f);
            ps.StartRotation = new FloatRange(0f, 360f);
            ps.AngularVelocity = new FloatRange(-180f, 180f);
            ps.GravityModifier = 0.6f;
            ps.SimulationSpace = ParticleSimulationSpace.World;
            ps.Shape.Type = ParticleShapeType.Cone;
            ps.Shape.AngleDegrees = 55f;
            ps.Shape.Radius = 0.2f;
            ps.ColorOverLifetime = ColorGradient.Fade(Color.White, Color.White.WithAlpha(0f));
        });
        root.AddComponent<ParticleSystemRenderer>(r => r.SortingLayerName = "Debris");
        root.AddComponent<ParticleBase>();
    }

    private static void BuildScrapPart(SceneObject root)
    {
        // scrap bounces on the road and touches nothing else: on the smashed obstacles' own layer it
        // would knock the obstacle it came from along the slippery road
        root.Layer = LayerMask.NameToLayer("NonCollidingObject");
        // Each part is made at its own size and keeps it through all its break-ups: its physics
        // shape is then built once, when the part is made, and never again during play.
        float s = Random.Range(0.3f, 1f);
        root.Transform.LocalScale = new Vector3(s, s, 1f);
        root.AddComponent<SpriteRenderer>(r => r.SortingLayerName = "Debris");
        root.AddComponent<RigidBody2D>(b => b.Mass = 5f);
        root.AddComponent<CircleCollider2D>(c => c.Radius = 0.12f);
        root.AddComponent<scrapPartController>(c =>
        {
            c.lifeSpan = 1.5f;
            c.m_bIsSized = true;
        });
    }

    private static void BuildGrass(SceneObject root, string sprite, float size, float greenMatter)
    {
        root.Transform.LocalPosition = new Vector3(0f, GrassDrop, 0f);
        var box = root.AddComponent<BoxCollider2D>(b =>
        {
            b.IsTrigger = true;
            b.Size = new Vector2(size, size);
        });
        root.AddComponent<CollectableStats>(s =>
        {
            s.m_Sprite = Resources.LoadSprite(sprite);
            s.m_Collider = box;
            s.m_SortingLevel = "Debris";
            s.m_ObjectLayer = "Collectable";
            s.m_GreenMatter = greenMatter;
            // the boost lesson fills the meter with a few tufts
            s.m_TutorialGreenMatter = greenMatter * 2.5f;
        });
    }

    private static void BuildArrangement(SceneObject root, params (float X, float Y)[] items)
    {
        for (int i = 0; i < items.Length; i++)
        {
            var item = new SceneObject("Grass_" + i) { Tag = "CollectableGroupItem" };
            item.Transform.SetParent(root.Transform, keepWorldPosition: false);
            item.Transform.LocalPosition = new Vector3(items[i].X, items[i].Y - GrassDrop, 0f);
        }
    }
}
