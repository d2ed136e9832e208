using Klondike.Engine.Audio;

namespace Klondike.Models;

/// <summary>The keys by which the audio service finds a clip.</summary>
public static class Audio
{
    public const string Music = "Music";
    public const string SfxShuffle = "shuffling-cards-1";
    public const string SfxDeal = "Deal";
    public const string SfxDraw = "Draw";
    public const string SfxHint = "mixkit-game-magic-hint-962";
    public const string SfxClick = "button";
    public const string SfxError = "Error";

    /// <summary>The volume at which the music plays.</summary>
    public const float MusicVolume = 0.3333f;

    /// <summary>The clip list; it holds one clip named as each key.</summary>
    public sealed class Config
    {
        public List<AudioClip> AudioClips { get; set; } = [];
    }
}
