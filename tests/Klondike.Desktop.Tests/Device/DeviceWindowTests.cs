/*
 * Tests sound, vibration and ads through the running window. The sound tests note the current
 * length of WaveOutput, play something and judge only what was added after that mark, so earlier
 * sound must have run out first. LoudFramesOf and Tone serve the comparison of one tone played on
 * a running device and on a paused one. The ad test drives an AdManager with a counting SDK and
 * counts pixels near known colours in fixed areas of its captures.
 */
using Klondike.Ads;
using Klondike.Ads.Sdk;
using Klondike.Desktop.Platform;
using Klondike.Engine.Audio;
using Klondike.Engine.Core;
using Klondike.Engine.Logging;
using Klondike.Engine.UI;
using Klondike.Models;
using Klondike.Services;
using Klondike.Sound;

namespace Klondike.Desktop.Tests.Device;

public sealed class DeviceWindowTests
{
    /// <summary>
    /// Red, green and blue bytes awaited in the ad captures: Gold for the banner and the close
    /// control, Ink for the strip along the bottom, Paper for the panel.
    /// </summary>
    private static readonly (int, int, int) Gold = (245, 194, 51);
    private static readonly (int, int, int) Ink = (26, 31, 41);
    private static readonly (int, int, int) Paper = (250, 247, 237);

    [WindowFact]
    public void Music_and_an_effect_reach_the_sound_output()
    {
        var window = GameWindow.Shared;
        AudioService? audio = null;
        window.Reset(() => audio = new AudioService(new Audio.Config { AudioClips = [.. SoundLibrary.Create()] }));
        window.WaitUntil(() => WaveOutput.Length > 0);
        Thread.Sleep(300);
        var quietFrom = WaveOutput.Length;
        Thread.Sleep(300);
        // With no sound asked for, the output must stay almost silent; only then do the peaks
        // above 1000 further down show that the clips were heard.
        Assert.InRange(WaveOutput.PeakSince(quietFrom), 0, 50);

        var musicFrom = WaveOutput.Length;
        window.Invoke(_ => audio!.PlayMusic(Audio.Music, 1f));
        Thread.Sleep(2500);
        var musicPeak = WaveOutput.PeakSince(musicFrom);
        window.Invoke(_ => audio!.StopMusic());
        // The effect is measured next, so the music has to be over, or its peak could pass for the
        // effect's.
        window.WaitUntil(() => !Runtime.Current.Scene.Find(AudioService.MusicObjectName)!.GetComponent<AudioSource>()!.IsPlaying);

        Thread.Sleep(300);
        var effectFrom = WaveOutput.Length;
        window.Invoke(_ => audio!.PlaySfx(Audio.SfxDraw, 1f));
        Thread.Sleep(600);
        var effectPeak = WaveOutput.PeakSince(effectFrom);

        Assert.True(musicPeak > 1000, "music peak " + musicPeak);
        Assert.True(effectPeak > 1000, "effect peak " + effectPeak);
    }

    [WindowFact]
    public void The_device_pauses_while_nothing_plays_and_a_sound_started_after_the_pause_plays_whole()
    {
        var window = GameWindow.Shared;
        window.Reset();
        var tone = Tone("whole", 0.25f, 8000);

        // The same tone on a device that mixes all along, then on one that was paused.
        var running = window.Invoke(_ => AudioEngine.Backend.Play(Tone("keeper", 0.1f, 0), 1f, true)!);
        var heard = LoudFramesOf(window, tone);
        // Without the silent loop nothing plays any more, so the device can pause before the
        // second measurement.
        window.Invoke(_ => running.Stop());
        window.WaitUntil(() => SoundEffectAudioBackend.DevicePaused);
        var heardAfterPause = LoudFramesOf(window, tone);
        window.WaitUntil(() => SoundEffectAudioBackend.DevicePaused);

        Assert.True(heard > 0.9f * tone.Samples.Length, "heard " + heard);
        // Compared with the first run, not with the clip's length: a start swallowed by the waking
        // device would shorten the span.
        Assert.InRange(heardAfterPause, heard - 2, heard + 2);
    }

    [WindowFact]
    public void Without_a_game_pad_vibrating_does_nothing_and_logs_nothing()
    {
        var window = GameWindow.Shared;
        window.Reset();
        // Opened after the reset, so that what the reset may log is not counted.
        using var log = new LogCapture();

        window.Invoke(_ => new AudioService(new Audio.Config(), new GamePadVibrator()).Vibrate());

        Assert.Empty(log.Lines);
    }

