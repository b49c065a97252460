/*
 * Drives a scene frame by frame through a HeadlessHost and checks what its components, routines,
 * clocks, transforms, input and camera do. Most tests follow one pattern: build objects, call Step
 * for a number of frames, then compare a journal that small test components wrote from their
 * hooks. A step lasts a sixtieth of a second, so 60 steps make one second, and the waits and
 * delays are counted from that. Destroys take effect at the end of a frame, so tests step once
 * before they expect an object to be gone.
 */
using System.Collections;
using System.Numerics;
using Quenmarrow.Tests;

namespace Quenmarrow.Engine.Tests.Core;

/// <summary>The scene's frame loop: hooks, destroys, routines and their waits, time, templates and input.</summary>
public sealed class RuntimeTests
{
    /// <summary>Counts the error lines written to the log of <paramref name="scene"/>.</summary>
    private sealed class ErrorCounter : IDisposable
    {
        private readonly Scene mScene;
        private int mCount;

        public ErrorCounter(Scene scene)
        {
            mScene = scene;
            scene.Services.Log.Written += OnWritten;
        }

        /// <summary>
        /// The volatile read pairs with the interlocked increment below, so the count holds even if
        /// lines are logged from another thread.
        /// </summary>
        public int Count => Volatile.Read(ref mCount);

        private void OnWritten(LogLevel level, string text)
        {
            if (level == LogLevel.Error) Interlocked.Increment(ref mCount);
        }

        /// <summary>
        /// Stops listening, so lines logged after the using scope ends are not counted.
        /// </summary>
        public void Dispose() => mScene.Services.Log.Written -= OnWritten;
    }

    private static HeadlessHost NewHost()
    {
        return new HeadlessHost(EngineServices.CreateHeadless(TestFolders.New("runtime"), log: new Logger { Console = false }));
    }

    /// <summary>Writes every hook it hears into a shared journal, prefixed with its name.</summary>
    private sealed class Probe : Component
    {
        public List<string> Journal = new();
        public string Tag = "p";
        public bool ThrowInUpdate;
        public int Updates;

        private void Note(string hook) => Journal.Add(Tag + "." + hook);
        protected override void Awake() => Note("Awake");
        protected override void OnEnable() => Note("OnEnable");

        protected override void Start() => Note("Start");

        protected internal override void Update()
        {
            Updates++;
            // Only the first update is noted, which keeps the journal short enough to compare
            // whole after several frames. Updates goes on counting, and it rises before the throw,
            // so failed frames are counted too.
            if (Updates == 1) Note("Update");
            if (ThrowInUpdate) throw new InvalidOperationException("broken update");
        }

        protected internal override void LateUpdate()
        {
            if (Updates == 1) Note("LateUpdate");
        }

        protected internal override void FixedUpdate()
        {
            // Noted once by searching the journal, since the number of fixed steps in a frame
            // varies and can be zero.
            if (!Journal.Contains(Tag + ".FixedUpdate")) Note("FixedUpdate");
        }

        protected override void OnDisable() => Note("OnDisable");
        protected override void OnDestroy() => Note("OnDestroy");
        protected internal override void OnApplicationPause(bool paused) => Note(paused ? "Pause" : "Resume");
        protected internal override void OnApplicationQuit() => Note("Quit");
    }

