using FlockDash.Game.Chaser;

using static FlockDash.Game.Templates.TemplateParts;

namespace FlockDash.Game.Templates;

/// <summary>
/// The containment building at the start of the road, and the burst its wall makes at the
/// break-out. The building's origin is its foot on the road, where the floor streaming sets it
/// down and where the flock comes out. Sizes in world units, 100 px of art per unit.
/// </summary>
public static class ContainmentTemplate
{
    /// <summary>The picture's base sinks this much into the road, so no gap shows under the walls.</summary>
    private const float BaseSink = 0.1f;

    public const string SortingLayer = "Road";
    public const string SignText = "m";

    public static readonly Template ContainmentFacility = new("ContainmentFacility", Build);
    public static readonly Template ContainmentExplosion = new("ContainmentExplosion", BuildExplosion);

    private static void Build(SceneObject root)
    {
        var picture = Resources.LoadSprite("containment_building");
        float baseY = -BaseSink;
        // a sprite draws about its middle, so the picture is lifted on a child; the camera target
        // measures the building by this, the first renderer below the root
        var building = Child(root, "Building", new Vector3(0f, baseY + picture.Size.Y * 0.5f, 0f));
        building.AddComponent<SpriteRenderer>(r =>
        {
            r.Sprite = picture;
            r.SortingLayerName = SortingLayer;
            r.SortingOrder = 10;
        });

        // the right wall, by the warning stripes, is where the flock bursts out
        var explosion = Child(root, "Explosion", new Vector3(picture.Size.X * 0.5f - 0.2f, baseY + 1.2f, 0f));

        var sign = Child(root, "HighScoreSign", new Vector3(-1.9f, baseY + 4.2f, 0f));
        sign.AddComponent<SpriteRenderer>(r =>
        {
            r.Sprite = Resources.LoadSprite("containment_sign");
            r.SortingLayerName = SortingLayer;
            r.SortingOrder = 11;
        });
        var canvasObject = Child(sign, "SignCanvas", Vector3.Zero);
        var canvas = canvasObject.AddComponent<Canvas>(c => c.SortingOrder = -10);
        // the number fills the panel between the flag and the unit, shrinking for a long best
        // distance rather than running over the flag; the unit keeps clear of the frame
        var number = Label(sign, canvas, "Number", new Vector3(0.48f, 0.21f, 0f), new Vector2(1f, 0.5f), TextAnchor.MiddleRight, 36f, "0", width: 86f);
        number.BestFit = true;
        number.MinSize = 18;
        number.MaxSize = 36;
        var units = Label(sign, canvas, "Units", new Vector3(0.52f, 0.19f, 0f), new Vector2(0f, 0.5f), TextAnchor.MiddleLeft, 26f, SignText);

        root.AddComponent<ContainmentController>(c =>
        {
            c.explosion = explosion.Transform;
            c.pb_explosion = ContainmentExplosion;
            c.highScoreSign = sign;
            c.highScoreText = number;
            c.highScoreTextUnits = units;
        });
        // the sign shows only once there is a best distance
        sign.SetActive(false);
    }

    /// <summary>A text on the sign's canvas pinned over a point of the sign, in art pixels.</summary>
    private static UIText Label(SceneObject sign, Canvas canvas, string name, Vector3 at, Vector2 pivot, TextAnchor alignment, float size, string text, float width = 140f)
    {
        var anchor = Child(sign, name + "Anchor", at);
        var element = Child(canvas.SceneObject, name, Vector3.Zero);
        var rect = element.AddComponent<RectTransform>(r => r.Place(Vector2.Zero, new Vector2(width, 60f), pivot: pivot));
        var label = element.AddComponent<UIText>(t =>
        {
            t.Text = text;
            t.FontSize = size;
            t.Alignment = alignment;
            t.HorizontalOverflow = HorizontalWrapMode.Overflow;
            t.Color = new Color(0.17f, 0.14f, 0.19f, 1f);
        });
        element.AddComponent<WorldPinnedLabel>(p =>
        {
            p.m_Anchor = anchor.Transform;
            p.m_Element = rect;
            p.m_Canvas = canvas;
        });
        return label;
    }

    /// <summary>Dust puffs and stones thrown out of the wall; removes itself when they have settled.</summary>
    private static void BuildExplosion(SceneObject root)
    {
        var smoke = Child(root, "Smoke", Vector3.Zero);
        smoke.AddComponent<ParticleSystem>(ps =>
        {
            OneBurst(ps, 18, new FloatRange(0.7f, 1.2f), new FloatRange(1.5f, 4f), new FloatRange(0.9f, 1.8f), gravity: -0.05f);
            ps.AngularVelocity = new FloatRange(-60f, 60f);
            ps.Shape.Type = ParticleShapeType.Circle;
            ps.Shape.Radius = 0.6f;
            ps.ColorOverLifetime = ColorGradient.Fade(Color.White, Color.White.WithAlpha(0f));
        });
        smoke.AddComponent<ParticleSystemRenderer>(r =>
        {
            r.SetTexture(Resources.LoadSprite("containment_smoke"));
            r.SortingLayerName = "Effects";
        });

        for (int i = 1; i <= 3; i++)
        {
            var stones = Child(root, "Rubble" + i, Vector3.Zero);
            stones.AddComponent<ParticleSystem>(ps =>
            {
                OneBurst(ps, 5, new FloatRange(0.8f, 1.3f), new FloatRange(3f, 7f), new FloatRange(0.2f, 0.38f), gravity: 1f);
                ps.AngularVelocity = new FloatRange(-360f, 360f);
                // thrown out of the wall to the right and up, the way the flock runs
                ps.Shape.Type = ParticleShapeType.Cone;
                ps.Shape.AngleDegrees = 50f;
                ps.Shape.Radius = 0.5f;
            });
            stones.Transform.LocalRotation = -45f;
            stones.AddComponent<ParticleSystemRenderer>(r =>
            {
                r.SetTexture(Resources.LoadSprite("containment_rubble_" + i));
                r.SortingLayerName = "Debris";
            });
        }
        root.AddComponent<BurstEffect>();
    }
}
