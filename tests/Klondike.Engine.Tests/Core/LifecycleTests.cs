/*
 * Pins down when the runtime calls each life-cycle method, and in which order. Each test builds
 * objects on a fresh runtime, mostly through `Make`, then wakes the scene and steps frames by
 * hand. The probes write their calls to one shared journal, whose exact contents are compared.
 * Nothing is written until `Scene.Wake` has run, so tests about later events wake first and often
 * clear the journal or skip its opening entries.
 */
using Klondike.Engine.Core;
using Microsoft.Extensions.DependencyInjection;

namespace Klondike.Engine.Tests.Core;

public sealed class LifecycleTests
{
    private const float Frame = 1f / 60f;
    private readonly List<string> _journal = [];
    private readonly Runtime _runtime = Runtime.Reset();

    /// <summary>
    /// The probe shares the test's journal, so entries from different objects form one sequence and
    /// their relative order can be checked.
    /// </summary>
    private Probe Make(string name, Transform? parent = null) =>
        new GameObject(name, parent: parent).AddComponent(new Probe(_journal));

    /// <summary>
    /// Has no equality of its own, so comparing it below succeeds only for the same instance, the
    /// provider's singleton.
    /// </summary>
    public sealed class Deck
    {
    }

    private sealed class Table(Deck deck) : Behaviour
    {
        public Deck Deck { get; } = deck;
        public int Columns { get; set; }
        public (Deck?, int)? SeenAtAwake { get; private set; }

        /// <summary>
        /// Copies both values while waking. `Columns` is set after `AddComponent`, so a 7 here
        /// proves that waking waited for the data.
        /// </summary>
        internal protected override void Awake() => SeenAtAwake = (Deck, Columns);
    }

    [Fact]
    public void A_built_scene_waits_then_wakes_in_hierarchy_order_with_collaborators_and_data_in_place()
    {
        var provider = new ServiceCollection().AddSingleton<Deck>().BuildServiceProvider();
        var root = Make("root");
        var a = Make("a", root.Transform);
        Make("a1", a.Transform);
        Make("b", root.Transform);
        var table = root.GameObject.AddComponent(ActivatorUtilities.CreateInstance<Table>(provider));
        table.Columns = 7;
        Assert.Empty(_journal);
        Assert.Null(table.SeenAtAwake);

        _runtime.Scene.Wake();

        // Depth first: each object is awake and enabled before its children, and `a1` comes before
        // its parent's sibling `b`.
        Assert.Equal(["root awake", "root enable", "a awake", "a enable", "a1 awake", "a1 enable", "b awake", "b enable"], _journal);
        Assert.Equal((provider.GetRequiredService<Deck>(), 7), table.SeenAtAwake);
    }

    [Fact]
    public void Start_runs_once_before_the_first_update()
    {
        Make("p");
        _runtime.Scene.Wake();

        _runtime.Frame(Frame);
        _runtime.Frame(Frame);

        // Two frames give two update and late pairs but one start, placed after enabling and
        // before the first update.
        Assert.Equal(["p awake", "p enable", "p start", "p update", "p late", "p update", "p late"], _journal);
    }

    [Fact]
    public void An_inactive_object_wakes_only_when_activated()
    {
        var parent = new GameObject("parent");
        var probe = Make("child", parent.Transform);
        // Only the parent is switched off; the child's own flag stays on, yet it must not wake
        // while an ancestor is inactive.
        parent.SetActive(false);
        _runtime.Scene.Wake();
        _runtime.Frame(Frame);
        Assert.Empty(_journal);

        parent.SetActive(true);
        _runtime.Frame(Frame);

        Assert.Equal(["child awake", "child enable", "child start", "child update", "child late"], _journal);
        Assert.True(probe.IsActiveAndEnabled);
    }

    [Fact]
    public void Deactivating_disables_behaviours_and_stops_their_routines()
    {
        var probe = Make("p");
        _runtime.Scene.Wake();
        // Starting the routine and running one frame make two steps in total, which `steps` holds
        // before the object is switched off.
        probe.StartCoroutine(probe.Count());
        _runtime.Frame(Frame);
        var steps = probe.RoutineSteps;

        probe.GameObject.SetActive(false);
        _runtime.Frame(Frame);
        probe.GameObject.SetActive(true);
        _runtime.Frame(Frame);

        Assert.Equal(2, steps);
        Assert.Equal(2, probe.RoutineSteps);
        // The first five entries are awake, enable, start, update and late. After reactivation
        // there is neither a second awake nor a second start, and the routine stays at two steps
        // because enabling doesn't resume it.
        Assert.Equal(["p disable", "p enable", "p update", "p late"], _journal.Skip(5));
    }