    [Fact]
    public void Every_hook_runs_once_in_its_place_and_destroy_waits_for_the_end_of_the_frame()
    {
        var h = NewHost();
        var journal = new List<string>();
        var go = new GameObject(h.Scene, "a");
        // The callback runs before Awake; otherwise the first entries would go to the component's
        // own list and not to this one.
        var p = go.AddComponent<Probe>(x => x.Journal = journal);
        Assert.Equal(["p.Awake", "p.OnEnable"], journal);

        h.Step(2);
        // The first frame is shorter than a fixed step: the first fixed step comes in the second frame.
        Assert.Equal(["p.Awake", "p.OnEnable", "p.Start", "p.Update", "p.LateUpdate", "p.FixedUpdate"], journal);

        h.Scene.SetPaused(true);
        h.Scene.SetPaused(true);
        h.Scene.SetPaused(false);
        Assert.Equal(["p.Pause", "p.Resume"], journal[^2..]);

        Component.Destroy(go);
        // Destroy only marks the object. Until the frame ends it is pending, not destroyed, and
        // its components still count as alive.
        Assert.True(go.IsDestroyPending);
        Assert.False(go.IsDestroyed);
        Assert.True(p.Alive());
        h.Step();
        Assert.True(go.IsDestroyed);
        Assert.False(p.Alive());
        // The component is disabled before it is destroyed, so cleanup in OnDisable also runs for
        // objects that are removed while active.
        Assert.Equal(["p.OnDisable", "p.OnDestroy"], journal[^2..]);
        Assert.Null(h.Scene.Find("a"));
    }

    /// <summary>Notes its updates and late updates; its update may run an action first.</summary>
    private sealed class Turn : Component
    {
        public List<string> Journal = null!;
        public string Tag = "";
        public Action? OnUpdate;

        protected internal override void Update()
        {
            // The action runs before the component's own entry, so whatever it switches on or off
            // is in force before any later component has its turn.
            OnUpdate?.Invoke();
            Journal.Add(Tag);
        }

        /// <summary>
        /// The apostrophe tells late updates from updates in the shared journal.
        /// </summary>
        protected internal override void LateUpdate() => Journal.Add(Tag + "'");
    }

    [Fact]
    public void Hooks_run_in_the_order_components_joined_also_when_an_earlier_hook_enables_or_disables_others()
    {
        var h = NewHost();
        var journal = new List<string>();
        var turns = new Dictionary<string, Turn>();
        foreach (var tag in new[] { "a", "b", "c", "d", "e" })
            turns[tag] = new GameObject(h.Scene, tag).AddComponent<Turn>(x => { x.Journal = journal; x.Tag = tag; });
        // One frame runs before the rows, so all five have had their first frame and the rows see
        // only the effect of switching.
        h.Step();
        var (a, b, c, d, e) = (turns["a"], turns["b"], turns["c"], turns["d"], turns["e"]);
        // The two are switched off in different ways, d by its own flag and e through its object,
        // so that both ways back are tried later.
        d.Enabled = false;
        e.GameObject.SetActive(false);

        // Each row: what a's update does, then the updates and late updates of that frame.
        var frames = new (Action Act, string[] Expected)[]
        {
            (() => { }, ["a", "b", "c", "a'", "b'", "c'"]),
            // b switched off before its turn is skipped; d and e switched on after a run in their places.
            (() => { b.Enabled = false; d.Enabled = true; e.GameObject.SetActive(true); }, ["a", "c", "d", "e", "a'", "c'", "d'", "e'"]),
            // Back on, b takes its old place before c, not the end; c switched off goes at once.
            (() => { b.Enabled = true; c.GameObject.SetActive(false); }, ["a", "b", "d", "e", "a'", "b'", "d'", "e'"]),
            // a switches itself off in its own update: it still finishes, and the rest go on after it.
            (() => a.Enabled = false, ["a", "b", "d", "e", "b'", "d'", "e'"]),
        };
        // The rows build on each other: each begins with the components as the row before left
        // them, so they cannot be reordered.
        foreach (var (act, expected) in frames)
        {
            a.OnUpdate = act;
            journal.Clear();
            h.Step();
            Assert.Equal(expected, journal);
        }
        // A component destroyed in the middle of a frame runs no more hooks after it.
        b.OnUpdate = () => Component.Destroy(d.GameObject);
        journal.Clear();
        h.Step();
        // The destroy is a mark until the frame ends, so d still gets its update and its late
        // update here.
        Assert.Equal(["b", "d", "e", "b'", "d'", "e'"], journal);
        journal.Clear();
        // The action on b is still set, so this frame asks again for the destroy of an object that
        // is already gone, which must do no harm.
        h.Step();
        Assert.Equal(["b", "e", "b'", "e'"], journal);
    }

