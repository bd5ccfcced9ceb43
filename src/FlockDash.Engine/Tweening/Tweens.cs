namespace FlockDash.Engine;

/// <summary>
/// Starts and stops tweens of the current context. Each kind comes in a typed form
/// (<see cref="TweenOptions"/>) and an args-table form (<see cref="TweenArgs"/>). Every call
/// returns the tween's handle; a call with unusable arguments is logged and returns a handle
/// that is already stopped.
/// </summary>
public static class Tweens
{
    private static TweenRunner Runner => EngineContext.Current.GetService<TweenRunner>();

    // ---- value ------------------------------------------------------------------------

    /// <summary>A number from <paramref name="from"/> to <paramref name="to"/>, handed to the update handler each frame.</summary>
    public static Tween ValueTo(SceneObject target, float from, float to, TweenOptions options)
        => Runner.Add(target, TweenKind.Value, options, new Vector3(from, 0f, 0f), new Vector3(to, 0f, 0f), isScalar: true);

    public static Tween ValueTo(SceneObject target, Vector3 from, Vector3 to, TweenOptions options)
        => Runner.Add(target, TweenKind.Value, options, from, to, isScalar: false);

    /// <summary>Args: "from", "to" (numbers or vectors), "onupdate" and the common keys.</summary>
    public static Tween ValueTo(SceneObject target, TweenArgs args)
    {
        var log = EngineContext.Current.Log;
        var what = $"a value tween on '{target.Name}'";
        var o = args.ToOptions(log, what);
        bool scalar = !(args["from"] is Vector2 or Vector3 || args["to"] is Vector2 or Vector3);
        if (scalar)
        {
            if (args.TryFloat("from", log, what, out var f) & args.TryFloat("to", log, what, out var t))
                return ValueTo(target, f, t, o);
        }
        else if (args.TryVector("from", Vector3.Zero, false, log, what, out var fv) & args.TryVector("to", Vector3.Zero, false, log, what, out var tv))
            return ValueTo(target, fv, tv, o);
        log.Write(LogLevel.Warning, $"Tween: {what} needs both \"from\" and \"to\" - check setup!");
        return Refused(target, TweenKind.Value, o);
    }

    // ---- move -------------------------------------------------------------------------

    /// <summary>Moves to a world position (a local one with <see cref="TweenOptions.IsLocal"/>).</summary>
    public static Tween MoveTo(SceneObject target, Vector3 position, TweenOptions options)
        => Runner.Add(target, TweenKind.MoveTo, options, Vector3.Zero, position, isScalar: false);

    /// <summary>Args: "position" (or "x", "y", "z" over the current position), "islocal" and the common keys.</summary>
    public static Tween MoveTo(SceneObject target, TweenArgs args)
    {
        var log = EngineContext.Current.Log;
        var what = $"a move on '{target.Name}'";
        var o = args.ToOptions(log, what);
        var current = o.IsLocal ? target.Transform.LocalPosition : target.Transform.Position;
        if (args.TryVector("position", current, false, log, what, out var p) || args.TryComponents(current, log, what, out p))
            return MoveTo(target, p, o);
        log.Write(LogLevel.Warning, $"Tween: {what} needs \"position\" or \"x\", \"y\", \"z\" - check setup!");
        return Refused(target, TweenKind.MoveTo, o);
    }

    /// <summary>Moves by an offset, added to the world position (the local one with <see cref="TweenOptions.IsLocal"/>).</summary>
    public static Tween MoveBy(SceneObject target, Vector3 amount, TweenOptions options)
        => Runner.Add(target, TweenKind.MoveBy, options, Vector3.Zero, amount, isScalar: false);

    /// <summary>Args: "amount" (or "x", "y", "z"), "islocal" and the common keys.</summary>
    public static Tween MoveBy(SceneObject target, TweenArgs args)
    {
        var log = EngineContext.Current.Log;
        var what = $"a move on '{target.Name}'";
        var o = args.ToOptions(log, what);
        if (args.TryVector("amount", Vector3.Zero, false, log, what, out var a) || args.TryComponents(Vector3.Zero, log, what, out a))
            return MoveBy(target, a, o);
        log.Write(LogLevel.Warning, $"Tween: {what} needs \"amount\" or \"x\", \"y\", \"z\" - check setup!");
        return Refused(target, TweenKind.MoveBy, o);
    }

    // ---- scale ------------------------------------------------------------------------

    /// <summary>Scales the object's local scale to <paramref name="scale"/>.</summary>
    public static Tween ScaleTo(SceneObject target, Vector3 scale, TweenOptions options)
        => Runner.Add(target, TweenKind.ScaleTo, options, Vector3.Zero, scale, isScalar: false);

