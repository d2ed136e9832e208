using Klondike.Art;
using Klondike.Engine.Audio;
using Klondike.Engine.Storage;

namespace Klondike.Desktop;

/// <summary>What the table scene is built from that needs no window: the player's records, the pictures and the sounds.</summary>
internal sealed record TableAssets(ArtLibrary Art, IReadOnlyList<AudioClip> Clips)
{
    /// <summary>Reads the stored records, then paints the pictures while the sounds, begun at launch, are made on another core.</summary>
    public static TableAssets Load(PreferenceStore records, Task<IReadOnlyList<AudioClip>> sounds)
    {
        records.ReadFile();
        Preferences.Use(records);
        StartupClock.Mark("records");
        var art = ArtLibrary.Create();
        StartupClock.Mark("art");
        var clips = sounds.GetAwaiter().GetResult();
        StartupClock.Mark("sounds");
        return new TableAssets(art, clips);
    }
}
