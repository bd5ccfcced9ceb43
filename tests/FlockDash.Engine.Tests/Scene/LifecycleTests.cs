/*
 * Checks when the engine runs each behaviour hook, and how scene objects are created, found, kept,
 * and destroyed. A test builds objects after its TestEngine exists, advances frames with Step, and
 * then reads what happened. Recorder is the main probe: its hooks append "id.Hook" to one static
 * list, so the assertions can compare the order of calls across several objects. Small behaviours
 * such as Killer, Spawner, and Thrower act from inside a frame, at moments that a test method
 * cannot reach from outside. Because the list is static, it has to be emptied before each test.
 */
using FlockDash.Engine.Tests.TestSupport;

namespace FlockDash.Engine.Tests.Scene;

public class LifecycleTests : IDisposable
{
    private readonly TestEngine _engine = new();
    public void Dispose() => _engine.Dispose();

    /// <summary>
    /// Id is read when a hook fires, not when the component is made, so it must be set before Awake
    /// for the first entry to carry the right prefix.
    /// </summary>
    private sealed class Recorder : Behaviour
    {
        /// <summary>
        /// One list for all recorders keeps calls from different objects in the order they
        /// happened. A test that wants to look at one phase alone clears it again midway.
        /// </summary>
        public static readonly List<string> Calls = new();
        public string Id = "";
        protected override void Awake() => Calls.Add(Id + ".Awake");
        protected override void OnEnable() => Calls.Add(Id + ".OnEnable");
        protected override void Start() => Calls.Add(Id + ".Start");
        protected override void FixedUpdate() => Calls.Add(Id + ".FixedUpdate");
        protected override void Update() => Calls.Add(Id + ".Update");
        protected override void LateUpdate() => Calls.Add(Id + ".LateUpdate");
        protected override void OnDisable() => Calls.Add(Id + ".OnDisable");
        protected override void OnDestroy() => Calls.Add(Id + ".OnDestroy");
    }

    /// <summary>
    /// The order matters here. The parent is attached before the component is added, so a recorder
    /// under an inactive parent does not awake at once. The id is set in the AddComponent callback,
    /// which runs before Awake; set afterwards, the first entry would read ".Awake" instead of
    /// "a.Awake".
    /// </summary>
    private static Recorder Make(string id, SceneObject? parent = null)
    {
        var o = new SceneObject(id);
        if (parent != null) o.Transform.SetParent(parent.Transform);
        return o.AddComponent<Recorder>(r => r.Id = id);
    }

    /// <summary>
    /// xUnit makes a new instance of the class for every test, but the static list outlives them,
    /// so entries from the previous test would otherwise break the exact comparisons.
    /// </summary>
    public LifecycleTests() => Recorder.Calls.Clear();

    [Fact]
    public void FirstFrame_RunsAwakeEnableStartBeforeFixedUpdateAndUpdateThenLateUpdate()
    {
        Make("a");
        // No frame has run yet: Awake and OnEnable happen inside AddComponent, while Start waits
        // for the first step.
        Assert.Equal(new[] { "a.Awake", "a.OnEnable" }, Recorder.Calls);
        _engine.Step();
        Assert.Equal(new[] { "a.Awake", "a.OnEnable", "a.Start", "a.FixedUpdate", "a.Update", "a.LateUpdate" }, Recorder.Calls);
        // A second frame repeats the update hooks but must not repeat Start, so exactly one
        // "a.Start" may be in the list.
        _engine.Step();
        Assert.Single(Recorder.Calls, "a.Start");
    }

    [Fact]
    public void Template_AwakesAfterWholeTreeIsBuilt_SoReferencesAreSet()
    {
        SceneObject? seenChild = null;
        var template = new Template("parent", root =>
        {
            // The probe is added before the child exists. If Awake ran inside AddComponent, as it
            // does for a plain active object, Find would have nothing to return and OnAwake would
            // not even be set.
            var probe = root.AddComponent<ChildFinder>();
            var child = new SceneObject("child");
            child.Transform.SetParent(root.Transform, false);
            // The closure searches the root it was built with, so the Same check below also
            // requires that root to be the instance, not some other copy of the tree.
            probe.OnAwake = () => seenChild = root.Transform.Find("child")?.SceneObject;
        });
        var instance = template.Instantiate();
        Assert.NotNull(seenChild);
        Assert.Same(instance.Transform.Find("child")!.SceneObject, seenChild);
    }

    private sealed class ChildFinder : Behaviour
    {
        public Action? OnAwake;
        protected override void Awake() => OnAwake?.Invoke();
    }

