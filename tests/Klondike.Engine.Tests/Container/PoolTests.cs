/*
 * Checks the object pools and the factories built on them: growth, reuse, arguments passed on
 * spawning, and the handling of pooled components. A factory's Create takes an object from its
 * pool and hands it the arguments and the pool through OnSpawned; returning it calls OnDespawned.
 * Plain pools are tested directly with a create function, the factories through a scene context.
 * Command and View record these calls so that their number and order can be compared.
 */
using Klondike.Engine.Container;
using Klondike.Engine.Core;
using Microsoft.Extensions.DependencyInjection;

namespace Klondike.Engine.Tests.Container;

public sealed class PoolTests
{
    public PoolTests() => Runtime.Reset();

    public sealed class Service
    {
    }

    public sealed class Command(Service service) : IPoolable<string, int, IMemoryPool>, IDisposable
    {
        /// <summary>
        /// Static, so a test that reads it must reset it first.
        /// </summary>
        public static int Made { get; set; }
        /// <summary>
        /// The primary constructor has no body, so counting is hooked into this initialiser, which
        /// runs once for each object made. Reuse from the pool leaves the count alone.
        /// </summary>
        public Service Service { get; } = Count(service);
        public string? Name { get; private set; }
        public int Value { get; private set; }
        public IMemoryPool? Pool { get; private set; }
        public int Returns { get; private set; }

        public void OnSpawned(string p1, int p2, IMemoryPool pool) => (Name, Value, Pool) = (p1, p2, pool);

        public void OnDespawned()
        {
            Returns++;
            // Forgetting the pool turns a second Dispose into a no-op, because of the null check
            // there.
            Pool = null;
        }

        /// <summary>
        /// Disposing doesn't end the object's life: it goes back to the pool and may be spawned
        /// again.
        /// </summary>
        public void Dispose() => Pool?.Despawn(this);

        public sealed class Factory : PlaceholderFactory<string, int, Command>
        {
        }

        private static Service Count(Service s)
        {
            Made++;
            return s;
        }
    }

    public sealed class Move : IPoolable<int, int, int, IMemoryPool>
    {
        public int Sum { get; private set; }
        public void OnSpawned(int p1, int p2, int p3, IMemoryPool pool) => Sum = p1 + p2 + p3;
        public void OnDespawned() => Sum = 0;

        public sealed class Factory : PlaceholderFactory<int, int, int, Move>
        {
        }
    }

    [Theory]
    [InlineData(52, 53, 104)]
    [InlineData(256, 257, 512)]
    [InlineData(16, 17, 32)]
    [InlineData(16, 16, 16)]
    [InlineData(0, 1, 1)]
    public void An_empty_pool_doubles_when_asked_for_one_more(int initialSize, int requests, int expectedTotal)
    {
        // The pool is filled to its initial size at once and grows only when a request finds it
        // empty. With 52 objects, request 53 doubles it to 104, leaving 51 idle; 16 requests on 16
        // objects cause no growth. Zero can't grow by doubling, so the first request makes one
        // object.
        var pool = new MemoryPool<object>(() => new object(), initialSize);
        Assert.Equal(initialSize, pool.NumTotal);

        for (var i = 0; i < requests; i++) pool.Spawn();

        Assert.Equal(expectedTotal, pool.NumTotal);
        Assert.Equal(requests, pool.NumActive);
        Assert.Equal(expectedTotal - requests, pool.NumInactive);
    }

    [Fact]
    public void A_returned_object_is_handed_out_again_and_a_second_return_is_ignored()
    {
        var pool = new MemoryPool<object>(() => new object(), 1);
        var a = pool.Spawn();

        pool.Despawn(a);
        // The repeated return and the foreign object must both leave the counts alone. Were the
        // second return accepted, the same object could be handed to two users.
        pool.Despawn(a);
        ((IMemoryPool)pool).Despawn(new object());

        Assert.Equal((1, 0, 1), (pool.NumTotal, pool.NumActive, pool.NumInactive));
        Assert.Same(a, pool.Spawn());
        // The only object is already out again, so this request doubles the pool from 1 to 2.
        Assert.NotSame(a, pool.Spawn());
        Assert.Equal(2, pool.NumTotal);
    }

