using Klondike.Engine.Logging;

namespace Klondike.Services.Interfaces;

public static class StorageServiceExtensions
{
    /// <summary>
    /// The stored record as far as it reads (see <see cref="IStorageService.LoadReadable"/>); none when nothing is stored
    /// or the text is not a record at all (logged as a warning after the failure text). Whatever did not read is kept aside,
    /// named in the log with the place of the text, and the record is stored again as it was read (none deletes it).
    /// </summary>
    public static T? LoadWhatReads<T>(this IStorageService storageService, string key, T fallback, string failure) where T : class
    {
        ArgumentNullException.ThrowIfNull(storageService);
        var dropped = new List<string>();
        T? record;
        try
        {
            record = storageService.LoadReadable(key, fallback, dropped);
            if (dropped.Count == 0) return record;
            Log.Warning($"The stored {key} did not read whole; left out: {string.Join(", ", dropped)}{storageService.KeptIn()}.");
        }
        catch (Exception e)
        {
            Log.Warning($"{failure}: {e.Message}{storageService.KeptIn()}.");
            record = null;
        }

        // Written again as it was read, so the next start reads it whole and keeps nothing aside again.
        storageService.Save(key, record);
        return record;
    }

    /// <summary>Keeps the stored text aside and says where, for the end of a log line.</summary>
    public static string KeptIn(this IStorageService storageService)
    {
        ArgumentNullException.ThrowIfNull(storageService);
        var aside = storageService.KeepAside();
        return aside is null ? string.Empty : $"; the stored text as it was is kept in '{aside}'";
    }
}
