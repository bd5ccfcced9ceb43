namespace FlockDash.Game.Scenery;

/// <summary>
/// One piece of scrap thrown by an explosion; it goes once its life span is over (back to the
/// pooled instancing it came from, or destroyed when it was instanced on its own).
/// </summary>
public sealed class scrapPartController : Behaviour
{
    public float lifeSpan = 3f;
    public float timeAtStart;

    /// <summary>Set once the part has its size; pooled parts keep it from one break-up to the next.</summary>
    public bool m_bIsSized;

    protected override void Start() => timeAtStart = Time.GameTime;

    protected override void Update()
    {
        if (Time.GameTime > timeAtStart + lifeSpan) AudioManager.Current.DestroyPooled(SceneObject);
    }
}
