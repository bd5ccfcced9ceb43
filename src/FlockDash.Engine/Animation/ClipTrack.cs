/*
 * Turns the keyed values of a clip into writes on scene objects, in two phases. Bind looks up the
 * transform and component that a track drives, and Apply evaluates the track at a time and writes
 * through that binding. ClipBindingCache holds one binding array per clip, where element i belongs
 * to the clip's track i, so the lookups are not repeated for each sample. A binding is not
 * refreshed when the hierarchy changes; Clear has to be called for that.
 */
namespace FlockDash.Engine;

/// <summary>
/// The kind decides which data a track must carry: Rotation, Alpha and Float rely on X, Color on
/// Colors, Float also on Property, and Sprite on the two arrays. Position and Scale accept any
/// subset of X, Y and Z.
/// </summary>
internal enum ClipTrackKind { Position, Rotation, Scale, Color, Alpha, Float, Sprite }

/// <summary>One keyed property of a clip on one target path.</summary>
internal sealed class ClipTrack
{
    public ClipTrack(string path, ClipTrackKind kind)
    {
        // An empty path stands for the root object itself, and null is treated the same way.
        Path = path ?? "";
        Kind = kind;
    }

    public string Path { get; }
    public ClipTrackKind Kind { get; }
    public string? Property { get; init; }

    /// <summary>x, y, z axes of position and scale; rotation, alpha and float tracks use X alone.</summary>
    public FloatCurve? X { get; init; }
    public FloatCurve? Y { get; init; }
    public FloatCurve? Z { get; init; }
    public ColorGradient? Colors { get; init; }
    /// <summary>
    /// Start times in ascending order, since Apply finds the frame by binary search; entry i
    /// belongs to Sprites[i], so both arrays need the same length.
    /// </summary>
    public float[] SpriteTimes { get; private init; } = Array.Empty<float>();
    public Sprite?[] Sprites { get; private init; } = Array.Empty<Sprite?>();
    /// <summary>
    /// How long the last sprite stays up. Its key gives only a start, so times 0, 0.1 and 0.2 with
    /// 0.1 here make EndTime 0.3.
    /// </summary>
    private float _lastFrameSeconds;

    /// <summary>
    /// Keeps the given arrays themselves rather than copies, so a later change to them by the
    /// caller changes the track.
    /// </summary>
    public static ClipTrack ForSprites(string path, float[] times, Sprite?[] sprites, float lastFrameSeconds)
        => new(path, ClipTrackKind.Sprite) { SpriteTimes = times, Sprites = sprites, _lastFrameSeconds = lastFrameSeconds };

    /// <summary>
    /// A curve track ends at the latest last key among its axes; a track without keys ends at 0.
    /// </summary>
    public float EndTime => Kind switch
    {
        ClipTrackKind.Sprite => SpriteTimes.Length == 0 ? 0f : SpriteTimes[^1] + _lastFrameSeconds,
        ClipTrackKind.Color => Colors?.EndTime ?? 0f,
        _ => Math.Max(X?.EndTime ?? 0f, Math.Max(Y?.EndTime ?? 0f, Z?.EndTime ?? 0f)),
    };

    /// <summary>
    /// Sprite tracks have no curve and are unaffected: they hold each frame until the next key.
    /// </summary>
    public void SetInterpolation(CurveInterpolation interpolation)
    {
        if (X != null) X.Interpolation = interpolation;
        if (Y != null) Y.Interpolation = interpolation;
        if (Z != null) Z.Interpolation = interpolation;
        if (Colors != null) Colors.Interpolation = interpolation;
    }

    /// <summary>
    /// Finds what this track drives under <paramref name="root"/>; marks it missing when there is
    /// nothing, and says so in the log when one is given.
    /// </summary>
    public ClipBinding Bind(SceneObject root, AnimationClip clip, EngineLog? log)
    {
        var binding = new ClipBinding();
        var tr = Path.Length == 0 ? root.Transform : root.Transform.Find(Path);
        if (tr == null)
        {
            log?.WriteOnce(LogLevel.Warning, $"animpath:{root.Name}:{clip.Name}:{Path}",
                $"Animation: clip \"{clip.Name}\" on '{root.Name}' animates \"{Path}\", which is not a child of it; that track is skipped.");
            binding.Missing = true;
            return binding;
        }
        binding.Transform = tr;
        // Stays null for position, rotation and scale, which write to the transform and need no
        // component, so the check after the switch lets them through with a null Target.
        string? what = null;
        switch (Kind)
        {
            case ClipTrackKind.Sprite:
                binding.Target = AnimationTargets.FindSpriteTarget(tr.SceneObject, out binding.SetSprite);
                what = "a sprite";
                break;
            case ClipTrackKind.Color:
            case ClipTrackKind.Alpha:
                binding.Target = AnimationTargets.FindColorTarget(tr.SceneObject, out var access);
                binding.GetColor = access.Get;
                binding.SetColor = access.Set;
                what = "a colour";
                break;
            case ClipTrackKind.Float:
                binding.Target = AnimationTargets.FindFloatTarget(tr.SceneObject, Property!, out binding.SetFloat);
                what = $"the property \"{Property}\"";
                break;
        }
        if (what != null && binding.Target == null)
        {
            // Kind and property are part of the key, so two tracks on the same path that lack
            // different targets get separate keys.
            log?.WriteOnce(LogLevel.Warning, $"animtarget:{root.Name}:{clip.Name}:{Path}:{Kind}:{Property}",
                $"Animation: clip \"{clip.Name}\" on '{root.Name}' animates {what} on '{tr.SceneObject.Name}', which has no component for it; that track is skipped.");
            binding.Missing = true;
        }
        return binding;
    }

