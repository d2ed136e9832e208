/*
 * Holds the colour and distance of a four-copy outline and works out the offset and colour of a
 * given copy. The colour and distance setters mark a visual change only when the value differs, so
 * assigning the same value again costs no redraw.
 */
using System.Numerics;
using Klondike.Engine.Core;

namespace Klondike.Engine.UI;

/// <summary>Draws its graphic four more times behind itself, offset by the distance, in the effect colour.</summary>
public sealed class Outline : Component
{
    private Color _effectColor = new(0f, 0f, 0f, 0.5f);
    private Vector2 _effectDistance = new(1f, -1f);

    public Color EffectColor
    {
        get => _effectColor;
        set
        {
            if (_effectColor == value) return;
            _effectColor = value;
            Runtime.MarkVisualChange();
        }
    }

    public Vector2 EffectDistance
    {
        get => _effectDistance;
        set
        {
            if (_effectDistance == value) return;
            _effectDistance = value;
            Runtime.MarkVisualChange();
        }
    }

    /// <summary>The effect's alpha is multiplied by the graphic's.</summary>
    public bool UseGraphicAlpha { get; set; } = true;

    public bool Enabled { get; set; } = true;

    /// <summary>
    /// The copies take the four sign combinations of the distance: the default (1, -1) gives (1,
    /// -1), (1, 1), (-1, -1) and (-1, 1) for 0 to 3.
    /// </summary>
    internal Vector2 Offset(int copy) => copy switch
    {
        0 => new Vector2(_effectDistance.X, _effectDistance.Y),
        1 => new Vector2(_effectDistance.X, -_effectDistance.Y),
        2 => new Vector2(-_effectDistance.X, _effectDistance.Y),
        _ => new Vector2(-_effectDistance.X, -_effectDistance.Y),
    };

    /// <summary>
    /// Only alpha varies: an effect at 0.5 on a graphic at 0.5 in a group at 1 gives 0.25, or 0.5
    /// when the graphic's alpha is ignored.
    /// </summary>
    internal Color ColorFor(Color graphic, float groupAlpha) =>
        _effectColor with { A = _effectColor.A * (UseGraphicAlpha ? graphic.A : 1f) * groupAlpha };
}
