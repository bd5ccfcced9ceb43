/*
 * Builds a small playable scene wholly in code. Load registers Build under the scene's name and
 * loads it; Build then places the camera, sprites, crates, arc and sparkles, and ends with the UI
 * and music. BuildCaption has to run before BuildPanel, which hangs its card on the canvas made
 * there. Touches, the Jump button of the input and the card's button all lead to DemoSheep.Jump,
 * which only sets a speed; DemoSheep.Update turns that into height and tilt frame by frame.
 */
namespace FlockDash.Desktop.Demo;

/// <summary>
/// The scene the window shows until the game registers its own: a sheep that jumps on a
/// click, a tap or Space, crates, a strip of grass, the sun, the arc of a jump drawn as a
/// line, sparkles where the jump lands, and a caption on a UI canvas. It exercises sprites,
/// sorting layers, rotation, scale, physics (crates falling onto the ground), lines, a particle burst,
/// UI images and text.
/// </summary>
internal static class DemoScene
{
    public const string Name = "Demo";
    public const string Caption = "Flock Dash · demo scene — click, tap or press Space to jump";

    public static void Load(EngineContext ctx)
    {
        // Registered first, so the name has a builder behind it when LoadScene asks for it.
        ctx.Scene.RegisterScene(Name, Build);
        ctx.Scene.LoadScene(Name);
    }

    private static void Build()
    {
        var camObj = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        camObj.Transform.Position = new Vector3(0, 0, -10);
        var cam = camObj.AddComponent<Camera>();
        cam.OrthographicSize = 5f;
        cam.BackgroundColor = Color.FromHex("#8ccbf2");

        Sprite("Sun", "demo_sun", new Vector3(6.2f, 3.1f, 0), "Background");
        // Eleven tiles two units apart, centred from x = -10 to x = 10.
        for (int i = 0; i < 11; i++) Sprite("Grass", "demo_grass", new Vector3(-10f + 2f * i, -4.6f, 0), "Road");

        // the ground the crates land on: the top of the grass strip
        var floor = new SceneObject("Floor");
        // The edge runs two units past the outermost grass centres on both sides.
        floor.AddComponent<EdgeCollider2D>().Points = new[] { new Vector2(-12f, FloorY), new Vector2(12f, FloorY) };

        // one crate stands on the ground; two drop onto it and beside it
        Crate(new Vector3(2.6f, FloorY + 0.5f, 0), 0f, 1f, 0);
        // Only 0.1 to the side of the standing crate, so it comes down on top of it; order 1 sorts
        // it after the other two.
        Crate(new Vector3(2.7f, 0.8f, 0), -8f, 0.95f, 1);
        Crate(new Vector3(4.4f, -1.2f, 0), 20f, 1f, 0);

        // The sheep has no physics body. DemoSheep takes this y as its ground level, so moving the
        // sprite here moves the ground it lands on.
        var sheep = Sprite("Sheep", "demo_sheep", new Vector3(-3.2f, -3.68f, 0), "Players");
        sheep.SceneObject.AddComponent<DemoSheep>();

        var arc = new SceneObject("Jump arc").AddComponent<LineRenderer>();
        arc.SortingLayerName = "Effects";
        arc.StartColor = new Color(1f, 1f, 1f, 0.9f);
        arc.EndColor = new Color(1f, 0.85f, 0.2f, 0.9f);
        arc.Width = 0.07f;
        const int points = 24;
        arc.PositionCount = points;
        for (int i = 0; i < points; i++)
        {
            // Dividing by points - 1 makes the last point (i = 23) land exactly on t = 1.
            float t = i / (points - 1f);
            // 4t(1 - t) is 0 at both ends and 1 halfway, so the curve rises 5.2 * 0.55 = 2.86 from
            // y = -3.1 to about -0.24. It ends at x = -2.4 + 8.2 = 5.8, where the sparkles are
            // placed; change both together.
            arc.SetPosition(i, new Vector3(-2.4f + 8.2f * t, -3.1f + 5.2f * t * (1f - t) * 4f * 0.55f, 0));
        }

        var sparkleObj = new SceneObject("Sparkles");
        sparkleObj.Transform.Position = new Vector3(5.8f, -3.1f, 0);
        var sparkles = sparkleObj.AddComponent<ParticleSystem>(ps =>
        {
            ps.RateOverTime = 60f;
            ps.StartLifetime = new FloatRange(0.8f, 1.4f);
            ps.StartSpeed = new FloatRange(2f, 3.5f);
            ps.StartSize = new FloatRange(0.16f, 0.32f);
            ps.StartColor = new ColorRange(Color.FromHex("#fff6b0"), Color.FromHex("#ffb347"));
            ps.GravityModifier = 0.4f;
            ps.Shape.AngleDegrees = 35f;
            ps.SimulationSpace = ParticleSimulationSpace.World;
            ps.Bursts.Add(new ParticleBurst(0f, 40));
        });
        sparkleObj.AddComponent<ParticleSystemRenderer>().SortingLayerName = "Effects";

        BuildCaption();
        BuildPanel(sheep.SceneObject.GetComponent<DemoSheep>()!);
        AudioManager.Current.PlayMusic("Music_InGame", 0.4f);
    }