    public void Apply(ref ClipBinding b, float t)
    {
        if (b.Missing) return;
        var tr = b.Transform!;
        // A binding can outlive what it points to, so destruction is checked on each call. Target
        // is null for transform tracks, hence the null test first.
        if (tr.SceneObject.IsDestroyed || (b.Target != null && b.Target.IsDestroyed)) return;
        switch (Kind)
        {
            case ClipTrackKind.Position:
            {
                // Starting from the current position leaves an axis without a curve as it is: a
                // track with only Y moves the object vertically and keeps its X and Z.
                var p = tr.LocalPosition;
                if (X != null) p.X = X.Evaluate(t);
                if (Y != null) p.Y = Y.Evaluate(t);
                if (Z != null) p.Z = Z.Evaluate(t);
                tr.LocalPosition = p;
                break;
            }
            case ClipTrackKind.Scale:
            {
                var s = tr.LocalScale;
                if (X != null) s.X = X.Evaluate(t);
                if (Y != null) s.Y = Y.Evaluate(t);
                if (Z != null) s.Z = Z.Evaluate(t);
                tr.LocalScale = s;
                break;
            }
            case ClipTrackKind.Rotation:
                tr.LocalRotation = X!.Evaluate(t);
                break;
            case ClipTrackKind.Color:
                b.SetColor!(b.Target!, Colors!.Evaluate(t));
                break;
            case ClipTrackKind.Alpha:
                // Reads the target's present colour and replaces only its alpha, so a tint set
                // elsewhere survives.
                b.SetColor!(b.Target!, b.GetColor!(b.Target!).WithAlpha(X!.Evaluate(t)));
                break;
            case ClipTrackKind.Float:
                b.SetFloat!(b.Target!, X!.Evaluate(t));
                break;
            case ClipTrackKind.Sprite:
            {
                if (SpriteTimes.Length == 0) break;
                // Before returns -1 ahead of the first key, and Max turns that into the first
                // sprite. With times 0.5 and 1, t = 0.2 gives sprite 0, t = 0.7 also sprite 0, and
                // t = 1 sprite 1.
                b.SetSprite!(b.Target!, Sprites[Math.Max(0, KeyIndex.Before(SpriteTimes, t))]);
                break;
            }
        }
    }
}

/// <summary>What one track of a clip drives on one playing object, resolved once.</summary>
internal struct ClipBinding
{
    /// <summary>
    /// Null only when the path found nothing, in which case Missing is set and Apply returns before
    /// using it.
    /// </summary>
    public Transform? Transform;
    /// <summary>
    /// The component handed to the delegates below on each call; Bind fills only the delegates that
    /// the track's kind uses.
    /// </summary>
    public Component? Target;
    public Action<Component, Sprite?>? SetSprite;
    public Func<Component, Color>? GetColor;
    public Action<Component, Color>? SetColor;
    public Action<Component, float>? SetFloat;
    public bool Missing;
}

/// <summary>The bindings of every clip one component has played, resolved on first play.</summary>
internal sealed class ClipBindingCache
{
    private readonly Dictionary<AnimationClip, ClipBinding[]> _byClip = new();

    public ClipBinding[] For(AnimationClip clip, SceneObject root)
    {
        // The cached array must have one element per track, so a clip that grows from two tracks
        // to three has all three bound again.
        if (_byClip.TryGetValue(clip, out var b) && b.Length == clip.Tracks.Count) return b;
        var log = root.Graph.Context.Log;
        b = new ClipBinding[clip.Tracks.Count];
        for (int i = 0; i < b.Length; i++) b[i] = clip.Tracks[i].Bind(root, clip, log);
        // Stored even when some tracks are missing, so a failed lookup is not repeated on the next
        // sample.
        _byClip[clip] = b;
        return b;
    }

    /// <summary>
    /// Resolves the clip's bindings ahead of its first play, saying nothing: a clip with a track
    /// that finds nothing is left to be bound (and reported) when it plays.
    /// </summary>
    public void Warm(AnimationClip clip, SceneObject root)
    {
        if (_byClip.TryGetValue(clip, out var have) && have.Length == clip.Tracks.Count) return;
        var b = new ClipBinding[clip.Tracks.Count];
        for (int i = 0; i < b.Length; i++)
        {
            b[i] = clip.Tracks[i].Bind(root, clip, null);
            // One missing track discards the whole array, including the tracks already resolved.
            // Nothing is cached, so For later binds the clip from the start with a log.
            if (b[i].Missing) return;
        }
        _byClip[clip] = b;
    }

    /// <summary>Forgets the bindings, so they are found again (after the object's children changed).</summary>
    public void Clear() => _byClip.Clear();
}