    /// <summary>Late-updates once, then sleeps until woken.</summary>
    private sealed class Napper : Component
    {
        public List<string> Journal = null!;
        public Action? OnLate;

        protected internal override void LateUpdate()
        {
            Journal.Add(Name);
            // Sleep comes before the action, so that a wake made inside the action is the later
            // word. The other way round, a component that wakes itself would fall asleep again at
            // once.
            SleepLateUpdate();
            OnLate?.Invoke();
        }

        public void Wake() => WakeLateUpdate();
    }

    [Fact]
    public void A_sleeping_late_update_comes_back_in_its_place_whoever_wakes_it_and_being_enabled_wakes_it()
    {
        var h = NewHost();
        var journal = new List<string>();
        var n = new Dictionary<string, Napper>();
        foreach (var name in new[] { "a", "b", "c" })
            n[name] = new GameObject(h.Scene, name).AddComponent<Napper>(x => x.Journal = journal);
        var (a, b, c) = (n["a"], n["b"], n["c"]);
        var frames = new (Action Before, Action? AOnLate, string[] Expected)[]
        {
            (() => { }, null, ["a", "b", "c"]),
            (() => { }, null, []),
            // Woken between frames; woken twice, it still runs once.
            (() => { c.Wake(); b.Wake(); b.Wake(); }, null, ["b", "c"]),
            // a wakes c, whose turn is still to come (this frame), and itself, whose turn has passed (next frame).
            (() => a.Wake(), () => { c.Wake(); a.Wake(); }, ["a", "c"]),
            (() => a.OnLate = null, null, ["a"]),
            // Switched off and on while asleep: it is back.
            (() => { b.Enabled = false; b.Enabled = true; }, null, ["b"]),
        };
        // These rows also carry over: the fifth expects a only because it woke itself during the
        // fourth.
        foreach (var (before, aOnLate, expected) in frames)
        {
            before();
            // A null leaves the former action in place, which is why the fifth row clears it in
            // its own first step; otherwise a would go on waking itself and c.
            if (aOnLate is not null) a.OnLate = aOnLate;
            journal.Clear();
            h.Step();
            Assert.Equal(expected, journal);
        }
    }

    [Fact]
    public void A_component_lookup_follows_the_components_added_and_destroyed_whatever_was_asked_before()
    {
        var h = NewHost();
        var journal = new List<string>();
        var go = new GameObject(h.Scene, "o");
        // Asked before the component exists, so that a remembered miss would show as a wrong null
        // two lines further down.
        Assert.Null(go.GetComponent<Turn>());
        var first = go.AddComponent<Turn>(x => x.Journal = journal);
        Assert.Same(first, go.GetComponent<Turn>());
        Assert.Null(go.GetComponent<Napper>());
        var napper = go.AddComponent<Napper>(x => x.Journal = journal);
        var second = go.AddComponent<Turn>(x => x.Journal = journal);
        // A base type matches components of different classes, and the one added first wins.
        Assert.Same(first, go.GetComponent<Component>());
        Assert.Same(napper, go.GetComponent<Napper>());
        Assert.Same(first, go.GetComponent<Turn>());
        Component.Destroy(first);
        Assert.Same(first, go.GetComponent<Turn>()); // until the end of the frame
        h.Step();
        Assert.Same(second, go.GetComponent<Turn>());
        // With the first Turn gone, the Napper is the oldest component left, so the lookup by base
        // type moves on to it.
        Assert.Same(napper, go.GetComponent<Component>());
        Component.Destroy(second);
        h.Step();
        Assert.Null(go.GetComponent<Turn>());
    }

