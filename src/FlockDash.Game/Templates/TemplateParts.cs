namespace FlockDash.Game.Templates;

/// <summary>Small pieces the chaser's templates are built from.</summary>
internal static class TemplateParts
{
    /// <summary>A new object under <paramref name="parent"/> at a local position.</summary>
    public static SceneObject Child(SceneObject parent, string name, Vector3 localPosition)
    {
        var child = new SceneObject(name);
        child.Transform.SetParent(parent.Transform, keepWorldPosition: false);
        child.Transform.LocalPosition = localPosition;
        return child;
    }

    /// <summary>A particle system that throws one burst when it comes out and then falls quiet.</summary>
    public static void OneBurst(ParticleSystem ps, int count, FloatRange lifetime, FloatRange speed, FloatRange size, float gravity)
    {
        ps.Looping = false;
        ps.DurationSeconds = 0.3f;
        ps.RateOverTime = 0f;
        ps.MaxParticles = count + 4;
        ps.Bursts.Add(new ParticleBurst(0f, count));
        ps.StartLifetime = lifetime;
        ps.StartSpeed = speed;
        ps.StartSize = size;
        ps.StartRotation = new FloatRange(0f, 360f);
        ps.GravityModifier = gravity;
        ps.SimulationSpace = ParticleSimulationSpace.World;
    }
}
