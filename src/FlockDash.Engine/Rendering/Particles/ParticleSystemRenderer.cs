namespace FlockDash.Engine;

/// <summary>
/// How the host draws the particle system on the same object: each live particle as a quad of its
/// size, rotation and colour, textured with <see cref="TextureName"/> (a plain soft dot when none),
/// in the order of its sorting layer and <see cref="SortingOrder"/>.
/// </summary>
public sealed class ParticleSystemRenderer : Component
{
    private string _sortingLayerName = "Default";

    /// <summary>The art the particles show, by texture name; null draws the host's default particle.</summary>
    public string? TextureName { get; set; }

    public string SortingLayerName
    {
        get => _sortingLayerName;
        set
        {
            _sortingLayerName = string.IsNullOrEmpty(value) ? "Default" : value;
            if (EngineContext.HasCurrent && !EngineContext.Current.Settings.SortingLayers.Contains(_sortingLayerName))
                Log.WarningOnce("sortinglayer:" + _sortingLayerName,
                    $"ParticleSystemRenderer: sorting layer \"{_sortingLayerName}\" is not named in the project settings; it draws with \"Default\" - check setup!");
        }
    }

    public int SortingOrder { get; set; }

    /// <summary>Position of the sorting layer in drawing order, from the project settings.</summary>
    public int SortingLayerIndex => SceneObject.Graph.Context.Settings.SortingLayerIndex(_sortingLayerName);

    /// <summary>The particle system drawn, or null when the object has none.</summary>
    public ParticleSystem? System => SceneObject.GetComponent<ParticleSystem>();

    /// <summary>Shows the sprite's texture, or the default particle for null.</summary>
    public void SetTexture(Sprite? sprite) => TextureName = sprite?.TextureName;
}
