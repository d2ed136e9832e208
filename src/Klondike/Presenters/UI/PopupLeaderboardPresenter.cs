/*
 * Fills a fixed set of row views from the leaderboard's entries and places them for the current
 * orientation. SetViews has to run before Start, because the base Start lays the rows out at once
 * through OnOrientationChanged. After that, a change of the item collection runs Refresh, which
 * rewrites the rows, while placing them is left to changes of orientation. Entries beyond the
 * number of row views are not shown, and row views without an entry are hidden.
 */
using System.Collections.Specialized;
using System.Numerics;
using Klondike.Engine.Core;
using Klondike.Engine.UI;
using Klondike.Models;
using R3;

namespace Klondike.Presenters.UI;

/// <summary>The leaderboard popup: one row view per entry, best first, in one column in portrait and two in landscape.</summary>
public sealed class PopupLeaderboardPresenter : OrientationAwarePresenter
{
    private const int RowsPerColumn = 5;
    private const float FirstRowScale = 1.1f;

    private Button _buttonClose = null!;
    private GameObject _labelEmpty = null!;
    private RectTransform _panelRect = null!;
    private List<LeaderboardItemPresenter> _itemPresenters = [];

    private readonly Leaderboard _leaderboard;
    private readonly NotifyCollectionChangedEventHandler _onItemsChanged;

    public PopupLeaderboardPresenter(Leaderboard leaderboard, OrientationState orientation)
        : base(orientation)
    {
        _leaderboard = leaderboard;
        _onItemsChanged = OnItemsChanged;
    }

    /// <summary>Hands the view the panel, rows, empty label and close button the scene builder made, before the scene wakes.</summary>
    internal void SetViews(RectTransform panel, List<LeaderboardItemPresenter> items, GameObject labelEmpty, Button close)
    {
        _panelRect = panel;
        _itemPresenters = items;
        _labelEmpty = labelEmpty;
        _buttonClose = close;
    }

    protected override void Start()
    {
        base.Start();
        AddSubscription(_leaderboard.CloseCommand.BindTo(_buttonClose));
        _leaderboard.Items.CollectionChanged += _onItemsChanged;
        // A plain event gives nothing to dispose, so its removal is wrapped in a subscription;
        // otherwise the leaderboard would keep calling this view after its object is destroyed.
        AddSubscription(Disposable.Create(this, static self => self._leaderboard.Items.CollectionChanged -= self._onItemsChanged));
        Refresh(_leaderboard.Items.Count);
    }

    protected override void OnOrientationChanged(bool isLandscape)
    {
        var inset = isLandscape ? new Vector2(250f, 150f) : new Vector2(60f, 220f);
        _panelRect.OffsetMin = inset;
        _panelRect.OffsetMax = -inset;
        // The width is read straight after the offsets change, so the layout is brought up to date
        // first; a stale width would size the rows for the previous orientation.
        Canvas.ForceUpdateCanvases();
        var width = _panelRect.Rect.Width;

        var n = _itemPresenters.Count;
        for (var i = 0; i < n; i++)
        {
            var row = _itemPresenters[i];
            var rect = row.GameObject.RectTransform;
            if (rect is null) continue;
            var scale = i == 0 ? FirstRowScale : 1f;
            rect.LocalScale = new Vector3(scale, scale, scale);
            // Landscape puts rows 0 to 4 in the left column and 5 to 9 in the right: row 7 lands
            // at 0.7 across and 0.8 - 0.15 * 2 = 0.5 up. Portrait shares 0.82 of the height among
            // the n rows, so ten of them stand 0.082 apart.
            var anchor = isLandscape
                ? new Vector2(i < RowsPerColumn ? 0.3f : 0.7f, 0.8f - 0.15f * (i % RowsPerColumn))
                : new Vector2(0.5f, 0.88f - 0.82f / n * i);
            rect.AnchorMin = anchor;
            rect.AnchorMax = anchor;
            rect.Pivot = new Vector2(0.5f, 0.5f);
            rect.AnchoredPosition = Vector2.Zero;
            row.SetWidth((isLandscape ? 0.45f : 0.9f) * width);
        }
    }

    private void OnItemsChanged(object? sender, NotifyCollectionChangedEventArgs e) => Refresh(_leaderboard.Items.Count);

    private void Refresh(int count)
    {
        var items = _leaderboard.Items;
        for (var i = 0; i < _itemPresenters.Count; i++)
        {
            _itemPresenters[i].Initialize(i < items.Count ? items[i] : null, i);
        }

        _labelEmpty.SetActive(count == 0);
    }
}
