namespace FlockDash.Engine;

/// <summary>One particle as the host draws it: a square of <see cref="Size"/> world units centred on <see cref="Center"/>.</summary>
public readonly record struct ParticleQuad(Vector2 Center, float RotationDegrees, float Size, Color Color);

/// <summary>
/// Draws the particle system on the same object: each live particle as a square of its size,
/// rotation and colour, textured with the material's main texture (the host's soft dot when it
/// has none), sorted with the other renderers by sorting layer and order.
/// </summary>
public sealed class ParticleSystemRenderer : Renderer
{
    private ParticleSystem? _system;

    /// <summary>The particle system drawn, or null when the object has none.</summary>
    public ParticleSystem? System
    {
        get
        {
            if (_system == null || _system.IsDestroyed) _system = SceneObject.GetComponent<ParticleSystem>();
            return _system;
        }
    }

    /// <summary>The texture the particles show (the material's main texture), or null for the default particle.</summary>
    public string? TextureName => SharedMaterial?.MainTextureName;

    /// <summary>Shows the sprite's texture, or the default particle for null (this renderer's own material changes).</summary>
    public void SetTexture(Sprite? sprite) => Material.MainTextureName = sprite?.TextureName;

    /// <summary>Where and how the host draws a live particle of <see cref="System"/>, in world space, the material's colour included.</summary>
    public ParticleQuad WorldQuad(in Particle p)
    {
        var ps = System;
        var tint = SharedMaterial?.Color ?? Color.White;
        if (ps == null || ps.SimulationSpace == ParticleSimulationSpace.World)
            return new ParticleQuad(p.Position, p.RotationDegrees, p.Size, p.Color * tint);
        return new ParticleQuad(ps.Transform.TransformPoint(p.Position), p.RotationDegrees + ps.Transform.Rotation, p.Size, p.Color * tint);
    }

    /// <summary>The box holding every live particle (an empty box at the object when there are none).</summary>
    public override Bounds Bounds
    {
        get
        {
            var ps = System;
            var particles = ps != null ? ps.Particles : default;
            if (particles.Length == 0) return new Bounds(Transform.Position2, Vector2.Zero);
            var toWorld = ps!.SimulationToWorld;
            var min = new Vector2(float.MaxValue);
            var max = new Vector2(float.MinValue);
            for (int i = 0; i < particles.Length; i++)
            {
                var c = Vector2.Transform(particles[i].Position, toWorld);
                // half the diagonal holds the square at any rotation
                var r = new Vector2(particles[i].Size * 0.7072f);
                min = Vector2.Min(min, c - r);
                max = Vector2.Max(max, c + r);
            }
            return Bounds.FromMinMax(min, max);
        }
    }
}