    [Fact]
    public void InactiveObject_GetsNoFrameHooks_AndAwakesWhenActivated()
    {
        var parent = new SceneObject("p");
        // The parent is switched off before the child is made, so the child is never active in the
        // hierarchy, and three frames pass without even its Awake.
        parent.SetActive(false);
        Make("child", parent);
        _engine.Step(3);
        Assert.Empty(Recorder.Calls);

        parent.SetActive(true);
        _engine.Step();
        // Activation makes up for the delayed Awake and OnEnable, then the object goes through a
        // normal first frame. The exact list also shows that none of the three earlier frames is
        // replayed.
        Assert.Equal(new[] { "child.Awake", "child.OnEnable", "child.Start", "child.FixedUpdate", "child.Update", "child.LateUpdate" }, Recorder.Calls);

        Recorder.Calls.Clear();
        parent.SetActive(false);
        _engine.Step();
        // Deactivation gives OnDisable alone: no update hook runs in the following frame, and
        // OnDestroy is not called because the object still exists.
        Assert.Equal(new[] { "child.OnDisable" }, Recorder.Calls);
    }

    [Fact]
    public void DisabledBehaviour_StartsOnlyWhenEnabled()
    {
        var r = Make("a");
        // Awake and OnEnable have already run inside Make, so disabling here holds back only what
        // is still pending, which is Start and the frame hooks.
        r.Enabled = false;
        _engine.Step(2);
        Assert.DoesNotContain("a.Start", Recorder.Calls);
        r.Enabled = true;
        _engine.Step();
        Assert.Contains("a.Start", Recorder.Calls);
        Assert.Contains("a.Update", Recorder.Calls);
    }

    [Fact]
    public void Destroy_IsDeferredToTheEndOfTheFrame_ThenDisableAndDestroyRun()
    {
        var a = Make("a");
        var killer = new SceneObject("killer").AddComponent<Killer>();
        // Setting the victim after AddComponent is early enough, because Killer reads it in Update
        // and no frame has run yet.
        killer.Victim = a.SceneObject;
        _engine.Step();
        // the victim still updated in the frame it was destroyed in, and was gone at its end
        Assert.Contains("a.LateUpdate", Recorder.Calls);
        // Counting from the end of the list pins the teardown order, OnDisable and then OnDestroy,
        // and shows that no hook of the victim follows them.
        Assert.Equal("a.OnDestroy", Recorder.Calls[^1]);
        Assert.Equal("a.OnDisable", Recorder.Calls[^2]);
        Assert.True(a.SceneObject.IsDestroyed);
        Assert.Null(SceneObject.Find("a"));

        Recorder.Calls.Clear();
        _engine.Step();
        Assert.Empty(Recorder.Calls);
    }

    /// <summary>
    /// Calls Destroy in the middle of a frame, after which LateUpdate is still to come. Victim must
    /// be set before the first step; the component lookup test uses this type only as a marker and
    /// never steps.
    /// </summary>
    private sealed class Killer : Behaviour
    {
        public SceneObject? Victim;
        protected override void Update()
        {
            SceneObject.Destroy(Victim);
            Assert.False(Victim!.IsDestroyed);
        }
    }

    [Fact]
    public void DestroyImmediate_TearsDownChildrenToo()
    {
        var parent = Make("p");
        var child = Make("c", parent.SceneObject);
        // There is no Step after this call, so the whole tree has to be torn down, and removed
        // from the roots, by the time it returns.
        SceneObject.DestroyImmediate(parent.SceneObject);
        Assert.True(child.IsDestroyed);
        Assert.Contains("c.OnDestroy", Recorder.Calls);
        Assert.DoesNotContain(parent.SceneObject, _engine.Context.Scene.Roots);
    }

    [Fact]
    public void ThrowingHook_IsLoggedWithComponentAndObject_AndTheFrameGoesOn()
    {
        // The exception must neither escape from Step nor keep the other object from its Update
        // and LateUpdate.
        new SceneObject("bad apple").AddComponent<Thrower>();
        Make("good");
        _engine.Step();
        Assert.Contains("good.Update", Recorder.Calls);
        Assert.Contains("good.LateUpdate", Recorder.Calls);
        // The log entry is expected to name the component type, the hook, and the object, which is
        // enough to find the failing behaviour in a scene.
        Assert.True(_engine.Log.Contains("Thrower.Update on 'bad apple'", LogLevel.Error));
    }

    private sealed class Thrower : Behaviour
    {
        protected override void Update() => throw new InvalidOperationException("boom");
    }

    [Fact]
    public void BehaviourAddedDuringUpdate_StartsNextFrame_BeforeItsFirstUpdate()
    {
        var spawner = new SceneObject("spawner").AddComponent<Spawner>();
        _engine.Step();
        // The new behaviour awakes at once, inside the spawner's Update, but gets nothing else in
        // that frame, not even the LateUpdate that follows.
        Assert.Equal(new[] { "late.Awake", "late.OnEnable" }, Recorder.Calls);
        _engine.Step();
        Assert.Equal(new[] { "late.Awake", "late.OnEnable", "late.Start", "late.FixedUpdate", "late.Update", "late.LateUpdate" }, Recorder.Calls);
        Assert.Equal(1, spawner.Spawned);
    }

