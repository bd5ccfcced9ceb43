namespace FlockDash.Engine;

/// <summary>
/// The simple clip player: clips kept by name ("HUD-In", "HUD-Out"), one playing at a time.
/// <see cref="Play(string)"/> starts a clip from its beginning and shows its first pose at once;
/// the clip then advances after every Update by game time (or real time in
/// <see cref="AnimatorUpdateMode.UnscaledTime"/>), sending its events to the object's behaviours.
/// A clip that does not loop stops at its end and keeps its last pose.
/// </summary>
public sealed class LegacyAnimation : Behaviour
{
    private readonly List<AnimationClip> _clips = new();
    private readonly ClipBindingCache _bindings = new();
    private readonly List<AnimationEvent> _eventBuffer = new();
    private AnimationClip? _current;
    private float _timeSeconds;
    private bool _playing;
    private bool _includeStart;
    private int _version;
    private HashSet<string>? _reported;

    /// <summary>The clip <see cref="Play()"/> plays and <see cref="PlayAutomatically"/> starts; the first clip added unless set.</summary>
    public AnimationClip? Clip { get; set; }

    /// <summary>Plays <see cref="Clip"/> from its start each time the component becomes enabled and active.</summary>
    public bool PlayAutomatically { get; set; } = true;

    public float Speed { get; set; } = 1f;
    public AnimatorUpdateMode UpdateMode { get; set; } = AnimatorUpdateMode.Normal;

    public IReadOnlyList<AnimationClip> Clips => _clips;

    /// <summary>True while a clip is playing (a clip that does not loop stops at its end).</summary>
    public bool IsPlaying => _playing;

    /// <summary>The clip playing, or the one that played last.</summary>
    public AnimationClip? CurrentClip => _current;

    /// <summary>Seconds into the current clip (not wrapped for looping clips).</summary>
    public float Time
    {
        get => _timeSeconds;
        set { _timeSeconds = value; _includeStart = true; }
    }

    public float NormalizedTime => _current == null || _current.LengthSeconds <= 0f ? 0f : _timeSeconds / _current.LengthSeconds;

    /// <summary>Adds a clip under its own name; a clip already there under that name is replaced.</summary>
    public LegacyAnimation AddClip(AnimationClip clip)
    {
        int i = IndexOf(clip.Name);
        if (i >= 0) _clips[i] = clip;
        else _clips.Add(clip);
        Clip ??= clip;
        return this;
    }

    public AnimationClip? GetClip(string name)
    {
        int i = IndexOf(name);
        return i >= 0 ? _clips[i] : null;
    }

    /// <summary>The clip's length in seconds; 0, with a log line, when there is no such clip.</summary>
    public float GetClipLength(string name) => Find(name)?.LengthSeconds ?? 0f;

    public bool IsPlayingClip(string name) => _playing && _current != null && _current.Name == name;

    /// <summary>Plays the default clip from its start.</summary>
    public bool Play() => Clip != null ? Start(Clip) : Missing("(default clip)");

    /// <summary>Plays the named clip from its start, stopping whatever played; false when there is no such clip.</summary>
    public bool Play(string name)
    {
        var clip = Find(name);
        return clip != null && Start(clip);
    }

    /// <summary>Stops playing; the pose stays as it is and the clip goes back to its start.</summary>
    public void Stop()
    {
        _playing = false;
        _timeSeconds = 0f;
        _version++;
    }

    /// <summary>Stops the named clip if it is the one playing.</summary>
    public void Stop(string name)
    {
        if (_current != null && _current.Name == name) Stop();
    }

    /// <summary>Puts the named clip (or the current one) back to its start without stopping it.</summary>
    public void Rewind(string? name = null)
    {
        if (_current == null || (name != null && _current.Name != name)) return;
        _timeSeconds = 0f;
        _includeStart = true;
        _version++;
    }

    /// <summary>Applies the current clip's pose at the current time now.</summary>
    public void Sample()
    {
        if (_current != null && !SceneObject.IsDestroyed) _current.Sample(_bindings.For(_current, SceneObject), _timeSeconds);
    }

    /// <summary>Finds the objects and components the clips drive again (after children were added or replaced).</summary>
    public void Rebind() => _bindings.Clear();

    protected override void OnEnable()
    {
        SceneObject.Graph.Context.GetService<AnimationService>().Add(this);
        if (PlayAutomatically && Clip != null) Start(Clip);
    }

    protected override void OnDisable() => SceneObject.Graph.Context.FindService<AnimationService>()?.Remove(this);

    private bool Start(AnimationClip clip)
    {
        _current = clip;
        _timeSeconds = 0f;
        _playing = true;
        _includeStart = true;
        _version++;
        Sample();
        return true;
    }

    /// <summary>Advances the playing clip; run by the animation service after Update.</summary>
    internal void Tick(float gameDeltaSeconds, float realDeltaSeconds)
    {
        var clip = _current;
        if (!_playing || clip == null) return;
        float step = (UpdateMode == AnimatorUpdateMode.UnscaledTime ? realDeltaSeconds : gameDeltaSeconds) * Speed;
        float prev = _timeSeconds;
        _timeSeconds += step;
        if (step > 0f)
        {
            _eventBuffer.Clear();
            clip.CollectEvents(prev, _timeSeconds, _includeStart, _eventBuffer);
            _includeStart = false;
            int version = _version;
            for (int i = 0; i < _eventBuffer.Count; i++)
            {
                var e = _eventBuffer[i];
                if (!SceneObject.SendMessage(e.FunctionName, e.Argument) && SceneObject.ActiveInHierarchy && FirstTime(e.FunctionName))
                    Warn($"LegacyAnimation on '{SceneObject.Name}': animation event \"{e.FunctionName}\" of clip \"{clip.Name}\" has no receiver.");
                // a handler that played, stopped or rewound a clip has decided this frame
                if (_version != version || IsDestroyed) { _eventBuffer.Clear(); return; }
            }
            _eventBuffer.Clear();
        }
        if (!clip.Loop && _timeSeconds >= clip.LengthSeconds)
        {
            _timeSeconds = clip.LengthSeconds;
            _playing = false;
        }
        Sample();
    }

    private AnimationClip? Find(string name)
    {
        int i = IndexOf(name);
        if (i >= 0) return _clips[i];
        Missing(name);
        return null;
    }

    private bool Missing(string name)
    {
        if (FirstTime("clip:" + name)) Warn($"LegacyAnimation on '{SceneObject.Name}' has no clip \"{name}\".");
        return false;
    }

    private bool FirstTime(string key)
    {
        _reported ??= new HashSet<string>(StringComparer.Ordinal);
        return _reported.Add(key);
    }

    private void Warn(string message) => SceneObject.Graph.Context.Log.Write(LogLevel.Warning, message);

    private int IndexOf(string name)
    {
        for (int i = 0; i < _clips.Count; i++)
            if (_clips[i].Name == name) return i;
        return -1;
    }
}
