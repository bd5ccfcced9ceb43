namespace FlockDash.Engine;

/// <summary>An animation event: at <paramref name="TimeSeconds"/> into its clip, <paramref name="FunctionName"/> is sent to the behaviours of the playing object.</summary>
public readonly record struct AnimationEvent(float TimeSeconds, string FunctionName, object? Argument = null);

/// <summary>
/// Keyed tracks played by an <see cref="Animator"/> state or a <see cref="LegacyAnimation"/>:
/// sprite frames, transform curves (local position, rotation, scale), colour and alpha, named
/// float properties, and events. Each track names its target by a child path from the playing
/// object ("" for the object itself, "Canvas/logo" for a descendant). Clips are built in code:
/// <code>
/// var run = new AnimationClip("RunLoop", loop: true)
///     .SpriteFrames(12f, "sheep_run_0", "sheep_run_1", "sheep_run_2")
///     .Event(0.08f, "AnimEventFootStep");
/// var hudIn = new AnimationClip("HUD-In")
///     .PositionY("Score", (0f, 2f), (0.4f, 0f))
///     .Alpha("Score", (0f, 0f), (0.4f, 1f));
/// </code>
/// A clip is an asset: build it completely before it first plays and share it freely.
/// </summary>
public sealed class AnimationClip
{
    private readonly List<ClipTrack> _tracks = new();
    private readonly List<AnimationEvent> _events = new();
    private float? _lengthSeconds;

    public AnimationClip(string name, bool loop = false)
    {
        Name = name;
        Loop = loop;
    }

    public string Name { get; }

    /// <summary>Looping clips wrap around at their length; others hold their last pose.</summary>
    public bool Loop { get; set; }

    /// <summary>The clip's length: as set with <see cref="Length"/>, otherwise where its last track ends.</summary>
    public float LengthSeconds
    {
        get
        {
            if (_lengthSeconds is float l) return l;
            float end = 0f;
            for (int i = 0; i < _tracks.Count; i++) end = Math.Max(end, _tracks[i].EndTime);
            for (int i = 0; i < _events.Count; i++) end = Math.Max(end, _events[i].TimeSeconds);
            return end;
        }
    }

    public IReadOnlyList<AnimationEvent> Events => _events;
    internal IReadOnlyList<ClipTrack> Tracks => _tracks;

    // ---- building -----------------------------------------------------------------------

    /// <summary>Sets the length in seconds instead of taking it from the tracks.</summary>
    public AnimationClip Length(float seconds)
    {
        _lengthSeconds = Math.Max(0f, seconds);
        return this;
    }

    /// <summary>Makes the most recently added track hold each key until the next one.</summary>
    public AnimationClip Stepped()
    {
        if (_tracks.Count > 0) _tracks[^1].SetInterpolation(CurveInterpolation.Stepped);
        return this;
    }

    /// <summary>Sprite frames, one every 1/<paramref name="framesPerSecond"/> s, loaded by name; each frame shows for one frame time.</summary>
    public AnimationClip SpriteFrames(float framesPerSecond, params string[] spriteNames) => SpriteFrames("", framesPerSecond, spriteNames);

    public AnimationClip SpriteFrames(string path, float framesPerSecond, params string[] spriteNames)
    {
        var sprites = new Sprite?[spriteNames.Length];
        for (int i = 0; i < sprites.Length; i++) sprites[i] = Resources.LoadSprite(spriteNames[i]);
        return SpriteFrames(path, framesPerSecond, sprites);
    }

    /// <summary>
    /// Numbered sprite frames as the art names them: <c>SpriteSequence(12f, "sheep_dolly_run", 6)</c>
    /// plays "sheep_dolly_run_01" to "sheep_dolly_run_06".
    /// </summary>
    public AnimationClip SpriteSequence(float framesPerSecond, string baseName, int count, string path = "")
    {
        var names = new string[Math.Max(0, count)];
        for (int i = 0; i < names.Length; i++) names[i] = baseName + "_" + (i + 1).ToString("00", System.Globalization.CultureInfo.InvariantCulture);
        return SpriteFrames(path, framesPerSecond, names);
    }

