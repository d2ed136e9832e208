/*
 * Checks timelines, which are sequences that place tweens one after another, side by side or at
 * set times, and then drive them as one. Append adds at the end, Join shares the start of the
 * tween before it, and Insert takes an absolute time. A tween handed to a sequence leaves the
 * runtime's own list and moves only with its owner. Frames last a sixteenth of a second, which is
 * exact in binary, so most expected values are compared without tolerance.
 */
using System.Numerics;
using Klondike.Engine.Core;
using Klondike.Engine.Tweening;

namespace Klondike.Engine.Tests.Tweening;

public sealed class TimelineTests
{
    private const float Dt = 1f / 16f;

    private readonly Runtime _runtime = Runtime.Reset();

    private void Frames(int count)
    {
        for (var i = 0; i < count; i++) _runtime.Frame(Dt);
    }

    [Fact]
    public void A_toast_timeline_fades_in_with_a_joined_relative_rise_holds_then_fades_out()
    {
        var alpha = 0.25f;
        var box = new GameObject("box", ui: true).RectTransform!;
        var done = 0;
        var owner = new object();
        var sequence = Tweens.Sequence().SetTarget(owner)
            .Append(Tweens.To(() => alpha, a => alpha = a, 1f, 0.25f).SetEase(Ease.Linear))
            .Join(box.TweenAnchorPos(new Vector2(0f, 20f), 0.25f).SetRelative().SetEase(Ease.Linear))
            .AppendInterval(2f)
            .Append(Tweens.To(() => alpha, a => alpha = a, 0f, 0.5f).SetEase(Ease.Linear))
            .OnComplete(() => done++);
        // The joined rise adds no length: 0.25 for the fade-in, 2 for the hold and 0.5 for the
        // fade-out.
        Assert.Equal(2.75f, sequence.Duration);
        // Set after the timeline was built, since the relative rise takes its start when it first
        // runs.
        box.AnchoredPosition = new Vector2(0f, 0f);

        Frames(2);
        Assert.Equal(0.25f + 0.75f * 0.5f, alpha);
        Assert.Equal(new Vector2(0f, 10f), box.AnchoredPosition);

        // Frame 36 is 2.25 seconds in, the very end of the hold, so the fade-out has not yet
        // changed anything.
        Frames(34);
        Assert.Equal(1f, alpha);
        Assert.Equal(new Vector2(0f, 20f), box.AnchoredPosition);

        // The fade-out starts from what the fade-in left, read when the timeline reaches it.
        Frames(4);
        Assert.Equal(0.5f, alpha);
        Frames(4);
        Assert.Equal(0f, alpha);
        Assert.Equal(1, done);
        Assert.False(sequence.IsActive);
    }

    [Fact]
    public void A_timeline_owns_its_tweens_so_pausing_or_killing_it_stops_them()
    {
        var value = 0f;
        var child = Tweens.To(() => value, v => value = v, 1f, 1f).SetEase(Ease.Linear);
        var sequence = Tweens.Sequence().Append(child);
        // Only the sequence is counted, because appending took the child out of the runtime's
        // list.
        Assert.Equal(1, _runtime.Tweens.Count);

        Frames(4);
        sequence.Pause();
        Frames(4);
        Assert.Equal(0.25f, value);

        // Restarting an owned tween has no effect: the value neither jumps back to 0 nor moves
        // while the owner is paused.
        child.Restart();
        Frames(1);
        Assert.Equal(0.25f, value);

        // Completing the owner takes its child to the end value as well, from 0.25 straight to 1.
        sequence.Kill(complete: true);
        Assert.Equal(1f, value);
        Assert.False(child.IsActive);
    }

    [Fact]
    public void Inserted_tweens_run_at_their_times_and_a_jump_over_them_still_completes_them()
    {
        var events = new List<string>();
        var a = 0f;
        var b = 0f;
        // The later tween is inserted first on purpose: play order follows the times, with a at 0
        // to 0.25 and b at 0.5 to 0.75.
        Tweens.Sequence()
            .Insert(0.5f, Tweens.To(() => b, v => b = v, 1f, 0.25f).OnComplete(() => events.Add("b")))
            .Insert(0f, Tweens.To(() => a, v => a = v, 1f, 0.25f).OnComplete(() => events.Add("a")))
            .OnComplete(() => events.Add("end"));

        Frames(4);
        Assert.Equal(["a"], events);
        Assert.Equal(0f, b);

        // One long frame leaps from 0.25 to 1.25, past b's whole span and the end. Still, b is
        // started and finished, and its action fires before the timeline's own.
        _runtime.Frame(1f);
        Assert.Equal(["a", "b", "end"], events);
        Assert.Equal(1f, b);
    }

