/*
 * Checks which platform calls AudioService.Vibrate makes and in what order, using a FakeBridge
 * that records each call as text. The tests build the service through Make, call Vibrate once and
 * compare the recorded calls, and where it matters the captured log, with what is expected.
 * Objects are taken in the order class, activity, vibrator and released in reverse, whether the
 * device vibrates, has no vibrator or fails midway.
 */
using Klondike.Engine.Core;
using Klondike.Models;
using Klondike.Services;

namespace Klondike.Tests.Device;

public sealed class VibrationTests
{
    /// <summary>
    /// Listed in the order they are taken. ReleasedLastFirst must stay its exact mirror, because
    /// the failure test matches a prefix of this list with a tail of that one.
    /// </summary>
    private static readonly string[] Taken = ["take klondike.platform.Player", "take currentActivity", "take vibrator"];
    private static readonly string[] ReleasedLastFirst = ["release vibrator", "release currentActivity", "release klondike.platform.Player"];

    [Fact]
    public void With_haptics_off_the_bridge_is_not_touched()
    {
        var bridge = new FakeBridge();
        var service = Make(bridge);

        service.SetHaptics(false);
        service.Vibrate();

        Assert.Empty(bridge.Calls);
    }

    [Fact]
    public void A_vibrator_vibrates_30_ms_and_every_object_is_released_last_taken_first()
    {
        var bridge = new FakeBridge();
        using var log = new LogCapture();

        Make(bridge).Vibrate();

        Assert.Equal(
            [
                "FindClass(klondike.platform.Player)", "take klondike.platform.Player",
                "GetStatic(currentActivity)", "take currentActivity",
                "getSystemService(vibrator)", "take vibrator",
                "hasVibrator()", "vibrate(30)",
                .. ReleasedLastFirst,
            ],
            bridge.Calls);
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void Without_a_vibrator_nothing_vibrates_and_nothing_is_logged()
    {
        var bridge = new FakeBridge(hasVibrator: false);
        using var log = new LogCapture();

        Make(bridge).Vibrate();

        Assert.DoesNotContain("vibrate(30)", bridge.Calls);
        Assert.Equal(ReleasedLastFirst, bridge.Calls.Where(c => c.StartsWith("release", StringComparison.Ordinal)));
        Assert.Empty(log.Lines);
    }

    /// <summary>
    /// The number is how many objects are held when the named call throws: getSystemService fails
    /// with the class and the activity in hand, so 2.
    /// </summary>
    [Theory]
    [InlineData("FindClass", 0)]
    [InlineData("GetStatic", 1)]
    [InlineData("getSystemService", 2)]
    [InlineData("hasVibrator", 3)]
    [InlineData("vibrate", 3)]
    public void A_failing_bridge_is_warned_about_and_what_was_taken_is_released(string failAt, int taken)
    {
        var bridge = new FakeBridge(failAt: failAt);
        using var log = new LogCapture();

        Make(bridge).Vibrate();

        Assert.Equal(["Haptic feedback failed: " + failAt + " is broken"], log.Warnings);
        Assert.Equal(Taken.Take(taken), bridge.Calls.Where(c => c.StartsWith("take", StringComparison.Ordinal)));
        // With taken = 2, Skip(1) drops the vibrator and leaves the activity, then the class. With
        // 0, all three are skipped and no release is expected.
        Assert.Equal(ReleasedLastFirst.Skip(3 - taken), bridge.Calls.Where(c => c.StartsWith("release", StringComparison.Ordinal)));
    }

    private static AudioService Make(FakeBridge bridge)
    {
        Runtime.Reset();
        return new AudioService(new Audio.Config(), bridge);
    }
}
