using Klondike.Engine.Core;
using Klondike.Engine.Logging;
using Microsoft.Extensions.DependencyInjection;

namespace Klondike.Engine.Container;

/// <summary>The scene's container: runs the installers, starts what must exist at once, ticks and disposes with the scene.</summary>
public sealed class SceneContext : IDisposable
{
    private readonly ServiceProvider _provider;
    private readonly List<ITickable> _tickables = [];
    private bool _disposed;

    private SceneContext(ServiceProvider provider) => _provider = provider;

    /// <summary>The running scene's context, for objects built in code that inject themselves.</summary>
    public static SceneContext? Current { get; private set; }

    public IServiceProvider Container => _provider;

    /// <summary>
    /// Runs the installers and builds the container; then resolves the non-lazy bindings and everything
    /// bound as ticked or disposable, and registers every tickable with the frame loop.
    /// </summary>
    public static SceneContext Build(Action<IServiceCollection> install)
    {
        ArgumentNullException.ThrowIfNull(install);
        var services = new ServiceCollection();
        install(services);
        var context = new SceneContext(services.BuildServiceProvider());
        Current = context;
        context.Start();
        return context;
    }

    /// <summary>Injects every component of the hierarchy that takes its collaborators itself, inactive ones too, in hierarchy order.</summary>
    public void Inject(GameObject root)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        InjectHierarchy(root, _provider);
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        foreach (var tickable in _tickables) Runtime.Current.RemoveTickable(tickable);
        _tickables.Clear();
        if (Current == this) Current = null;
        try
        {
            _provider.Dispose();
        }
        catch (Exception e)
        {
            Log.Error("Disposing the scene's container failed: " + e);
        }
    }

    /// <summary>Injects every component of the hierarchy that takes its collaborators itself from the provider, inactive ones too, in hierarchy order.</summary>
    public static void InjectHierarchy(GameObject root, IServiceProvider provider)
    {
        ArgumentNullException.ThrowIfNull(root);
        ArgumentNullException.ThrowIfNull(provider);
        foreach (var injectable in root.GetComponentsInChildren<IInjectable>(includeInactive: true))
        {
            injectable.Inject(provider);
        }
    }

    private void Start()
    {
        foreach (var binding in _provider.GetServices<NonLazyBinding>())
        {
            _provider.GetRequiredService(binding.ServiceType);
        }
        // Resolving builds every single bound under the disposable interface now, while the scene starts.
        _ = _provider.GetServices<IDisposable>();
        foreach (var tickable in _provider.GetServices<ITickable>())
        {
            if (_tickables.Contains(tickable)) continue;
            _tickables.Add(tickable);
            Runtime.Current.AddTickable(tickable);
        }
    }
}