    [Fact]
    public void A_scene_search_finds_what_joined_since_the_last_search_and_forgets_the_destroyed_across_compactions()
    {
        var h = NewHost();
        var s = h.Scene;
        var journal = new List<string>();
        var turns = new List<Turn>();
        // Compares both searches with one expectation: the list must hold the active Turns in the
        // order they joined, and the single search must give the first of them, or null when there
        // is none.
        void Expect(params Component[] active)
        {
            var found = new List<Turn>();
            s.FindObjectsOfType(found);
            Assert.Equal(active, found);
            Assert.Same(active.FirstOrDefault(), s.FindObjectOfType<Turn>());
        }
        Turn Add(string name) => new GameObject(s, name).AddComponent<Turn>(x => { x.Journal = journal; x.Tag = name; });

        Expect();
        var a = Add("a");
        // A component of another type joins between the Turns; it must stay out of their search
        // but count as a Component.
        new GameObject(s, "n").AddComponent<Napper>(x => x.Journal = journal);
        Expect(a);
        var b = Add("b");
        var c = Add("c");
        Expect(a, b, c);
        b.GameObject.SetActive(false);
        Expect(a, c);
        s.FindObjectsOfType(turns, includeInactive: true);
        Assert.Equal(new[] { a, b, c }, turns);
        // The count takes in inactive components: b is switched off and still makes three. With
        // the Napper the count by base type is four.
        Assert.Equal(3, s.CountObjectsOfType<Turn>());
        Assert.Equal(4, s.CountObjectsOfType<Component>());

        // Enough destroys for the scene to compact its list of components, then more joining after it.
        Component.Destroy(a.GameObject);
        // These 80 are marked before any frame has run for them. Together with a, 81 components
        // leave in the one step that follows.
        for (int i = 0; i < 80; i++) Component.Destroy(new GameObject(s, "x" + i).AddComponent<Napper>(x => x.Journal = journal).GameObject);
        h.Step();
        var d = Add("d");
        // The Turn b is still switched off, so the search gives c and d. The counts below include
        // it: b, c and d make three, and the first Napper makes four.
        Expect(c, d);
        Assert.Equal(3, s.CountObjectsOfType<Turn>());
        Assert.Equal(4, s.CountObjectsOfType<Component>());
    }

    [Fact]
    public void Deactivating_a_parent_disables_its_children_and_a_delayed_destroy_runs_on_game_time()
    {
        var h = NewHost();
        var journal = new List<string>();
        var parent = new GameObject(h.Scene, "parent");
        var child = new GameObject(h.Scene, "child", parent.Transform);
        child.AddComponent<Probe>(x => { x.Journal = journal; x.Tag = "c"; });
        h.Step();
        parent.SetActive(false);
        Assert.False(child.ActiveInHierarchy);
        Assert.Equal("c.OnDisable", journal[^1]);
        parent.SetActive(true);
        Assert.Equal("c.OnEnable", journal[^1]);

        parent.Destroy(0.5f);
        // 20 steps are a third of a second, short of the half second asked for; 15 more bring it
        // to about 0.58 and past it.
        h.Step(20);
        Assert.False(parent.IsDestroyed);
        h.Step(15);
        Assert.True(parent.IsDestroyed);
        // The child was never destroyed by name: it goes with its parent, and its component hears
        // OnDestroy as well.
        Assert.True(child.IsDestroyed);
        Assert.Equal("c.OnDestroy", journal[^1]);
    }

    [Fact]
    public void Quitting_tells_every_component_and_tears_the_scene_down()
    {
        var h = NewHost();
        var journal = new List<string>();
        new GameObject(h.Scene, "a").AddComponent<Probe>(x => x.Journal = journal);
        // Run plays three frames and then quits, so no separate call for the quit is needed.
        h.Run(3);
        Assert.True(h.Scene.IsQuitting);
        // Quit comes first, while the component is still enabled; the teardown follows with its
        // usual pair of hooks.
        Assert.Equal(["p.Quit", "p.OnDisable", "p.OnDestroy"], journal[^3..]);
        Assert.Empty(h.Scene.Roots);
    }