    public const string LatinSample = "Help the flock run home! Jump the crates, duck under the signs and munch the grass for a boost.";
    public const string ArabicSample = "ساعد القطيع على الركض إلى البيت";

    // a card with wrapped Latin text, a line of Arabic and a button that makes the sheep jump
    private static void BuildPanel(DemoSheep sheep)
    {
        // Found by the name BuildCaption gives it; renaming it there breaks this lookup.
        var canvas = SceneObject.Find("Canvas")!;
        var card = new SceneObject("Card");
        card.Transform.SetParent(canvas.Transform, keepWorldPosition: false);
        // Anchor and pivot are both the top left corner, so a negative y moves down. The caption
        // panel covers 14 to 66 below the top, and the card starts at 84, leaving a gap of 18.
        card.AddComponent<RectTransform>().Place(new Vector2(0f, 1f), new Vector2(460f, 250f), new Vector2(16f, -84f), pivot: new Vector2(0f, 1f));
        var back = card.AddComponent<UIImage>();
        back.Color = new Color(1f, 1f, 1f, 0.7f);
        back.RaycastTarget = false;

        Label(card, "Latin", LatinSample, new Vector2(14f, -10f), new Vector2(432f, 96f), TextAnchor.UpperLeft);
        // The text is shaped before the label gets it, and set to the right because Arabic reads
        // from right to left.
        Label(card, "Arabic", ArabicShaper.Shape(ArabicSample), new Vector2(14f, -112f), new Vector2(432f, 44f), TextAnchor.MiddleRight);

        var buttonObj = new SceneObject("Jump button");
        buttonObj.Transform.SetParent(card.Transform, keepWorldPosition: false);
        buttonObj.AddComponent<RectTransform>().Place(new Vector2(0f, 1f), new Vector2(200f, 64f), new Vector2(14f, -172f), pivot: new Vector2(0f, 1f));
        var face = buttonObj.AddComponent<UIImage>();
        face.Color = Color.FromHex("#5fb84a");
        var button = buttonObj.AddComponent<UIButton>();
        button.TargetGraphic = face;
        var caption = Label(buttonObj, "Label", "Jump!", Vector2.Zero, new Vector2(200f, 64f), TextAnchor.MiddleCenter);
        caption.Color = Color.White;
        int presses = 0;
        // The handler captures the press count and the caption, so the count starts from zero each
        // time the scene is built. A press in mid-air still counts and sounds, though Jump ignores
        // it.
        button.Clicked += () =>
        {
            presses++;
            caption.Text = "Jump! ×" + presses;
            AudioManager.Current.Play("HUD_ButtonPress");
            sheep.Jump();
        };
    }

