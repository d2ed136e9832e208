using System.Globalization;
using Klondike.Engine.Core;
using Klondike.Engine.UI;
using Klondike.Models;

namespace Klondike.Presenters.UI;

/// <summary>One row of the leaderboard: rank tag, score, time, moves and date in two lines of markup.</summary>
public sealed class LeaderboardItemPresenter : Behaviour
{
    public const string FirstLineFormat = "<align=center><color={0}><b>{1}</b></color>   <color=#FFFFFF><b>{2:N0}</b></color> <size=50%>PTS</size>\n";
    public const string SecondLineFormat = "<color=#333333><size=60%>{0}   •   {1}m   •   {2}</size></color></align>";
    public const string TimeFormat = "{0:00}:{1:00}";

    private static readonly string[] Tags = ["1ST", "2ND", "3RD"];
    private static readonly string[] TagColors = ["#FFCC00", "#C0C0C0", "#FF8800"];
    private const string OtherTagColor = "#FFFFFF";

    private Label _label = null!;
    private RectTransform? _rect;

    private RectTransform? Rect => _rect ??= IsAttached ? GameObject.RectTransform : null;

    /// <summary>Hands the row the label the scene builder made for it, before the scene wakes.</summary>
    internal void SetLabel(Label label) => _label = label;

    /// <summary>Fills and shows the row for the entry at its place, counted from 0; no entry hides it.</summary>
    public void Initialize(Leaderboard.Item? item, int index)
    {
        if (item is null)
        {
            SetVisibility(false);
            return;
        }

        _label.Text = Text(item, index);
        SetVisibility(true);
    }

    /// <summary>Sets the row's width, keeping its height.</summary>
    public void SetWidth(float width) => Rect?.SetSizeWithCurrentAnchors(RectTransform.Axis.Horizontal, width);

    public static string Text(Leaderboard.Item item, int index)
    {
        var culture = CultureInfo.CurrentCulture;
        var tag = index < Tags.Length ? Tags[index] : string.Format(culture, "#{0}", index + 1);
        var color = index < TagColors.Length ? TagColors[index] : OtherTagColor;
        var time = string.Format(culture, TimeFormat, item.TimeSeconds / 60, item.TimeSeconds % 60);
        return string.Format(culture, FirstLineFormat, color, tag, item.Points)
            + string.Format(culture, SecondLineFormat, time, item.Moves, item.Date);
    }

    protected override void Awake() => _rect = GameObject.RectTransform;

    private void SetVisibility(bool isVisible)
    {
        if (GameObject.ActiveSelf != isVisible) GameObject.SetActive(isVisible);
    }
}
