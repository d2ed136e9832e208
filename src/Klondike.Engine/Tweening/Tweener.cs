namespace Klondike.Engine.Tweening;

/// <summary>A tween of one value of type <typeparamref name="T"/>, read and written through a getter and a setter.</summary>
public sealed class Tweener<T> : Tween
{
    private readonly Func<T> _getter;
    private readonly Action<T> _setter;
    private readonly TweenPlugin<T> _plugin;
    private T _start = default!;
    private T _end;
    private bool _startKnown;

    internal Tweener(Func<T> getter, Action<T> setter, T end, float duration, TweenPlugin<T> plugin)
        : base(duration)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        _getter = getter;
        _setter = setter;
        _end = end;
        _plugin = plugin;
    }

    public T StartValue => _start;

    /// <summary>
    /// A new (absolute) end value; with <paramref name="snapStartValue"/> the start becomes the current value.
    /// The tween goes back to its first loop's start without firing actions; whether it plays is unchanged.
    /// </summary>
    public Tweener<T> ChangeEndValue(T end, bool snapStartValue)
    {
        if (!IsActive) return this;
        _end = end;
        Relative = false;
        if (snapStartValue)
        {
            _start = _getter();
            _startKnown = true;
        }
        if (_startKnown) _plugin.Prepare(ref _start, ref _end);
        ResetPosition();
        return this;
    }

    /// <summary>New start and end values, used as given (never relative); the position resets as with <see cref="ChangeEndValue"/>.</summary>
    public Tweener<T> ChangeValues(T start, T end)
    {
        if (!IsActive) return this;
        _start = start;
        _end = end;
        _startKnown = true;
        Relative = false;
        _plugin.Prepare(ref _start, ref _end);
        ResetPosition();
        return this;
    }

    private protected override void Startup()
    {
        if (_startKnown) return;
        _start = _getter();
        _startKnown = true;
        if (Relative) _end = _plugin.Add(_start, _end);
        _plugin.Prepare(ref _start, ref _end);
    }

    private protected override void Render(float time)
    {
        var progress = Duration > 0f ? time / Duration : 1f;
        _setter(_plugin.Evaluate(_start, _end, EaseFunctions.Evaluate(Ease, progress)));
    }
}
