/*
 * Exercises the engine's runtime end to end through a headless host: callback order, destruction,
 * coroutines, time, instantiation, resources, scenes, transforms and input. The usual path is to
 * build objects in code, advance frames with the host's step methods, then compare a log or
 * counter with the exact expected result. Recorder writes its engine callbacks to a static list,
 * while Probe lets a test run its own code inside Update or OnDestroy. Objects are created without
 * naming a world, so a host has to exist before the first one is made. The static log is replaced
 * before a test body runs, and the host is disposed after it.
 */
using System.Collections;
using System.Numerics;
using Vantorel.Engine;

namespace Vantorel.Engine.Tests.Core;

/// <summary>
/// Logs each engine callback by name, so that a test can compare whole sequences. Its public fields
/// double as the data that the instantiation test expects to be copied or remapped.
/// </summary>
public sealed class Recorder : MonoBehaviour
{
    /// <summary>
    /// Shared by the recorders of a test, which is what makes the order between different objects
    /// visible. Tests clear it after set-up so that later assertions see just the calls of the
    /// frames that follow.
    /// </summary>
    public static List<string> Calls = new();
    /// <summary>
    /// Read at the moment of a call. Awake and OnEnable run inside AddComponent on an active
    /// object, before a test can set this, so they are logged without the prefix.
    /// </summary>
    public string Tag2 = "";
    public Recorder? Other;
    public List<GameObject> Items = new();
    protected override void Awake() => Calls.Add($"{Tag2}Awake");
    protected override void OnEnable() => Calls.Add($"{Tag2}OnEnable");
    protected override void Start() => Calls.Add($"{Tag2}Start");
    protected override void Update() => Calls.Add($"{Tag2}Update");
    protected override void LateUpdate() => Calls.Add($"{Tag2}LateUpdate");
    protected override void FixedUpdate() => Calls.Add($"{Tag2}FixedUpdate");
    protected override void OnDisable() => Calls.Add($"{Tag2}OnDisable");
    protected override void OnDestroy() => Calls.Add($"{Tag2}OnDestroy");
}

