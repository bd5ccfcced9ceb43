namespace FlockDash.Engine;

/// <summary>
/// Where sound actually goes: the host's audio device, nothing, or a test's record. The audio
/// manager decides everything (delays, queues, fades, pauses, when a sound has ended) and tells
/// the backend only to load clips, start and stop voices, pause, resume and set volumes. Voice
/// ids are unique for the life of the manager. All calls come from the main thread.
/// </summary>
public interface IAudioBackend : IDisposable
{
    /// <summary>Takes the rendered PCM of an item; called once per item when the bank is loaded.</summary>
    void Load(SoundItem item);

    /// <summary>Starts a voice of a loaded item at a volume in [0, 1].</summary>
    void Start(int voiceId, SoundItem item, float volume, bool loop);

    void Stop(int voiceId);
    void Pause(int voiceId);
    void Resume(int voiceId);
    void SetVolume(int voiceId, float volume);
}

/// <summary>Plays nothing: for --mute, for a machine without an audio device, and until the host sets its own.</summary>
public sealed class NullAudioBackend : IAudioBackend
{
    public void Load(SoundItem item) { }
    public void Start(int voiceId, SoundItem item, float volume, bool loop) { }
    public void Stop(int voiceId) { }
    public void Pause(int voiceId) { }
    public void Resume(int voiceId) { }
    public void SetVolume(int voiceId, float volume) { }
    public void Dispose() { }
}

/// <summary>
/// Remembers every voice the manager started: which item, when (frame, game and real time),
/// at what volume, every volume change, pauses, and when it stopped. Tests assert on it.
/// </summary>
public sealed class RecordingAudioBackend : IAudioBackend
{
    public sealed class Voice
    {
        internal Voice(int id, SoundItem item, float volume, bool loop, Stamp start)
        {
            Id = id;
            Item = item.Name;
            Category = item.Category;
            StartVolume = volume;
            Volume = volume;
            Loop = loop;
            StartFrame = start.Frame;
            StartGameTime = start.GameTime;
            StartRealTime = start.RealTime;
        }

        public int Id { get; }
        public string Item { get; }
        public string Category { get; }
        public bool Loop { get; }
        public float StartVolume { get; }

        /// <summary>The volume it was last given.</summary>
        public float Volume { get; internal set; }

        public int StartFrame { get; }
        public double StartGameTime { get; }
        public double StartRealTime { get; }
        public int? StopFrame { get; internal set; }
        public double? StopGameTime { get; internal set; }
        public double? StopRealTime { get; internal set; }
        public bool IsPaused { get; internal set; }
        public int PauseCount { get; internal set; }
        public int ResumeCount { get; internal set; }

        /// <summary>Every volume it was given after its start, with the frame.</summary>
        public List<(int Frame, float Volume)> VolumeChanges { get; } = new();

        public bool IsPlaying => StopFrame == null;

        public override string ToString() => $"{Item} #{Id} frame {StartFrame}..{StopFrame?.ToString() ?? "playing"} vol {Volume:0.###}";
    }

    internal readonly record struct Stamp(int Frame, double GameTime, double RealTime);

    private readonly TimeState? _time;
    private readonly List<Voice> _voices = new();
    private readonly Dictionary<int, Voice> _byId = new();
    private readonly List<string> _loaded = new();

    /// <summary>Stamps calls with this clock, or with the current context's clock when none is given.</summary>
    public RecordingAudioBackend(TimeState? time = null) => _time = time;

    /// <summary>Every voice started, in order.</summary>
    public IReadOnlyList<Voice> Voices => _voices;

    /// <summary>Names of the items loaded, in order.</summary>
    public IReadOnlyList<string> Loaded => _loaded;

    /// <summary>The names of the items started, in order (one entry per start).</summary>
    public List<string> StartedItems()
    {
        var names = new List<string>(_voices.Count);
        foreach (var v in _voices) names.Add(v.Item);
        return names;
    }

    public List<Voice> Of(string item) => _voices.FindAll(v => v.Item == item);
    public Voice? Last(string item) => _voices.FindLast(v => v.Item == item);
    public int CountStarted(string item) => _voices.Count(v => v.Item == item);
    public bool IsPlaying(string item) => _voices.Exists(v => v.Item == item && v.IsPlaying);

    /// <summary>Forgets what was recorded so far (the loaded list stays).</summary>
    public void Clear()
    {
        _voices.Clear();
        _byId.Clear();
    }

    public void Load(SoundItem item) => _loaded.Add(item.Name);

    public void Start(int voiceId, SoundItem item, float volume, bool loop)
    {
        var v = new Voice(voiceId, item, volume, loop, Now());
        _voices.Add(v);
        _byId[voiceId] = v;
    }

    public void Stop(int voiceId)
    {
        if (!_byId.TryGetValue(voiceId, out var v) || !v.IsPlaying) return;
        var now = Now();
        v.StopFrame = now.Frame;
        v.StopGameTime = now.GameTime;
        v.StopRealTime = now.RealTime;
    }

    public void Pause(int voiceId)
    {
        if (!_byId.TryGetValue(voiceId, out var v)) return;
        v.IsPaused = true;
        v.PauseCount++;
    }

    public void Resume(int voiceId)
    {
        if (!_byId.TryGetValue(voiceId, out var v)) return;
        v.IsPaused = false;
        v.ResumeCount++;
    }

    public void SetVolume(int voiceId, float volume)
    {
        if (!_byId.TryGetValue(voiceId, out var v)) return;
        v.Volume = volume;
        v.VolumeChanges.Add((Now().Frame, volume));
    }

    public void Dispose() { }

    private Stamp Now()
    {
        var t = _time ?? (EngineContext.HasCurrent ? EngineContext.Current.Time : null);
        return t == null ? default : new Stamp(t.FrameCount, t.GameTime, t.RealTime);
    }
}
