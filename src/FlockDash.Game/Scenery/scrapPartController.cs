namespace FlockDash.Game.Scenery;

/// <summary>One piece of scrap thrown by an explosion; it removes itself once its life span is over.</summary>
public sealed class scrapPartController : Behaviour
{
    public float lifeSpan = 3f;
    public float timeAtStart;

    protected override void Start() => timeAtStart = Time.GameTime;

    protected override void Update()
    {
        if (Time.GameTime > timeAtStart + lifeSpan) SceneObject.Destroy(SceneObject);
    }
}