    [Fact]
    public void A_pooled_factory_makes_its_pool_when_first_resolved_and_passes_arguments_and_the_pool()
    {
        Command.Made = 0;
        using var context = SceneContext.Build(s =>
        {
            s.BindSingle<Service>();
            s.BindPooledFactory<string, int, Command, Command.Factory>(4);
        });
        // Binding with a size of 4 makes nothing yet; the commands are made when the factory is
        // first resolved.
        Assert.Equal(0, Command.Made);

        var factory = context.Container.GetRequiredService<Command.Factory>();
        Assert.Equal(4, Command.Made);
        // The pool can be resolved by itself, and it must be the very one the factory spawns from.
        var pool = context.Container.GetRequiredService<PoolableMemoryPool<string, int, Command>>();

        var command = factory.Create("draw", 3);
        Assert.Equal(("draw", 3), (command.Name, command.Value));
        Assert.Same(pool, command.Pool);
        Assert.Same(context.Container.GetRequiredService<Service>(), command.Service);

        command.Dispose();
        // Pool is null by now, so this call doesn't reach the pool and Returns stays at 1.
        command.Dispose();
        Assert.Equal(1, command.Returns);
        Assert.Null(command.Pool);
        Assert.Equal(4, pool.NumInactive);
    }

    [Fact]
    public void A_three_argument_factory_uses_the_given_create_function()
    {
        var made = 0;
        // The pool starts with one object, so the second Create, with the first still out, grows
        // it to two. That is why the counter in the create function ends at 2.
        using var context = SceneContext.Build(s =>
            s.BindPooledFactory<int, int, int, Move, Move.Factory>(1, _ => { made++; return new Move(); }));
        var factory = context.Container.GetRequiredService<Move.Factory>();

        var first = factory.Create(1, 2, 3);
        var second = factory.Create(4, 5, 6);

        Assert.Equal((6, 15, 2), (first.Sum, second.Sum, made));
    }

    public sealed class View : Behaviour, IPoolable<string, int, IMemoryPool>, IInjectable
    {
        public List<string> Calls { get; private set; } = [];

        /// <summary>
        /// Gives the copy a list of its own, so calls made on the template and on its copies are
        /// never mixed in one record.
        /// </summary>
        internal protected override Component CloneFor(GameObject target)
        {
            var copy = (View)base.CloneFor(target);
            copy.Calls = [];
            return copy;
        }

        public void Inject(IServiceProvider provider) => Calls.Add("inject");
        internal protected override void Awake() => Calls.Add("awake");
        internal protected override void OnEnable() => Calls.Add("enable");
        internal protected override void OnDisable() => Calls.Add("disable");
        public void OnSpawned(string p1, int p2, IMemoryPool pool) => Calls.Add("spawned " + p1);
        public void OnDespawned() => Calls.Add("despawned");

        public sealed class Factory : PlaceholderFactory<string, int, View>
        {
        }
    }

    [Fact]
    public void Pooled_views_are_injected_before_they_wake_kept_inactive_while_idle_and_active_while_out()
    {
        // The scene is woken before any view exists, so the awake call recorded later can't come
        // from this one.
        Runtime.Current.Scene.Wake();
        var template = new GameObject("template");
        template.AddComponent<View>();
        // Copies of an inactive template start inactive too, which leaves room to inject them
        // before Awake runs.
        template.SetActive(false);
        var group = new GameObject("CardPool");
        using var context = SceneContext.Build(s => s.BindPooledFactory<string, int, View, View.Factory>(
            1, _ => GameObject.Instantiate(template, group.Transform).GetComponent<View>()!));
        var factory = context.Container.GetRequiredService<View.Factory>();
        var pool = context.Container.GetRequiredService<PoolableMemoryPool<string, int, View>>();

        var view = factory.Create("ace", 1);
        Assert.True(view.GameObject.ActiveInHierarchy);
        pool.Despawn(view);

        // The idle view is switched off itself, not merely hidden by an inactive parent, and it
        // stays under the pool's group object.
        Assert.False(view.GameObject.ActiveSelf);
        Assert.Same(group.Transform, view.Transform.Parent);
        // OnSpawned comes after the object is enabled and OnDespawned before it is disabled, so
        // both run on an active view. Injection stands first, so Awake may already use what was
        // injected.
        Assert.Equal(["inject", "awake", "enable", "spawned ace", "despawned", "disable"], view.Calls);
    }

    [Fact]
    public void A_pooled_view_destroyed_with_its_object_is_never_handed_out_again()
    {
        var pool = new PoolableMemoryPool<string, int, View>(() => new GameObject("view").AddComponent<View>(), 2);
        var idle = pool.Spawn("a", 0);
        var outside = pool.Spawn("b", 0);
        // Sets up the two cases to tell apart: one view destroyed while idle in the pool, the
        // other while still out.
        pool.Despawn(idle);

        GameObject.DestroyImmediate(idle.GameObject);
        GameObject.DestroyImmediate(outside.GameObject);
        // Returning a destroyed view must drop it from the counts and not put it among the idle
        // ones.
        pool.Despawn(outside);
        var next = pool.Spawn("c", 0);

        Assert.False(next.IsDestroyed);
        // Both destroyed views are gone from the total, so the last Spawn met an empty pool and
        // made one new view, which is out.
        Assert.Equal((1, 1, 0), (pool.NumTotal, pool.NumActive, pool.NumInactive));
    }
}
