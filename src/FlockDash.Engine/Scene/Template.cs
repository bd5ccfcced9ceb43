namespace FlockDash.Engine;

/// <summary>
/// A recipe for a tree of objects: the code an editor's prefab would be. Instancing runs the
/// build and then Awake / OnEnable for every component of the active objects, so a component's
/// Awake sees its references already set. <see cref="Prototype"/> is one inactive copy kept
/// for reading a template's data without instancing it; it is built on first touch, so game code
/// that reads prototypes during a run (the road picking its next obstacle) warms them up front with
/// <see cref="Warm"/> or <see cref="WarmAll"/> where it builds its pools, and a run then creates no
/// objects for them.
/// </summary>
public sealed class Template
{
    private readonly Action<SceneObject> _build;
    private SceneObject? _prototype;

    public Template(string name, Action<SceneObject> build)
    {
        Name = name;
        _build = build;
    }

    public string Name { get; }

    public SceneObject Instantiate(Transform? parent = null) => Instantiate(Vector3.Zero, 0f, parent, worldPosition: false);

    /// <summary>Instances the template at a world position and z rotation, under an optional parent.</summary>
    public SceneObject Instantiate(Vector3 position, float rotationDegrees = 0f, Transform? parent = null)
        => Instantiate(position, rotationDegrees, parent, worldPosition: true);

    private SceneObject Instantiate(Vector3 position, float rotation, Transform? parent, bool worldPosition)
    {
        var graph = EngineContext.Current.Scene;
        using (graph.BeginInstancing())
        {
            var root = new SceneObject(Name);
            _build(root);
            if (parent != null) root.Transform.SetParent(parent, keepWorldPosition: false);
            if (worldPosition)
            {
                root.Transform.Position = position;
                root.Transform.Rotation = rotation;
            }
            return root;
        }
    }

    /// <summary>An inactive copy that never updates and is never found; read its components for template data.</summary>
    public SceneObject Prototype
    {
        get
        {
            if (_prototype == null || _prototype.IsDestroyed)
            {
                var graph = EngineContext.Current.Scene;
                using (graph.BeginInstancing())
                {
                    var root = new SceneObject(Name);
                    root.Transform.SetParent(graph.TemplatesRoot.Transform, keepWorldPosition: false);
                    _build(root);
                    _prototype = root;
                }
            }
            return _prototype;
        }
    }

    /// <summary>Builds the prototype now unless it is built already. Cheap to call again.</summary>
    public void Warm() => _ = Prototype;

    /// <summary>Builds the prototypes of all these templates (nulls are skipped); for load time, not for a frame of play.</summary>
    public static void WarmAll(IEnumerable<Template?> templates)
    {
        foreach (var t in templates) t?.Warm();
    }

    public override string ToString() => $"Template '{Name}'";
}
