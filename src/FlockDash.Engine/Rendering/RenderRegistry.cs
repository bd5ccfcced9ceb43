namespace FlockDash.Engine;

/// <summary>
/// Every renderer and camera that is enabled and active, for the host to draw each frame, and
/// the visibility check that runs after LateUpdate. <see cref="SortedRenderers"/> orders by
/// sorting layer (position in the project settings), then sorting order, then render queue,
/// then depth (greater z further away, so drawn first), then the order renderers were enabled.
/// Sorting reuses last frame's order, so a steady frame allocates nothing.
/// </summary>
public sealed class RenderRegistry : EngineService
{
    private readonly struct SortKey
    {
        public readonly int Layer, Order, Queue;
        public readonly float Z;
        public readonly long Sequence;

        public SortKey(Renderer r)
        {
            Layer = r.SortingLayerIndex;
            Order = r.SortingOrder;
            Queue = r.RenderQueue;
            Z = r.Transform.Position.Z;
            Sequence = r.Sequence;
        }

        public bool DrawsBefore(in SortKey o)
        {
            if (Layer != o.Layer) return Layer < o.Layer;
            if (Order != o.Order) return Order < o.Order;
            if (Queue != o.Queue) return Queue < o.Queue;
            if (Z != o.Z) return Z > o.Z;
            return Sequence < o.Sequence;
        }
    }

    // room for a busy road scene, so that renderers switched on in play (scrap parts) add nothing
    private Renderer[] _renderers = new Renderer[256];
    private SortKey[] _keys = new SortKey[256];
    private int _rendererCount;
    private readonly List<Renderer> _leftWhileVisible = new();
    private Camera[] _cameras = new Camera[4];
    private int _cameraCount;
    private long _sequence;

    /// <summary>Visibility is checked after LateUpdate, once the camera has followed its target.</summary>
    public override int Order => 100;

    public int RendererCount => _rendererCount;

    /// <summary>Enabled cameras in drawing order (ascending depth, then the order they were enabled).</summary>
    public ReadOnlySpan<Camera> Cameras => new(_cameras, 0, _cameraCount);

    /// <summary>The first enabled camera on an object tagged "MainCamera", or null.</summary>
    public Camera? MainCamera
    {
        get
        {
            for (int i = 0; i < _cameraCount; i++)
                if (_cameras[i].SceneObject.CompareTag(Camera.MainCameraTag)) return _cameras[i];
            return null;
        }
    }

    /// <summary>Every registered renderer in drawing order; the span is valid until renderers are added or removed.</summary>
    public ReadOnlySpan<Renderer> SortedRenderers
    {
        get
        {
            Sort();
            return new ReadOnlySpan<Renderer>(_renderers, 0, _rendererCount);
        }
    }

    internal void Add(Renderer r)
    {
        if (r.Registered) return;
        if (_rendererCount == _renderers.Length)
        {
            Array.Resize(ref _renderers, _rendererCount * 2);
            Array.Resize(ref _keys, _rendererCount * 2);
        }
        r.Sequence = ++_sequence;
        r.Registered = true;
        _leftWhileVisible.Remove(r);
        _renderers[_rendererCount++] = r;
    }

    internal void Remove(Renderer r)
    {
        if (!r.Registered) return;
        r.Registered = false;
        int i = Array.IndexOf(_renderers, r, 0, _rendererCount);
        if (i < 0) return;
        // shift rather than swap, so the rest keeps its order and the next sort stays cheap
        Array.Copy(_renderers, i + 1, _renderers, i, _rendererCount - i - 1);
        _renderers[--_rendererCount] = null!;
        if (r.IsVisible) _leftWhileVisible.Add(r);
    }

    internal void Add(Camera c)
    {
        if (Array.IndexOf(_cameras, c, 0, _cameraCount) >= 0) return;
        if (_cameraCount == _cameras.Length) Array.Resize(ref _cameras, _cameraCount * 2);
        c.Sequence = ++_sequence;
        _cameras[_cameraCount++] = c;
    }

    internal void Remove(Camera c)
    {
        int i = Array.IndexOf(_cameras, c, 0, _cameraCount);
        if (i < 0) return;
        Array.Copy(_cameras, i + 1, _cameras, i, _cameraCount - i - 1);
        _cameras[--_cameraCount] = null!;
    }

    /// <summary>Orders cameras by depth; cameras may change depth at any time.</summary>
    public void SortCameras()
    {
        for (int i = 1; i < _cameraCount; i++)
        {
            var c = _cameras[i];
            int j = i - 1;
            while (j >= 0 && (_cameras[j].Depth > c.Depth || (_cameras[j].Depth == c.Depth && _cameras[j].Sequence > c.Sequence)))
            {
                _cameras[j + 1] = _cameras[j];
                j--;
            }
            _cameras[j + 1] = c;
        }
    }

    private void Sort()
    {
        int n = _rendererCount;
        for (int i = 0; i < n; i++) _keys[i] = new SortKey(_renderers[i]);
        // insertion sort: last frame's order is nearly right, and the sort is stable
        for (int i = 1; i < n; i++)
        {
            var key = _keys[i];
            var r = _renderers[i];
            int j = i - 1;
            while (j >= 0 && key.DrawsBefore(_keys[j]))
            {
                _keys[j + 1] = _keys[j];
                _renderers[j + 1] = _renderers[j];
                j--;
            }
            _keys[j + 1] = key;
            _renderers[j + 1] = r;
        }
    }

    // ---- visibility ---------------------------------------------------------------------

    protected internal override void OnAfterLateUpdate()
    {
        SortCameras();
        UpdateVisibility();
    }

    /// <summary>
    /// Compares every renderer's bounds with the main camera's view and tells the behaviours of
    /// its object about each change. A renderer switched off while seen counts as gone; its
    /// object hears OnBecameInvisible if it is still active. With no main camera nothing changes.
    /// </summary>
    public void UpdateVisibility()
    {
        for (int i = 0; i < _leftWhileVisible.Count; i++)
        {
            var r = _leftWhileVisible[i];
            r.IsVisible = false;
            if (!r.SceneObject.IsDestroyed && r.SceneObject.ActiveInHierarchy) Notify(r, visible: false);
        }
        _leftWhileVisible.Clear();

        var cam = MainCamera;
        if (cam == null) return;
        var view = cam.ViewBounds;
        // a hook may enable or disable renderers: walk a count taken now, and re-check each entry
        for (int i = 0; i < _rendererCount; i++)
        {
            var r = _renderers[i];
            bool seen = view.Intersects(r.Bounds);
            if (seen == r.IsVisible) continue;
            r.IsVisible = seen;
            Notify(r, seen);
        }
    }

    private static void Notify(Renderer r, bool visible)
    {
        var obj = r.SceneObject;
        var components = obj.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not Behaviour b || !b.IsActiveAndEnabled) continue;
            try
            {
                if (visible) b.CallBecameVisible();
                else b.CallBecameInvisible();
            }
            catch (Exception e)
            {
                obj.Graph.LogHookError(b, visible ? "OnBecameVisible" : "OnBecameInvisible", e);
            }
        }
    }
}
