/*
 * Checks the life of a single tween: reading its start, stepping, pausing, looping, restarting,
 * completing and being killed, plus the order in which the runtime applies several of them. A
 * tween takes its start value on its first step, not on creation, and when done it is removed
 * unless SetAutoKill(false) keeps it. Many tests drive _value through TweenValue with linear
 * easing, so that expected values follow from the frame count divided by 16. Runtime.Reset gives
 * each test case a fresh runtime.
 */
using Klondike.Engine.Core;
using Klondike.Engine.Tweening;

namespace Klondike.Engine.Tests.Tweening;

public sealed class TweenTests
{
    // A sixteenth of a second is exact in binary, so elapsed times and linear values compare exactly.
    private const float Dt = 1f / 16f;

    private readonly Runtime _runtime = Runtime.Reset();

    private float _value;

    private void Frames(int count, float dt = Dt)
    {
        for (var i = 0; i < count; i++) _runtime.Frame(dt);
    }

    private Tweener<float> TweenValue(float end, float duration) =>
        Tweens.To(() => _value, v => _value = v, end, duration).SetEase(Ease.Linear);

    [Fact]
    public void A_tween_reads_its_start_when_it_first_runs_lands_exactly_on_its_end_and_is_then_removed()
    {
        _value = 0.3f;
        var tween = TweenValue(0.7f, 1f);
        // Changed between creation and the first frame, so the tween must run from 0.1; halfway to
        // 0.7 that is 0.1 + 0.6 * 0.5 = 0.4.
        _value = 0.1f;

        Frames(8);
        Assert.Equal(0.1f + 0.6f * 0.5f, _value, 6);
        Assert.Equal(0.5f, tween.Elapsed);

        Frames(8);
        Assert.Equal(0.7f, _value);
        Assert.True(tween.IsComplete);
        Assert.False(tween.IsActive);
        Assert.Equal(0, _runtime.Tweens.Count);
    }

    [Fact]
    public void Kept_fades_restart_from_the_start_they_first_read_and_a_restart_after_moving_rewinds()
    {
        // The music's two kept fades: a fade-in that plays the source on rewind, a fade-out that stops it.
        var volume = 0.6f;
        var playing = true;
        var rewinds = 0;
        var fadeIn = Tweens.To(() => volume, v => volume = v, 0.8f, 2f).SetEase(Ease.InQuad).SetAutoKill(false)
            .OnRewind(() => { rewinds++; playing = true; });
        // Paused before its first frame, the fade-in has not yet read a start value; it will do so
        // only after the restart below.
        fadeIn.Pause();
        var fadeOut = Tweens.To(() => volume, v => volume = v, 0f, 2f).SetEase(Ease.OutQuad).SetAutoKill(false)
            .OnComplete(() => playing = false);

        Frames(40);
        Assert.False(playing);
        Assert.True(fadeOut.IsComplete);
        // Complete but still active: a kept tween stays registered so that it can be restarted.
        Assert.True(fadeOut.IsActive);
        Assert.Equal(0f, fadeIn.Elapsed);

        // Play again: the fade-out pauses, the fade-in that never ran restarts and plays the source.
        fadeOut.Pause();
        fadeIn.Restart();
        Assert.Equal(1, rewinds);
        Assert.True(playing);
        Frames(16);
        // The fade-in first runs when the volume is 0, and InQuad at half time is 0.25, hence a
        // quarter of 0.8.
        Assert.Equal(0.8f * 0.25f, volume, 5);
        Frames(16);
        Assert.Equal(0.8f, volume);

        // Stop: the completed fade-out restarts from the volume it first ran at, and stops the source again.
        volume = 0.5f;
        fadeOut.Restart();
        Assert.Equal(0.6f, volume);
        Frames(32);
        Assert.False(playing);

        // Play in the middle of a fade-in: rewinding a fade that moved fires the action; restarting at its start does not.
        fadeIn.Restart();
        Frames(8);
        fadeIn.Restart();
        fadeIn.Restart();
        // The action fired for the restart before the first run, the one after completion and the
        // one in mid-fade. The last restart finds the fade at its start and adds none.
        Assert.Equal(3, rewinds);
        Assert.Equal(0f, volume);
    }

