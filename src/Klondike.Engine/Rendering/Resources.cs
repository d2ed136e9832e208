namespace Klondike.Engine.Rendering;

/// <summary>Assets made at start-up, registered and looked up by path (e.g. "Sprites/stats_icon_realistic").</summary>
public static class Resources
{
    private static readonly Dictionary<string, object> _assets = new(StringComparer.Ordinal);

    /// <summary>Registers an asset under a path, replacing what was there.</summary>
    public static void Register(string path, object asset)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        ArgumentNullException.ThrowIfNull(asset);
        lock (_assets)
        {
            _assets[path] = asset;
        }
    }

    /// <summary>The asset under the path when it is a <typeparamref name="T"/>; none otherwise.</summary>
    public static T? Load<T>(string path) where T : class
    {
        if (string.IsNullOrEmpty(path)) return null;
        lock (_assets)
        {
            return _assets.TryGetValue(path, out var asset) ? asset as T : null;
        }
    }
}