    public AnimationClip SpriteFrames(float framesPerSecond, params Sprite?[] sprites) => SpriteFrames("", framesPerSecond, sprites);

    public AnimationClip SpriteFrames(string path, float framesPerSecond, params Sprite?[] sprites)
    {
        if (framesPerSecond <= 0f) throw new ArgumentOutOfRangeException(nameof(framesPerSecond), "frames per second must be positive");
        var times = new float[sprites.Length];
        for (int i = 0; i < times.Length; i++) times[i] = i / framesPerSecond;
        _tracks.Add(ClipTrack.ForSprites(path, times, (Sprite?[])sprites.Clone(), 1f / framesPerSecond));
        return this;
    }

    /// <summary>Sprites at chosen times (a sprite of null clears the renderer's sprite).</summary>
    public AnimationClip SpriteKeys(string path, params (float Time, Sprite? Sprite)[] keys)
    {
        var sorted = keys.OrderBy(k => k.Time).ToArray();
        _tracks.Add(ClipTrack.ForSprites(path, sorted.Select(k => k.Time).ToArray(), sorted.Select(k => k.Sprite).ToArray(), 0f));
        return this;
    }

    public AnimationClip Position(params (float Time, Vector3 Value)[] keys) => Position("", keys);

    public AnimationClip Position(string path, params (float Time, Vector3 Value)[] keys)
        => AddAxes(path, ClipTrackKind.Position, Curve(keys, v => v.X), Curve(keys, v => v.Y), Curve(keys, v => v.Z));

    /// <summary>Local x and y keyed together; z is left alone.</summary>
    public AnimationClip Position(string path, params (float Time, Vector2 Value)[] keys)
        => AddAxes(path, ClipTrackKind.Position, Curve(keys, v => v.X), Curve(keys, v => v.Y), null);

    public AnimationClip PositionX(string path, params (float Time, float Value)[] keys) => AddAxes(path, ClipTrackKind.Position, new FloatCurve(keys), null, null);
    public AnimationClip PositionY(string path, params (float Time, float Value)[] keys) => AddAxes(path, ClipTrackKind.Position, null, new FloatCurve(keys), null);

    /// <summary>Local z rotation in degrees.</summary>
    public AnimationClip Rotation(params (float Time, float Degrees)[] keys) => Rotation("", keys);

    public AnimationClip Rotation(string path, params (float Time, float Degrees)[] keys)
        => AddAxes(path, ClipTrackKind.Rotation, new FloatCurve(keys.Select(k => (k.Time, k.Degrees)).ToArray()), null, null);

    public AnimationClip Scale(params (float Time, Vector3 Value)[] keys) => Scale("", keys);

    public AnimationClip Scale(string path, params (float Time, Vector3 Value)[] keys)
        => AddAxes(path, ClipTrackKind.Scale, Curve(keys, v => v.X), Curve(keys, v => v.Y), Curve(keys, v => v.Z));

    /// <summary>Local x and y scale keyed together; z is left alone.</summary>
    public AnimationClip Scale(string path, params (float Time, Vector2 Value)[] keys)
        => AddAxes(path, ClipTrackKind.Scale, Curve(keys, v => v.X), Curve(keys, v => v.Y), null);

    /// <summary>The whole colour of the target's colour component (a renderer, a UI image).</summary>
    public AnimationClip Color(string path, params (float Time, Color Value)[] keys)
    {
        var gradient = new ColorGradient(keys);
        _tracks.Add(new ClipTrack(path, ClipTrackKind.Color) { Colors = gradient });
        return this;
    }

    /// <summary>Only the alpha of the target's colour; its red, green and blue stay as they are.</summary>
    public AnimationClip Alpha(string path, params (float Time, float Value)[] keys)
        => AddAxes(path, ClipTrackKind.Alpha, new FloatCurve(keys), null, null);