    /// <summary>
    /// Goes through one wait of each kind and adds an entry after each, so the last entry tells
    /// which wait the routine is held by.
    /// </summary>
    private static IEnumerator Waits(List<string> log, TimeState time)
    {
        log.Add("begin");
        yield return null;
        log.Add("frame " + time.FrameCount);
        yield return new WaitForSeconds(0.5f);
        log.Add("scaled");
        yield return new WaitForSecondsRealtime(0.5f);
        log.Add("real");
        // Yielding another enumerator runs it to its end before this one goes on.
        yield return Nested(log);
        log.Add("after nested");
    }

    private static IEnumerator Nested(List<string> log)
    {
        log.Add("nested");
        yield return null;
    }

    [Fact]
    public void A_routine_runs_to_its_first_yield_at_once_and_then_through_every_wait()
    {
        var h = NewHost();
        var log = new List<string>();
        var p = new GameObject(h.Scene, "a").AddComponent<Probe>();
        var r = p.StartCoroutine(Waits(log, h.Scene.Time));
        // The first part of the body ran inside StartCoroutine, before any frame.
        Assert.Equal(["begin"], log);
        h.Step();
        Assert.Equal("frame 1", log[^1]);

        // Game time stands still: the scaled wait holds, the real-time wait runs through it.
        h.Scene.Time.RequestScale(this, 0f);
        h.Step(120);
        Assert.Equal("frame 1", log[^1]);
        h.Scene.Time.ReleaseScale(this);
        // 32 steps are about 0.53 seconds of game time, enough for the scaled wait but far too
        // little for the real-time wait that starts after it.
        h.Step(32);
        Assert.Equal("scaled", log[^1]);
        h.Scene.Time.RequestScale(this, 0f);
        // 40 steps are about 0.67 real seconds: half a second for the wait, and the rest leaves
        // room for the nested routine's single frame.
        h.Step(40);
        Assert.Equal(["begin", "frame 1", "scaled", "real", "nested", "after nested"], log);
        Assert.True(r.IsDone);
    }

    [Fact]
    public void Wait_until_and_wait_while_check_once_a_frame_and_a_routine_can_wait_for_another()
    {
        var h = NewHost();
        var log = new List<string>();
        bool open = false;
        var p = new GameObject(h.Scene, "a").AddComponent<Probe>();
        var gate = p.StartCoroutine(Gate());
        // The follower yields the handle of the first routine, so it resumes only when that
        // routine has finished.
        p.StartCoroutine(Follower());

        IEnumerator Gate()
        {
            yield return new WaitUntil(() => open);
            log.Add("opened");
            yield return new WaitWhile(() => open);
            log.Add("closed");
        }

        IEnumerator Follower()
        {
            yield return gate;
            log.Add("followed");
        }

        h.Step(5);
        Assert.Empty(log);
        open = true;
        h.Step();
        Assert.Equal(["opened"], log);
        open = false;
        // Two frames leave time for the gate to see the change and end, and for the follower to go
        // on after it.
        h.Step(2);
        Assert.Equal(["opened", "closed", "followed"], log);
    }

    [Fact]
    public void Disabling_the_owner_stops_its_routines()
    {
        var h = NewHost();
        int ticks = 0;
        var p = new GameObject(h.Scene, "a").AddComponent<Probe>();
        var r = p.StartCoroutine(Forever());

        IEnumerator Forever()
        {
            while (true)
            {
                ticks++;
                yield return null;
            }
        }

        h.Step(3);
        p.Enabled = false;
        // The count is already above zero, since the routine ticked once on starting and then in
        // each frame, so the comparison shows a stop and not a routine that never ran.
        int at = ticks;
        h.Step(3);
        Assert.Equal(at, ticks);
        // The routine is ended, not paused, so enabling the owner again does not bring it back.
        Assert.True(r.IsDone);
        p.Enabled = true;
        Assert.Equal(at, ticks);
    }

