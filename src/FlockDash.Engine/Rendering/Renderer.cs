namespace FlockDash.Engine;

/// <summary>
/// Something the host draws in the world: it has world bounds, a sorting layer (named in the
/// project settings) and an order within it, and a material. A renderer is registered for
/// drawing while it is enabled and its object is active. After every LateUpdate its bounds are
/// checked against the main camera's view, and the behaviours of its object hear
/// OnBecameVisible / OnBecameInvisible when it enters or leaves the view.
/// </summary>
public abstract class Renderer : Behaviour
{
    private string _sortingLayerName = "Default";
    private int _sortingLayerIndex = -1;
    private Material? _sharedMaterial;
    private bool _ownsMaterial;
    private RenderRegistry? _registry;

    internal long Sequence;
    internal bool Registered;

    /// <summary>Name of the sorting layer; an unknown name draws with "Default".</summary>
    public string SortingLayerName
    {
        get => _sortingLayerName;
        set
        {
            _sortingLayerName = string.IsNullOrEmpty(value) ? "Default" : value;
            _sortingLayerIndex = -1;
        }
    }

    /// <summary>Order within the sorting layer; higher draws later (on top).</summary>
    public int SortingOrder { get; set; }

    /// <summary>Drawing position of the sorting layer (from the project settings).</summary>
    public int SortingLayerIndex
    {
        get
        {
            if (_sortingLayerIndex < 0) _sortingLayerIndex = SceneObject.Graph.Context.Settings.SortingLayerIndex(_sortingLayerName);
            return _sortingLayerIndex;
        }
    }

    /// <summary>The material as shared with other renderers; null draws with the defaults.</summary>
    public Material? SharedMaterial
    {
        get => _sharedMaterial;
        set { _sharedMaterial = value; _ownsMaterial = false; }
    }

    /// <summary>
    /// This renderer's own material: the first read copies the shared one (or makes a new one),
    /// so changing it changes no other renderer.
    /// </summary>
    public Material Material
    {
        get
        {
            if (!_ownsMaterial)
            {
                _sharedMaterial = _sharedMaterial == null ? new Material(GetType().Name) : new Material(_sharedMaterial);
                _ownsMaterial = true;
            }
            return _sharedMaterial!;
        }
        set { _sharedMaterial = value; _ownsMaterial = true; }
    }

    /// <summary>Render queue of the material (ties within one sorting order).</summary>
    public int RenderQueue => _sharedMaterial?.RenderQueue ?? Material.TransparentQueue;

    /// <summary>Whether the main camera saw this renderer at the last check (after LateUpdate).</summary>
    public bool IsVisible { get; internal set; }

    /// <summary>The box in world units that holds everything this renderer draws.</summary>
    public abstract Bounds Bounds { get; }

    protected override void OnEnable()
    {
        _registry ??= SceneObject.Graph.Context.GetService<RenderRegistry>();
        _registry.Add(this);
    }

    protected override void OnDisable() => _registry?.Remove(this);
}