    private sealed class Spawner : Behaviour
    {
        public int Spawned;
        protected override void Update()
        {
            // Limits the spawning to one object. Without it, the second frame would add another
            // "late.Awake" and "late.OnEnable" to the list that the test compares exactly.
            if (Spawned > 0) return;
            Spawned++;
            Make("late");
        }
    }

    [Fact]
    public void ObjectsKeptAcrossLoads_SurviveASingleSceneLoad_OthersDoNot()
    {
        _engine.Context.Scene.RegisterScene("Next", () => new SceneObject("fresh"));
        var kept = new SceneObject("kept");
        SceneObject.DontDestroyOnLoad(kept);
        var dropped = new SceneObject("dropped");
        // Without a mode, the load replaces the current scene. No frame is stepped before the
        // assertions, so the old objects must be gone when the call returns.
        SceneManager.LoadScene("Next");
        Assert.False(kept.IsDestroyed);
        Assert.True(dropped.IsDestroyed);
        Assert.NotNull(SceneObject.Find("fresh"));

        SceneManager.LoadScene("Next", LoadSceneMode.Additive);
        // The additive load runs the registered factory again and leaves the first "fresh" in
        // place, which makes two.
        Assert.Equal(2, _engine.Context.Scene.Roots.Count(r => r.Name == "fresh"));
    }

    [Fact]
    public void Find_SkipsInactiveUnlessAsked_AndTemplatePrototypesAlways()
    {
        var hidden = new SceneObject("hidden") { Tag = "Player" };
        hidden.SetActive(false);
        var template = new Template("proto", r => r.AddComponent<Recorder>());
        // Reading the property forces the prototype to be built, so there really is a Recorder
        // that the type search below has to leave out.
        _ = template.Prototype;

        Assert.Null(SceneObject.Find("hidden"));
        Assert.Same(hidden, SceneObject.Find("hidden", includeInactive: true));
        Assert.Null(SceneObject.FindWithTag("Player"));
        Assert.Single(SceneObject.FindAllWithTag("Player", includeInactive: true));
        Assert.Empty(SceneObject.FindObjectsOfType<Recorder>(includeInactive: true));
        Assert.Empty(Recorder.Calls); // the prototype never awoke
    }

    [Fact]
    public void WarmedTemplates_BuildTheirPrototypesOnce_SoReadingThemLaterCreatesNothing()
    {
        int builds = 0;
        var crate = new Template("crate", r => { builds++; new SceneObject("lid").Transform.SetParent(r.Transform); r.AddComponent<Recorder>(); });
        var barrel = new Template("barrel", r => builds++);
        // The null entry must be skipped without stopping the list, and the extra Warm on crate
        // must not build again: one build for each template gives the 2 expected below.
        Template.WarmAll(new[] { crate, null, barrel });
        crate.Warm();
        // Taken after warming, so any object created by reading the prototypes or by the three
        // frames would raise the count above this value.
        long created = _engine.Context.Scene.ObjectsCreated;

        var lid = crate.Prototype.Transform.GetChild(0);
        _ = barrel.Prototype;
        _engine.Step(3);

        Assert.Equal(2, builds);
        Assert.Equal("lid", lid.SceneObject.Name);
        Assert.Equal(created, _engine.Context.Scene.ObjectsCreated);
        Assert.Empty(Recorder.Calls); // a warmed prototype never awakes either
    }

    [Fact]
    public void GetComponentInChildrenAndParent_RespectInactive()
    {
        var root = new SceneObject("root");
        var child = new SceneObject("child");
        child.Transform.SetParent(root.Transform);
        var rec = child.AddComponent<Recorder>();
        child.SetActive(false);
        Assert.Null(root.GetComponentInChildren<Recorder>());
        Assert.Same(rec, root.GetComponentInChildren<Recorder>(includeInactive: true));

        var marker = root.AddComponent<Killer>();
        // The search starts at the inactive child and climbs to the active root, where the marker
        // sits.
        Assert.Same(marker, child.GetComponentInParent<Killer>(includeInactive: true));
    }

    [Fact]
    public void SendMessage_CallsNamedHandlersWithAndWithoutArgument()
    {
        var o = new SceneObject("msg");
        var m = o.AddComponent<MessageTaker>();
        // The result tells whether a handler with that name was found; an unknown name gives false
        // instead of an exception.
        Assert.True(o.SendMessage("AnimEventFootStep"));
        Assert.True(o.SendMessage("TakeValue", 2.5f));
        Assert.False(o.SendMessage("NoSuchHandler"));
        Assert.Equal(1, m.Steps);
        Assert.Equal(2.5f, m.Value);
    }

    /// <summary>
    /// The handlers are private and reached only by their names as strings, so renaming one breaks
    /// the test without a compile error.
    /// </summary>
    private sealed class MessageTaker : Behaviour
    {
        public int Steps;
        public float Value;
        private void AnimEventFootStep() => Steps++;
        private void TakeValue(float v) => Value = v;
    }
}
