/*
 * Turns text into positioned runs and draws them, in stages that are each kept until their input
 * changes: parsing, layout and preferred size. EnsureLayout brings the first two up to date, and
 * whatever reads the runs, the resolved size or the preferred size goes through it first. Setters
 * only clear flags, so several changes in a row cost one layout at the next read. Colour is
 * applied while drawing and so never causes a new layout.
 */
using System.Numerics;
using Klondike.Engine.Core;
using Klondike.Engine.Rendering;

namespace Klondike.Engine.UI;

/// <summary>
/// A text label: rich text, font size or automatic sizing between a minimum and a maximum, bold and italic,
/// alignment and word wrapping inside its rectangle. Its layout is kept until the text, a setting, the
/// rectangle's size or the measurer changes.
/// </summary>
public sealed class Label : Graphic, ILayoutElement
{
    /// <summary>
    /// Holds both the parsed text and the resulting runs, so it belongs to one label alone.
    /// </summary>
    private TextLayout _layout = new();
    /// <summary>
    /// Draw objects reused from one Populate to the next. The next call overwrites them, so an
    /// earlier draw list must not be read after that.
    /// </summary>
    private List<TextRun> _runObjects = [];

    private string _text = "";
    private float _fontSize = 36f;
    private bool _enableAutoSizing;
    private float _fontSizeMin = 18f;
    private float _fontSizeMax = 72f;
    private FontStyles _fontStyle;
    private TextAlignment _alignment = TextAlignment.TopLeft;
    private bool _wordWrapping = true;
    private bool _richText = true;

    /// <summary>
    /// Cleared only when the text or the rich text switch changes; other settings don't affect
    /// parsing.
    /// </summary>
    private bool _parsed;
    private bool _laidOut;
    /// <summary>
    /// The rectangle size and measurer the runs were made for. They can change without a setter
    /// being called, so EnsureLayout compares them.
    /// </summary>
    private Vector2 _laidOutSize;
    private ITextMeasurer? _laidOutWith;
    private (float Width, float Height) _preferred;
    private bool _preferredValid;
    private float _preferredForWidth;
    private ITextMeasurer? _preferredWith;

    public string Text
    {
        get => _text;
        set
        {
            // Null is stored as empty text, so the rest of the class never meets a null string.
            value ??= "";
            if (_text == value) return;
            _text = value;
            _parsed = false;
            Changed();
        }
    }

    /// <summary>
    /// Negative sizes become 0 before the comparison, so setting -5 on a label already at 0 changes
    /// nothing.
    /// </summary>
    public float FontSize { get => _fontSize; set => Set(ref _fontSize, MathF.Max(0f, value)); }
    public bool EnableAutoSizing { get => _enableAutoSizing; set => Set(ref _enableAutoSizing, value); }
    public float FontSizeMin { get => _fontSizeMin; set => Set(ref _fontSizeMin, MathF.Max(0f, value)); }
    public float FontSizeMax { get => _fontSizeMax; set => Set(ref _fontSizeMax, MathF.Max(0f, value)); }
    public FontStyles FontStyle { get => _fontStyle; set => Set(ref _fontStyle, value); }
    public TextAlignment Alignment { get => _alignment; set => Set(ref _alignment, value); }
    public bool WordWrapping { get => _wordWrapping; set => Set(ref _wordWrapping, value); }

    public bool RichText
    {
        get => _richText;
        set
        {
            if (_richText == value) return;
            _richText = value;
            _parsed = false;
            Changed();
        }
    }

    /// <summary>The size the text is drawn at: the font size, or the fitted one with automatic sizing.</summary>
    public float ResolvedFontSize
    {
        get
        {
            EnsureLayout();
            return _layout.FontSize;
        }
    }

    public float MinWidth => 0f;
    public float PreferredWidth => Preferred().Width;
    /// <summary>
    /// As -1 never beats the 0 a layout group starts from, the label takes spare space only under
    /// force expand.
    /// </summary>
    public float FlexibleWidth => -1f;
    public float MinHeight => 0f;
    public float PreferredHeight => Preferred().Height;
    public float FlexibleHeight => -1f;

    /// <summary>The laid-out runs in the label's local space (for tests and tools).</summary>
    internal IReadOnlyList<LaidRun> Runs
    {
        get
        {
            EnsureLayout();
            return _layout.Runs;
        }
    }