    [Fact]
    public void A_destroyed_object_and_its_children_go_at_the_end_of_the_frame_disabled_then_destroyed()
    {
        var root = Make("root");
        var child = Make("child", root.Transform);
        _runtime.Scene.Wake();
        _runtime.Frame(Frame);
        _journal.Clear();

        GameObject.Destroy(root.GameObject);
        // `Destroy` only marks the object: it still gets its update and late update in the coming
        // frame, and goes after them.
        Assert.False(root.IsDestroyed);
        _runtime.Frame(Frame);

        Assert.True(root.IsDestroyed && child.IsDestroyed && root.GameObject.IsDestroyed);
        Assert.DoesNotContain(root.GameObject, _runtime.Scene.Roots);
        Assert.Equal(["root update", "child update", "root late", "child late"], _journal.Take(4));
        // The four remaining entries are one disable and one destroy for each object. Only the
        // order within each pair is fixed here, not whether root or child goes first.
        var ends = _journal.Skip(4).ToList();
        Assert.Equal(4, ends.Count);
        Assert.True(ends.IndexOf("child disable") < ends.IndexOf("child destroy"));
        Assert.True(ends.IndexOf("root disable") < ends.IndexOf("root destroy"));
    }

    [Fact]
    public void Objects_kept_across_loads_survive_a_new_scene_and_can_still_be_destroyed()
    {
        var kept = Make("AdManager");
        var keptChild = Make("banner", kept.Transform);
        var lost = Make("table");
        _runtime.Scene.Wake();
        // Called on the root alone; the child is kept along with it, as the flags below show.
        GameObject.DontDestroyOnLoad(kept.GameObject);

        var next = _runtime.LoadNewScene();
        _runtime.Frame(Frame);

        Assert.True(lost.IsDestroyed);
        Assert.False(kept.IsDestroyed);
        Assert.True(kept.GameObject.IsKeptAcrossLoads && keptChild.GameObject.IsKeptAcrossLoads);
        Assert.Contains("AdManager update", _journal);
        Assert.DoesNotContain(kept.GameObject, next.Roots);

        // Added under the kept object after the load, to show that destroying the root also takes
        // children that joined later.
        var late = Make("late", kept.Transform);
        GameObject.Destroy(kept.GameObject);
        _runtime.Frame(Frame);
        Assert.True(kept.IsDestroyed && keptChild.IsDestroyed && late.IsDestroyed);
    }

    [Fact]
    public void Application_pause_focus_and_quit_reach_active_enabled_behaviours()
    {
        Make("on");
        var off = Make("off");
        var hidden = Make("hidden");
        _runtime.Scene.Wake();
        off.Enabled = false;
        hidden.GameObject.SetActive(false);
        // Switching the two probes off has just written their disable entries, which would
        // otherwise precede the three expected messages.
        _journal.Clear();

        _runtime.SendApplicationPause(true);
        _runtime.SendApplicationFocus(false);
        _runtime.SendApplicationQuit();

        Assert.Equal(["on pause True", "on focus False", "on quit"], _journal);
    }

    [Fact]
    public void Work_posted_from_another_thread_runs_at_the_start_of_the_next_frame()
    {
        Make("p");
        _runtime.Scene.Wake();
        _runtime.Frame(Frame);
        _journal.Clear();
        int? postedOn = null;

        // The other thread only queues the work and is joined before the journal is read, so the
        // list is never used by two threads at once.
        var poster = new Thread(() => _runtime.Dispatcher.Post(() =>
        {
            postedOn = Environment.CurrentManagedThreadId;
            _journal.Add("posted");
            // Posted while the queue is being run, so it must wait for the following frame. The
            // first frame fills journal places 0 to 2, and this entry takes place 3, ahead of that
            // second frame's update.
            _runtime.Dispatcher.Post(() => _journal.Add("posted while running"));
        }));
        poster.Start();
        poster.Join();
        Assert.Empty(_journal);

        _runtime.Frame(Frame);
        Assert.Equal(["posted", "p update", "p late"], _journal);
        Assert.Equal(Environment.CurrentManagedThreadId, postedOn);
        _runtime.Frame(Frame);
        Assert.Equal("posted while running", _journal[3]);
    }

    /// <summary>
    /// A name that belongs to no layer, the empty one included, gives -1 instead of throwing.
    /// </summary>
    [Theory]
    [InlineData("Default", 0)]
    [InlineData("Ignore Raycast", 2)]
    [InlineData("UI", 5)]
    [InlineData("Interactable", 8)]
    [InlineData("Nothing", -1)]
    [InlineData("", -1)]
    public void Layers_are_found_by_name(string name, int layer)
    {
        Assert.Equal(layer, Layers.NameToLayer(name));
    }
}