    [Fact]
    public void A_paused_tween_holds_its_value_until_it_plays_again()
    {
        var tween = TweenValue(1f, 1f);
        Frames(4);
        tween.Pause();
        Assert.False(tween.IsPlaying);
        Frames(10);
        Assert.Equal(0.25f, _value);

        tween.Play();
        // Four more frames go from 0.25 to 0.5, so the ten paused frames are not caught up.
        Frames(4);
        Assert.Equal(0.5f, _value);
    }

    [Fact]
    public void A_new_end_value_taken_from_the_current_value_runs_the_full_duration_without_a_jump()
    {
        var tween = TweenValue(10f, 1f).SetAutoKill(false);
        Frames(8);
        Assert.Equal(5f, _value);

        // The current 5 becomes the start and the clock goes back to zero: the first frame adds 16
        // / 16 = 1, and the full 16 frames are needed to reach 21.
        tween.ChangeEndValue(21f, snapStartValue: true);
        Assert.Equal(5f, tween.StartValue);
        Frames(1);
        Assert.Equal(6f, _value);
        Frames(15);
        Assert.Equal(21f, _value);
        Assert.True(tween.IsComplete);

        // A completed kept tween given new values and restarted flies again from where the value is.
        _value = 3f;
        // On a completed tween this only sets the values; Restart sets it going. Halfway from 3 to
        // -5 is -1.
        tween.ChangeEndValue(-5f, snapStartValue: true);
        tween.Restart();
        Assert.Equal(3f, _value);
        Frames(8);
        Assert.Equal(-1f, _value);

        // Here both ends are given, so the current value of -1 is ignored and Restart writes 100
        // at once.
        tween.ChangeValues(100f, 200f);
        tween.Restart();
        Assert.Equal(100f, _value);
        Frames(16);
        Assert.Equal(200f, _value);
    }

    [Fact]
    public void Yoyo_loops_play_back_and_forth_and_fire_the_step_action_at_each_loop_end()
    {
        var steps = new List<float>();
        var completes = 0;
        // The duration is per loop, 8 frames each. After 10 frames the way back is a quarter done,
        // giving 0.75, and the second loop ends at 0, where the tween completes. The step action
        // runs after the value of the loop's end is written, so it records 1 and then 0.
        TweenValue(1f, 0.5f).SetLoops(2, LoopType.Yoyo)
            .OnStepComplete(() => steps.Add(_value))
            .OnComplete(() => completes++);

        Frames(4);
        Assert.Equal(0.5f, _value);
        Frames(4);
        Assert.Equal([1f], steps);
        Frames(2);
        Assert.Equal(0.75f, _value);
        Frames(6);
        Assert.Equal([1f, 0f], steps);
        Assert.Equal(1, completes);
        Assert.Equal(0f, _value);
    }

    [Fact]
    public void Endless_yoyo_loops_never_complete_and_count_every_loop_end()
    {
        var steps = 0;
        var yoyo = TweenValue(1f, 0.25f).SetLoops(-1, LoopType.Yoyo).OnStepComplete(() => steps++);

        // A loop takes 4 frames, so 45 frames are 11 loops and one frame. The twelfth loop runs
        // backwards, and a quarter of the way down from 1 is 0.75.
        Frames(45);

        Assert.True(yoyo.IsPlaying);
        Assert.Equal(11, steps);
        Assert.Equal(11, yoyo.CompletedLoops);
        Assert.Equal(0.75f, _value);
    }

    [Fact]
    public void Restart_loops_go_back_to_the_start_at_each_loop()
    {
        var values = new List<float>();
        TweenValue(1f, 0.25f).SetLoops(2).OnUpdate(() => values.Add(_value));

        Frames(8);

        // At the inner loop end the value already belongs to the next loop, so the fourth frame
        // shows 0 and not 1. Only the final end shows 1.
        Assert.Equal([0.25f, 0.5f, 0.75f, 0f, 0.25f, 0.5f, 0.75f, 1f], values);
    }

