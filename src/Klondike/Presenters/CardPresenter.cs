using System.Collections;
using System.Numerics;
using Klondike.Engine.Container;
using Klondike.Engine.Core;
using Klondike.Engine.UI;
using Klondike.Engine.Physics;
using Klondike.Engine.Rendering;
using Klondike.Engine.Tweening;
using Klondike.Models;
using Klondike.Services.Interfaces;
using Microsoft.Extensions.DependencyInjection;
using R3;

namespace Klondike.Presenters;

/// <summary>Shows one card: its sprites, flip and move animations, and the player's taps, drags and drops on it.</summary>
public sealed class CardPresenter : Behaviour, ICardView, IPoolable<Card.Suits, Card.Types, IMemoryPool>, IDisposable, IInjectable,
    IBeginDragHandler, IDragHandler, IEndDragHandler, IDropHandler, IPointerClickHandler
{
    public const float DoubleClickInterval = 0.4f;
    /// <summary>
    /// Compared with squared distances, so it stands for a real distance of about 0.003 units.
    /// </summary>
    public const float MoveEpsilon = 0.00001f;
    /// <summary>
    /// Added to the model order during a flight. A card resting at order 5 is drawn at 1050 while
    /// moving and at 50 once it lands.
    /// </summary>
    public const int AnimOrder = 100;

    private const float Gravity = -30f;
    private const float FloorY = -8f;
    private const float BounceDamp = 0.65f;
    private const float CascadeReach = 10f;
    /// <summary>
    /// A sorting order set as it is, without the factor of ten that model orders get.
    /// </summary>
    private const int CascadeOrder = 1000;
    private static readonly Color White = new(1f, 1f, 1f, 1f);

    private SpriteRenderer _back = null!;
    private SpriteRenderer _front = null!;
    private SpriteRenderer _type = null!;
    private SpriteRenderer _suit1 = null!;
    private SpriteRenderer _suit2 = null!;
    private SpriteRenderer[] _parts = [];
    private Card _card = new();
    private Card.Config _config = new();
    private IDragAndDropHandler _dndHandler = null!;
    private Lazy<Game> _game = null!;
    private BoxCollider2D? _collider;
    private float _lastClick;
    private IMemoryPool? _pool;
    private Transform? _transform;
    private Tweener<Vector3>? _tweenMove;
    private Tweener<float>? _tweenScale;
    private int _originalLayer;
    /// <summary>
    /// Made in Start and released in OnDestroy, not on despawn, so a view waiting in the pool still
    /// follows its card.
    /// </summary>
    private readonly List<IDisposable> _subscriptions = new(6);
    private readonly Action _onFlipStep;
    private readonly Action _onFlipDone;
    private readonly Action _onMoveDone;

    public CardPresenter()
    {
        // Reads the face when the step fires, not when the flip began, so a card turned again
        // meanwhile shows its latest face.
        _onFlipStep = () => Flip(_card.IsFaceUp.Value);
        _onFlipDone = () => Transform.LocalScale = Vector3.One;
        _onMoveDone = () => _card.Order.Value = _card.OrderToRestore;
    }

    public Card Card => _card;

    /// <summary>Card view template data: the five sprite parts.</summary>
    public void SetParts(SpriteRenderer back, SpriteRenderer front, SpriteRenderer type, SpriteRenderer suit1, SpriteRenderer suit2)
    {
        _back = back;
        _front = front;
        _type = type;
        _suit1 = suit1;
        _suit2 = suit2;
        // Alpha, visibility and tint go through this array, so it has to be rebuilt together with
        // the five fields.
        _parts = [back, front, type, suit1, suit2];
    }

    /// <summary>Every pooled view gets its own card and the shared collaborators; the game is reached lazily, as it owns the pool.</summary>
    public void Inject(IServiceProvider provider)
    {
        _card = provider.GetRequiredService<Card>();
        _config = provider.GetRequiredService<Card.Config>();
        _dndHandler = provider.GetRequiredService<IDragAndDropHandler>();
        _game = provider.GetRequiredService<Lazy<Game>>();
    }

    protected override void Awake() => _originalLayer = GameObject.Layer;

    /// <summary>A copy of the template is a fresh view over the copy's own parts; the container then gives it its card.</summary>
    protected override Component CloneFor(GameObject target)
    {
        // The copy still points at the template's sprites here; OnCloned then swaps them for the
        // matching parts of the clone.
        var copy = new CardPresenter();
        copy.SetParts(_back, _front, _type, _suit1, _suit2);
        return copy;
    }

    protected override void OnCloned(CloneMap map) =>
        SetParts(map.Remap(_back), map.Remap(_front), map.Remap(_type), map.Remap(_suit1), map.Remap(_suit2));

    public void OnSpawned(Card.Suits suit, Card.Types type, IMemoryPool pool)
    {
        _pool = pool;
        CacheComponents();
        // The suit and rank must be set before the snap, which picks sprites and colours from
        // them.
        _card.Init(suit, type);
        SnapToModelState();
    }

    protected override void Start()
    {
        CacheComponents();
        _subscriptions.Add(_card.Alpha.Subscribe(UpdateAlpha));
        _subscriptions.Add(_card.Order.Subscribe(UpdateOrder));
        _subscriptions.Add(_card.IsVisible.Subscribe(UpdateVisibility));
        _subscriptions.Add(_card.IsInteractable.Subscribe(UpdateInteractability));
        // Subscribing sends the current face at once. The filter drops it when the snap has
        // already shown that face, so a new view does not flip by itself.
        _subscriptions.Add(_card.IsFaceUp.Where(this, static (faceUp, view) => view.CanFlip(faceUp)).Subscribe(AnimateFlip));
        _subscriptions.Add(_card.Position.Where(this, static (p, view) => view.CanMove(p)).Subscribe(AnimateMove));
        _subscriptions.Add(_card.Dragging.Subscribe(UpdateDragging));
    }

    protected override void OnDestroy()
    {
        foreach (var subscription in _subscriptions) subscription.Dispose();
        _subscriptions.Clear();
        KillTweens();
    }

    public void OnDespawned()
    {
        _pool = null;
        // The subscriptions are still live, so this reset can set off a move or a flip; the tweens
        // are therefore killed after it.
        _card.Reset(Vector3.Zero);
        GameObject.Layer = _originalLayer;
        KillTweens();
    }

    /// <summary>
    /// Hands the view back to its pool; does nothing before a spawn or once OnDespawned has cleared
    /// the pool.
    /// </summary>
    public void Dispose() => _pool?.Despawn(this);

    /// <summary>Shows the model at once: place, face, order, alpha and visibility, with no animation running.</summary>
    public void SnapToModelState()
    {
        CacheComponents();
        // A flight cut short brings the card's order down too, or it would stay drawn over the cards above it.
        if (_tweenMove is { IsPlaying: true }) _card.Order.Value = _card.OrderToRestore;
        Tweens.Kill(_transform!, complete: false);
        KillTweens();
        _transform!.LocalScale = Vector3.One;
        _transform.Position = _card.Position.Value;
        GameObject.Layer = _originalLayer;
        Initialize();
        Flip(_card.IsFaceUp.Value);
        UpdateAlpha(_card.Alpha.Value);
        UpdateVisibility(_card.IsVisible.Value);
        _collider!.Enabled = _card.IsInteractable.Value;
        UpdateOrder(_card.Order.Value);
    }

    /// <summary>Shows the front when face up and the back otherwise.</summary>
    public void Flip(bool faceUp)
    {
        _front.GameObject.SetActive(faceUp);
        _back.GameObject.SetActive(!faceUp);
    }

    public void StartCascade(Vector2 velocity)
    {
        CacheComponents();
        // Running tweens are completed here, unlike in the snap, so the cascade does not start
        // from halfway through a flight.
        Tweens.Kill(_transform!, complete: true);
        KillTweens();
        StopAllCoroutines();
        var (floor, reach) = CascadeBounds();
        StartCoroutine(CascadeRoutine(velocity, floor, reach));
        // Set last, because a completed move can write the model's order and with it the sorting
        // orders. The model itself does not learn of this value.
        SetSortingOrders(CascadeOrder);
    }

    public void StopCascade()
    {
        StopAllCoroutines();
        // The cascade left the model's position alone, so the snap puts the card back there, now
        // at order 0.
        _card.Order.Value = 0;
        SnapToModelState();
    }

    public void OnPointerClick(PointerEventData? eventData)
    {
        if (eventData is null) return;
        var now = (float)Time.GameTime;
        // Any card of the stock stands for it: below the top one, only cards still flying in can be hit.
        if (_card.Pile is { IsStock: true })
        {
            _game.Value.DrawCard();
        }
        else if (now < _lastClick + DoubleClickInterval)
        {
            if (_card.IsMoveable) _game.Value.MoveCard(_card, null);
            else _game.Value.PlayErrorSfx();
        }
        // Stored after the comparison: after a click at 10.0 seconds, one at 10.3 is a double
        // click and one at 10.5 is not.
        _lastClick = now;
    }

    public void OnBeginDrag(PointerEventData? eventData)
    {
        // SplitAt refills one list per pile, so no second drag may begin while the handler still
        // works with the first run.
        if (eventData is null || !_card.IsMoveable || _dndHandler.IsDragging) return;
        _dndHandler.BeginDrag(eventData, _card.Pile!.SplitAt(_card));
    }

    public void OnDrag(PointerEventData? eventData)
    {
        if (eventData is null || !_card.IsMoveable || !_card.IsDragged) return;
        _dndHandler.Drag(eventData);
    }

    public void OnEndDrag(PointerEventData? eventData)
    {
        if (_card.IsMoveable && _card.IsDragged) _dndHandler.EndDrag();
        // Runs even if no drag had begun, so the view is back on its own layer for hit testing.
        GameObject.Layer = _originalLayer;
    }

    /// <summary>A card stands for its pile.</summary>
    public void OnDrop(PointerEventData? eventData) => PileDrop.Receive(eventData, _card.Pile, _dndHandler, _game.Value);

    /// <summary>Gives every shown part one colour (the hint copies' tint); parts of the hidden face keep theirs.</summary>
    public void Tint(Color color)
    {
        foreach (var part in _parts)
        {
            if (part.GameObject.ActiveInHierarchy) part.Color = color;
        }
    }

    private void CacheComponents()
    {
        // Looked up once and kept, so Start, spawning, snapping and the cascade can call this in
        // any order.
        _collider ??= GetComponent<BoxCollider2D>();
        _transform ??= Transform;
    }

    /// <summary>
    /// True when the wanted face is not the one showing: a request for face up passes while the
    /// front object is inactive.
    /// </summary>
    private bool CanFlip(bool faceUp) => !(faceUp ? _front : _back).GameObject.ActiveSelf;

    private void AnimateFlip(bool faceUp)
    {
        // The tween is kept alive by SetAutoKill(false) and replayed, so it is built once until
        // KillTweens drops it.
        if (_tweenScale is not null)
        {
            _tweenScale.Restart();
            return;
        }
        var t = _transform!;
        // Narrows the card to nothing and widens it again, each in half the duration: 0.4 seconds
        // gives 0.2 each way. The face is swapped at the end of the first half, when the width is
        // zero and the change can't be seen.
        _tweenScale = Tweens.To(() => t.LocalScale.X, x => t.LocalScale = t.LocalScale with { X = x }, 0f, _config.AnimationDuration * 0.5f)
            .SetTarget(t)
            .SetEase(Ease.Linear)
            .SetLoops(2, LoopType.Yoyo)
            .OnStepComplete(_onFlipStep)
            .OnComplete(_onFlipDone)
            .SetAutoKill(false);
    }

    // A flight still under way takes the new place too, even the one the view is leaving: the table may lay a
    // column out twice in a frame, the second time back where its cards were.
    private bool CanMove(Vector3 p) =>
        Vector3.DistanceSquared(p, _card.Position.Value) > MoveEpsilon || Vector3.DistanceSquared(p, _transform!.Position) > MoveEpsilon
        || _tweenMove is { IsPlaying: true };

    private void AnimateMove(Vector3 p)
    {
        // A dragged card follows the pointer without a tween or a change of order.
        if (_card.IsDragged)
        {
            _transform!.Position = p;
            return;
        }
        // Taken from RestingOrder, since Order may still hold the raised value of a flight under
        // way.
        _card.OrderToRestore = _card.RestingOrder;
        _card.Order.Value = _card.OrderToRestore + AnimOrder;
        if (_tweenMove is not null)
        {
            // Starts from where the view is now, so a card sent elsewhere in mid-flight turns
            // without a jump.
            _tweenMove.ChangeValues(_transform!.Position, p);
            _tweenMove.Restart();
            return;
        }
        _tweenMove = _transform!.TweenMove(p, _config.AnimationDuration)
            .SetEase(Ease.OutQuad)
            .OnComplete(_onMoveDone)
            .SetAutoKill(false);
    }

    /// <summary>
    /// While its card is dragged the view keeps out of hit testing, so the drop reaches what lies under the
    /// whole run, and a flight still running stops: it would pull the card away from the pointer and, landing,
    /// drop its order below the table.
    /// </summary>
    private void UpdateDragging(bool dragged)
    {
        if (!dragged)
        {
            GameObject.Layer = _originalLayer;
            return;
        }
        GameObject.Layer = Layers.IgnoreRaycast;
        // Paused, not killed, so the next AnimateMove can give it new values and restart it.
        if (_tweenMove is { IsPlaying: true }) _tweenMove.Pause();
    }

    /// <summary>
    /// Steps of ten leave room for the symbols one above the faces: order 3 uses 30 and 31, order 4
    /// uses 40 and 41.
    /// </summary>
    private void UpdateOrder(int order) => SetSortingOrders(order * 10);

    private void SetSortingOrders(int baseOrder)
    {
        _back.SortingOrder = baseOrder;
        _front.SortingOrder = baseOrder;
        _type.SortingOrder = baseOrder + 1;
        _suit1.SortingOrder = baseOrder + 1;
        _suit2.SortingOrder = baseOrder + 1;
    }

    private void UpdateAlpha(float alpha)
    {
        foreach (var part in _parts)
        {
            // Replaces just the alpha, so the rank keeps its suit colour.
            var c = part.Color;
            part.Color = new Color(c.R, c.G, c.B, alpha);
        }
    }

    private void UpdateVisibility(bool visible)
    {
        foreach (var part in _parts) part.Enabled = visible;
    }

    private void UpdateInteractability(bool interactable) => _collider!.Enabled = interactable;

    private void Initialize()
    {
        var suit = (int)_card.Suit;
        var rank = (int)_card.Type;
        GameObject.Name = $"Card_{_card.Suit}_{_card.Type}";
        // A suit or rank beyond the configured arrays gives no sprite, and for the colour white,
        // instead of an index error.
        var suitSprite = suit < _config.SuitSprites.Length ? _config.SuitSprites[suit] : null;
        _suit1.Sprite = suitSprite;
        _suit2.Sprite = suitSprite;
        _back.Color = White;
        _front.Color = White;
        _suit1.Color = White;
        _suit2.Color = White;
        _type.Sprite = rank < _config.TypeSprites.Length ? _config.TypeSprites[rank] : null;
        _type.Color = suit < _config.Colors.Length ? _config.Colors[suit] : White;
    }

    // The floor is raised to the view's bottom edge where the camera shows less than the floor (landscape), and the
    // sides widen where it shows more, so the bounces happen in sight.
    private (float Floor, float Reach) CascadeBounds()
    {
        // Without a live main camera the fixed bounds are used.
        if (Camera.Main is not { IsDestroyed: false } camera) return (FloorY, CascadeReach);
        var size = _collider?.Size ?? Vector2.Zero;
        var centre = camera.Transform.Position;
        // Half the card's height is added because positions are centres. With the camera at y 0,
        // size 4.25 and a card 1.4 high, the floor is -3.55 instead of -8.
        var floor = MathF.Max(FloorY, centre.Y - camera.OrthographicSize + size.Y / 2f);
        // The reach is measured from world x 0 on both sides, so the camera's own offset is added,
        // plus a card's width to let it leave the view fully.
        var reach = MathF.Max(CascadeReach, MathF.Abs(centre.X) + camera.OrthographicSize * Camera.Aspect + size.X);
        return (floor, reach);
    }

    private IEnumerator CascadeRoutine(Vector2 velocity, float floor, float reach)
    {
        var vx = velocity.X;
        var vy = velocity.Y;
        while (true)
        {
            var p = _transform!.Position;
            if (p.X <= -reach || p.X >= reach || p.Y <= floor - 2f) yield break;
            var dt = Time.DeltaTime;
            // This frame still moves at the old sideways speed; the loss from a bounce applies
            // from the next frame.
            var stepVx = vx;
            vy += dt * Gravity;
            var y = p.Y + dt * vy;
            if (vy < 0f && y <= floor)
            {
                vx *= 0.9f;
                // Landing at -10 rebounds at 6.5. Landing at -3 gives 1.95, below the limit of 2,
                // and ends the cascade before this frame's position is written.
                vy = -vy * BounceDamp;
                if (vy < 2f) yield break;
                y = floor;
            }
            _transform.Position = new Vector3(p.X + dt * stepVx, y, p.Z);
            yield return null;
        }
    }

    private void KillTweens()
    {
        // Killed without completing, so the card is not sent to its target; clearing the field
        // makes the next animation build a new tween.
        _tweenMove?.Kill(complete: false);
        _tweenMove = null;
        _tweenScale?.Kill(complete: false);
        _tweenScale = null;
    }

    /// <summary>Hands out a pooled card view for a suit and a rank.</summary>
    public sealed class Factory : PlaceholderFactory<Card.Suits, Card.Types, CardPresenter>
    {
    }
}
