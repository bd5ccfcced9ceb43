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
/// Counts the scene objects created after start-up, and which of them in steady frames, by name.
/// An object is named at the end of the frame that made it (a template renames its root after
/// building it) and then let go, so the watch keeps no torn-down object alive.
/// </summary>
internal sealed class ObjectWatch
{
    private readonly List<SceneObject> _frame = new(256);
    private readonly Dictionary<string, int> _createdByName = new();
    private readonly Dictionary<string, int> _createdSteadyByName = new();
    private bool _measuring;

    public ObjectWatch(SceneGraph scene) => scene.ObjectCreated += OnCreated;

    public long CreatedInSteadyFrames { get; private set; }

    /// <summary>Scene objects created in the frame being stepped.</summary>
    public int CreatedThisFrame { get; private set; }

    public void StartMeasuring() => _measuring = true;

    public void BeginFrame()
    {
        _frame.Clear();
        CreatedThisFrame = 0;
    }

    /// <summary>Books the frame's new objects by name; those of a steady frame count against steady running too.</summary>
    public void EndFrame(bool steady)
    {
        if (_measuring)
            foreach (var o in _frame)
            {
                var name = PathOf(o);
                _createdByName[name] = _createdByName.GetValueOrDefault(name) + 1;
                if (!steady) continue;
                CreatedInSteadyFrames++;
                _createdSteadyByName[name] = _createdSteadyByName.GetValueOrDefault(name) + 1;
            }
        _frame.Clear();
    }

    private void OnCreated(SceneObject o)
    {
        CreatedThisFrame++;
        if (_measuring && _frame.Count < _frame.Capacity) _frame.Add(o);
    }

    public Dictionary<string, int> CreatedByName() => _createdByName;
    public Dictionary<string, int> CreatedInSteadyFramesByName() => _createdSteadyByName;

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
