using FlockDash.Game.Level;

namespace FlockDash.Game.Templates;

/// <summary>
/// Every obstacle the road generator can place, by factory list. Each template is a description:
/// a picture, a trigger box the lead sheep is caught by (its body box sits a little above its feet,
/// so a sheep standing on the block is not), a solid top to land on, what it breaks into, and where
/// grass goes. The
/// template's root position is its offset from the slot: half its height up, so it stands on the
/// road, or more for pieces hanging at head height.
/// </summary>
public static class ObstacleTemplates
{
    /// <summary>Lowest point of the pieces a sheep must duck under, above the road.</summary>
    public const float DuckClearance = 0.75f;

    // ---- m_SingleBlocks ----------------------------------------------------------------
    public static readonly Template Crate = new("Obstacle_Crate", o => new Design("obstacle_crate", 1f, 1f, DestructionMaterial.wood).WithTop().Build(o));
    public static readonly Template HayBale = new("Obstacle_HayBale", o => new Design("obstacle_haybale", 1.2f, 0.9f, DestructionMaterial.generic)
        .WithTop().WithGrass(RoadTemplates.ArrangementArc3, 0f, 0.45f + 0.45f).Build(o));
    public static readonly Template Vase = new("Obstacle_Vase", o => new Design("obstacle_vase", 0.8f, 1.1f, DestructionMaterial.pottery).WithTop(0.5f).Build(o));
    public static readonly Template BrickBlock = new("Obstacle_BrickBlock", o => new Design("obstacle_brick_block", 1.1f, 1f, DestructionMaterial.brick)
        .WithTop().Immovable().Build(o));

    // ---- m_SingleHazards (tagged "Hazard") -----------------------------------------------
    public static readonly Template SpikesShort = new("Obstacle_SpikesShort", o => new Design("obstacle_spikes_short", 1.2f, 0.56f, DestructionMaterial.metal)
        .Hazard().WithTop(0.96f, 0.08f).Build(o));
    public static readonly Template SpikesLong = new("Obstacle_SpikesLong", o => new Design("obstacle_spikes_long", 2.2f, 0.56f, DestructionMaterial.metal)
        .Hazard().WithTop(0.96f, 0.08f).Build(o));

    // ---- m_SingleDucks: hung at head height ---------------------------------------------
    // both hang on long cables from above the view; the sign swings on its ring at the top. Their
    // grass lies on the road beneath them, for the sheep that ducks, never up where a jump would go.
    public static readonly Template HangingSign = new("Obstacle_HangingSign", o => new Design("obstacle_hanging_sign", 1.6f, 7f, DestructionMaterial.generic)
        .Lifted(DuckClearance).TriggerBox(1.5f, 0.56f, 0f, -3.5f + 0.32f).Hinged(new Vector2(0f, 3.36f), 6f)
        .WithGrass(RoadTemplates.ArrangementLine3, 0f, 0.3f - DuckClearance - 3.5f).Build(o));
    public static readonly Template Girder = new("Obstacle_Girder", o => new Design("obstacle_girder", 2.2f, 7f, DestructionMaterial.metal)
        .Lifted(DuckClearance).TriggerBox(2.1f, 0.46f, 0f, -3.5f + 0.27f).WithGrass(RoadTemplates.ArrangementLine3, 0f, 0.3f - DuckClearance - 3.5f).Build(o));

    // ---- m_SingleRamps: solid slopes on the "Ramp" layer, never a hit ------------------------
    public static readonly Template RampWood = new("Obstacle_RampWood", o => new Design("obstacle_ramp_wood", 2.5f, 1f, DestructionMaterial.wood)
        .Ramp(new Vector2(-1.21f, -0.46f), new Vector2(1.21f, 0.44f), new Vector2(1.21f, -0.5f))
        .WithGrass(RoadTemplates.ArrangementArc5, 3.2f, 1.6f).Build(o));
    public static readonly Template RampDirt = new("Obstacle_RampDirt", o => new Design("obstacle_ramp_dirt", 3f, 1.2f, DestructionMaterial.generic)
        // a little flatter than the picture, so a running sheep's body rides up it and not into it
        .Ramp(new Vector2(-1.46f, -0.56f), new Vector2(-0.8f, -0.22f), new Vector2(-0.3f, 0.12f),
              new Vector2(0.3f, 0.12f), new Vector2(0.8f, -0.22f), new Vector2(1.46f, -0.56f))
        .WithGrass(RoadTemplates.ArrangementArc3, 0f, 1.1f).Build(o));

