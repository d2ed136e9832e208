/*
 * Checks the order of a component's life cycle calls with a behaviour that notes each one.
 */
using Klondike.Engine.Core;

namespace Klondike.Engine.Tests;

public sealed class RuntimeSmokeTests
{
    private sealed class Counter : Behaviour
    {
        public List<string> Calls { get; } = [];
        internal protected override void Awake() => Calls.Add("awake");
        internal protected override void OnEnable() => Calls.Add("enable");
        internal protected override void Start() => Calls.Add("start");
        internal protected override void Update() => Calls.Add("update");
    }

    [Fact]
    public void A_scene_wakes_only_when_asked_and_starts_before_the_first_update()
    {
        var runtime = Runtime.Reset();
        var counter = new GameObject("a").AddComponent(new Counter());
        // Adding the component must not wake it yet. Wake and one frame follow, and the list
        // compared at the end shows the order but not which of the two made which call.
        Assert.Empty(counter.Calls);

        runtime.Scene.Wake();
        runtime.Frame(1f / 60f);

        Assert.Equal(["awake", "enable", "start", "update"], counter.Calls);
    }
}
