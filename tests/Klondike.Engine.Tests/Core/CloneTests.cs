/*
 * Checks `GameObject.Instantiate` on a small tree that the constructor builds anew for each test,
 * since xUnit creates the class once per test. The tree has a root with a probe, an active child
 * with a probe and an inactive child; one probe's target lies inside the tree and the other's
 * outside. The tests compare copy and original through references, plain values, the shared
 * journal and world positions.
 */
using System.Numerics;
using Klondike.Engine.Core;

namespace Klondike.Engine.Tests.Core;

public sealed class CloneTests
{
    private readonly List<string> _journal = [];
    private readonly GameObject _original;
    private readonly Probe _rootProbe;
    private readonly Probe _childProbe;
    private readonly Probe _outside;

    public CloneTests()
    {
        // Must come first, because the objects made below join the current runtime's scene.
        Runtime.Reset();
        _outside = new GameObject("outside").AddComponent(new Probe(_journal));
        _original = new GameObject("button") { Layer = Layers.UI };
        _original.Transform.LocalPosition = new Vector3(1f, 2f, 0f);
        _rootProbe = _original.AddComponent(new Probe(_journal) { Value = 7 });
        var child = new GameObject("icon", parent: _original.Transform);
        _childProbe = child.AddComponent(new Probe(_journal) { Target = _outside });
        // Closes a reference that stays inside the tree, while the child's own target leads out of
        // it, so a clone has to treat the two differently.
        _rootProbe.Target = _childProbe;
        new GameObject("hidden", parent: _original.Transform).SetActive(false);
    }

    [Fact]
    public void A_clone_copies_children_and_components_and_points_inner_references_at_the_copies()
    {
        var parent = new GameObject("bar").Transform;

        var copy = GameObject.Instantiate(_original, parent);

        Assert.Same(parent, copy.Transform.Parent);
        Assert.Equal(("button", Layers.UI), (copy.Name, copy.Layer));
        Assert.Equal(["icon", "hidden"], copy.Transform.Children.Select(c => c.Name));
        Assert.False(copy.Transform.GetChild(1).GameObject.ActiveSelf);
        var copyRoot = copy.GetComponent<Probe>()!;
        var copyChild = copy.Transform.GetChild(0).GameObject.GetComponent<Probe>()!;
        Assert.NotSame(_rootProbe, copyRoot);
        Assert.Equal(7, copyRoot.Value);
        // `Probe.OnCloned` remaps both targets: the copied child stands in for the original child,
        // but `_outside` was not copied and comes back unchanged.
        Assert.Same(copyChild, copyRoot.Target);
        Assert.Same(_outside, copyChild.Target);
    }

    [Fact]
    public void A_clone_is_independent_of_its_original()
    {
        var copy = GameObject.Instantiate(_original);

        copy.Name = "ButtonStatistics";
        copy.Transform.LocalPosition = new Vector3(9f, 9f, 0f);
        copy.GetComponent<Probe>()!.Value = 1;
        // Takes effect without running a frame, so a child shared with the original would show up
        // in the last two checks.
        GameObject.DestroyImmediate(copy.Transform.GetChild(0).GameObject);

        Assert.Equal("button", _original.Name);
        Assert.Equal(new Vector3(1f, 2f, 0f), _original.Transform.LocalPosition);
        Assert.Equal(7, _rootProbe.Value);
        Assert.Equal(2, _original.Transform.ChildCount);
        Assert.False(_childProbe.IsDestroyed);
    }

    private sealed class AwakeCheck : Behaviour
    {
        public Probe? Target { get; set; }
        public (int Children, bool TargetInside)? SeenAtAwake { get; private set; }

        /// <summary>
        /// Captures the state at the very moment of waking; values read after `Instantiate` returns
        /// could not show whether children and remapped references were already there.
        /// </summary>
        internal protected override void Awake() =>
            SeenAtAwake = (Transform.ChildCount, Target is not null && Target.Transform.IsChildOf(Transform));

        internal protected override void OnCloned(CloneMap map) => Target = map.Remap(Target!);
    }

    [Fact]
    public void A_clone_in_an_awake_scene_wakes_once_it_is_whole_in_hierarchy_order()
    {
        _original.AddComponent(new AwakeCheck { Target = _childProbe });
        // In a scene already awake, the copy wakes inside `Instantiate`. The journal is cleared
        // because the original's entries carry the same names as the copy's.
        Runtime.Current.Scene.Wake();
        _journal.Clear();

        var copy = GameObject.Instantiate(_original);

        Assert.Equal(["button awake", "button enable", "icon awake", "icon enable"], _journal);
        Assert.Equal((2, true), copy.GetComponent<AwakeCheck>()!.SeenAtAwake);
    }

    [Fact]
    public void A_clone_keeps_its_local_placement_under_the_parent_unless_asked_to_keep_its_world_position()
    {
        var parent = new GameObject("parent").Transform;
        parent.LocalPosition = new Vector3(100f, 0f, 0f);

        var local = GameObject.Instantiate(_original, parent);
        // The parent adds 100 to x, so the first copy lands at 100 + 1 = 101, while this one stays
        // at 1, which takes a local x of -99.
        var world = GameObject.Instantiate(_original, parent, worldPositionStays: true);

        Assert.Equal(new Vector3(101f, 2f, 0f), local.Transform.Position);
        Assert.Equal(new Vector3(1f, 2f, 0f), world.Transform.Position);
    }
}
