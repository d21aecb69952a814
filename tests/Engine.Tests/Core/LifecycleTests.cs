/*
 * Pins the order in which a scene calls its components' lifecycle methods, from creation to
 * destruction, and what happens when one of them throws or changes the scene. The ordering cases
 * attach Recorder components to a shared journal, tick the scene and compare the journal with an
 * expected list. The exception tests use EveryMoment, which throws in one chosen method, and read
 * the captured log as well as the calls. CreationEdgeTests covers a component that destroys itself
 * while it is being created.
 */
using Tovenrik.Runtime.Diagnostics;

namespace Tovenrik.Runtime.Tests.Core;

public class LifecycleTests
{
    private const double Frame = 0.02; // one physics step per frame keeps the journals short

    /// <summary>
    /// Each case holds a description, a setup function and the expected journal. The setup builds
    /// the scene, may tick it or clear the journal itself, and returns how many more frames the
    /// test is to run, so entries it leaves behind count towards the expected list.
    /// </summary>
    public static TheoryData<string, Func<Scene, List<string>, int>, string[]> Cases => new()
    {
        {
            "a template's creation runs depth first before instantiate returns; first frame then runs start, physics, update, late",
            (scene, j) =>
            {
                var t = new Template("t", () =>
                {
                    var root = new SceneObject("A");
                    root.AddComponent(new Recorder { Journal = j });
                    new SceneObject("B", root).AddComponent(new Recorder { Journal = j });
                    return root;
                });
                scene.Instantiate(t);
                // Marks the point where Instantiate came back; the Create and Enabled entries must
                // stand before it, and the Start entries after it, in the first tick.
                j.Add("returned");
                return 1;
            },
            new[] { "A.Create", "A.Enabled", "B.Create", "B.Enabled", "returned", "A.Start", "B.Start", "A.Physics", "B.Physics", "A.Update", "B.Update", "A.Late", "B.Late" }
        },
        {
            "a component added from a creation call is created at once and starts in the same first frame",
            (scene, j) =>
            {
                var o = new SceneObject("A");
                o.AddComponent(new Recorder
                {
                    Journal = j,
                    OnMoment = (r, m) =>
                    {
                        if (m == "Create")
                        {
                            // The added recorder has no OnMoment of its own, so the chain ends
                            // after one addition. It is created inside the first one's creation
                            // call, which is why both Create entries precede both Enabled entries.
                            r.Object.AddComponent(new Recorder { Journal = j });
                        }
                    },
                });
                scene.Add(o);
                return 1;
            },
            new[] { "A.Create", "A.Create", "A.Enabled", "A.Enabled", "A.Start", "A.Start", "A.Physics", "A.Physics", "A.Update", "A.Update", "A.Late", "A.Late" }
        },
        {
            "a component added during a per-frame call starts and updates from the next frame",
            (scene, j) =>
            {
                var added = false;
                var o = scene.CreateObject("A");
                o.AddComponent(new Recorder
                {
                    Journal = j,
                    OnMoment = (r, m) =>
                    {
                        if (m == "Update" && !added)
                        {
                            // Without this flag the second frame's update would add another N. N
                            // is created and enabled in the middle of frame one, but gets no Late
                            // call there, because its start waits for frame two.
                            added = true;
                            scene.CreateObject("N").AddComponent(new Recorder { Journal = j });
                        }
                    },
                });
                return 2;
            },
            new[] { "A.Create", "A.Enabled", "A.Start", "A.Physics", "A.Update", "N.Create", "N.Enabled", "A.Late", "N.Start", "A.Physics", "N.Physics", "A.Update", "N.Update", "A.Late", "N.Late" }
        },
        {
            "destroying at end of frame during an update lets the rest of the frame run, then disables and destroys",
            (scene, j) =>
            {
                // B is created first, yet A leads in the journal: A's recorder is added before
                // B's, and the calls follow the order in which the components joined, not the
                // order of the objects.
                var b = scene.CreateObject("B");
                var a = scene.CreateObject("A");
                a.AddComponent(new Recorder
                {
                    Journal = j,
                    OnMoment = (r, m) =>
                    {
                        if (m == "Update")
                        {
                            // This runs again in the second frame, when B is already gone; the
                            // expected list shows that the repeated call adds no second Disabled
                            // or Destroyed.
                            scene.Destroy(b);
                        }
                    },
                });
                b.AddComponent(new Recorder { Journal = j });
                // Adding a component to an object already in the scene runs Create and Enabled at
                // once, so they are dropped here to leave the frames' entries alone.
                j.Clear();
                return 2;
            },
            new[] { "A.Start", "B.Start", "A.Physics", "B.Physics", "A.Update", "B.Update", "A.Late", "B.Late", "B.Disabled", "B.Destroyed", "A.Physics", "A.Update", "A.Late" }
        },
        {
            "destroying immediately during an update skips the destroyed component's update in the same frame",
            (scene, j) =>
            {
                var a = scene.CreateObject("A");
                var b = scene.CreateObject("B");
                a.AddComponent(new Recorder
                {
                    Journal = j,
                    OnMoment = (r, m) =>
                    {
                        if (m == "Update" && !b.IsDestroyed)
                        {
                            // B's Disabled and Destroyed are written inside A's update, before
                            // A.Late, and B gets neither Update nor Late although it took part in
                            // this frame's physics step.
                            scene.Destroy(b, immediate: true);
                        }
                    },
                });
                b.AddComponent(new Recorder { Journal = j });
                j.Clear();
                return 1;
            },
            new[] { "A.Start", "B.Start", "A.Physics", "B.Physics", "A.Update", "B.Disabled", "B.Destroyed", "A.Late" }
        },
        {
            "disabling then re-enabling runs disable and enable only; creation and start stay once",
            (scene, j) =>
            {
                var r = scene.CreateObject("A").AddComponent(new Recorder { Journal = j });
                scene.Tick(Frame);
                j.Clear();
                r.Enabled = false;
                // A frame with the component disabled must write nothing, so Disabled is followed
                // directly by Enabled in the expected list.
                scene.Tick(Frame);
                r.Enabled = true;
                return 1;
            },
            new[] { "A.Disabled", "A.Enabled", "A.Physics", "A.Update", "A.Late" }
        },
        {
            "an object built inactive is not created until it is activated",
            (scene, j) =>
            {
                var o = new SceneObject("A");
                // Deactivating must come before the object joins the scene; otherwise Add would
                // run the creation calls. The marker added below then proves that neither Add nor
                // a whole frame created the component.
                o.SetActive(false);
                o.AddComponent(new Recorder { Journal = j });
                scene.Add(o);
                scene.Tick(Frame);
                j.Add("activating");
                o.SetActive(true);
                return 1;
            },
            new[] { "activating", "A.Create", "A.Enabled", "A.Start", "A.Physics", "A.Update", "A.Late" }
        },
        {
            "a component disabled before its first frame starts only once it is enabled",
            (scene, j) =>
            {
                var r = scene.CreateObject("A").AddComponent(new Recorder { Journal = j });
                // Create and Enabled have already run when the component was added, so this writes
                // Disabled. Start is still owed, and is paid in the first frame after enabling,
                // not at the moment of enabling.
                r.Enabled = false;
                scene.Tick(Frame);
                j.Add("enabling");
                r.Enabled = true;
                return 1;
            },
            new[] { "A.Create", "A.Enabled", "A.Disabled", "enabling", "A.Enabled", "A.Start", "A.Physics", "A.Update", "A.Late" }
        },
        {
            "deactivating a parent disables its children; destroying it destroys them, parent first",
            (scene, j) =>
            {
                var p = scene.CreateObject("P");
                p.AddComponent(new Recorder { Journal = j });
                scene.CreateObject("C", p.Transform).AddComponent(new Recorder { Journal = j });
                scene.Tick(Frame);
                j.Clear();
                p.SetActive(false);
                p.SetActive(true);
                scene.Destroy(p, immediate: true);
                // No frame is left to run, since activation and immediate destruction write their
                // entries during the calls. The whole subtree is disabled before the first
                // Destroyed entry, so a child is already disabled when its parent's destruction
                // call runs.
                return 0;
            },
            new[] { "P.Disabled", "C.Disabled", "P.Enabled", "C.Enabled", "P.Disabled", "C.Disabled", "P.Destroyed", "C.Destroyed" }
        },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void MomentsRunInTheDocumentedOrder(string what, Func<Scene, List<string>, int> arrange, string[] expected)
    {
        var scene = new Scene();
        var journal = new List<string>();
        var frames = arrange(scene, journal);
        for (var i = 0; i < frames; i++)
        {
            scene.Tick(Frame);
        }

        // Compared by hand so that a failure prints the case's description and both journals in
        // full, instead of the first difference alone.
        Assert.True(expected.SequenceEqual(journal), $"{what}\nexpected: {string.Join(", ", expected)}\nactual:   {string.Join(", ", journal)}");
    }

    [Fact]
    public void LookupsFindComponentsNotYetStartedAndSkipInactiveUnlessAsked()
    {
        var scene = new Scene();
        var root = scene.CreateObject("root");
        var child = scene.CreateObject("child", root.Transform);
        var hidden = scene.CreateObject("hidden", child.Transform);
        hidden.Tag = "Target";
        var r = hidden.AddComponent<Recorder>();
        // The recorder is added while the object is active and hidden afterwards, and no frame is
        // run in this test, so the lookups below deal with a component that exists but has not
        // started.
        hidden.SetActive(false);

        Assert.False(r.HasStarted);
        Assert.Null(root.GetComponentInChildren<Recorder>());
        Assert.Same(r, root.GetComponentInChildren<Recorder>(includeInactive: true));
        Assert.Null(scene.FindWithTag("Target"));
        Assert.Null(scene.FindFirst<Recorder>());

        hidden.SetActive(true);
        Assert.Same(hidden, scene.FindWithTag("Target"));
        Assert.Same(r, scene.FindFirst<Recorder>());
        // The search upwards begins at the object itself, which is why hidden finds its own
        // recorder, while root, with the recorder below it, finds none.
        Assert.Same(r, hidden.GetComponentInParent<Recorder>());
        Assert.Null(root.GetComponentInParent<Recorder>());
    }

    [Fact]
    public void AnExceptionInOneComponentIsLoggedAndTheFrameGoesOn()
    {
        var scene = new Scene();
        var journal = new List<string>();
        // Bad is added before Good, so its update throws first; Good.Update in the journal then
        // shows that the loop went on past the exception.
        scene.CreateObject("Bad").AddComponent(new Recorder { Journal = journal, OnMoment = (_, m) => { if (m == "Update") { throw new InvalidOperationException("boom"); } } });
        scene.CreateObject("Good").AddComponent(new Recorder { Journal = journal });
        using var log = Log.Capture();
        scene.Tick(Frame);
        Assert.Contains("Good.Update", journal);
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Exception && e.Message.Contains("boom", StringComparison.Ordinal));
    }

