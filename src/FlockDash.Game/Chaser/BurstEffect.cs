namespace FlockDash.Game.Chaser;

/// <summary>
/// A one-shot effect that removes its object once every particle system below it has finished,
/// so that each break-out's burst does not stay behind in the scene.
/// </summary>
public sealed class BurstEffect : Behaviour
{
    private ParticleSystem[] _systems = Array.Empty<ParticleSystem>();
    private bool _played;

    protected override void Awake() => _systems = GetComponentsInChildren<ParticleSystem>(includeInactive: true);

    protected override void Update()
    {
        bool alive = false;
        for (int i = 0; i < _systems.Length; i++)
            if (_systems[i].IsAlive(withChildren: false)) { alive = true; break; }
        if (alive) _played = true;
        else if (_played) SceneObject.Destroy(SceneObject);
    }
}
