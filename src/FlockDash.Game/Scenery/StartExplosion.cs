namespace FlockDash.Game.Scenery;

/// <summary>
/// Throws a burst of scrap pictures when its effect comes out: ⌈n⌉ parts for a size n drawn from
/// the range, each with its own angle, force, spin, size and picture.
/// </summary>
public sealed class StartExplosion : Behaviour
{
    public Template? pb_scrapPart;
    public Sprite[] scrapPartSprites = Array.Empty<Sprite>();
    public bool canExplode = true;
    public Vector2 explodeSizeRange = new(17f, 30f);
    public Vector2 explodeAngleRange = new(0f, 40f);
    public Vector2 explodeForceRange = new(0.5f, 1f);

    private const float ForceScale = 1800f;

    protected override void Awake()
    {
        if (scrapPartSprites == null || scrapPartSprites.Length == 0) canExplode = false;
        // the parts of a break-up are parented here: room for the most it throws
        else Transform.ReserveChildren(Transform.ChildCount + (int)MathF.Ceiling(Math.Max(explodeSizeRange.X, explodeSizeRange.Y)));
    }

    // Pooled instancing runs Start again at every hand-out, so each break-up throws its parts.
    protected override void Start()
    {
        if (canExplode) Explode();
    }

    /// <summary>Throws the parts and returns how many it threw.</summary>
    public int Explode()
    {
        float n = Random.Range(explodeSizeRange.X, explodeSizeRange.Y);
        if (n <= 0f || pb_scrapPart == null) return 0;
        var origin = Transform.Position + new Vector3(-1f, 0f, 0f);
        var audio = AudioManager.Current;
        int made = 0;
        do
        {
            float a = Random.Range(explodeAngleRange.X, explodeAngleRange.Y) * (MathF.PI / 180f);
            float f = Random.Range(explodeForceRange.X, explodeForceRange.Y);
            // the parts come round through pooled instancing too, so a break-up creates nothing once warmed up
            var part = audio.InstantiatePooled(pb_scrapPart, origin);
            var renderer = part.GetComponent<SpriteRenderer>();
            if (renderer != null) renderer.SortingLayerName = "Debris";
            float s = Random.Range(0.3f, 1f);
            // A part keeps its size (the scrap template makes each part at its own, others get theirs
            // at their first throw): sized again, its physics shape would be built anew at every break-up.
            var controller = part.GetComponent<scrapPartController>();
            if (controller == null || !controller.m_bIsSized)
            {
                part.Transform.LocalScale = new Vector3(s, s, 1f);
                if (controller != null) controller.m_bIsSized = true;
            }
            var sprite = scrapPartSprites[Random.Range(0, scrapPartSprites.Length)];
            if (renderer != null) renderer.Sprite = sprite;
            part.Transform.SetParent(Transform, keepWorldPosition: true);
            var body = part.GetComponent<RigidBody2D>();
            if (body != null)
            {
                body.Velocity = Vector2.Zero;
                body.AngularVelocity = 0f;
                body.AddForce(new Vector2(MathF.Cos(a) * f * ForceScale, MathF.Sin(a) * f * ForceScale));
                body.AddTorque(f * ForceScale);
            }
            made++;
        }
        while (n > made);
        return made;
    }
}