    [WindowFact]
    public void The_house_banner_and_a_rewarded_ad_show_in_the_window()
    {
        var window = GameWindow.Shared;
        var sdk = new CountingAdSdk(new AdSdkSettings { InitializationDelay = TimeSpan.FromMilliseconds(50), LoadDelay = TimeSpan.FromMilliseconds(50), AdSeconds = 0.5f });
        AdManager? ads = null;
        var granted = false;
        window.Reset(() =>
        {
            Runtime.Current.Scene.Wake();
            // Throws if anything asks for the game, so the test also shows that this way through
            // the ads needs none.
            var game = new Lazy<Game>(() => throw new InvalidOperationException("No game in this window."));
            ads = new GameObject("AdManager").AddComponent(new AdManager(game, sdk));
        });

        window.WaitUntil(() => sdk.LoadsAnswered == 2);
        window.WaitFrames(3);
        var withBanner = window.Capture();
        Screenshots.Save(withBanner, "device-banner.png");
        var width = withBanner.Width;
        var height = withBanner.Height;
        Assert.True(Pixels.Count(withBanner, 0, height - 4, width, 4, Ink, 12) > width * 3, "no strip along the bottom");
        // The banner's area is 320 by 50, centred, and ends 4 rows above the lower edge; more than
        // 8000 of its 16000 pixels must be gold, which leaves room for other colours.
        Assert.True(Pixels.Count(withBanner, width / 2 - 160, height - 54, 320, 50, Gold, 12) > 320 * 50 / 2, "no banner in the strip");

        window.Invoke(_ => ads!.ShowRewardedAd(() => granted = true));
        window.WaitFrames(3);
        var withAd = window.Capture();
        Screenshots.Save(withAd, "device-rewarded.png");
        Assert.True(Pixels.Count(withAd, 0, 0, 200, 200, (13, 15, 23), 16) > 200 * 200 * 9 / 10, "no backdrop over the window");
        Assert.True(Pixels.Count(withAd, width / 2 - 280, height / 2 - 170, 560, 340, Paper, 12) > 560 * 340 / 3, "no panel in the middle");
        Assert.True(Pixels.Count(withAd, width - 174, 24, 150, 54, Gold, 12) > 150 * 54 / 2, "no close control at the top right");

        // The reward is earned when the countdown runs out and granted once the ad is closed.
        window.WaitUntil(() => Runtime.Current.Persistent.Find("AdOverlay")!.GetComponentsInChildren<Label>().Any(l => l.Text == sdk.Showing!.DoneCaption));
        // The countdown is over but the ad is still open, so nothing may be granted yet.
        Assert.False(window.Invoke(_ => granted));
        window.Invoke(_ => sdk.Showing!.Close());
        window.WaitUntil(() => granted);
        window.WaitFrames(3);
        var closed = window.Capture();
        Assert.True(Pixels.Count(closed, 0, 0, 200, 200, (13, 15, 23), 16) < 100, "the ad stayed on the window");
        window.Reset();
    }

    // Plays the clip and returns how many sample frames of the output it spans, from its first loud one to its last.
    private static int LoudFramesOf(GameWindow window, AudioClip clip)
    {
        var from = WaveOutput.Length;
        var (voice, keeper) = window.Invoke(_ =>
        {
            var voice = AudioEngine.Backend.Play(clip, 1f, false)!;
            // A silent loop keeps the device mixing until the clip has surely reached the file.
            var keeper = AudioEngine.Backend.Play(Tone("keeper", 0.1f, 0), 1f, true)!;
            return (voice, keeper);
        });
        Assert.False(SoundEffectAudioBackend.DevicePaused);
        window.WaitUntil(() => !voice.IsPlaying);
        // One frame takes two bytes per channel, and 64 KiB are added as margin. A clip of 11,000
        // samples on two channels gives 44,000 + 65,536 = 109,536 bytes past the mark.
        var written = from + clip.Samples.Length * WaveOutput.Channels * 2L + 64 * 1024;
        window.WaitUntil(() => WaveOutput.Length >= written);
        window.Invoke(_ => keeper.Stop());
        var (first, last) = WaveOutput.LoudSpanSince(from, 1000);
        return last - first;
    }

    private static AudioClip Tone(string name, float seconds, float amplitude)
    {
        var samples = new short[(int)(WaveOutput.SampleRate * seconds)];
        // Each sample advances the sine by 0.06 radians, about 105 samples a period. At amplitude
        // 8000, sample 2 reaches 957 and sample 3 reaches 1432, the first above the loud limit of
        // 1000; amplitude 0 gives silence.
        for (var i = 0; i < samples.Length; i++) samples[i] = (short)(MathF.Sin(i * 0.06f) * amplitude);
        return new AudioClip(name, samples, WaveOutput.SampleRate, 1);
    }
}
