using System.Collections;
using Klondike.Engine.Container;
using Klondike.Engine.Core;

namespace Klondike.Presenters;

/// <summary>The one live overlay of a kind in the running application; once set it stays for the rest of the run.</summary>
internal sealed class OverlayInstance<T> where T : Behaviour, IInjectable, new()
{
    private T? _value;
    private Runtime? _runtime;

    /// <summary>The overlay registered in this run; one from an earlier run (a test's) does not count.</summary>
    public T? Value => ReferenceEquals(_runtime, Runtime.Current) ? _value : null;

    /// <summary>Creates the overlay on a new object kept across scenes, unless this run already has one.</summary>
    public void Create(string rootName)
    {
        if (Value is not null) return;
        var root = new GameObject(rootName);
        root.AddComponent<T>();
        GameObject.DontDestroyOnLoad(root);
    }

    /// <summary>Registers a waking overlay as this run's one; a second one destroys its object and is refused.</summary>
    public bool Claim(T overlay)
    {
        if (Value is { } other && !ReferenceEquals(other, overlay))
        {
            GameObject.Destroy(overlay.GameObject);
            return false;
        }

        _value = overlay;
        _runtime = Runtime.Current;
        return true;
    }

    /// <summary>
    /// Once a frame, until <paramref name="isInjected"/> holds, injects the overlay from the running scene's container,
    /// at most <paramref name="maxTries"/> times; then runs <paramref name="onInjected"/>, or gives up quietly.
    /// </summary>
    public static IEnumerator InjectWhenReady(T overlay, int maxTries, Func<bool> isInjected, Action onInjected)
    {
        var tries = 0;
        while (true)
        {
            if (isInjected())
            {
                onInjected();
                yield break;
            }

            if (tries >= maxTries) yield break;
            if (SceneContext.Current is { } context) overlay.Inject(context.Container);
            tries++;
            yield return null;
        }
    }
}
