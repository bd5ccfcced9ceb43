using System.Diagnostics.Tracing;

namespace FlockDash.Bench;

/// <summary>Counts the log's warnings and errors, its pool-exhausted warnings, and keeps each distinct line once.</summary>
internal sealed class LogWatch
{
    // what the pools write when they have nothing left to hand out
    private const string PoolEmpty = "pool count was 0";

    private readonly EngineLog _log;
    private readonly Action<LogEntry> _onLogged;

    public LogWatch(EngineLog log)
    {
        _log = log;
        _onLogged = OnLogged;
        _log.Logged += _onLogged;
        // what was logged while the game booted counts too
        foreach (var e in log.Tail) OnLogged(e);
    }

    public int Warnings { get; private set; }
    public int Errors { get; private set; }
    public int PoolExhausted { get; private set; }
    public Dictionary<string, int> ErrorLines { get; } = new();
    public Dictionary<string, int> WarningLines { get; } = new();

    public void Detach() => _log.Logged -= _onLogged;

    private void OnLogged(LogEntry e)
    {
        if (e.Level == LogLevel.Error)
        {
            Errors++;
            ErrorLines[e.Message] = ErrorLines.GetValueOrDefault(e.Message) + 1;
        }
        else if (e.Level == LogLevel.Warning)
        {
            Warnings++;
            WarningLines[e.Message] = WarningLines.GetValueOrDefault(e.Message) + 1;
            if (e.Message.Contains(PoolEmpty, StringComparison.Ordinal)) PoolExhausted++;
        }
    }
}

/// <summary>
/// Keeps the scene objects created after start-up (and which of them in steady frames) so their
/// names can be told at the end, when templates have renamed their roots.
/// </summary>
internal sealed class ObjectWatch
{
    private readonly List<SceneObject> _created = new(8192);
    private readonly List<SceneObject> _createdSteady = new(1024);
    private bool _measuring;
    private int _frameStart;

    public ObjectWatch(SceneGraph scene) => scene.ObjectCreated += OnCreated;

    public long CreatedInSteadyFrames { get; private set; }

    public void StartMeasuring() => _measuring = true;

    public void BeginFrame()
    {
        _frameStart = _created.Count;
        CreatedThisFrame = 0;
    }

    /// <summary>Scene objects created since <see cref="BeginFrame"/>, counted from the start on.</summary>
    public int CreatedThisFrame { get; private set; }

    /// <summary>The frame just stepped was a steady one: what it created counts against steady running.</summary>
    public void EndSteadyFrame()
    {
        for (int i = _frameStart; i < _created.Count; i++)
        {
            CreatedInSteadyFrames++;
            if (_createdSteady.Count < _createdSteady.Capacity) _createdSteady.Add(_created[i]);
        }
    }

    private void OnCreated(SceneObject o)
    {
        CreatedThisFrame++;
        if (!_measuring || _created.Count >= _created.Capacity) return;
        _created.Add(o);
    }

    public Dictionary<string, int> CreatedByName() => ByName(_created);
    public Dictionary<string, int> CreatedInSteadyFramesByName() => ByName(_createdSteady);

    private static Dictionary<string, int> ByName(List<SceneObject> objects)
    {
        var counts = new Dictionary<string, int>();
        foreach (var o in objects)
        {
            var name = PathOf(o);
            counts[name] = counts.GetValueOrDefault(name) + 1;
        }
        return counts;
    }

    // the object's name under its root's, which says what it belongs to ("Gorvin/Arm")
    private static string PathOf(SceneObject o)
    {
        var root = o.Transform.Root.SceneObject;
        return root == o ? o.Name : root.Name + "/" + o.Name;
    }
}

/// <summary>
/// Samples what is allocated, by type, from the runtime's own allocation events (one about every
/// 100 KB allocated). Coarse, but it names the types behind the bytes without any other tool.
/// </summary>
internal sealed class AllocationSampler : EventListener
{
    private const int GcKeyword = 0x1;
    private readonly Dictionary<string, long> _bytes = new();
    private volatile bool _counting;

    public void Start() => _counting = true;

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(source, EventLevel.Verbose, (EventKeywords)GcKeyword);
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (!_counting || e.EventName == null || !e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal) || e.Payload == null) return;
        string type = "?";
        long amount = 0;
        for (int i = 0; i < e.PayloadNames!.Count; i++)
        {
            switch (e.PayloadNames[i])
            {
                case "TypeName": type = e.Payload[i] as string ?? "?"; break;
                case "AllocationAmount64": amount = Convert.ToInt64(e.Payload[i]); break;
                case "AllocationAmount" when amount == 0: amount = Convert.ToInt64(e.Payload[i]); break;
            }
        }
        lock (_bytes) _bytes[type] = _bytes.GetValueOrDefault(type) + amount;
    }

    public Dictionary<string, long> Totals(int max)
    {
        lock (_bytes)
        {
            var top = new Dictionary<string, long>();
            foreach (var kv in _bytes.OrderByDescending(kv => kv.Value).Take(max)) top[kv.Key] = kv.Value;
            return top;
        }
    }
}