    internal override void Populate(DrawList list, float groupAlpha)
    {
        if (RectTransform is not { } rt) return;
        EnsureLayout();
        var runs = _layout.Runs;
        if (runs.Count == 0) return;

        var m = rt.LocalToWorld;
        // Without a canvas the scale factor counts as 1.
        var canvasScale = Canvas?.ScaleFactor ?? 1f;
        var axisX = new Vector2(m.M11, m.M12);
        var axisY = new Vector2(m.M21, m.M22);
        // Emit multiplies the font size by the canvas scale, so that part is divided out here.
        // With an axis length of 3 and a canvas scale of 2, a font size of 36 is sent as 72 with
        // scale 1.5, again 36 * 3 in all.
        var scale = new Vector2(axisX.Length(), axisY.Length()) / canvasScale;
        // The angle of the transformed X axis in degrees: 0 for (1, 0) and 90 for (0, 1).
        var rotation = MathF.Atan2(axisX.Y, axisX.X) * 180f / MathF.PI;
        var used = 0;

        if (ActiveOutline is { } outline)
        {
            // Outline copies of all runs come before any run proper, so that one run's outline
            // can't cover its neighbour's letters.
            for (var copy = 0; copy < 4; copy++)
            {
                var offset = outline.Offset(copy);
                for (var i = 0; i < runs.Count; i++)
                {
                    var color = outline.ColorFor(RunColor(runs[i]), groupAlpha);
                    Emit(list, ref used, m, runs[i], offset, color, canvasScale, scale, rotation);
                }
            }
        }
        for (var i = 0; i < runs.Count; i++)
        {
            var color = RunColor(runs[i]);
            Emit(list, ref used, m, runs[i], Vector2.Zero, color with { A = color.A * groupAlpha }, canvasScale, scale, rotation);
        }
    }

    private void Emit(DrawList list, ref int used, in Matrix4x4 m, in LaidRun run, Vector2 offset, Color color, float canvasScale, Vector2 scale, float rotation)
    {
        // Returns before taking a draw object, so invisible runs use none.
        if (color.A <= 0f) return;
        // The pool grows to the largest number of visible runs, outline copies included, and does
        // not shrink.
        if (used == _runObjects.Count) _runObjects.Add(new TextRun());
        var textRun = _runObjects[used++];
        float x0 = run.X + offset.X, top = run.Top + offset.Y;
        // Y points up in local space, so the bottom lies below the top by the run's height.
        float x1 = x0 + run.Width, bottom = top - run.Height;
        textRun.Text = run.Text;
        textRun.Position = Project(m, x0, top);
        textRun.FontSize = run.FontSize * canvasScale;
        textRun.Bold = run.Bold;
        textRun.Italic = run.Italic;
        textRun.Color = color;
        textRun.Rotation = rotation;
        textRun.Scale = scale;
        list.Add(new DrawItem
        {
            Kind = DrawItemKind.Text,
            Text = textRun,
            Color = color,
            BottomLeft = Project(m, x0, bottom),
            TopLeft = textRun.Position,
            TopRight = Project(m, x1, top),
            BottomRight = Project(m, x1, bottom),
        });
    }

    private Color RunColor(in LaidRun run)
    {
        var own = Color;
        // A colour tag replaces the label's colour but not its fading: a tagged alpha of 0.5 on a
        // label with alpha 0.8 gives 0.4.
        return run.Color is { } tagged ? tagged with { A = tagged.A * own.A } : own;
    }

    private void EnsureLayout()
    {
        // Without a RectTransform there is no width to wrap in, so the layout stays as it was.
        if (RectTransform is not { } rt) return;
        if (!_parsed)
        {
            _layout.Rich.Parse(_text, _richText);
            _parsed = true;
            // Runs made from the old text are useless after a new parse, even at the same size.
            _laidOut = false;
        }
        var rect = rt.Rect;
        var measurer = TextMeasure.Current;
        if (_laidOut && rect.Size == _laidOutSize && ReferenceEquals(measurer, _laidOutWith)) return;
        _layout.Layout(measurer, Settings(), rect);
        // Recorded only after Layout returns, so a layout that throws is tried again at the next
        // read.
        _laidOut = true;
        _laidOutSize = rect.Size;
        _laidOutWith = measurer;
    }

    private (float Width, float Height) Preferred()
    {
        if (RectTransform is not { } rt) return default;
        // Makes sure the text is parsed before it is measured.
        EnsureLayout();
        var width = rt.Rect.Width;
        var measurer = TextMeasure.Current;
        // Depends on the width but not the height, because wrapping at a given width decides how
        // many lines there are. A layout group can therefore change the height without a new
        // measurement.
        if (_preferredValid && width == _preferredForWidth && ReferenceEquals(measurer, _preferredWith)) return _preferred;
        _preferred = _layout.Preferred(measurer, Settings(), width);
        _preferredValid = true;
        _preferredForWidth = width;
        _preferredWith = measurer;
        return _preferred;
    }

    internal protected override Component CloneFor(GameObject target)
    {
        var copy = (Label)base.CloneFor(target);
        // With a shared layout or run list, two labels would overwrite each other's text. The new
        // layout is empty, so the flags are cleared to have it parsed and filled at the first
        // read.
        copy._layout = new TextLayout();
        copy._runObjects = [];
        copy._parsed = false;
        copy._laidOut = false;
        copy._preferredValid = false;
        return copy;
    }

    private TextSettings Settings() => new(
        _fontSize,
        _enableAutoSizing,
        _fontSizeMin,
        _fontSizeMax,
        (_fontStyle & FontStyles.Bold) != 0,
        (_fontStyle & FontStyles.Italic) != 0,
        _alignment,
        _wordWrapping);

    private void Set<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        Changed();
    }

    /// <summary>
    /// Leaves _parsed alone, so changing a size or alignment lays out the text already parsed; the
    /// setters that alter the parse clear it themselves.
    /// </summary>
    private void Changed()
    {
        _laidOut = false;
        _preferredValid = false;
        Runtime.MarkVisualChange();
    }
}