    /// <summary>
    /// Completing on kill writes the end value and fires OnComplete; a plain kill leaves the value
    /// at 0.5 and skips it. The kill action fires once either way, and the frames that follow
    /// change nothing.
    /// </summary>
    [Theory]
    [InlineData(false, 0.5f, 0)]
    [InlineData(true, 1f, 1)]
    public void Killing_stops_where_the_tween_stands_or_first_brings_it_to_its_end(bool complete, float expected, int completions)
    {
        var completed = 0;
        var killed = 0;
        var tween = TweenValue(1f, 1f).OnComplete(() => completed++).OnKill(() => killed++);
        Frames(8);

        tween.Kill(complete);
        Frames(8);

        Assert.Equal(expected, _value);
        Assert.Equal(completions, completed);
        Assert.Equal(1, killed);
        Assert.False(tween.IsActive);
    }

    [Fact]
    public void Killing_by_target_stops_only_that_targets_tweens_and_completing_never_started_ones_reads_them_first()
    {
        var owner = new object();
        var other = 0f;
        _value = 2f;
        var first = TweenValue(4f, 1f).SetTarget(owner);
        var second = Tweens.To(() => other, v => other = v, 1f, 1f).SetTarget(owner).SetDelay(0.5f);
        // Writes the same value as the first tween but has another target, so it shows that tweens
        // are chosen by target and not by what they write.
        var foreign = TweenValue(9f, 1f).SetTarget(new object());
        Assert.True(Tweens.IsTweening(owner));

        // No frame has run, and the second tween is even waiting out a delay, yet both are taken
        // to their ends and counted.
        Assert.Equal(2, Tweens.Kill(owner, complete: true));

        Assert.Equal(4f, _value);
        Assert.Equal(1f, other);
        Assert.False(first.IsActive || second.IsActive);
        Assert.True(foreign.IsActive);
        Assert.False(Tweens.IsTweening(owner));
        Assert.Equal(0, Tweens.Kill(owner));
    }

    [Fact]
    public void Of_two_tweens_writing_one_value_the_later_started_is_applied_last_each_frame()
    {
        // A pop and a pulse of one scale, started together: the pulse shows, starting from the pop's first frame.
        _value = 0f;
        var pop = TweenValue(1f, 1f).SetAutoKill(false);
        var pulse = TweenValue(2f, 1f).SetLoops(-1, LoopType.Yoyo);

        Frames(1);
        // In the first frame the pop writes 1/16 before the pulse takes its first step, so the
        // pulse reads that as its start.
        Assert.Equal(1f / 16f, pulse.StartValue);
        Frames(3);
        Assert.Equal(1f / 16f + (2f - 1f / 16f) * 0.25f, _value, 6);

        // Restarting the earlier one does not move it after the later one.
        pop.Restart();
        Frames(1);
        // The pulse is still applied last and hides the restarted pop: five frames in, it shows
        // 5/16 of its own way from 1/16 to 2.
        Assert.Equal(1f / 16f + (2f - 1f / 16f) * 5f / 16f, _value, 6);
    }

