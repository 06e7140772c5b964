/*
 * Pins down the life cycle of scene objects: when callbacks run within a frame, how fixed steps
 * accumulate, and how templates, activation, delayed destruction, pausing and scene loads behave.
 * Tests put Recorder components on objects, advance the headless host by chosen amounts of time,
 * and compare the shared journal with the exact expected order. The host is created before each
 * test body and disposed after it, so objects must be made while it is alive.
 */
using System.Collections;
using Platform.Hosting;

namespace Platform.Tests.Core;

[Collection("engine")]
public sealed class FrameLoopTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Callbacks_follow_the_documented_order_within_a_frame()
    {
        var journal = new List<string>();
        var obj = new SceneObject("o");
        var r = obj.AddComponent(new Recorder { Journal = journal });
        // Awake and OnEnable run inside AddComponent, before any frame; Start waits for the first
        // step.
        Assert.Equal(["r.Awake", "r.OnEnable"], journal);

        journal.Clear();
        // Exactly one fixed step long, so FixedUpdate appears once.
        _host.Step(0.02f);
        Assert.Equal(["r.Start", "r.Update", "r.FixedUpdate", "r.LateUpdate"], journal);

        journal.Clear();
        EngineObject.Destroy(obj);
        Assert.False(obj.IsDestroyed);
        // Shorter than a fixed step, so there is no FixedUpdate. The object marked for destruction
        // still gets its Update and LateUpdate, and goes at the end of the frame.
        _host.Step(0.01f);
        Assert.Equal(["r.Update", "r.LateUpdate", "r.OnDisable", "r.OnDestroy"], journal);
        Assert.True(obj.IsDestroyed && r.IsDestroyed);
    }

    [Fact]
    public void Fixed_steps_catch_up_and_a_long_frame_is_clamped_to_a_third_of_a_second()
    {
        var journal = new List<string>();
        new SceneObject("o").AddComponent(new Recorder { Journal = journal });
        // At 0.02 s per fixed step, 0.07 s gives three steps and leaves 0.01 s over.
        _host.Step(0.07f);
        Assert.Equal(3, journal.Count(j => j == "r.FixedUpdate"));
        journal.Clear();
        _host.Step(5f);
        Assert.Equal(1f / 3f, Time.DeltaTime, 5);
        // 0.01 s carried over from the first frame plus the clamped third of a second.
        Assert.Equal(17, journal.Count(j => j == "r.FixedUpdate"));
    }

    [Fact]
    public void Objects_built_in_a_template_wake_only_when_the_tree_is_complete()
    {
        var journal = new List<string>();
        string? seenChildName = null;
        var template = new Template("t", () =>
        {
            var root = new SceneObject("root");
            var child = new SceneObject("child");
            child.Transform.SetParent(root.Transform, false);
            root.AddComponent(new Recorder { Journal = journal, Id = "root" });
            child.AddComponent(new Recorder { Journal = journal, Id = "child" });
            // Runs while the tree is being built: both recorders are attached, yet neither may
            // have woken.
            Assert.Empty(journal);
            seenChildName = root.Transform.GetChild(0).Name;
            return root;
        });

        Assert.False(template.Prototype.ActiveInHierarchy);
        Assert.Empty(journal);
        var copy = EngineObject.Instantiate(template, new Vector3(1, 2, 3), Quaternion.Identity);
        // Parents wake before children, and each object gets its OnEnable directly after its own
        // Awake.
        Assert.Equal(["root.Awake", "root.OnEnable", "child.Awake", "child.OnEnable"], journal);
        Assert.Equal("child", seenChildName);
        Assert.Equal(new Vector3(1, 2, 3), copy.Transform.Position);
        Assert.NotSame(template.Prototype, copy);
    }

    [Fact]
    public void A_prototype_component_instantiates_to_the_matching_component_of_a_fresh_copy()
    {
        var template = new Template("t", () =>
        {
            var root = new SceneObject("root");
            var child = new SceneObject("child");
            child.Transform.SetParent(root.Transform, false);
            child.AddComponent(new Recorder { Id = "marked" });
            return root;
        });
        // The prototype is kept inactive, so the search has to include inactive objects to find
        // the recorder.
        var prototypeRecorder = template.Prototype.GetComponentInChildren<Recorder>(includeInactive: true)!;
        var parent = new SceneObject("parent");
        var copy = EngineObject.Instantiate(prototypeRecorder, parent.Transform);
        Assert.Equal("marked", copy.Id);
        Assert.NotSame(prototypeRecorder, copy);
        Assert.True(copy.IsAwake);
        // Instantiating a component copies its whole tree. The recorder sits on the child, so its
        // parent is the copied root, and it is that root which hangs under the given parent.
        Assert.Same(parent.Transform, copy.Transform.Parent!.Parent);
    }

    [Fact]
    public void Start_runs_before_the_first_update_even_for_objects_created_during_update()
    {
        var journal = new List<string>();
        var spawner = new SceneObject("spawner").AddComponent(new Spawner { Journal = journal });
        _host.Step();
        _host.Step();
        // The child is created in the middle of the first frame's updates. Its later entries
        // depend on how many frames were stepped, so only the first four are compared.
        Assert.Equal(["child.Awake", "child.OnEnable", "child.Start", "child.Update"], journal.Take(4));
    }

    private sealed class Spawner : Behaviour
    {
        public List<string> Journal { get; set; } = [];
        private bool _spawned;

        protected internal override void Update()
        {
            // Spawns once only; a second child on the next frame would write into the same
            // journal.
            if (!_spawned)
            {
                _spawned = true;
                new SceneObject("child").AddComponent(new Recorder { Journal = Journal, Id = "child" });
            }
        }
    }

    [Fact]
    public void Deactivating_disables_the_subtree_and_reactivating_enables_it_without_a_second_awake()
    {
        var journal = new List<string>();
        var parent = new SceneObject("p");
        var child = new SceneObject("c");
        child.Transform.SetParent(parent.Transform);
        child.AddComponent(new Recorder { Journal = journal });
        // Only the parent is switched; the child's callbacks come from its changed state in the
        // hierarchy, and they run at once, without a frame being stepped.
        parent.SetActive(false);
        Assert.False(child.ActiveInHierarchy);
        parent.SetActive(true);
        Assert.Equal(["r.Awake", "r.OnEnable", "r.OnDisable", "r.OnEnable"], journal);
    }

    [Fact]
    public void A_component_added_to_an_inactive_object_wakes_when_the_object_is_shown()
    {
        var journal = new List<string>();
        var obj = new SceneObject("o");
        obj.SetActive(false);
        obj.AddComponent(new Recorder { Journal = journal });
        Assert.Empty(journal);
        obj.SetActive(true);
        Assert.Equal(["r.Awake", "r.OnEnable"], journal);
    }

    [Fact]
    public void Destroy_with_a_delay_takes_effect_at_the_end_of_the_frame_that_reaches_it()
    {
        var obj = new SceneObject("o");
        // Two frames of 0.05 s add up to the delay, so the object must go in the second frame and
        // not in the one after it.
        EngineObject.Destroy(obj, 0.1f);
        _host.Step(0.05f);
        Assert.False(obj.IsDestroyed);
        _host.Step(0.05f);
        Assert.True(obj.IsDestroyed);
    }

    [Fact]
    public void Pause_resume_and_quit_reach_every_behaviour_in_creation_order()
    {
        var journal = new List<string>();
        new SceneObject("a").AddComponent(new Recorder { Journal = journal, Id = "a" });
        new SceneObject("b").AddComponent(new Recorder { Journal = journal, Id = "b" });
        // Gets Start and the first Update out of the way, so that the cleared journal records only
        // what follows.
        _host.Step();
        journal.Clear();
        _host.Pause();
        // A frame stepped while paused adds no Update entries.
        _host.Step();
        _host.Resume();
        _host.Shutdown();
        // Shutdown sends another pause before quit. Each notification reaches both behaviours
        // before the next one begins.
        Assert.Equal(["a.Pause", "b.Pause", "a.Resume", "b.Resume", "a.Pause", "b.Pause", "a.Quit", "b.Quit"], journal);
    }

    [Fact]
    public void The_first_active_object_with_a_tag_is_found_and_inactive_ones_are_not()
    {
        // Created first, so it would be the match if inactive objects counted.
        var hidden = new SceneObject("hidden") { Tag = "AttachPointPlayer" };
        hidden.SetActive(false);
        var shown = new SceneObject("shown") { Tag = "AttachPointPlayer" };
        Assert.Same(shown, SceneObject.FindWithTag("AttachPointPlayer"));
        Assert.Null(SceneObject.FindWithTag("nothing"));
    }

    [Fact]
    public void Objects_that_survive_scene_loads_stay_and_the_rest_go()
    {
        SceneManager.Register("a", () => new SceneObject("from-a"));
        SceneManager.Register("b", () => new SceneObject("from-b"));
        _host.LoadScene("a");
        var fromA = SceneObject.Find("from-a")!;
        var keeper = new SceneObject("keeper");
        // Without this call the keeper, created while scene a was active, would go with that scene
        // when b loads.
        EngineObject.DontDestroyOnLoad(keeper);
        _host.LoadScene("b");
        Assert.True(fromA.IsDestroyed);
        Assert.False(keeper.IsDestroyed);
        Assert.Equal("b", SceneManager.GetActiveScene().Name);
        // An unregistered name is rejected by the call itself, with no frame needed.
        Assert.Throws<ArgumentException>(() => SceneManager.LoadScene("missing"));
    }

    [Fact]
    public void A_resource_path_that_names_nothing_is_an_error_naming_the_path()
    {
        var e = Assert.Throws<ResourceNotFoundException>(() => Resources.Load("Prefabs/Nope"));
        Assert.Contains("Prefabs/Nope", e.Message);
    }
}