    /// <summary>
    /// Pairs a method's name with the scene call that triggers it. One tick triggers the first
    /// three together, so the test has to filter the calls by name.
    /// </summary>
    public static TheoryData<string, Action<Scene>> EveryComponentMoments => new()
    {
        { nameof(Component.OnPhysicsStep), s => s.Tick(Frame) },
        { nameof(Component.OnUpdate), s => s.Tick(Frame) },
        { nameof(Component.OnLateUpdate), s => s.Tick(Frame) },
        { nameof(Component.OnImmediateGui), s => s.RunImmediateGui() },
        { nameof(Component.OnAppPause), s => s.SetAppPaused(true) },
    };

    [Theory]
    [MemberData(nameof(EveryComponentMoments))]
    public void AMomentThatThrowsIsLoggedByNameAndTheOthersStillGetIt(string moment, Action<Scene> run)
    {
        var scene = new Scene();
        var calls = new List<string>();
        scene.CreateObject("Bad").AddComponent(new EveryMoment(calls, throwing: moment));
        scene.CreateObject("Good").AddComponent(new EveryMoment(calls, throwing: null));
        // This frame gets the starts out of the way. A per-frame method chosen to throw already
        // throws here, so the calls are cleared and the log capture is opened afterwards;
        // otherwise the single-exception check would count two.
        scene.Tick(Frame);
        // Disabled after joining, so it must be missing from the calls: the expected list names
        // Bad and Good and nothing else.
        scene.CreateObject("Disabled").AddComponent(new EveryMoment(calls, throwing: null)).Enabled = false;
        calls.Clear();
        using var log = Log.Capture();

        run(scene);

        // Matching on the full method name keeps the physics, update and late calls of one tick
        // apart: OnLateUpdate does not end with OnUpdate.
        Assert.Equal(new[] { $"Bad.{moment}", $"Good.{moment}" }, calls.Where(c => c.EndsWith(moment, StringComparison.Ordinal)));
        var error = Assert.Single(log.Entries, e => e.Level == LogLevel.Exception);
        Assert.StartsWith($"Bad:EveryMoment.{moment}: ", error.Message, StringComparison.Ordinal);
    }