    /// <summary>
    /// Position is the offset of the label's top left corner from its parent's. The label is
    /// returned so a caller can change it, as the button does with its colour.
    /// </summary>
    private static UIText Label(SceneObject parent, string name, string text, Vector2 position, Vector2 size, TextAnchor alignment)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent.Transform, keepWorldPosition: false);
        o.AddComponent<RectTransform>().Place(new Vector2(0f, 1f), size, position, pivot: new Vector2(0f, 1f));
        var t = o.AddComponent<UIText>();
        t.Text = text;
        t.FontSize = 26f;
        t.Alignment = alignment;
        t.HorizontalOverflow = HorizontalWrapMode.Wrap;
        t.Color = Color.FromHex("#23304a");
        return t;
    }

    /// <summary>
    /// Top of the grass strip, 0.38 above the tiles' centres; the floor edge and the standing crate
    /// are both placed from it.
    /// </summary>
    private const float FloorY = -4.22f;

    private static void Crate(Vector3 position, float rotation, float scale, int order)
    {
        var crate = Sprite("Crate", "demo_crate", position, "Obstacles", scale, rotation, order);
        var body = crate.SceneObject.AddComponent<RigidBody2D>();
        body.GravityScale = 1.5f;
        // The box is 4% smaller than the art: a sprite 1 unit wide gets a box of 0.96. This needs
        // the crate's sprite to have loaded.
        crate.SceneObject.AddComponent<BoxCollider2D>().Size = crate.Sprite!.Size * 0.96f;
    }

    private static void BuildCaption()
    {
        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<Canvas>();
        var panel = new SceneObject("Caption panel");
        panel.Transform.SetParent(canvas.Transform, keepWorldPosition: false);
        panel.AddComponent<RectTransform>().Place(new Vector2(0f, 1f), new Vector2(900f, 52f), new Vector2(16f, -14f), pivot: new Vector2(0f, 1f));
        var back = panel.AddComponent<UIImage>();
        back.Color = new Color(1f, 1f, 1f, 0.55f);
        back.RaycastTarget = false;

        var label = new SceneObject("Caption");
        label.Transform.SetParent(panel.Transform, keepWorldPosition: false);
        label.AddComponent<RectTransform>().Stretch(left: 14f, right: 14f);
        var text = label.AddComponent<UIText>();
        text.Text = Caption;
        text.FontSize = 27f;
        text.Alignment = TextAnchor.MiddleLeft;
        // Keeps the caption on one line even if it is wider than the panel.
        text.HorizontalOverflow = HorizontalWrapMode.Overflow;
        text.Color = Color.FromHex("#23304a");
    }

    /// <summary>
    /// Returns the renderer; callers reach the object through it to add physics or behaviour.
    /// </summary>
    private static SpriteRenderer Sprite(string name, string art, Vector3 position, string layer, float scale = 1f, float rotation = 0f, int order = 0)
    {
        var o = new SceneObject(name);
        o.Transform.Position = position;
        o.Transform.Rotation = rotation;
        o.Transform.LocalScale = new Vector3(scale, scale, 1f);
        var r = o.AddComponent<SpriteRenderer>();
        r.Sprite = Resources.LoadSprite(art);
        r.SortingLayerName = layer;
        r.SortingOrder = order;
        return r;
    }
}

/// <summary>The demo's sheep: bobs while it runs on the spot and jumps on a tap, a click or Space.</summary>
internal sealed class DemoSheep : Behaviour
{
    private const float GravityUnitsPerSecond2 = 30f;
    /// <summary>
    /// With this gravity a jump peaks at about 10² / (2 * 30) = 1.67 units and lasts about 0.67
    /// seconds.
    /// </summary>
    private const float JumpSpeedUnitsPerSecond = 10f;
    private float _groundY;
    /// <summary>
    /// Height above _groundY, without the bob; Update never leaves it below zero.
    /// </summary>
    private float _height;
    private float _velocity;

    /// <summary>
    /// Read once; from then on Update writes y from it, so a y set from elsewhere is overwritten.
    /// </summary>
    protected override void Start() => _groundY = Transform.Position.Y;

    public void Jump()
    {
        // Ignored in the air, so jumps never stack; two calls from the ground in one frame just
        // set the same speed.
        if (_height <= 0f) _velocity = JumpSpeedUnitsPerSecond;
    }

    protected override void Update()
    {
        bool tapped = false;
        for (int i = 0; i < Input.TouchCount; i++) tapped |= Input.GetTouch(i).Phase == TouchPhase.Began;
        if (tapped || Input.GetButtonDown("Jump")) Jump();

        // Speed changes before height: at 1/60 second a jump's first frame goes from 10 to 9.5 and
        // rises 0.158.
        _velocity -= GravityUnitsPerSecond2 * Time.DeltaTime;
        _height = Math.Max(0f, _height + _velocity * Time.DeltaTime);
        // Without this reset gravity would keep adding downward speed while the sheep stands.
        if (_height <= 0f) _velocity = 0f;
        // Small hops of up to 0.04, one about every 0.35 seconds (pi / 9). They are added to the
        // position only, as a bob in _height would make Jump think the sheep is airborne.
        float bob = _height > 0f ? 0f : 0.04f * MathF.Abs(MathF.Sin((float)Time.GameTime * 9f));
        var p = Transform.Position;
        Transform.Position = new Vector3(p.X, _groundY + _height + bob, p.Z);
        // Tilts one way while rising and the other while falling; the 12 degree limit holds until
        // the speed drops below 8.
        Transform.Rotation = _height > 0f ? Math.Clamp(_velocity * 1.5f, -12f, 12f) : 0f;
    }
}
