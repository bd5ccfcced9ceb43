using FlockDash.Game.Level;
using FlockDash.Game.Scenery;

namespace FlockDash.Game.Templates;

/// <summary>
/// The break-up effect of each obstacle material, from generic to metal: a puff of dust (sparks for
/// metal), a burst of scrap pictures of that material and a break-up sound. They are instanced
/// through the audio manager's pooled instancing and give themselves back when the dust has settled.
/// </summary>
public static class EffectTemplates
{
    public static readonly Template DestructionGeneric = new("Destruction_Generic", o => Build(o, "generic", "particle_dust", new Color(1f, 0.95f, 0.85f)));
    public static readonly Template DestructionWood = new("Destruction_Wood", o => Build(o, "wood", "particle_dust", new Color(0.95f, 0.85f, 0.7f)));
    public static readonly Template DestructionBrick = new("Destruction_Brick", o => Build(o, "brick", "particle_dust", new Color(0.95f, 0.75f, 0.7f)));
    public static readonly Template DestructionPottery = new("Destruction_Pottery", o => Build(o, "pottery", "particle_dust", new Color(0.85f, 0.93f, 1f)));
    public static readonly Template DestructionMetal = new("Destruction_Metal", o => Build(o, "metal", "particle_spark", Color.White));

    /// <summary>The effects in material order, as the destruction types list them.</summary>
    public static Template[] ByMaterial() => new[] { DestructionGeneric, DestructionWood, DestructionBrick, DestructionPottery, DestructionMetal };

    private static void Build(SceneObject root, string material, string particle, Color tint)
    {
        root.AddComponent<ParticleSystem>(ps =>
        {
            ps.PlayOnAwake = false;
            ps.Looping = false;
            ps.DurationSeconds = 0.2f;
            ps.RateOverTime = 0f;
            ps.MaxParticles = 24;
            ps.Bursts.Add(new ParticleBurst(0f, 12, 16));
            // the longest dust lives past the scrap parts, so the effect goes back only when they are gone
            ps.StartLifetime = new FloatRange(0.5f, 1.6f);
            ps.StartSpeed = new FloatRange(1.5f, 3.5f);
            ps.StartSize = new FloatRange(0.25f, 0.55f);
            ps.StartColor = tint;
            ps.GravityModifier = 0.1f;
            ps.SimulationSpace = ParticleSimulationSpace.World;
            ps.Shape.Type = ParticleShapeType.Circle;
            ps.Shape.Radius = 0.4f;
            ps.ColorOverLifetime = ColorGradient.Fade(Color.White, Color.White.WithAlpha(0f));
        });
        root.AddComponent<ParticleSystemRenderer>(r =>
        {
            r.SortingLayerName = "Debris";
            r.SetTexture(Resources.LoadSprite(particle));
        });
        root.AddComponent<PooledParticleEffect>(e => e.m_SortingLayer = "Debris");
        var parts = new Sprite[3];
        for (int i = 0; i < parts.Length; i++) parts[i] = Resources.LoadSprite($"debris_{material}_{i + 1}");
        root.AddComponent<StartExplosion>(x =>
        {
            x.pb_scrapPart = RoadTemplates.ScrapPart;
            x.scrapPartSprites = parts;
            x.explodeSizeRange = new Vector2(8f, 14f);
            x.explodeAngleRange = new Vector2(20f, 80f);
        });
        root.AddComponent<BreakSound>(s => s.m_SoundName = "SFX_Break_" + char.ToUpperInvariant(material[0]) + material[1..]);
    }
}
