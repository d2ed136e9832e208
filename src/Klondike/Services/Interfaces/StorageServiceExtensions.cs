using Klondike.Engine.Logging;

namespace Klondike.Services.Interfaces;

public static class StorageServiceExtensions
{
    /// <summary>The stored record, or none; a text that cannot be read gives none too, logged as a warning after the failure text.</summary>
    public static T? LoadOrWarn<T>(this IStorageService storageService, string key, string failure) where T : class
    {
        ArgumentNullException.ThrowIfNull(storageService);
        try
        {
            return storageService.Load<T>(key);
        }
        catch (Exception e)
        {
            Log.Warning(failure + ": " + e.Message);
            return null;
        }
    }
}
