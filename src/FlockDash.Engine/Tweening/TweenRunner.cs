namespace FlockDash.Engine;

/// <summary>
/// Runs the tweens of one context, after the frame's updates, routines and delayed calls.
/// Game-time tweens advance by the scaled frame time (frozen at time scale 0), real-time ones by
/// the real frame time. A tween waits while its object is inactive and stops when the object is
/// destroyed. Start tweens through <see cref="Tweens"/>.
/// </summary>
public sealed class TweenRunner : EngineService
{
    private readonly List<Tween> _tweens = new();
    private RandomSource _shakeRandom = new(0);
    private int _ranFrame = -1;

    public static TweenRunner Current => EngineContext.Current.GetService<TweenRunner>();

    internal EngineLog Log => Context.Log;

    /// <summary>Tweens that are still running.</summary>
    public int Count
    {
        get
        {
            int n = 0;
            for (int i = 0; i < _tweens.Count; i++) if (_tweens[i].IsRunning) n++;
            return n;
        }
    }

    protected internal override void OnAttached()
    {
        // shakes draw from their own stream, seeded from the game's seed: a camera shake never
        // shifts the road generator's draws, and a seeded run still replays exactly
        _shakeRandom = new RandomSource(Context.Random.Seed ^ 0x7EE75EED);
    }

    internal float NextShake() => _shakeRandom.Range(-1f, 1f);

    /// <summary>
    /// Starts a tween. <paramref name="reuse"/>, a tween of this runner that has stopped or finished
    /// and left the list, is set up again and returned instead of a new one.
    /// </summary>
    internal Tween Add(SceneObject target, TweenKind kind, TweenOptions options, Vector3 from, Vector3 to, bool isScalar, Tween? reuse = null)
    {
        if (target == null) throw new ArgumentNullException(nameof(target));
        Tween tween;
        if (reuse != null && reuse.Runner == this && !reuse.IsRunning && !reuse.Listed)
        {
            tween = reuse;
            tween.Start(target, kind, options, from, to, isScalar);
        }
        else tween = new Tween(this, target, kind, options, from, to, isScalar);
        CancelConflicts(tween);
        // started before this frame's tween step: its first step belongs to the next frame
        if (_ranFrame != Context.Time.FrameCount) tween.SkipFrame = Context.Time.FrameCount;
        if (!target.IsDestroyed)
        {
            _tweens.Add(tween);
            tween.Listed = true;
        }
        else tween.Stop();
        return tween;
    }

    /// <summary>
    /// One tween per transform channel: a new move replaces a running move on the same object and
    /// a new scale a running scale. A punch or shake replaces a running punch or shake of the same
    /// name, which first puts the rotation back where it found it.
    /// </summary>
    private void CancelConflicts(Tween incoming)
    {
        for (int i = 0; i < _tweens.Count; i++)
        {
            var t = _tweens[i];
            if (!t.IsRunning || t.Target != incoming.Target) continue;
            if (incoming.IsRotationEffect)
            {
                if (!t.IsRotationEffect || !string.Equals(t.Name, incoming.Name, StringComparison.Ordinal)) continue;
                t.RestoreBaseRotation();
                t.Stop();
            }
            else if ((incoming.IsMove && t.IsMove) || (incoming.Kind == TweenKind.ScaleTo && t.Kind == TweenKind.ScaleTo))
                t.Stop();
        }
    }

    protected internal override void OnAfterUpdate()
    {
        var time = Context.Time;
        _ranFrame = time.FrameCount;
        int n = _tweens.Count;
        for (int i = 0; i < n; i++)
        {
            var t = _tweens[i];
            if (!t.IsRunning) continue;
            if (t.Target.IsDestroyed) { t.Stop(); continue; }
            if (t.SkipFrame == time.FrameCount || !t.Target.ActiveInHierarchy) continue;
            t.Advance(t.IgnoreTimeScale ? time.UnscaledDeltaTime : time.FrameDeltaTime);
        }
        Compact();
    }

    protected internal override void OnObjectDestroyed(SceneObject obj)
    {
        for (int i = 0; i < _tweens.Count; i++)
            if (_tweens[i].Target == obj) _tweens[i].Stop();
    }

    /// <summary>Stops every tween on the object.</summary>
    public void StopAll(SceneObject target)
    {
        for (int i = 0; i < _tweens.Count; i++)
            if (_tweens[i].Target == target) _tweens[i].Stop();
    }

    /// <summary>Stops the object's tweens with this name; returns how many were running.</summary>
    public int Stop(SceneObject target, string name)
    {
        int n = 0;
        for (int i = 0; i < _tweens.Count; i++)
        {
            var t = _tweens[i];
            if (t.IsRunning && t.Target == target && string.Equals(t.Name, name, StringComparison.Ordinal)) { t.Stop(); n++; }
        }
        return n;
    }

    /// <summary>Stops every tween with this name, whatever its object; returns how many were running.</summary>
    public int StopByName(string name)
    {
        int n = 0;
        for (int i = 0; i < _tweens.Count; i++)
        {
            var t = _tweens[i];
            if (t.IsRunning && string.Equals(t.Name, name, StringComparison.Ordinal)) { t.Stop(); n++; }
        }
        return n;
    }

    /// <summary>Stops every tween of the context.</summary>
    public void StopEverything()
    {
        for (int i = 0; i < _tweens.Count; i++) _tweens[i].Stop();
    }

    /// <summary>Running tweens on the object.</summary>
    public int CountOn(SceneObject target)
    {
        int n = 0;
        for (int i = 0; i < _tweens.Count; i++)
            if (_tweens[i].IsRunning && _tweens[i].Target == target) n++;
        return n;
    }

    /// <summary>The object's running tween with this name, or null.</summary>
    public Tween? Find(SceneObject target, string name)
    {
        for (int i = 0; i < _tweens.Count; i++)
        {
            var t = _tweens[i];
            if (t.IsRunning && t.Target == target && string.Equals(t.Name, name, StringComparison.Ordinal)) return t;
        }
        return null;
    }

    private void Compact()
    {
        int w = 0;
        for (int r = 0; r < _tweens.Count; r++)
        {
            var t = _tweens[r];
            if (t.IsRunning) _tweens[w++] = t;
            else t.Listed = false;
        }
        if (w < _tweens.Count) _tweens.RemoveRange(w, _tweens.Count - w);
    }

    public override void Dispose()
    {
        for (int i = 0; i < _tweens.Count; i++) _tweens[i].Listed = false;
        _tweens.Clear();
    }
}
