using System.Diagnostics.CodeAnalysis;
using Klondike.Engine.Core;
using Microsoft.Extensions.DependencyInjection;

namespace Klondike.Engine.Container;

/// <summary>The binding kinds of the game's installers, over the standard service collection.</summary>
public static class ContainerExtensions
{
    // What the container needs of a bound type: its constructors, and its interfaces for forwarding.
    private const DynamicallyAccessedMemberTypes Bound = DynamicallyAccessedMemberTypes.PublicConstructors | DynamicallyAccessedMemberTypes.Interfaces;

    /// <summary>One instance, reachable under its own type and every interface it implements.</summary>
    public static IServiceCollection BindInterfacesAndSelfTo<[DynamicallyAccessedMembers(Bound)] T>(this IServiceCollection services) where T : class
    {
        services.AddSingleton<T>();
        return services.ForwardInterfaces<T>();
    }

    /// <summary>A given instance under its own type.</summary>
    public static IServiceCollection BindInstance<T>(this IServiceCollection services, T instance) where T : class
    {
        ArgumentNullException.ThrowIfNull(instance);
        return services.AddSingleton(instance);
    }

    /// <summary>One instance under its own type only.</summary>
    public static IServiceCollection BindSingle<[DynamicallyAccessedMembers(Bound)] T>(this IServiceCollection services) where T : class =>
        services.AddSingleton<T>();

    /// <summary>A new instance for every request.</summary>
    public static IServiceCollection BindTransient<[DynamicallyAccessedMembers(Bound)] T>(this IServiceCollection services) where T : class =>
        services.AddTransient<T>();

    /// <summary>Marks a bound type to be resolved as soon as the scene's container is built.</summary>
    public static IServiceCollection BindNonLazy<T>(this IServiceCollection services) where T : class =>
        services.AddSingleton(new NonLazyBinding(typeof(T)));

    /// <summary>
    /// One component on a new scene object of the given name, constructed with its collaborators,
    /// made when the container starts and reachable under its own type and its interfaces.
    /// </summary>
    public static IServiceCollection BindComponentOnNewObject<[DynamicallyAccessedMembers(Bound)] T>(this IServiceCollection services, string objectName) where T : Component
    {
        ArgumentNullException.ThrowIfNull(objectName);
        services.AddSingleton(sp => new GameObject(objectName).AddComponent(ActivatorUtilities.CreateInstance<T>(sp)));
        services.ForwardInterfaces<T>();
        return services.BindNonLazy<T>();
    }

    /// <summary>
    /// A factory handing out objects from a pool of <paramref name="initialSize"/>, made when the factory is first resolved.
    /// Each object is made by <paramref name="create"/>, or else constructed with its collaborators, and then injected.
    /// The pool itself is reachable as <see cref="PoolableMemoryPool{TParam1, TParam2, TValue}"/>.
    /// </summary>
    public static IServiceCollection BindPooledFactory<TParam1, TParam2, [DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicConstructors)] TValue, TFactory>(
        this IServiceCollection services, int initialSize, Func<IServiceProvider, TValue>? create = null)
        where TValue : class, IPoolable<TParam1, TParam2, IMemoryPool>
        where TFactory : PlaceholderFactory<TParam1, TParam2, TValue>, new()
    {
        ArgumentOutOfRangeException.ThrowIfNegative(initialSize);
        services.AddSingleton(sp => new PoolableMemoryPool<TParam1, TParam2, TValue>(
            Maker(sp, create), initialSize, item => InjectCreated(sp, item)));
        services.AddSingleton(sp =>
        {
            var factory = new TFactory();
            factory.BackWith(sp.GetRequiredService<PoolableMemoryPool<TParam1, TParam2, TValue>>().Spawn);
            return factory;
        });
        return services;
    }

    /// <summary>The three-argument form of <see cref="BindPooledFactory{TParam1, TParam2, TValue, TFactory}"/>.</summary>
    public static IServiceCollection BindPooledFactory<TParam1, TParam2, TParam3, [DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicConstructors)] TValue, TFactory>(
        this IServiceCollection services, int initialSize, Func<IServiceProvider, TValue>? create = null)
        where TValue : class, IPoolable<TParam1, TParam2, TParam3, IMemoryPool>
        where TFactory : PlaceholderFactory<TParam1, TParam2, TParam3, TValue>, new()
    {
        ArgumentOutOfRangeException.ThrowIfNegative(initialSize);
        services.AddSingleton(sp => new PoolableMemoryPool<TParam1, TParam2, TParam3, TValue>(
            Maker(sp, create), initialSize, item => InjectCreated(sp, item)));
        services.AddSingleton(sp =>
        {
            var factory = new TFactory();
            factory.BackWith(sp.GetRequiredService<PoolableMemoryPool<TParam1, TParam2, TParam3, TValue>>().Spawn);
            return factory;
        });
        return services;
    }

    private static IServiceCollection ForwardInterfaces<[DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.Interfaces)] T>(this IServiceCollection services) where T : class
    {
        foreach (var contract in typeof(T).GetInterfaces())
        {
            services.AddSingleton(contract, static sp => sp.GetRequiredService<T>());
        }
        return services;
    }

    private static Func<TValue> Maker<[DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicConstructors)] TValue>(IServiceProvider provider, Func<IServiceProvider, TValue>? create) where TValue : class =>
        create is null ? () => ActivatorUtilities.CreateInstance<TValue>(provider) : () => create(provider);

    private static void InjectCreated(IServiceProvider provider, object item)
    {
        if (item is Component { IsAttached: true } component) SceneContext.InjectHierarchy(component.GameObject, provider);
        else if (item is IInjectable injectable) injectable.Inject(provider);
    }
}

/// <summary>A type the scene's container resolves as soon as it is built.</summary>
internal sealed record NonLazyBinding(Type ServiceType);