    [Fact]
    public void A_throwing_routine_body_or_wait_condition_is_stopped_and_the_frame_goes_on()
    {
        var h = NewHost();
        var p = new GameObject(h.Scene, "a").AddComponent<Probe>();
        var other = new GameObject(h.Scene, "b").AddComponent<Probe>();
        int calls = 0;
        var badWait = p.StartCoroutine(BadWait());
        var badBody = p.StartCoroutine(BadBody());

        IEnumerator BadWait()
        {
            // The opening yield keeps the failure out of StartCoroutine, which runs the body up to
            // its first yield on the spot.
            yield return null;
            // The first check returns false and the second throws, so the condition fails while
            // the routine is already waiting on it.
            yield return new WaitUntil(() => ++calls > 1 ? throw new InvalidOperationException("broken condition") : false);
        }

        IEnumerator BadBody()
        {
            yield return null;
            throw new InvalidOperationException("broken body");
        }

        using var errors = new ErrorCounter(h.Scene);
        h.Step(4);
        Assert.True(badWait.IsDone);
        Assert.True(badBody.IsDone);
        // One line for each failure: a routine that stayed alive after throwing would add more
        // over the remaining frames.
        Assert.Equal(2, errors.Count);
        // The other component got its update in each of the four frames, and the owner of the
        // failed routines stays enabled.
        Assert.Equal(4, other.Updates);
        Assert.True(p.Enabled);
    }

    [Fact]
    public void A_throwing_hook_or_frame_callback_is_logged_and_the_frame_goes_on()
    {
        var h = NewHost();
        var bad = new GameObject(h.Scene, "bad").AddComponent<Probe>();
        bad.ThrowInUpdate = true;
        var good = new GameObject(h.Scene, "good").AddComponent<Probe>();
        int post = 0, end = 0;
        h.Scene.AddPreUpdate(() => throw new InvalidOperationException("broken pre-update"));
        // The count rises before the throw, which shows that a callback is called again in the
        // next frame after it has failed.
        h.Scene.AddPostUpdate(() => { post++; throw new InvalidOperationException("broken post-update"); });
        h.Scene.AddEndOfFrame(() => end++);

        using var errors = new ErrorCounter(h.Scene);
        h.Step(3);
        Assert.Equal(3, good.Updates);
        Assert.Equal(3, post);
        Assert.Equal(3, end);
        // Three failures a frame, from the update, the pre-update and the post-update, over three
        // frames make nine. The throwing component is not switched off either.
        Assert.Equal(9, errors.Count);
        Assert.Equal(3, h.Scene.Time.FrameCount);
    }

    [Fact]
    public void Scale_requests_take_the_smallest_and_real_time_ignores_them()
    {
        var h = NewHost();
        var t = h.Scene.Time;
        // Each object stands for one requester. The scale is kept per requester, so releasing one
        // leaves the request of the other in force.
        object slow = new(), pause = new();
        t.RequestScale(slow, 0.5f);
        h.Step(60);
        Assert.Equal(0.5f, t.Time, 3);
        t.RequestScale(pause, 0f);
        // A second request by the same object replaces its first one. It has no effect yet,
        // because the pause at 0 is smaller.
        t.RequestScale(slow, 0.25f);
        h.Step(60);
        Assert.Equal(0.5f, t.Time, 3);
        t.ReleaseScale(pause);
        Assert.Equal(0.25f, t.TimeScale, 5);
        t.ReleaseScale(slow);
        h.Step(60);
        // Half a second from the first 60 steps, nothing from the paused ones and a full second
        // after both releases make 1.5.
        Assert.Equal(1.5f, t.Time, 3);
        // 180 steps are three seconds on the clocks that take no notice of the scale.
        Assert.Equal(3f, t.RealtimeSinceStartup, 3);
        Assert.Equal(3f, t.UnscaledTime, 3);
    }

    [Fact]
    public void A_long_frame_is_capped_and_fixed_steps_run_at_fifty_per_second()
    {
        var h = NewHost();
        var t = h.Scene.Time;
        h.Scene.Frame(10f);
        // Game time moves by no more than the maximum, while the real-time clock takes the full
        // ten seconds.
        Assert.Equal(t.MaximumDeltaTime, t.DeltaTime, 5);
        Assert.Equal(10f, t.RealtimeSinceStartup, 3);
        // A frame length that is not a number or is negative adds nothing to real time; a NaN let
        // through would spoil the sum for good.
        h.Scene.Frame(float.NaN);
        h.Scene.Frame(-1f);
        Assert.Equal(10f, t.RealtimeSinceStartup, 3);
        // The long frame may already have run fixed steps, so only the difference from here
        // counts.
        float fixedBefore = t.FixedTime;
        h.Step(60);
        // Fixed time moves in whole steps of 0.02 seconds, so it can lag by part of a step; hence
        // the tolerance of one decimal.
        Assert.Equal(1f, t.FixedTime - fixedBefore, 1);
    }