    [Fact]
    public void Real_time_tweens_ignore_the_time_scale_and_game_time_tweens_follow_it()
    {
        var game = 0f;
        Time.TimeScale = 0.4f;
        Tweens.To(() => game, v => game = v, 1f, 1f).SetEase(Ease.Linear);
        // This tween speeds up the game clock while the others run. It counts real time itself, as
        // it would otherwise be slowed by the very scale it changes.
        Tweens.To(() => Time.TimeScale, v => Time.TimeScale = v, 1f, 1.5f).SetEase(Ease.Linear).SetUpdate(true);
        var real = TweenValue(1f, 1f).SetUpdate(true);

        Frames(60, 1f / 60f);
        Assert.True(real.IsComplete);
        Assert.Equal(1f, _value);
        // After 1 of 1.5 seconds the scale is 0.4 + 0.6 * 2/3 = 0.8. It averaged about 0.6 on the
        // way, so the game-time tween has covered about 0.6 of its second.
        Assert.InRange(Time.TimeScale, 0.79f, 0.81f);
        Assert.InRange(game, 0.55f, 0.65f);

        Frames(31, 1f / 60f);
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void A_delay_holds_the_start_and_the_first_step_then_covers_the_rest_of_the_frame()
    {
        var plays = 0;
        _value = 5f;
        TweenValue(9f, 1f).SetDelay(0.5f).OnPlay(() => plays++);
        Frames(7);
        // Changed during the delay, which lasts 8 frames: the start is read only when the delay is
        // over, so the tween runs from 1 and not from 5.
        _value = 1f;
        Assert.Equal(0, plays);

        Frames(2);
        Assert.Equal(1, plays);
        // Nine frames are one past the delay, so a sixteenth of the distance from 1 to 9 is
        // covered.
        Assert.Equal(1f + 8f / 16f, _value);
    }

    [Fact]
    public void A_relative_end_is_added_to_the_start_read_at_the_first_step()
    {
        _value = 3f;
        TweenValue(20f, 0.5f).SetRelative();
        // The end becomes 10 + 20 = 30; adding to the value at creation would give 23.
        _value = 10f;
        Frames(8);
        Assert.Equal(30f, _value);
    }

    [Fact]
    public void Tweens_made_during_the_update_join_the_next_frame_and_kills_take_effect_after_the_walk()
    {
        var chained = 0f;
        Tweener<float>? next = null;
        var victim = Tweens.To(() => 0f, _ => { }, 1f, 1f);
        // Lasts exactly one frame, so its completion action creates one tween and kills another
        // while the runtime is still walking its list.
        TweenValue(1f, Dt).OnComplete(() =>
        {
            next = Tweens.To(() => chained, v => chained = v, 1f, 4 * Dt).SetEase(Ease.Linear);
            victim.Kill();
        });

        Frames(1);
        Assert.NotNull(next);
        Assert.Equal(0f, chained);
        Assert.False(victim.IsActive);
        // The killed and the completed tween are both gone after the frame, leaving the new one,
        // which has not moved yet. Its first step in the next frame covers a quarter of its four
        // frames.
        Assert.Equal(1, _runtime.Tweens.Count);

        Frames(1);
        Assert.Equal(0.25f, chained);
    }

    [Fact]
    public void A_failing_setter_kills_its_tween_with_an_error_and_a_failing_action_is_logged_while_others_go_on()
    {
        using var log = new LogCapture();
        var broken = Tweens.To(() => 0f, _ => throw new InvalidOperationException("setter broke"), 1f, 1f);
        var noisy = TweenValue(1f, 0.25f).OnComplete(() => throw new InvalidOperationException("action broke"));
        var other = 0f;
        // Created last, so it can reach its end only if neither failure cuts the frame short.
        Tweens.To(() => other, v => other = v, 1f, 0.25f).SetEase(Ease.Linear);

        Frames(4);

        Assert.False(broken.IsActive);
        // An action that throws does not undo the completion, whereas a failing setter ends its
        // tween.
        Assert.True(noisy.IsComplete);
        Assert.Equal(1f, other);
        Assert.Contains(log.Errors, e => e.Contains("setter broke", StringComparison.Ordinal));
        Assert.Contains(log.Errors, e => e.Contains("action broke", StringComparison.Ordinal));
    }

    [Fact]
    public void A_tween_of_a_destroyed_object_is_killed_without_writing_to_it()
    {
        var obj = new GameObject("card");
        var tween = obj.Transform.TweenLocalMoveX(5f, 1f);
        Frames(2);
        var x = obj.Transform.LocalPosition.X;

        GameObject.DestroyImmediate(obj);
        Frames(2);

        // The object's end is noticed by the runtime, without an explicit kill, and the position
        // stays as it was when the object was destroyed.
        Assert.False(tween.IsActive);
        Assert.Equal(x, obj.Transform.LocalPosition.X);
    }

    [Fact]
    public void Unset_easing_follows_the_one_default_of_the_game()
    {
        Assert.Equal(Ease.OutQuad, Tweens.DefaultEase);
        Tweens.To(() => _value, v => _value = v, 1f, 1f);
        Frames(8);
        // OutQuad at half time: 1 - 0.5 * 0.5 = 0.75.
        Assert.Equal(0.75f, _value);

        Tweens.DefaultEase = Ease.Linear;
        Frames(4);
        Assert.Equal(Ease.Linear, Tweens.DefaultEase);
        // The same number for another reason: 12 of 16 frames are 0.75 on a linear curve, while
        // OutQuad would give 0.9375. A running tween without an ease of its own therefore follows
        // a change of the default.
        Assert.Equal(0.75f, _value);
    }
}