    // ---- m_LongDoubles ---------------------------------------------------------------------
    public static readonly Template CratesDouble = new("Obstacle_CratesDouble", o => new Design("obstacle_crates_double", 2f, 1f, DestructionMaterial.wood)
        .WithTop().WithGrass(RoadTemplates.ArrangementLine3, 0f, 0.5f + 0.45f).Build(o));
    public static readonly Template HayWagon = new("Obstacle_HayWagon", o => new Design("obstacle_hay_wagon", 2.6f, 1.2f, DestructionMaterial.wood)
        .TriggerBox(2.4f, 1.1f + TriggerRise, 0f, -0.05f + TriggerRise / 2f).WithTop(0.92f, 0.1f).WithGrass(RoadTemplates.ArrangementRise3, 0f, 0.5f + 0.45f).Build(o));
    /// <summary>The wagon facing the other way; its rising grass line falls instead.</summary>
    public static readonly Template HayWagonMirrored = new("Obstacle_HayWagon_Mirrored", o => new Design("obstacle_hay_wagon", 2.6f, 1.2f, DestructionMaterial.wood)
        .TriggerBox(2.4f, 1.1f + TriggerRise, 0f, -0.05f + TriggerRise / 2f).WithTop(0.92f, 0.1f).WithGrass(RoadTemplates.ArrangementRise3, 0f, 0.5f + 0.45f).Mirrored().Build(o));

    // ---- m_HighDoubles: a high jump clears them ----------------------------------------------
    public static readonly Template CratesTall = new("Obstacle_CratesTall", o => new Design("obstacle_crates_tall", 1f, 2f, DestructionMaterial.wood).WithTop().Build(o));
    public static readonly Template BarrelsStack = new("Obstacle_BarrelsStack", o => new Design("obstacle_barrels_stack", 1.1f, 1.9f, DestructionMaterial.metal)
        .WithTop(0.9f).WithGrass(RoadTemplates.ArrangementArc3, 0f, 0.95f + 0.45f).Build(o));
    public static readonly Template BrickPillar = new("Obstacle_BrickPillar", o => new Design("obstacle_brick_pillar", 1f, 2f, DestructionMaterial.brick)
        .WithTop().Immovable().Build(o));

    // ---- m_CarSections: parked cars on two sprung wheels ----------------------------------------
    // the roofs follow the body's outline: trunk, cabin, bonnet; the pickup's cabin back is a slope
    // up from the bed, so a sheep in the bed runs on up to the roof
    public static readonly Template CarSmall = new("Car_Small", o => new Design("car_small", 3f, 1.3f, DestructionMaterial.metal)
        .TriggerBox(2.8f, 0.6f, -0.05f, -0.05f)
        .Roof(new Vector2(-1.4f, 0.05f), new Vector2(-0.8f, 0.25f), new Vector2(-0.4f, 0.55f), new Vector2(0.78f, 0.51f), new Vector2(1.04f, 0.21f), new Vector2(1.4f, 0.03f))
        .Wheels(new Vector2(-0.74f, -0.35f), new Vector2(0.74f, -0.35f)).WithGrass(RoadTemplates.ArrangementArc3, 0.2f, 0.55f + 0.45f).Build(o));
    public static readonly Template CarPickup = new("Car_Pickup", o => new Design("car_pickup", 3.8f, 1.5f, DestructionMaterial.metal)
        .TriggerBox(3.65f, 0.64f, -0.03f, -0.13f)
        .Roof(new Vector2(-1.8f, 0.11f), new Vector2(-1.72f, 0.19f), new Vector2(-0.5f, 0.19f), new Vector2(0.08f, 0.66f), new Vector2(0.88f, 0.69f),
              new Vector2(1.04f, 0.61f), new Vector2(1.38f, 0.15f), new Vector2(1.8f, 0.03f))
        .Wheels(new Vector2(-1f, -0.45f), new Vector2(1f, -0.45f)).WithGrass(RoadTemplates.ArrangementLine3, -1.05f, 0.19f + 0.45f).Build(o));