    [Fact]
    public void The_wall_clock_is_the_injected_one()
    {
        var clock = new ManualWallClock(new DateTime(2030, 1, 2, 3, 4, 5, DateTimeKind.Utc));
        var h = new HeadlessHost(EngineServices.CreateHeadless(TestFolders.New("runtime"), clock: clock));
        // The static Time reads through the current scene, so building the host has to make its
        // scene current.
        Assert.Equal(clock.UtcNow, Time.UtcNow);
        clock.Advance(TimeSpan.FromDays(1));
        h.Step();
        // Exactly one day later: the step's own sixtieth of a second is not added to the wall
        // clock.
        Assert.Equal(new DateTime(2030, 1, 3, 3, 4, 5, DateTimeKind.Utc), Time.UtcNow);
    }

    [Fact]
    public void Templates_registered_by_path_build_new_objects_and_copies()
    {
        var h = NewHost();
        var res = h.Scene.Services.Resources;
        // The template is a function that builds the object under the given parent, so each
        // Instantiate calls for a new object with its children.
        res.RegisterPrefab("Prefabs/Thing", parent =>
        {
            var go = new GameObject(h.Scene, "Thing", parent);
            new GameObject(h.Scene, "Blade", go.Transform);
            return go;
        });
        var root = new GameObject(h.Scene, "root");
        var a = res.Instantiate("Prefabs/Thing", root.Transform)!;
        Assert.Same(root.Transform, a.Transform.Parent);
        Assert.Equal("Thing", res.LoadPrefab("Prefabs/Thing")!.Name);
        var copy = Component.Instantiate(a);
        Assert.NotSame(a, copy);
        // The child shows that the copy covers the whole template and not just its top object.
        Assert.NotNull(copy.Transform.Find("Blade"));
        Assert.Null(res.Instantiate("Prefabs/Missing"));
        // The root was made by hand and has no template to build a copy from, so the call throws.
        // An unknown path, in contrast, gives null.
        Assert.Throws<InvalidOperationException>(() => Component.Instantiate(root));
    }

    [Fact]
    public void Children_follow_their_parent_and_reparenting_can_keep_the_world_pose()
    {
        var h = NewHost();
        var parent = new GameObject(h.Scene, "parent").Transform;
        parent.LocalPosition = new Vector3(2, 1, 0);
        parent.LocalRotation = 90f;
        parent.LocalScale = new Vector3(2, 2, 1);
        var child = new GameObject(h.Scene, "child", parent).Transform;
        child.LocalPosition = new Vector3(1, 0, 0);
        // The local point (1, 0) is scaled by 2 to (2, 0), turned by 90 degrees to (0, 2) and
        // moved by the parent's (2, 1) to (2, 3).
        AssertNear(new Vector2(2, 3), child.Position);
        Assert.Equal(90f, child.Rotation, 3);

        parent.LocalPosition = new Vector3(0, 0, 0);
        // The child itself was not touched, so its world position has to be worked out anew after
        // the parent moves.
        AssertNear(new Vector2(0, 2), child.Position);

        child.SetParent(null, worldPositionStays: true);
        AssertNear(new Vector2(0, 2), child.Position);
        Assert.Equal(90f, child.Rotation, 3);
        // Without a parent, the local scale has to take over the factor 2 that came from above, or
        // the child would shrink.
        Assert.Equal(2f, child.LocalScale.X, 3);
        // A transform that is its own parent would make a loop that no walk up the tree could
        // leave.
        Assert.Throws<InvalidOperationException>(() => parent.SetParent(parent));
    }

