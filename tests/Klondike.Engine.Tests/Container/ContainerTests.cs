/*
 * Checks how a scene context builds its container and ties it to the running engine: lifetimes,
 * ticking, disposal, components on new objects and injection into a hierarchy. The nested types
 * are small probes that count or record what is done to them. Tests follow one path: bind in the
 * Build callback, resolve from the container or run frames, then compare the probes.
 */
using Klondike.Engine.Container;
using Klondike.Engine.Core;
using Microsoft.Extensions.DependencyInjection;

namespace Klondike.Engine.Tests.Container;

public sealed class ContainerTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so this constructor and Dispose run
    /// around every one of them.
    /// </summary>
    public ContainerTests() => Runtime.Reset();

    /// <summary>
    /// Catches a context that a failed test left open; when the test has already disposed its own,
    /// Current is null and nothing happens.
    /// </summary>
    public void Dispose() => SceneContext.Current?.Dispose();

    public interface IClock
    {
    }

    public sealed class Clock : IClock, ITickable, IDisposable
    {
        public int Ticks { get; private set; }
        public int Disposals { get; private set; }
        public void Tick() => Ticks++;
        public void Dispose() => Disposals++;
    }

    public sealed class Counter
    {
        /// <summary>
        /// Static, so the count outlives a test and must be set to zero before use.
        /// </summary>
        public static int Made { get; set; }
        public Counter() => Made++;
    }

    public sealed class Dealer(Clock clock)
    {
        public Clock Clock { get; } = clock;
    }

    public sealed class Manager(Clock clock) : Behaviour, IClockUser
    {
        public Clock Clock { get; } = clock;
        public bool AwokeWithClock { get; private set; }
        /// <summary>
        /// Stays false both when Awake never ran and when it ran without the clock, so one
        /// assertion covers the two cases.
        /// </summary>
        internal protected override void Awake() => AwokeWithClock = Clock is not null;
    }

    public interface IClockUser
    {
    }

    [Fact]
    public void A_single_is_one_object_under_its_type_and_interfaces_while_transients_are_new_each_time()
    {
        using var context = SceneContext.Build(s =>
        {
            s.BindInterfacesAndSelfTo<Clock>();
            s.BindTransient<Dealer>();
        });
        var provider = context.Container;

        var clock = provider.GetRequiredService<Clock>();
        Assert.Same(clock, provider.GetRequiredService<IClock>());
        Assert.Same(clock, provider.GetRequiredService<ITickable>());
        var first = provider.GetRequiredService<Dealer>();
        var second = provider.GetRequiredService<Dealer>();
        // The transient dealers differ, yet the clock handed to them is the one shared object.
        Assert.NotSame(first, second);
        Assert.Same(clock, first.Clock);
    }

    [Fact]
    public void Tickables_tick_every_frame_until_the_context_is_disposed_and_disposables_are_disposed_with_it()
    {
        // Held without using, because the test disposes the context halfway and then runs another
        // frame.
        var context = SceneContext.Build(s => s.BindInterfacesAndSelfTo<Clock>());
        Assert.Same(context, SceneContext.Current);
        // Built at start without anyone asking for it.
        var clock = context.Container.GetRequiredService<Clock>();

        Runtime.Current.Frame(0.016f);
        Runtime.Current.Frame(0.016f);
        context.Dispose();
        // This third frame comes after disposal and must not tick the clock, so the count stays at
        // 2.
        Runtime.Current.Frame(0.016f);

        Assert.Equal(2, clock.Ticks);
        Assert.Equal(1, clock.Disposals);
        Assert.Null(SceneContext.Current);
    }

    [Fact]
    public void Singles_are_lazy_unless_marked_non_lazy()
    {
        Counter.Made = 0;
        // The block ends the first context before the second is built, since only one can be the
        // current one.
        using (SceneContext.Build(s => s.BindSingle<Counter>()))
        {
            Assert.Equal(0, Counter.Made);
        }
        // BindNonLazy adds to the single binding: the object is made during Build, and resolving
        // it later returns the same one, so the count stays at 1.
        using var context = SceneContext.Build(s => s.BindSingle<Counter>().BindNonLazy<Counter>());
        Assert.Equal(1, Counter.Made);
        context.Container.GetRequiredService<Counter>();
        Assert.Equal(1, Counter.Made);
    }

    [Fact]
    public void A_component_on_a_new_object_exists_at_start_with_its_collaborators_before_it_wakes()
    {
        using var context = SceneContext.Build(s =>
        {
            s.BindInterfacesAndSelfTo<Clock>();
            s.BindComponentOnNewObject<Manager>("AdManager");
        });

        // Searched in the scene before anything is asked of the container, which shows that Build
        // alone made the object, and made it once.
        var objects = Runtime.Current.Scene.Roots.Where(r => r.Name == "AdManager").ToList();
        var manager = Assert.Single(objects).GetComponent<Manager>();
        Assert.NotNull(manager);
        Assert.Same(manager, context.Container.GetRequiredService<IClockUser>());
        Assert.Same(context.Container.GetRequiredService<Clock>(), manager.Clock);

        Runtime.Current.Scene.Wake();
        Assert.True(manager.AwokeWithClock);
    }

    public sealed class Marker : Behaviour, IInjectable
    {
        /// <summary>
        /// Shared by the markers of the whole hierarchy, so it records the order between them; the
        /// test clears it first.
        /// </summary>
        public static List<string> Order { get; } = [];
        public Clock? Clock { get; private set; }

        public void Inject(IServiceProvider provider)
        {
            // GetRequiredService throws when no clock is bound, so a marker can't be listed in
            // Order without having received one.
            Clock = provider.GetRequiredService<Clock>();
            Order.Add(Name);
        }
    }

    [Fact]
    public void Injecting_a_hierarchy_reaches_inactive_components_in_hierarchy_order()
    {
        Marker.Order.Clear();
        var root = new GameObject("root");
        root.AddComponent<Marker>();
        var a = new GameObject("a", parent: root.Transform);
        a.AddComponent<Marker>();
        new GameObject("a1", parent: a.Transform).AddComponent<Marker>();
        // Makes a1 inactive in the hierarchy too, so two of the four markers can be reached only
        // by a walk that includes inactive objects.
        a.SetActive(false);
        new GameObject("b", parent: root.Transform).AddComponent<Marker>();
        using var context = SceneContext.Build(s => s.BindSingle<Clock>());

        context.Inject(root);

        // Parents come before children, and a whole branch before the next sibling: a1 precedes b.
        // Each name appears once, so Build must not have injected these objects already.
        Assert.Equal(["root", "a", "a1", "b"], Marker.Order);
        // Without includeInactive the markers on a and a1 would be left out of the check.
        Assert.All(root.GetComponentsInChildren<Marker>(includeInactive: true), m => Assert.NotNull(m.Clock));
    }
}