    /// <summary>A named float property registered with <see cref="AnimationTargets.RegisterFloat{T}"/>.</summary>
    public AnimationClip Float(string path, string property, params (float Time, float Value)[] keys)
    {
        _tracks.Add(new ClipTrack(path, ClipTrackKind.Float) { Property = property, X = new FloatCurve(keys) });
        return this;
    }

    /// <summary>Sends <paramref name="functionName"/> (with an optional argument) to the playing object's behaviours at this time.</summary>
    public AnimationClip Event(float timeSeconds, string functionName, object? argument = null)
    {
        var e = new AnimationEvent(Math.Max(0f, timeSeconds), functionName, argument);
        int i = _events.Count;
        while (i > 0 && _events[i - 1].TimeSeconds > e.TimeSeconds) i--;
        _events.Insert(i, e);
        return this;
    }

    private AnimationClip AddAxes(string path, ClipTrackKind kind, FloatCurve? x, FloatCurve? y, FloatCurve? z)
    {
        _tracks.Add(new ClipTrack(path, kind) { X = x, Y = y, Z = z });
        return this;
    }

    private static FloatCurve Curve<T>((float Time, T Value)[] keys, Func<T, float> axis)
    {
        var c = new FloatCurve();
        foreach (var k in keys) c.AddKey(k.Time, axis(k.Value));
        return c;
    }

    // ---- playing ------------------------------------------------------------------------

    /// <summary>The time inside the clip that a play time shows: wrapped for looping clips, clamped for others.</summary>
    internal float LocalTime(float playTime)
    {
        float length = LengthSeconds;
        if (length <= 0f) return 0f;
        if (!Loop) return Math.Clamp(playTime, 0f, length);
        float t = playTime % length;
        return t < 0f ? t + length : t;
    }

    /// <summary>
    /// Adds to <paramref name="into"/> the events passed when the play time goes from
    /// <paramref name="from"/> to <paramref name="to"/>: (from, to], or [from, to] right after the
    /// clip was entered. A looping clip reports each event once per loop passed.
    /// </summary>
    internal void CollectEvents(float from, float to, bool includeStart, List<AnimationEvent> into)
    {
        if (_events.Count == 0 || to < from || (to == from && !includeStart)) return;
        float length = LengthSeconds;
        if (!Loop || length <= 0f)
        {
            float a = Math.Clamp(from, 0f, Math.Max(length, 0f)), b = Math.Clamp(to, 0f, Math.Max(length, 0f));
            for (int i = 0; i < _events.Count; i++)
            {
                float te = Math.Min(_events[i].TimeSeconds, Math.Max(length, 0f));
                if ((te > a || (includeStart && te >= a)) && te <= b) into.Add(_events[i]);
            }
            return;
        }
        int firstLoop = (int)MathF.Floor(from / length), lastLoop = (int)MathF.Floor(to / length);
        // a long jump reports at most a few loops rather than flooding the handlers
        firstLoop = Math.Max(firstLoop, lastLoop - 3);
        for (int k = firstLoop; k <= lastLoop; k++)
            for (int i = 0; i < _events.Count; i++)
            {
                float te = _events[i].TimeSeconds % length;
                float at = k * length + te;
                if ((at > from || (includeStart && at >= from)) && at <= to) into.Add(_events[i]);
            }
    }

    /// <summary>Writes every bound track's value at <paramref name="playTime"/>.</summary>
    internal void Sample(ClipBinding[] bindings, float playTime)
    {
        float t = LocalTime(playTime);
        for (int i = 0; i < _tracks.Count && i < bindings.Length; i++)
            _tracks[i].Apply(ref bindings[i], t);
    }

    public override string ToString() => $"AnimationClip '{Name}' {LengthSeconds:0.###}s{(Loop ? " loop" : "")}";
}