    [Fact]
    public void A_world_position_set_under_a_parent_follows_every_move_above_it()
    {
        var h = NewHost();
        var top = new GameObject(h.Scene, "top").Transform;
        var parent = new GameObject(h.Scene, "parent", top).Transform;
        var child = new GameObject(h.Scene, "child", parent).Transform;
        parent.LocalPosition = new Vector3(1, 0, 0);
        // The moves add up. For the world point (5, 5) the local position goes from (4, 5) to (4,
        // -5) once the top is turned, to (2, -2.5) once the parent is scaled, and to (0, -4) once
        // the top has moved.
        var moves = new Action[] { () => { }, () => top.LocalRotation = 90f, () => parent.LocalScale = new Vector3(2, 2, 1), () => top.LocalPosition = new Vector3(-3, 4, 0) };
        foreach (var move in moves)
        {
            move();
            child.Position = new Vector3(5, 5, 0);
            AssertNear(new Vector2(5, 5), child.Position);
            // The expected local position is worked out from the parent alone, so a stale value
            // above the child cannot hide behind a matching read of the child.
            var local = parent.InverseTransformPoint(new Vector2(5, 5));
            Assert.Equal(local.X, child.LocalPosition.X, 4);
            Assert.Equal(local.Y, child.LocalPosition.Y, 4);
        }
    }

    /// <summary>
    /// Compares to three decimals, because turning by 90 degrees leaves small rounding errors, and
    /// leaves Z out.
    /// </summary>
    private static void AssertNear(Vector2 expected, Vector3 actual)
    {
        Assert.Equal(expected.X, actual.X, 3);
        Assert.Equal(expected.Y, actual.Y, 3);
    }

    [Fact]
    public void A_click_shorter_than_a_frame_still_counts_and_the_back_key_is_heard_once()
    {
        var h = NewHost();
        var input = h.Scene.Input;
        h.SetPointer(new Vector2(100, 200), true);
        // Press and release both arrive before a frame runs. If only the latest state were looked
        // at, the click would be lost, so both edges have to be held until the step.
        h.SetPointer(new Vector2(100, 200), false, back: true);
        h.Step();
        Assert.True(input.PointerDown);
        Assert.True(input.PointerUp);
        Assert.True(input.BackKeyDown);
        Assert.Equal(new Vector2(100, 200), input.PointerPosition);
        // The edges last for one frame; without new input the next frame must report none of them,
        // the back key included.
        h.Step();
        Assert.False(input.PointerDown || input.PointerUp || input.BackKeyDown);

        h.SetPointer(new Vector2(10, 10), true);
        h.Step();
        // Capturing takes the pointer from the game at once, without waiting for a frame, and
        // holds while the button stays down. PointerHeld goes on reporting the real button.
        input.CapturePointer();
        Assert.False(input.GamePointerHeld);
        h.Step();
        Assert.True(input.PointerHeld);
        Assert.False(input.GamePointerHeld);
    }

    [Fact]
    public void The_camera_maps_the_middle_of_the_picture_to_its_position_with_y_up()
    {
        var h = NewHost();
        var cam = h.Scene.Camera;
        // At 60 pixels per unit the 540 by 960 picture is 9 units wide and 16 high.
        Assert.Equal(60f, cam.PixelsPerUnit, 3);
        Assert.Equal(new Vector2(270, 480), cam.WorldToScreenPoint(Vector2.Zero));
        // Eight units up are 480 pixels, which takes the middle row 480 to 0: world y grows
        // upwards, picture y downwards.
        Assert.Equal(new Vector2(270, 0), cam.WorldToScreenPoint(new Vector2(0, 8)));
        var back = cam.ScreenToWorld(new Vector2(540, 960));
        // The bottom right corner lies half the width, 4.5 units, to the right of the middle and 8
        // units below it.
        Assert.Equal(cam.HalfWidth, back.X, 3);
        Assert.Equal(-8f, back.Y, 3);
    }
}