    // ---- m_MidAirSingles / m_MidAirDoubles: platforms above the road, only a top to land on ---------
    public static readonly Template MidAirGirder = new("MidAir_Girder", o => new Design("midair_girder", 2f, 0.44f, DestructionMaterial.metal)
        .Platform(0.2f).WithGrass(RoadTemplates.ArrangementLine3, 0f, 0.22f + 0.45f).Build(o));
    public static readonly Template MidAirPlank = new("MidAir_Plank", o => new Design("midair_plank", 1.8f, 1.1f, DestructionMaterial.wood)
        .Platform(-0.21f).WithGrass(RoadTemplates.ArrangementArc3, 0f, -0.21f + 0.45f).Build(o));
    public static readonly Template MidAirGirderLong = new("MidAir_GirderLong", o => new Design("midair_girder_long", 3.6f, 0.44f, DestructionMaterial.metal)
        .Platform(0.2f).WithGrass(RoadTemplates.ArrangementArc5, 0f, 0.22f + 0.45f).Build(o));
    public static readonly Template MidAirPlankLong = new("MidAir_PlankLong", o => new Design("midair_plank_long", 3.3f, 1.1f, DestructionMaterial.wood)
        .Platform(-0.21f).WithGrass(RoadTemplates.ArrangementLine3, 0f, -0.21f + 0.45f).Build(o));

    // A sheep's body box starts a quarter unit above its feet; the trigger's top stays between.
    private const float TriggerRise = 0.12f;

    /// <summary>How one obstacle template is put together.</summary>
    private sealed class Design
    {
        private readonly string _sprite;
        private readonly float _w, _h;
        private readonly DestructionMaterial _material;
        private float _lift;
        private string _layer = "Obstacle";
        private string _tag = "Untagged";
        private bool _hasTrigger = true;
        private Vector2 _triggerSize, _triggerOffset;
        private float _topWidthFraction = -1f;
        private float _topY, _topX;
        private Vector2[]? _ramp;
        private Vector2[]? _roof;
        private bool _immovable, _mirrored;
        private Template? _arrangement;
        private Vector2 _grassRoot;
        private Vector2[]? _wheels;
        private Vector2? _hingeAnchor;
        private float _hingeLimit;

        public Design(string sprite, float w, float h, DestructionMaterial material)
        {
            _sprite = sprite;
            _w = w;
            _h = h;
            _material = material;
            // The trigger stops short of the back, so a sheep coming down over the far end is not
            // caught, and reaches a little above the top: a sheep whose feet meet the end of the top
            // edge side on is caught by its body instead of being held there, while one standing on
            // the top keeps its body clear of it.
            _triggerSize = new Vector2(w * 0.9f, h + TriggerRise);
            _triggerOffset = new Vector2(-w * 0.05f, TriggerRise / 2f);
            _topY = h / 2f;
        }

        public Design Lifted(float clearance) { _lift = clearance; return this; }
        public Design Hazard() { _tag = "Hazard"; return this; }
        public Design Immovable() { _immovable = true; return this; }
        public Design Mirrored() { _mirrored = true; return this; }

        public Design TriggerBox(float w, float h, float x, float y)
        {
            _triggerSize = new Vector2(w, h);
            _triggerOffset = new Vector2(x, y);
            return this;
        }

        /// <summary>A solid edge to stand on across a fraction of the width, at an offset from the top.</summary>
        public Design WithTop(float widthFraction = 0.96f, float belowTop = 0f, float x = 0f)
        {
            _topWidthFraction = widthFraction;
            _topY = _h / 2f - belowTop;
            _topX = x;
            return this;
        }

        /// <summary>A solid outline to land on and run along, instead of a flat top.</summary>
        public Design Roof(params Vector2[] points)
        {
            _roof = points;
            return this;
        }

