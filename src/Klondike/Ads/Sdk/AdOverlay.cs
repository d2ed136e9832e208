/*
 * Builds the window a SimulatedFullScreenAd shows and runs its countdown. The ad calls Open, which
 * lays out the views and starts the CountDown coroutine; when time runs out, Finish changes the
 * texts and calls the ad back. The close button only asks the ad to close, and the ad then calls
 * Remove, so the overlay stays up after the countdown until the ad takes it down.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Klondike.Engine.Core;
using Klondike.Engine.UI;

namespace Klondike.Ads.Sdk;

/// <summary>
/// A full-window advertisement: it blocks the game's taps, counts down in real time and offers a close control.
/// The countdown waits for each whole second, so a frame loop that rests meanwhile still shows it on time.
/// </summary>
internal sealed class AdOverlay : Behaviour
{
    public const string ObjectName = "AdOverlay";
    public const int SortingOrder = 30000;
    public const string CloseText = "CLOSE  X";

    /// <summary>
    /// Holds "0" to "59", so the index equals the second; ShowSecond formats 60 and above itself.
    /// </summary>
    private static readonly string[] Seconds = MakeSecondTexts(60);

    private SimulatedFullScreenAd _ad = null!;
    private Label _countdown = null!;
    private Label _caption = null!;
    private double _endsAt;
    /// <summary>
    /// Starts at -1, which CountDown never passes, so the first ShowSecond call writes its text.
    /// </summary>
    private int _shownSecond = -1;
    private bool _finished;

    public static AdOverlay Open(SimulatedFullScreenAd ad, float seconds)
    {
        var root = AdViews.Canvas(ObjectName, SortingOrder, takesTaps: true);
        AdViews.Image(UiRect.Stretch("Backdrop", root.Transform), new Color(0.05f, 0.06f, 0.09f, 0.94f), raycastTarget: true);

        var panel = UiRect.At("Panel", root.Transform, new Vector2(0.5f), Vector2.Zero, new Vector2(560f, 340f));
        AdViews.Image(panel, AdViews.Paper);
        var band = UiRect.Between("Band", panel, new Vector2(0f, 1f), Vector2.One, new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(0f, 70f));
        AdViews.Image(band, AdViews.Gold);
        AdViews.Label(band, ad.Title, 32f, AdViews.Ink, FontStyles.Bold);
        var count = UiRect.At("Countdown", panel, new Vector2(0.5f), new Vector2(0f, 10f), new Vector2(520f, 110f));
        var countdown = AdViews.Label(count, "", 88f, AdViews.Ink, FontStyles.Bold);
        var text = UiRect.At("Caption", panel, new Vector2(0.5f, 0f), new Vector2(0f, 36f), new Vector2(520f, 50f), new Vector2(0.5f, 0f));
        var caption = AdViews.Label(text, ad.CountdownCaption, 22f, AdViews.Ink);

        var close = UiRect.At("Close", root.Transform, Vector2.One, new Vector2(-24f, -24f), new Vector2(150f, 54f), Vector2.One);
        AdViews.Image(close, AdViews.Gold, raycastTarget: true);
        AdViews.Label(close, CloseText, 22f, AdViews.Ink, FontStyles.Bold);
        var button = close.GameObject.AddComponent<Button>();

        // A fixed end on the real clock keeps late frames from adding up, and the ad's time scale
        // of 0 does not stop it. Negative seconds count as 0.
        var overlay = new AdOverlay
        {
            _ad = ad,
            _countdown = countdown,
            _caption = caption,
            _endsAt = Time.RealTime + MathF.Max(0f, seconds),
        };
        button.OnClick.AddListener(overlay.OnClose);
        root.AddComponent(overlay);
        // Started last, because with 0 seconds the first step goes straight to Finish, which needs
        // the labels and the ad.
        overlay.StartCoroutine(overlay.CountDown());
        return overlay;
    }

    public void Remove()
    {
        // Ends the CountDown loop at its next check, so an ad closed early does not get
        // OnCountdownFinished.
        _finished = true;
        if (IsAttached) GameObject.Destroy(GameObject);
    }

    private IEnumerator CountDown()
    {
        while (!_finished)
        {
            var remaining = _endsAt - Time.RealTime;
            if (remaining <= 0d)
            {
                Finish();
                yield break;
            }

            // Rounds up and waits only for the fraction: with 4.3 left it shows 5 and waits 0.3;
            // with 4.0 left it shows 4 and waits 1.
            var second = (int)Math.Ceiling(remaining);
            ShowSecond(second);
            yield return new WaitForSecondsRealtime((float)(remaining - (second - 1)));
        }
    }

    private void ShowSecond(int second)
    {
        // A wait that ends slightly early yields the same second again, which needs no new text.
        if (second == _shownSecond) return;
        _shownSecond = second;
        _countdown.Text = second < Seconds.Length ? Seconds[second] : second.ToString(CultureInfo.InvariantCulture);
    }

    private void Finish()
    {
        _finished = true;
        _countdown.Text = Seconds[0];
        _caption.Text = _ad.DoneCaption;
        // Comes after the texts, since a rewarded ad runs its caller's callback from here.
        _ad.OnCountdownFinished();
    }

    private void OnClose() => _ad.Close();

    private static string[] MakeSecondTexts(int count)
    {
        var texts = new string[count];
        for (var i = 0; i < count; i++) texts[i] = i.ToString(CultureInfo.InvariantCulture);
        return texts;
    }
}