    [Fact]
    public void Restarting_a_kept_timeline_rewinds_its_tweens_to_their_start_values_and_replays_them()
    {
        // A row's pop-in: a wait, then each suit scales up from 0 and punches.
        var suits = new[] { new GameObject("s0").Transform, new GameObject("s1").Transform };
        var calls = 0;
        // Without SetAutoKill(false) the finished timeline would be removed and could not restart.
        // Its spans are: wait to 0.25, first suit scales to 0.375 and punches to 0.5, second suit
        // scales to 0.625 and punches to 0.75.
        var sequence = Tweens.Sequence().SetAutoKill(false).AppendInterval(0.25f).OnComplete(() => calls++);
        foreach (var suit in suits)
        {
            suit.LocalScale = Vector3.Zero;
            sequence.Append(suit.TweenScale(Vector3.One, 0.125f).SetEase(Ease.InCubic));
            sequence.Append(suit.TweenPunchScale(new Vector3(0.5f), 0.125f, 10, 1f).SetEase(Ease.OutCubic));
        }

        // Six frames are 0.375 seconds, just where the first suit's scale-up ends and before the
        // second one's begins.
        Frames(6);
        Assert.Equal(Vector3.One, suits[0].LocalScale);
        Assert.Equal(Vector3.Zero, suits[1].LocalScale);
        Frames(6);
        Assert.True(sequence.IsComplete);
        Assert.Equal(Vector3.One, suits[1].LocalScale);

        sequence.Restart();
        Assert.Equal(Vector3.Zero, suits[0].LocalScale);
        Assert.Equal(Vector3.Zero, suits[1].LocalScale);
        // Five frames are 0.3125 seconds, halfway through the first scale-up, where InCubic gives
        // 0.5 cubed = 0.125.
        Frames(5);
        Assert.Equal(new Vector3(0.125f), suits[0].LocalScale);
        Frames(7);
        Assert.Equal(Vector3.One, suits[1].LocalScale);
        Assert.Equal(2, calls);
    }

    [Fact]
    public void A_card_fan_timeline_turns_each_card_about_its_own_axis_and_replays_from_the_set_angle()
    {
        var cards = new[] { new GameObject("c1").Transform, new GameObject("c2").Transform };
        var sequence = Tweens.Sequence().SetAutoKill(false);
        for (var i = 0; i < cards.Length; i++)
        {
            cards[i].LocalEulerAngles = new Vector3(0f, 0f, 37.5f);
            // All cards start together, but card i turns by -25 * (i + 1) degrees over 0.5 * (i +
            // 1) seconds. The second goes from 37.5 by -50 to -12.5 in one second.
            sequence.Insert(0f, cards[i].TweenLocalRotate(new Vector3(0f, 0f, -25f * (i + 1)), 0.5f * (i + 1), RotateMode.LocalAxisAdd).SetEase(Ease.Linear));
        }

        Frames(16);
        Assert.Equal(new Vector3(0f, 0f, 12.5f), cards[0].LocalEulerAngles);
        Assert.Equal(new Vector3(0f, 0f, -12.5f), cards[1].LocalEulerAngles);

        sequence.Restart();
        Assert.Equal(new Vector3(0f, 0f, 37.5f), cards[1].LocalEulerAngles);
        // Half a second is half of the second card's turn: 37.5 - 25 = 12.5. A replay that added
        // to the angle left by the first run would miss this.
        Frames(8);
        Assert.Equal(new Vector3(0f, 0f, 12.5f), cards[1].LocalEulerAngles);
    }

    [Fact]
    public void Tweens_that_already_run_or_belong_to_a_timeline_are_refused_with_an_error()
    {
        using var log = new LogCapture();
        var value = 0f;
        var running = Tweens.To(() => value, v => value = v, 1f, 1f);
        Frames(1);
        var owned = Tweens.To(() => value, v => value = v, 1f, 1f);
        var first = Tweens.Sequence().Append(owned);
        // Both appends are refused, one because the tween has already run and one because first
        // owns it. Each refusal logs an error and adds no length, so second stays at 0 while first
        // keeps its second.
        var second = Tweens.Sequence().Append(running).Append(owned);

        Assert.Equal(1f, first.Duration);
        Assert.Equal(0f, second.Duration);
        Assert.Equal(2, log.Errors.Count());
    }
}