public class RuntimeTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so this initializer gives each
    /// case its own world. It runs before the constructor body.
    /// </summary>
    private readonly HeadlessHost host = new();
    public RuntimeTests() { Recorder.Calls = new(); }
    public void Dispose() => host.Dispose();

    /// <summary>
    /// Awake and OnEnable come at once from AddComponent, while Start waits for the first step and
    /// precedes even the fixed updates of that frame.
    /// </summary>
    [Fact]
    public void LifecycleRunsInOrder_AndFixedStepsKeepTheirRate()
    {
        var go = new GameObject("a");
        go.AddComponent<Recorder>();
        Assert.Equal(new[] { "Awake", "OnEnable" }, Recorder.Calls);
        Recorder.Calls.Clear();
        host.Step(0.05); // two fixed steps of 0.02 (0.01 left over)
        Assert.Equal(new[] { "Start", "FixedUpdate", "FixedUpdate", "Update", "LateUpdate" }, Recorder.Calls);
        Recorder.Calls.Clear();
        // The 0.01 left over from the previous step plus this 0.01 makes 0.02, hence one fixed
        // update. Start is absent because it has already run.
        host.Step(0.01);
        Assert.Equal(new[] { "FixedUpdate", "Update", "LateUpdate" }, Recorder.Calls);
    }

    [Fact]
    public void DestroyedObjectAnswersUntilEndOfFrame_ThenIsGoneWithItsChildren()
    {
        var parent = new GameObject("p");
        var child = new GameObject("c");
        child.transform.SetParent(parent.transform);
        var rec = child.AddComponent<Recorder>();
        host.Step();
        GameObject? seenDuringFrame = null;
        var probe = new GameObject("probe").AddComponent<Probe>();
        // Runs within the frame. Destroy only marks the parent here: the child can still be found
        // through it, and the parent still compares as not null until the frame ends.
        probe.OnUpdate = () => { Object_Destroy(parent); seenDuringFrame = parent.transform.Find("c")?.gameObject; Assert.True(parent != null); };
        Recorder.Calls.Clear();
        host.Step();
        // A check of the plain reference, which holds although the object it points to has been
        // destroyed by now.
        Assert.NotNull(seenDuringFrame);
        // The local still holds its reference. The comparison is true because engine objects
        // compare equal to null once destroyed, and the bool conversion used on the recorder below
        // follows the same rule.
        Assert.True(parent == null);
        Assert.True(child == null);
        Assert.False(rec);
        Assert.Contains("OnDisable", Recorder.Calls);
        Assert.Contains("OnDestroy", Recorder.Calls);
        Recorder.Calls.Clear();
        host.Step();
        Assert.Empty(Recorder.Calls);
    }

    /// <summary>
    /// An object made under a parent that is going, by the parent's own end (a brick's OnDestroy spreading something
    /// onto its neighbours as the whole stage goes), goes with it: it was left marked destroyed in the update lists,
    /// called every frame and holding what it held for as long as the world lived.
    /// </summary>
    [Fact]
    public void WhatAnEndingSubtreeMakesInItself_GoesWithIt_AndIsCalledNoMore()
    {
        var stage = new GameObject("stage");
        var first = new GameObject("first");
        first.transform.SetParent(stage.transform);
        var second = new GameObject("second");
        second.transform.SetParent(stage.transform);
        Recorder? late = null;
        // Runs while the stage is being torn down, and attaches the new object to a sibling rather
        // than to the object that is ending. That sibling belongs to the same doomed subtree, so
        // the newcomer has to go too.
        first.AddComponent<Probe>().OnDestroyed = () =>
        {
            var made = new GameObject("late");
            made.transform.SetParent(second.transform);
            late = made.AddComponent<Recorder>();
            late.Tag2 = "late:";
        };
        host.Step();

        Object_Destroy(stage);
        host.Step();
        Recorder.Calls.Clear();
        // 0.05 is long enough for fixed steps as well, so a recorder left in any of the update
        // lists would show up in the log.
        host.Step(0.05);

        // The reference check proves that the callback ran and made the object. Without it the
        // next assertion would also pass for a null that was never assigned.
        Assert.NotNull(late);
        Assert.False(late);
        Assert.Empty(Recorder.Calls);
    }

    [Fact]
    public void AnEndedWorld_DestroysItsObjects_KeptOnesAndWhatTheirEndDestroysToo()
    {
        // A host apart from the field's, so that the test can end it in its own body and inspect
        // what remains. The objects made below are expected to end with it.
        var ended = new HeadlessHost();
        var scene = new GameObject("s").AddComponent<Recorder>();
        scene.Tag2 = "scene:";
        var kept = new GameObject("k").AddComponent<Recorder>();
        kept.Tag2 = "kept:";
        EngineObject.DontDestroyOnLoad(kept.gameObject);
        var other = new GameObject("o");
        var destroyer = new GameObject("d").AddComponent<Probe>();
        // Asks for a destruction while the world is already ending. No later frame will come to
        // carry it out, so the disposal itself must do it.
        destroyer.OnDestroyed = () => EngineObject.Destroy(other);
        ended.Step();
        Recorder.Calls.Clear();

        ended.Dispose();

        // The names are sorted before comparing, so the test demands one OnDestroy from each
        // recorder but leaves their relative order open. The filter drops the OnDisable entries.
        Assert.Equal(new[] { "kept:OnDestroy", "scene:OnDestroy" }, Recorder.Calls.Where(c => c.EndsWith("OnDestroy")).Order());
        Assert.False(scene);
        Assert.False(kept);
        Assert.True(other == null);
    }

    private static void Object_Destroy(EngineObject o) => EngineObject.Destroy(o);

    /// <summary>
    /// Carries a test's delegates into engine callbacks, for things that must happen in the middle
    /// of a frame or during a destruction.
    /// </summary>
    public sealed class Probe : MonoBehaviour
    {
        public Action? OnUpdate;
        public Action? OnDestroyed;
        /// <summary>
        /// The field is cleared before the call, so an action runs in one frame only. An action
        /// that assigns a new one keeps it for the next frame, which clearing afterwards would
        /// undo.
        /// </summary>
        protected override void Update() { var a = OnUpdate; OnUpdate = null; a?.Invoke(); }
        protected override void OnDestroy() => OnDestroyed?.Invoke();
    }

    [Fact]
    public void DeactivatingStopsCallbacksAndRoutines_ReactivatingResumesCallbacks()
    {
        var go = new GameObject("a");
        var probe = go.AddComponent<Probe>();
        int ticks = 0;
        // Never ends by itself, so the counter stands still only if the engine stops resuming the
        // routine.
        IEnumerator Count() { while (true) { ticks++; yield return null; } }
        probe.StartCoroutine(Count());
        // StartCoroutine runs the body up to its first yield at once, which gives 1 before any
        // step. The next step resumes it once and gives 2.
        Assert.Equal(1, ticks);
        host.Step();
        Assert.Equal(2, ticks);
        go.SetActive(false);
        Assert.False(probe.isActiveAndEnabled);
        host.StepFrames(3);
        Assert.Equal(2, ticks);
        go.SetActive(true);
        Assert.True(probe.isActiveAndEnabled);
    }

    [Fact]
    public void RoutinesWaitFramesSecondsAndEndOfFrame()
    {
        var probe = new GameObject("a").AddComponent<Probe>();
        var log = new List<string>();
        IEnumerator Body()
        {
            log.Add("start");
            yield return null;
            log.Add($"frame{Time.FrameCount}");
            yield return new WaitForSeconds(0.5f);
            log.Add($"seconds{Time.FrameCount}");
            // Reached during frame 4 and resumed at the end of that same frame, which is why "eof"
            // is in the log without a fifth step.
            yield return new WaitForEndOfFrame();
            log.Add("eof");
        }
        probe.StartCoroutine(Body());
        host.Step(0.2); // frame 1
        host.Step(0.2); // 2: 0.4 elapsed
        host.Step(0.2); // 3: 0.6 -> seconds not yet (started at 0.2 -> 0.7)
        host.Step(0.2); // 4: 0.8
        Assert.Equal(new[] { "start", "frame1", "seconds4", "eof" }, log);
    }

    [Fact]
    public void TimeScaleAndCapApplyToScaledTimeOnly()
    {
        host.Time.TimeScale = 0.5f;
        host.Step(1.0);
        Assert.Equal(1.0f, host.Time.UnscaledDeltaTime, 5);
        // The cap comes before the scale: 1.0 is cut to 1/3, then halved to about 0.1667. Scaling
        // first would give 0.5, cut to 0.3333. The unscaled delta keeps the full 1.0.
        Assert.Equal(1f / 3f * 0.5f, host.Time.DeltaTime, 5);
    }

    /// <summary>
    /// References to objects inside the copied hierarchy must point at their copies, while
    /// references to objects outside it stay as they are. The list holds one of each kind.
    /// </summary>
    [Fact]
    public void InstantiateCopiesHierarchyAndRemapsInternalReferences()
    {
        var outside = new GameObject("outside");
        var root = new GameObject("root");
        var child = new GameObject("child");
        child.transform.SetParent(root.transform);
        child.transform.LocalPosition = new Vector3(1, 2, 0);
        var a = root.AddComponent<Recorder>();
        var b = child.AddComponent<Recorder>();
        a.Other = b;
        a.Items.Add(child);
        a.Items.Add(outside);
        var copy = EngineObject.Instantiate(root);
        var ca = copy.GetComponent<Recorder>()!;
        var cb = copy.transform.Find("child")!.GetComponent<Recorder>()!;
        Assert.NotSame(a, ca);
        Assert.Same(cb, ca.Other);
        Assert.Same(cb.gameObject, ca.Items[0]);
        Assert.Same(outside, ca.Items[1]);
        // The list itself must be a new one, otherwise a change to the copy's items would also
        // change the original's.
        Assert.NotSame(a.Items, ca.Items);
        Assert.Equal(new Vector3(1, 2, 0), cb.transform.LocalPosition);
        // Two recorders woke when they were added and two more when the copy was made, so the log
        // holds four Awake entries, and 4 - 2 = 2 belong to the copies.
        Assert.Equal(2, Recorder.Calls.Count(c => c == "Awake") - 2);
    }

    [Fact]
    public void TemplatesAreInactiveAndTheirCopiesLive()
    {
        // The builder runs when the path is loaded. Its AddComponent call logs nothing, because a
        // template is built inactive. Awake and OnEnable come later, when a copy is made under an
        // active parent.
        host.Runtime.Resources.RegisterTemplate("Things/Box", () =>
        {
            var g = new GameObject("Box");
            g.AddComponent<Recorder>();
            return g;
        });
        var template = Resources.Load<GameObject>("Things/Box")!;
        Assert.False(template.ActiveInHierarchy);
        Assert.Empty(Recorder.Calls);
        var parent = new GameObject("parent");
        var inst = EngineObject.Instantiate(template, parent.transform);
        Assert.True(inst.ActiveInHierarchy);
        Assert.Same(parent.transform, inst.transform.Parent);
        Assert.Equal(new[] { "Awake", "OnEnable" }, Recorder.Calls);
    }

    [Fact]
    public void AnAssetMadeOnFirstUse_IsMadeAtItsFirstLookUpOnly_ListedAndFoundBeforeThat_AndARegistrationReplacesIt()
    {
        var resources = host.Runtime.Resources;
        int made = 0;
        resources.RegisterMadeOnFirstUse("Pictures/Sun", () => "sun " + ++made);
        resources.RegisterMadeOnFirstUse("Pictures/Moon", () => "moon " + ++made);
        Assert.True(resources.Exists("Pictures/Sun"));
        Assert.Equal(0, made);
        // Listing follows the path order and not the order of registration: Moon is made first and
        // gets 1, then Sun gets 2. The load below returns that same "sun 2", so nothing is made
        // again.
        Assert.Equal(new[] { "moon 1", "sun 2" }, resources.LoadAll<string>("Pictures"));
        Assert.Equal("sun 2", resources.Load<string>("Pictures/Sun"));
        Assert.Equal(2, made);

        resources.RegisterMadeOnFirstUse("Pictures/Star", () => "star " + ++made);
        resources.Register("Pictures/Star", "a star drawn by hand");
        Assert.Equal("a star drawn by hand", resources.Load<string>("Pictures/Star"));
        // The counter is still 2, so the replaced maker for Star never ran.
        Assert.Equal(2, made);
    }

    [Fact]
    public void AskingWhetherATemplateExists_BuildsItNoSecondTime()
    {
        // Code that registers a builder once asks first whether the path exists: asked after the template was loaded,
        // the question built a second template (cached under another type) and kept it for good.
        int builds = 0;
        var resources = host.Runtime.Resources;
        Assert.False(resources.Exists("Things/Crate"));
        resources.RegisterTemplate("Things/Crate", () =>
        {
            builds++;
            return new GameObject("Crate");
        });
        Assert.True(resources.Exists("Things/Crate"));
        var template = Resources.Load<GameObject>("Things/Crate");
        Assert.True(resources.Exists("Things/Crate"));
        Assert.Same(template, Resources.Load<GameObject>("Things/Crate"));
        // One build serves the two existence checks and two loads made since the registration.
        Assert.Equal(1, builds);
    }

    /// <summary>
    /// A path whose file is gone still exists while something loaded from it is cached under any type, and no longer
    /// once it is unloaded (alone or with all), or once what is cached there was destroyed.
    /// </summary>
    [Fact]
    public void APathExistsWhileCachedUnderAnyType_AndNotOnceUnloadedOrDestroyed()
    {
        var resources = host.Runtime.Resources;
        // A real directory, since the test needs content files that it can delete while their
        // loaded results stay cached. The finally block removes it even when an assertion fails.
        var root = Directory.CreateTempSubdirectory("vantorel-resources-").FullName;
        try
        {
            resources.ContentRoot = root;
            resources.RegisterLoader<GameObject>(new[] { ".thing" }, (_, path) => new GameObject(path));
            Directory.CreateDirectory(Path.Combine(root, "Notes"));
            foreach (var name in new[] { "a", "b", "c" }) File.WriteAllText(Path.Combine(root, "Notes", name + ".txt"), name);
            File.WriteAllText(Path.Combine(root, "Notes", "d.thing"), "");
            // These two are cached as both bytes and text, and "c" as text alone. Unloading "a"
            // therefore has to drop two entries, because a single one left behind would keep the
            // path existing.
            foreach (var name in new[] { "a", "b" })
            {
                Assert.NotNull(resources.Load<byte[]>("Notes/" + name));
                Assert.Equal(name, resources.Load<string>("Notes/" + name));
            }
            Assert.Equal("c", resources.Load<string>("Notes/c"));
            var thing = resources.Load<GameObject>("Notes/d")!;
            // From here on no file backs these paths, so existence can come from the cache alone.
            foreach (var file in Directory.GetFiles(Path.Combine(root, "Notes"))) File.Delete(file);

            // The backslash form must reach the same cached entry as the forward slash it was
            // loaded with.
            Assert.True(resources.Exists("Notes/a") && resources.Exists("Notes\\b") && resources.Exists("Notes/c") && resources.Exists("Notes/d"));
            Assert.False(resources.Exists("Notes/e"));
            resources.Unload("Notes/a");
            Assert.False(resources.Exists("Notes/a"));
            Assert.Null(resources.Load<string>("Notes/a"));
            Assert.True(resources.Exists("Notes/b"));
            // Takes effect without a step, so the cached entry holds a destroyed object by the
            // time of the next question.
            EngineObject.DestroyImmediate(thing);
            Assert.False(resources.Exists("Notes/d"));
            resources.UnloadAll();
            Assert.False(resources.Exists("Notes/b") || resources.Exists("Notes/c"));
        }
        finally { Directory.Delete(root, recursive: true); }
    }

    [Fact]
    public void SingleSceneLoadReplacesObjects_AdditiveKeepsThem_KeptObjectsSurvive()
    {
        var loaded = new List<string>();
        host.Runtime.Scenes.SceneLoaded += (s, m) => loaded.Add($"{s.Name}:{m}");
        host.Runtime.Scenes.Register("A", _ => new GameObject("inA"));
        host.Runtime.Scenes.Register("B", _ => new GameObject("inB"));
        host.LoadScene("A");
        // Made while A is loaded, so the later single load of A would remove it along with the
        // rest if it were not marked to be kept.
        var kept = new GameObject("kept");
        EngineObject.DontDestroyOnLoad(kept);
        host.LoadScene("B", LoadSceneMode.Additive);
        host.Step();
        Assert.NotNull(GameObject.Find("inA"));
        Assert.NotNull(GameObject.Find("inB"));
        // A single load clears what both earlier loads built, then runs A's builder again. A's
        // name therefore appears twice in the log of loads.
        host.LoadScene("A");
        host.Step();
        Assert.Null(GameObject.Find("inB"));
        Assert.NotNull(GameObject.Find("kept"));
        Assert.Equal(new[] { "A:Single", "B:Additive", "A:Single" }, loaded);
    }

    /// <summary>
    /// A scene built in steps: loaded in steps, each step's objects land in it (not in the scene active meanwhile),
    /// the shares rise to 1 and it is announced once, after its last step; loaded at once, all steps run in one call.
    /// A scene with one builder loads in steps as one step.
    /// </summary>
    [Fact]
    public void ASceneBuiltInSteps_IsBuiltAStepAtATime_AndAnnouncedAfterItsLast()
    {
        var loaded = new List<string>();
        host.Runtime.Scenes.SceneLoaded += (s, _) => loaded.Add(s.Name);
        // An iterator, so its code runs as the loader advances it: "first" is made by the first
        // advance, "second" by the next one. The yielded values are the shares reported to the
        // caller.
        static IEnumerable<float> Steps(Scene scene)
        {
            new GameObject("first");
            yield return 0.5f;
            new GameObject("second");
            yield return 1f;
        }
        host.Runtime.Scenes.Register("Stepped", Steps);
        host.Runtime.Scenes.Register("Plain", _ => new GameObject("plain"));

        var building = host.Runtime.Scenes.LoadSceneInSteps("Stepped", LoadSceneMode.Additive);
        // Asking for the load builds nothing yet. The scene appears with the first MoveNext.
        Assert.Null(host.Runtime.Scenes.GetSceneByName("Stepped"));
        var shares = new List<float>();
        var rootsAfterFirst = new List<string>();
        while (building.MoveNext())
        {
            shares.Add(building.Current);
            if (shares.Count == 1)
            {
                // AddRange reads the names right now. Keeping the lazy query instead would read
                // them after the second step and find two roots.
                rootsAfterFirst.AddRange(host.Runtime.Scenes.GetSceneByName("Stepped")!.RootObjects.Select(r => r.Name));
                Assert.Empty(loaded);
                // Made between two steps by outside code, so it must land in the active scene. The
                // comparison of the finished scene's roots below would fail if it joined them.
                new GameObject("between");
            }
        }
        Assert.Equal(new[] { 0.5f, 1f }, shares);
        Assert.Equal(new[] { "first" }, rootsAfterFirst);
        Assert.Equal(new[] { "first", "second" }, host.Runtime.Scenes.GetSceneByName("Stepped")!.RootObjects.Select(r => r.Name));
        Assert.Equal(new[] { "Stepped" }, loaded);

        host.LoadScene("Stepped", LoadSceneMode.Additive);
        // Two loaded scenes now share this name, so Last picks the newer one. It must hold its own
        // two roots rather than add to the first scene's.
        Assert.Equal(new[] { "first", "second" }, host.Runtime.Scenes.LoadedScenes.Last(s => s.Name == "Stepped").RootObjects.Select(r => r.Name));
        var plain = host.Runtime.Scenes.LoadSceneInSteps("Plain", LoadSceneMode.Additive);
        // One advance builds the whole scene, reports 1 and announces it. The test does not need
        // to run the enumerator to its end.
        Assert.True(plain.MoveNext());
        Assert.Equal(1f, plain.Current);
        Assert.Equal(new[] { "Stepped", "Stepped", "Plain" }, loaded);
        // The returned enumerator is never advanced, so an unknown name has to be refused by the
        // call itself and not at the first MoveNext.
        Assert.Throws<ArgumentException>(() => host.Runtime.Scenes.LoadSceneInSteps("Missing"));
    }

    /// <summary>A path names a child at each level, whole names only; a missing or empty part finds nothing.</summary>
    [Theory]
    [InlineData("a", "a")]
    [InlineData("a/b", "b")]
    [InlineData("a/bc/d", "d")]
    [InlineData("ab", null)]
    [InlineData("a/b/d", null)]
    [InlineData("a/", null)]
    [InlineData("a//b", null)]
    [InlineData("", null)]
    [InlineData("b", null)]
    public void FindFollowsAPathOfChildNames(string path, string? found)
    {
        // The tree is root > a, with b and bc under a, and d under bc. So "a/bc/d" goes down three
        // levels, "a/b/d" fails because d is not under b, and "b" fails because the search looks
        // at direct children without going deeper.
        var root = new GameObject("root");
        var a = new GameObject("a");
        a.transform.SetParent(root.transform);
        new GameObject("b").transform.SetParent(a.transform);
        var bc = new GameObject("bc");
        bc.transform.SetParent(a.transform);
        new GameObject("d").transform.SetParent(bc.transform);
        Assert.Equal(found, root.transform.Find(path)?.gameObject.Name);
    }

    [Fact]
    public void ComponentsAreFoundOnParentsAndChildrenByInterface()
    {
        var root = new GameObject("root");
        var child = new GameObject("child");
        child.transform.SetParent(root.transform);
        root.AddComponent<Probe>();
        // The child has no behaviour of its own. The search climbs to the root and matches its
        // Probe through the base type.
        Assert.NotNull(child.GetComponentInParent<MonoBehaviour>());
        Assert.Single(root.GetComponentsInChildren<Transform>(), t => t.gameObject == child);
        child.SetActive(false);
        // With the child inactive, the root's own Transform is the one left. Inactive objects are
        // counted when asked for, which brings the number back to 2.
        Assert.Single(root.GetComponentsInChildren<Transform>());
        Assert.Equal(2, root.GetComponentsInChildren<Transform>(includeInactive: true).Length);
    }

    [Fact]
    public void WorldPoseFollowsParentChain()
    {
        var root = new GameObject("root");
        root.transform.LocalPosition = new Vector3(10, 0, 0);
        // A quarter turn about z carries the child's offset (1, 0, 0) to (0, 1, 0), and the root's
        // position then puts it at (10, 1, 0).
        root.transform.LocalEulerAngles = new Vector3(0, 0, 90);
        var child = new GameObject("child");
        child.transform.SetParent(root.transform, false);
        child.transform.LocalPosition = new Vector3(1, 0, 0);
        var p = child.transform.Position;
        Assert.Equal(10f, p.X, 4);
        Assert.Equal(1f, p.Y, 4);
        // True keeps the world pose while the parent is removed. With no parent, local and world
        // positions agree, so the local position must now read (10, 1).
        child.transform.SetParent(null, true);
        Assert.Equal(10f, child.transform.LocalPosition.X, 4);
        Assert.Equal(1f, child.transform.LocalPosition.Y, 4);
    }

    [Fact]
    public void KeyTapShorterThanAFrameIsSeenOnce()
    {
        // Reports press and release together before a frame runs. The release is held back one
        // frame, so the game sees down in the first step, up in the second and neither in the
        // third.
        host.PressKey(KeyCode.Escape);
        host.Step();
        Assert.True(Input.GetKeyDown(KeyCode.Escape));
        host.Step();
        Assert.False(Input.GetKeyDown(KeyCode.Escape));
        Assert.True(Input.GetKeyUp(KeyCode.Escape));
        host.Step();
        Assert.False(Input.GetKeyUp(KeyCode.Escape));
    }

    [Fact]
    public void TouchPhasesFollowReportedState()
    {
        var phases = new List<TouchPhase>();
        var probe = new GameObject("p").AddComponent<Probe>();
        host.TouchDown(new Vector2(5, 5)); host.Step(); phases.Add(Input.GetTouch(0).Phase);
        host.TouchMove(new Vector2(6, 5)); host.Step(); phases.Add(Input.GetTouch(0).Phase);
        // No report arrives before this step, so the finger that is still down counts as
        // stationary.
        host.Step(); phases.Add(Input.GetTouch(0).Phase);
        // The lifted finger stays listed for one frame as ended, which lets the phase be read. It
        // is gone after the next step.
        host.TouchUp(new Vector2(6, 5)); host.Step(); phases.Add(Input.GetTouch(0).Phase);
        host.Step();
        Assert.Equal(0, Input.TouchCount);
        Assert.Equal(new[] { TouchPhase.Began, TouchPhase.Moved, TouchPhase.Stationary, TouchPhase.Ended }, phases);
    }
    [Fact]
    public void WithMultiTouchOffOnlyTheFirstFingerIsReadUntilItIsLifted()
    {
        host.Input.MultiTouchEnabled = false;
        // Reads the touches anew at each call, so it reflects the latest step.
        int[] Fingers() => Enumerable.Range(0, Input.TouchCount).Select(i => Input.GetTouch(i).FingerId).ToArray();

        // Both fingers land before the same step, and the one reported first is the one that is
        // read.
        host.TouchDown(new Vector2(5, 5), finger: 3); host.TouchDown(new Vector2(9, 9), finger: 4); host.Step();
        Assert.Equal(new[] { 3 }, Fingers());
        host.TouchUp(new Vector2(5, 5), finger: 3); host.Step();
        Assert.Equal(TouchPhase.Ended, Assert.Single(host.Input.Touches).Phase);
        // Finger 4 is still down but was ignored: it stays ignored until it is lifted.
        host.Step();
        Assert.Empty(Fingers());
        host.TouchUp(new Vector2(9, 9), finger: 4); host.Step();
        host.TouchDown(new Vector2(1, 1), finger: 4); host.Step();
        Assert.Equal(new[] { 4 }, Fingers());

        host.Input.MultiTouchEnabled = true;
        host.TouchDown(new Vector2(2, 2), finger: 5); host.Step();
        // Sorted because the test requires both fingers to be present, not a particular order
        // between them.
        Assert.Equal(new[] { 4, 5 }, Fingers().Order().ToArray());
    }
}