    private sealed class EveryMoment(List<string> calls, string? throwing) : Component
    {
        protected internal override void OnPhysicsStep() => Note(nameof(OnPhysicsStep));

        protected internal override void OnUpdate() => Note(nameof(OnUpdate));

        protected internal override void OnLateUpdate() => Note(nameof(OnLateUpdate));

        protected internal override void OnImmediateGui() => Note(nameof(OnImmediateGui));

        protected internal override void OnAppPause(bool paused) => Note(nameof(OnAppPause));

        private void Note(string moment)
        {
            // Noted before the throw, so the failing component still appears in the list as having
            // received the call.
            calls.Add($"{Object.Name}.{moment}");
            if (moment == throwing)
            {
                throw new InvalidOperationException("boom");
            }
        }
    }
}

public class CreationEdgeTests
{
    private sealed class SelfDestroying : Component
    {
        protected internal override void OnCreate() => Scene.Destroy(this, immediate: true);
    }

    private sealed class Marker : Component
    {
        public bool Created { get; private set; }

        protected internal override void OnCreate() => Created = true;
    }

    /// <summary>
    /// Both components are attached before the object joins the scene, so Add creates them in one
    /// pass. The first removes itself during that pass, which moves Marker from index 1 to 0; a
    /// plain walk by index would then step over it.
    /// </summary>
    [Fact]
    public void AComponentDestroyedInItsOwnCreationDoesNotSkipTheNextOne()
    {
        var scene = new Scene();
        var o = new SceneObject("o");
        o.AddComponent<SelfDestroying>();
        var next = o.AddComponent<Marker>();
        scene.Add(o);
        Assert.True(next.Created);
        Assert.Single(o.Components);
    }
}
