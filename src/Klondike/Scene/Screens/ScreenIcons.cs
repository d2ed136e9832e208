/*
 * Paints the button icons and the two switch pictures into sprites at run time. Create loads two
 * fonts, has Paint turn one glyph into each icon, and passes the results to the private
 * constructor, which adds the switch pictures, drawn from plain shapes. A missing font or glyph is
 * logged and leaves a blank icon, so callers get a full set of sprites either way.
 */
using Klondike.Art;
using Klondike.Engine.Core;
using Klondike.Engine.Logging;
using Klondike.Engine.Rendering;

namespace Klondike.Scene.Screens;

/// <summary>White glyph icons for the screens' buttons, painted once from the shipped fonts.</summary>
internal sealed class ScreenIcons
{
    private const int Size = 128;
    private const float Margin = 10f;

    private static readonly Color Track = new(0.55f, 0.58f, 0.56f);
    private static readonly Color TrackOn = new(1f, 0.79f, 0.24f);

    private ScreenIcons(Sprite options, Sprite leaderboard, Sprite home, Sprite match, Sprite undo, Sprite hint, Sprite close)
    {
        SwitchOff = PaintSwitch("Switch_Off", Track, knobRight: false);
        SwitchOn = PaintSwitch("Switch_On", TrackOn, knobRight: true);
        Options = options;
        Leaderboard = leaderboard;
        Home = home;
        Match = match;
        Undo = undo;
        Hint = hint;
        Close = close;
    }

    public Sprite Options { get; }
    public Sprite Leaderboard { get; }
    public Sprite Home { get; }
    public Sprite Match { get; }
    public Sprite Undo { get; }
    public Sprite Hint { get; }
    public Sprite Close { get; }
    public Sprite SwitchOff { get; }
    public Sprite SwitchOn { get; }

    /// <summary>
    /// The fonts are needed only while painting, so they are disposed on return; the sprites are
    /// built from the masks, not from the fonts.
    /// </summary>
    public static ScreenIcons Create()
    {
        using var symbols = FontFace.Load(FontFiles.Symbol);
        using var bold = FontFace.Load(FontFiles.Bold);
        // One missing font is no error here, since Paint skips it and tries the other.
        if (symbols is null && bold is null) Log.Error("The screens' icons are drawn blank: their fonts are missing.");
        FontFace?[] fonts = [symbols, bold];
        // The constructor takes seven sprites by position, so two swapped lines would still
        // compile and show the wrong icons.
        return new ScreenIcons(
            Paint("Icon_Options", fonts, 0x2699),
            Paint("Icon_Leaderboard", fonts, 0x1F3C6, 0x265B),
            Paint("Icon_Home", fonts, 0x1F3E0, 0x2302),
            Paint("Icon_Match", fonts, 0x2630),
            Paint("Icon_Undo", fonts, 0x21B6, 0x21BA),
            Paint("Icon_Hint", fonts, 0x1F4A1, 0x2605),
            Paint("Icon_Close", fonts, 0x2715, 0x78));
    }

    // The first of the code points that one of the fonts has, as a white mask.
    private static Sprite Paint(string name, FontFace?[] fonts, params int[] codepoints)
    {
        // A new array is all zeros, so if no glyph is drawn the sprite made from it is blank.
        var mask = new byte[Size * Size];
        // Code points are the outer loop, so a preferred glyph from the second font wins over a
        // fallback glyph from the first. For Icon_Undo, 0x21B6 is looked for in both fonts before
        // 0x21BA is tried in either.
        foreach (var codepoint in codepoints)
        {
            foreach (var font in fonts)
            {
                if (font is null || !font.HasGlyph(codepoint)) continue;
                // A failed drawing does not end the search; the next font or code point gets its
                // turn with the same mask.
                if (font.DrawGlyphFitted(codepoint, mask, Size, Size, Margin)) return ToSprite(name, mask);
            }
        }

        Log.Warning($"No font has a glyph for the icon {name}; it stays blank.");
        return ToSprite(name, mask);
    }

    // A rounded track with a white knob at one end.
    private static Sprite PaintSwitch(string name, Color track, bool knobRight)
    {
        // The same 150 by 76 as the rectangle ScreenKit.Switch makes, so the picture is not
        // stretched there.
        const int width = 150;
        const int height = 76;
        var buffer = new PixelBuffer(width, height);
        // The track is 148 by 74, one pixel inside the buffer on each side. Its corner radius of
        // 37 is half its height, which makes the ends full half circles.
        buffer.FillRoundedRect(width / 2f, height / 2f, width - 2f, height - 2f, height / 2f - 1f, track);
        // The knob's centre is half the height from its end: x = 112 on the right, 38 on the left.
        var knobX = knobRight ? width - height / 2f : height / 2f;
        // The knob's shadow is shifted by 2 and must be painted first, so that the white knob
        // covers all but its rim.
        buffer.FillCircle(knobX, height / 2f + 2f, height / 2f - 7f, new Color(0f, 0f, 0f, 0.25f));
        buffer.FillCircle(knobX, height / 2f, height / 2f - 7f, Color.White);
        return new Sprite(buffer.ToTexture(name, new Color(1f, 1f, 1f, 0f)), pixelsPerUnit: 100f);
    }

    private static Sprite ToSprite(string name, byte[] mask) =>
        new(CardPictures.MaskTexture(name, Size, Size, mask, Color.White), pixelsPerUnit: 100f);
}
