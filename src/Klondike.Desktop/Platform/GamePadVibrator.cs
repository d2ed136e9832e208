/*
 * Answers a chain of bridge calls by running a game pad's motors at full strength for a given
 * time. Each handle gives out the next one, from player class to activity to vibrator, and the
 * vibrator's handle reaches Rumble. Rumble starts the motors, sets a deadline and registers the
 * object for ticks; the first tick at or past the deadline stops them and unregisters it. The
 * handles share their owner's one rumble.
 */
using System.Diagnostics;
using Klondike.Engine.Core;
using Klondike.Services.Platform;
using Microsoft.Xna.Framework.Input;

namespace Klondike.Desktop.Platform;

/// <summary>The desktop's side of the bridge: the vibrator is the rumble of the first connected game pad that has a motor.</summary>
internal sealed class GamePadVibrator : IPlatformBridge, ITickable
{
    private const int NoPad = -1;

    private int _rumblingPad = NoPad;
    /// <summary>
    /// In Stopwatch ticks; it counts only while a pad is rumbling.
    /// </summary>
    private long _stopAt;

    public IBridgeObject FindClass(string className)
    {
        if (className != BridgeNames.PlayerClass) throw new InvalidOperationException("Unknown class " + className + ".");
        return new Handle(this, Handle.Kind.PlayerClass);
    }

    public void Tick()
    {
        if (_rumblingPad == NoPad || Stopwatch.GetTimestamp() < _stopAt) return;
        StopRumble();
    }

    private static int FindPad()
    {
        // Asked afresh on each call, so the lowest-numbered pad with a motor at that moment wins.
        for (var i = 0; i < GamePad.MaximumGamePadCount; i++)
        {
            var caps = GamePad.GetCapabilities(i);
            if (caps.IsConnected && (caps.HasLeftVibrationMotor || caps.HasRightVibrationMotor)) return i;
        }
        return NoPad;
    }

    private void Rumble(long milliseconds)
    {
        var pad = FindPad();
        if (pad == NoPad) return;
        // Only one pad is remembered, so the old one must stop before its index is overwritten.
        if (_rumblingPad != NoPad && _rumblingPad != pad) StopRumble();
        if (!GamePad.SetVibration(pad, 1f, 1f)) return;
        _rumblingPad = pad;
        // A new rumble replaces the deadline, not extends it: 50 ms at 10,000,000 ticks a second
        // ends 500,000 ticks from now.
        _stopAt = Stopwatch.GetTimestamp() + milliseconds * Stopwatch.Frequency / 1000;
        // The frame loop's ticks end the rumble; a fixed-step host ticks every 16 ms.
        Runtime.Current.AddTickable(this);
    }

    private void StopRumble()
    {
        GamePad.SetVibration(_rumblingPad, 0f, 0f);
        _rumblingPad = NoPad;
        Runtime.Current.RemoveTickable(this);
    }

    private sealed class Handle(GamePadVibrator owner, Handle.Kind kind) : IBridgeObject
    {
        /// <summary>
        /// Closes this handle alone; a running rumble goes on to its deadline.
        /// </summary>
        private bool _released;

        public enum Kind
        {
            PlayerClass,
            Activity,
            Vibrator,
        }

        public IBridgeObject GetStatic(string field)
        {
            Check(Kind.PlayerClass, field == BridgeNames.CurrentActivity, field);
            return new Handle(owner, Kind.Activity);
        }

        public IBridgeObject CallObject(string method, string argument)
        {
            Check(Kind.Activity, method == BridgeNames.GetSystemService && argument == BridgeNames.VibratorService, method);
            return new Handle(owner, Kind.Vibrator);
        }

        public bool CallBool(string method)
        {
            Check(Kind.Vibrator, method == BridgeNames.HasVibrator, method);
            return FindPad() != NoPad;
        }

        public void Call(string method, long argument)
        {
            Check(Kind.Vibrator, method == BridgeNames.Vibrate, method);
            // Zero or less starts nothing and leaves a current rumble running.
            if (argument > 0) owner.Rumble(argument);
        }

        public void Dispose() => _released = true;

        private void Check(Kind expected, bool known, string member)
        {
            ObjectDisposedException.ThrowIf(_released, this);
            if (kind != expected || !known) throw new InvalidOperationException("No member " + member + " on " + kind + ".");
        }
    }
}