        public Design Ramp(params Vector2[] points)
        {
            _layer = "Ramp";
            _hasTrigger = false;
            _ramp = points;
            return this;
        }

        /// <summary>A mid-air platform: only a solid top, on the "Platform" layer.</summary>
        public Design Platform(float topY)
        {
            _layer = "Platform";
            _hasTrigger = false;
            _ramp = new[] { new Vector2(-_w * 0.48f, topY), new Vector2(_w * 0.48f, topY) };
            return this;
        }

        public Design WithGrass(Template arrangement, float x, float y)
        {
            _arrangement = arrangement;
            _grassRoot = new Vector2(x, y);
            return this;
        }

        public Design Wheels(params Vector2[] positions) { _wheels = positions; return this; }

        public Design Hinged(Vector2 anchor, float limitDegrees)
        {
            _hingeAnchor = anchor;
            _hingeLimit = limitDegrees;
            return this;
        }

        public void Build(SceneObject root)
        {
            root.Tag = _tag;
            root.Layer = LayerMask.NameToLayer(_layer);
            root.Transform.LocalPosition = new Vector3(0f, _lift + _h / 2f, 0f);
            if (_mirrored) root.Transform.LocalScale = new Vector3(-1f, 1f, 1f);

            var stats = root.AddComponent<ObstacleStats>();
            stats.m_Sprite = Resources.LoadSprite(_sprite);
            stats.m_SortingLevel = "Obstacles";
            stats.m_ObjectLayer = _layer;
            stats.m_DestructionMaterial = _material;
            stats.m_IsDustructable = _material != DestructionMaterial.none;

            if (_hasTrigger)
            {
                stats.m_Collider = root.AddComponent<BoxCollider2D>(b =>
                {
                    b.IsTrigger = true;
                    b.Size = _triggerSize;
                    b.Offset = _triggerOffset;
                });
            }
            if (_ramp != null)
            {
                var edge = root.AddComponent<EdgeCollider2D>(e => e.Points = _ramp);
                if (_hasTrigger) stats.m_PlatformCollider = edge;
                else stats.m_Collider = edge;
            }
            else if (_roof != null) stats.m_PlatformCollider = root.AddComponent<EdgeCollider2D>(e => e.Points = _roof);
            else if (_topWidthFraction > 0f)
            {
                float half = _w * _topWidthFraction / 2f;
                stats.m_PlatformCollider = root.AddComponent<EdgeCollider2D>(e =>
                    e.Points = new[] { new Vector2(_topX - half, _topY), new Vector2(_topX + half, _topY) });
            }

            if (_immovable)
            {
                stats.m_IsImmovable = true;
                stats.m_ParticleSystemTemplate = RoadTemplates.ParticleEffect;
                stats.m_ParticleSprite = Resources.LoadSprite("particle_dust");
            }

            if (_arrangement != null)
            {
                var attach = new SceneObject("CollectableRoot");
                attach.Transform.SetParent(root.Transform, keepWorldPosition: false);
                attach.Transform.LocalPosition = new Vector3(_grassRoot, 0f);
                stats.m_CollectableRootAttachPoint = attach;
                stats.m_CollectableArrangementTemplate = _arrangement;
            }

            if (_wheels != null)
            {
                stats.m_Wheels = new SceneObject[_wheels.Length];
                for (int i = 0; i < _wheels.Length; i++)
                {
                    var marker = new SceneObject("WheelMarker_" + i);
                    marker.Transform.SetParent(root.Transform, keepWorldPosition: false);
                    marker.Transform.LocalPosition = new Vector3(_wheels[i], 0f);
                    stats.m_Wheels[i] = marker;
                }
            }

            if (_hingeAnchor is { } anchor)
            {
                stats.m_Hinge = root.AddComponent<HingeJoint2D>(j =>
                {
                    j.Anchor = anchor;
                    j.UseLimits = true;
                    j.Limits = new JointAngleLimits2D(-_hingeLimit, _hingeLimit);
                });
                stats.m_HingeSprite = Resources.LoadSprite("hinge_bolt");
            }
        }
    }
}