    /// <summary>Args: "scale" (a vector, or a number for all three) or "x", "y", "z" over the current scale, and the common keys.</summary>
    public static Tween ScaleTo(SceneObject target, TweenArgs args)
    {
        var log = EngineContext.Current.Log;
        var what = $"a scale on '{target.Name}'";
        var o = args.ToOptions(log, what);
        var current = target.Transform.LocalScale;
        if (args["scale"] is not (Vector2 or Vector3) && args.TryFloat("scale", log, what, out var uniform))
            return ScaleTo(target, new Vector3(uniform), o);
        if (args.TryVector("scale", current, false, log, what, out var s) || args.TryComponents(current, log, what, out s))
            return ScaleTo(target, s, o);
        log.Write(LogLevel.Warning, $"Tween: {what} needs \"scale\" or \"x\", \"y\", \"z\" - check setup!");
        return Refused(target, TweenKind.ScaleTo, o);
    }

    // ---- rotation effects -------------------------------------------------------------

    /// <summary>
    /// Swings the rotation out by <paramref name="amountDegrees"/> and rings it back to where it
    /// was over the tween's time. Replaces a running punch or shake of the same name.
    /// <paramref name="reuse"/> is an earlier tween of the caller's own, held nowhere else: once it
    /// has stopped or finished it is started again instead of a new one (an effect played over and
    /// over then makes nothing new).
    /// </summary>
    public static Tween PunchRotation(SceneObject target, float amountDegrees, TweenOptions options, Tween? reuse = null)
        => Runner.Add(target, TweenKind.PunchRotation, options, Vector3.Zero, new Vector3(0f, 0f, amountDegrees), isScalar: true, reuse);

    /// <summary>Args: "amount" (degrees about the view axis: a number, or a vector's z) or "z", and the common keys.</summary>
    public static Tween PunchRotation(SceneObject target, TweenArgs args) => RotationEffect(target, args, TweenKind.PunchRotation);

    /// <summary>
    /// Jiggles the rotation by up to <paramref name="amountDegrees"/>, dying down to where it was
    /// over the tween's time. Replaces a running punch or shake of the same name.
    /// <paramref name="reuse"/> works as for <see cref="PunchRotation(SceneObject, float, TweenOptions, Tween?)"/>.
    /// </summary>
    public static Tween ShakeRotation(SceneObject target, float amountDegrees, TweenOptions options, Tween? reuse = null)
        => Runner.Add(target, TweenKind.ShakeRotation, options, Vector3.Zero, new Vector3(0f, 0f, amountDegrees), isScalar: true, reuse);

    public static Tween ShakeRotation(SceneObject target, TweenArgs args) => RotationEffect(target, args, TweenKind.ShakeRotation);

    private static Tween RotationEffect(SceneObject target, TweenArgs args, TweenKind kind)
    {
        var log = EngineContext.Current.Log;
        var what = $"a rotation {(kind == TweenKind.PunchRotation ? "punch" : "shake")} on '{target.Name}'";
        var o = args.ToOptions(log, what);
        if (args.TryVector("amount", Vector3.Zero, true, log, what, out var a) || args.TryComponents(Vector3.Zero, log, what, out a))
            return Runner.Add(target, kind, o, Vector3.Zero, new Vector3(0f, 0f, a.Z), isScalar: true);
        log.Write(LogLevel.Warning, $"Tween: {what} needs \"amount\" or \"z\" - check setup!");
        return Refused(target, kind, o);
    }

    // ---- stopping ---------------------------------------------------------------------

    /// <summary>Stops every tween on the object.</summary>
    public static void Stop(SceneObject target) => Runner.StopAll(target);

    /// <summary>Stops the object's tweens with this name.</summary>
    public static void Stop(SceneObject target, string name) => Runner.Stop(target, name);

    /// <summary>Stops every tween with this name, on any object.</summary>
    public static void StopByName(string name) => Runner.StopByName(name);

    /// <summary>Running tweens on the object.</summary>
    public static int Count(SceneObject target) => Runner.CountOn(target);

    /// <summary>The object's running tween with this name, or null.</summary>
    public static Tween? Find(SceneObject target, string name) => Runner.Find(target, name);

    private static Tween Refused(SceneObject target, TweenKind kind, TweenOptions o)
    {
        var t = new Tween(Runner, target, kind, o, Vector3.Zero, Vector3.Zero, isScalar: true);
        t.Stop();
        return t;
    }
}
