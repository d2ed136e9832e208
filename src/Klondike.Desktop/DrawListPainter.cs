using FontStashSharp.Interfaces;
using Klondike.Engine.Logging;
using Klondike.Engine.Rendering;
using Microsoft.Xna.Framework.Graphics;
using EngineColor = Klondike.Engine.Core.Color;
using EngineTexture = Klondike.Engine.Rendering.Texture;
using XnaColor = Microsoft.Xna.Framework.Color;
using XnaVector2 = Microsoft.Xna.Framework.Vector2;
using XnaVector3 = Microsoft.Xna.Framework.Vector3;

namespace Klondike.Desktop;

/// <summary>
/// Draws a draw list with MonoGame: quads of any shape batched per texture, and text through FontStashSharp.
/// Everything blends premultiplied: engine textures are premultiplied when uploaded, tints when batched.
/// The window's picture is kept, in the back buffer where a swap leaves it alone, else in a render target copied to the
/// back buffer, and only what changed is repainted.
/// </summary>
internal sealed class DrawListPainter : IFontStashRenderer2, IDisposable
{
    private const int StartQuads = 1024;

    private static readonly object Unusable = new();
    private static readonly RasterizerState Scissored = new() { CullMode = CullMode.None, ScissorTestEnable = true };

    private readonly GraphicsDevice _device;
    private readonly FontLibrary _fonts;
    private readonly BasicEffect _effect;
    private readonly Texture2D _white;
    private readonly List<Texture2D> _uploaded = [];
    private readonly VisibleParts _visible = new();
    private readonly GlyphPlacer _glyphs;
    private VertexPositionColorTexture[] _vertices = new VertexPositionColorTexture[StartQuads * 4];
    private int[] _indices = [];
    private int _quadCount;
    private Texture2D? _batchTexture;
    private RenderTarget2D? _kept;
    private BackBufferProbe? _probe;
    private bool _allowBackBuffer = true;
    private bool _probeTried;
    private float _height;
    private ScreenRect _area;
    private ScreenRect _scissor;

    public DrawListPainter(GraphicsDevice device, FontLibrary fonts)
    {
        _device = device;
        _fonts = fonts;
        _effect = new BasicEffect(device) { TextureEnabled = true, VertexColorEnabled = true, LightingEnabled = false };
        _white = new Texture2D(device, Uneven(1), Uneven(1), false, SurfaceFormat.Color);
        _white.SetData(Enumerable.Repeat(XnaColor.White, Uneven(1) * Uneven(1)).ToArray());
        _glyphs = new GlyphPlacer(device);
        GrowIndices(StartQuads);
    }

    public GraphicsDevice GraphicsDevice => _device;

    /// <summary>How many times the kept picture was painted whole.</summary>
    public long FullPaints { get; private set; }

    /// <summary>How many times only parts of the kept picture were repainted.</summary>
    public long PartialPaints { get; private set; }

    /// <summary>What was painted since the window last showed the back buffer; the host clears it when it does.</summary>
    public DirtyRegion Unshown { get; } = new();

    /// <summary>Whether the kept picture is the back buffer itself, so that the window may be shown only what changed in it.</summary>
    public bool KeepsPictureInBackBuffer => _probe is not null;

    /// <summary>Clears the back buffer and draws the items, back to front.</summary>
    public void Paint(EngineColor clear, IReadOnlyList<DrawItem> items)
    {
        _probe?.Forget();
        var (width, height) = BackBufferSize();
        _device.SetRenderTarget(null);
        Begin(width, height);
        _device.Clear(ToXna(clear));
        DrawAll(items);
        Unshown.AddAll();
    }

    /// <summary>
    /// Has a software rasteriser compile what the first picture draws with (Mesa's builds its shaders for each kind of
    /// texture: sizes that are powers of two and sizes that are not) by drawing a clear pixel with each kind, so that
    /// the compiling is done while the window waits for its scene. Call before the window is shown.
    /// </summary>
    public void WarmUp()
    {
        if (Probe() is null) return;
        // Mesa sized the back buffer by the window when the context was made, before the window took its own size, and
        // sizes it anew only at the first drawing after a swap: without this swap, which the hidden window does not
        // show, the first picture would be drawn small.
        _device.Present();
        var (width, height) = BackBufferSize();
        _device.SetRenderTarget(null);
        Begin(width, height);
        // Every texture goes up with uneven sides, as the white one does, so one drawing state serves them all.
        DrawClearPixel(_white);
    }

    /// <summary>
    /// Whether to keep the picture in the back buffer itself where a swap leaves it as it was (Mesa's software
    /// rasterisers), which spares copying the whole picture from a render target each frame; tests turn it off to
    /// check the other way.
    /// </summary>
    internal bool AllowBackBuffer
    {
        get => _allowBackBuffer;
        set
        {
            _allowBackBuffer = value;
            _probe?.Dispose();
            _probe = null;
            _probeTried = false;
            _kept?.Dispose();
            _kept = null;
        }
    }

    /// <summary>
    /// Brings the kept picture up to date with the list, whole when it is new or lost, when the region says so or
    /// covers most of the window, else one rectangle of the region at a time, and leaves it in the back buffer.
    /// Without a list the window is black.
    /// </summary>
    public void PaintKept(DrawList? list, DirtyRegion region)
    {
        var (width, height) = BackBufferSize();
        var probe = Probe();
        bool fresh;
        if (probe is null)
        {
            fresh = EnsureKept(width, height);
            _device.SetRenderTarget(_kept);
        }
        else
        {
            _device.SetRenderTarget(null);
            fresh = !probe.StillHolds(width, height);
        }

        Begin(width, height);
        var clear = list is null ? XnaColor.Black : ToXna(list.ClearColor);
        if (list is null || fresh || region.CoversMost(width, height))
        {
            if (fresh && list is not null) UploadAhead(list.Items);
            _device.Clear(clear);
            if (list is not null) DrawAll(list.Items);
            FullPaints++;
            Unshown.AddAll();
        }
        else if (!region.IsEmpty)
        {
            var rectangles = region.Rectangles;
            for (var i = 0; i < rectangles.Count; i++)
            {
                var rect = rectangles[i].ClipTo(width, height);
                Repaint(rect, clear, list.Items);
                Unshown.Add(rect);
            }

            PartialPaints++;
        }

        if (probe is not null)
        {
            probe.Remember(width, height);
            return;
        }

        _device.SetRenderTarget(null);
        Show(width, height);
    }

    private void Begin(int width, int height)
    {
        _height = height;
        _device.Viewport = new Viewport(0, 0, width, height);
        _device.BlendState = BlendState.AlphaBlend;
        _device.DepthStencilState = DepthStencilState.None;
        _device.RasterizerState = RasterizerState.CullNone;
        // MonoGame can leave the scissor test of a partial repaint on; a scissor over the whole window is harmless.
        _device.ScissorRectangle = new Microsoft.Xna.Framework.Rectangle(0, 0, width, height);
        _device.SamplerStates[0] = SamplerState.LinearClamp;
        _effect.Projection = Microsoft.Xna.Framework.Matrix.CreateOrthographicOffCenter(0, width, 0, height, -1, 1);
        _effect.View = Microsoft.Xna.Framework.Matrix.Identity;
        _effect.World = Microsoft.Xna.Framework.Matrix.Identity;
    }

    private void DrawAll(IReadOnlyList<DrawItem> items)
    {
        for (var i = 0; i < items.Count; i++) Draw(items[i]);
        Flush();
    }

    // Clears the rectangle, then draws every item that reaches into it, in order, with nothing drawn outside it, each
    // only where the opaque items drawn after it leave it showing.
    private void Repaint(ScreenRect rect, XnaColor clear, IReadOnlyList<DrawItem> items)
    {
        if (rect.IsEmpty) return;
        _visible.Find(rect, items);
        _device.RasterizerState = Scissored;
        _area = rect;
        _scissor = default;
        ScissorTo(rect);
        // MonoGame's clear ignores the scissor; a quad of the clear colour, written as it is, does not. An opaque colour
        // blends to itself, and blending keeps the one drawing state the items use, where a software rasteriser would
        // compile another for the first partial repaint.
        _device.BlendState = clear.A == byte.MaxValue ? BlendState.AlphaBlend : BlendState.Opaque;
        var uncovered = _visible.Clear;
        for (var i = 0; i < uncovered.Length; i++) AddRect(uncovered[i], clear);
        Flush();
        _device.BlendState = BlendState.AlphaBlend;
        for (var i = 0; i < items.Count; i++)
        {
            var parts = _visible.Of(i);
            if (parts.Length > 0) DrawParts(items[i], parts);
        }
        Flush();
        _device.RasterizerState = RasterizerState.CullNone;
    }

    private void AddRect(ScreenRect rect, XnaColor color)
    {
        var at = Reserve(_white);
        _vertices[at] = Vertex(rect.X, rect.Y, color, 0f, 1f);
        _vertices[at + 1] = Vertex(rect.X, rect.YMax, color, 0f, 0f);
        _vertices[at + 2] = Vertex(rect.XMax, rect.YMax, color, 1f, 0f);
        _vertices[at + 3] = Vertex(rect.XMax, rect.Y, color, 1f, 1f);
    }

    // A quad of one colour is cut to each part. A textured one is drawn whole under a scissor per part: cut, its texture
    // coordinates would round a little differently from a full repaint's. Text and turned quads are drawn whole, the
    // scissor keeping them in the rectangle.
    private void DrawParts(in DrawItem item, ReadOnlySpan<ScreenRect> parts)
    {
        if (item.Kind == DrawItemKind.Text || !item.IsAxisAligned || (parts.Length == 1 && parts[0] == item.Bounds.Intersection(_area)))
        {
            ScissorTo(_area);
            Draw(item);
            return;
        }
        if (!IsOneColour(item.Texture))
        {
            for (var i = 0; i < parts.Length; i++)
            {
                ScissorTo(parts[i]);
                DrawQuad(item);
            }
            return;
        }
        if (!TryPrepare(item, out var texture, out var color, out var uv)) return;
        ScissorTo(_area);
        for (var i = 0; i < parts.Length; i++) AddQuadPart(item, texture, color, uv, parts[i]);
    }

    private static bool IsOneColour(EngineTexture? texture) => texture is null || (texture.Width == 1 && texture.Height == 1);

    private void ScissorTo(ScreenRect rect)
    {
        if (rect == _scissor) return;
        Flush();
        _scissor = rect;
        _device.ScissorRectangle = new Microsoft.Xna.Framework.Rectangle(rect.X, (int)_height - rect.YMax, rect.Width, rect.Height);
    }

    // The quad's corners and texture coordinates moved in to the part's edges where it reaches past them.
    private void AddQuadPart(in DrawItem item, Texture2D texture, XnaColor color, UvRect uv, ScreenRect part)
    {
        float left = item.TopLeft.X, right = item.TopRight.X, top = item.TopLeft.Y, bottom = item.BottomLeft.Y;
        var x0 = MathF.Max(MathF.Min(left, right), part.X);
        var x1 = MathF.Min(MathF.Max(left, right), part.XMax);
        var y0 = MathF.Max(MathF.Min(top, bottom), part.Y);
        var y1 = MathF.Min(MathF.Max(top, bottom), part.YMax);
        if (x1 <= x0 || y1 <= y0) return;
        var ua = Along(left, right, uv.U0, uv.U1, x0);
        var ub = Along(left, right, uv.U0, uv.U1, x1);
        var va = Along(top, bottom, uv.V0, uv.V1, y0);
        var vb = Along(top, bottom, uv.V0, uv.V1, y1);
        var at = Reserve(texture);
        _vertices[at] = Vertex(x0, y0, color, ua, va);
        _vertices[at + 1] = Vertex(x0, y1, color, ua, vb);
        _vertices[at + 2] = Vertex(x1, y1, color, ub, vb);
        _vertices[at + 3] = Vertex(x1, y0, color, ub, va);
    }

    // The texture coordinate at a point between the edges, the edges themselves giving theirs exactly.
    private static float Along(float from, float to, float atFrom, float atTo, float point)
    {
        if (point == from) return atFrom;
        if (point == to) return atTo;
        return atFrom + (atTo - atFrom) * ((point - from) / (to - from));
    }

    private void Draw(in DrawItem item)
    {
        if (item.Kind == DrawItemKind.Text) DrawText(item.Text);
        else DrawQuad(item);
    }

    private void DrawClearPixel(Texture2D texture)
    {
        var clear = XnaColor.Transparent;
        var at = Reserve(texture);
        _vertices[at] = Vertex(0f, 0f, clear, 0f, 1f);
        _vertices[at + 1] = Vertex(0f, 1f, clear, 0f, 0f);
        _vertices[at + 2] = Vertex(1f, 1f, clear, 1f, 0f);
        _vertices[at + 3] = Vertex(1f, 0f, clear, 1f, 1f);
        Flush();
    }

    // Texel for pixel, over the whole back buffer.
    private void Show(int width, int height)
    {
        Begin(width, height);
        _device.BlendState = BlendState.Opaque;
        _device.SamplerStates[0] = SamplerState.PointClamp;
        var white = XnaColor.White;
        var at = Reserve(_kept!);
        _vertices[at] = Vertex(0f, 0f, white, 0f, 1f);
        _vertices[at + 1] = Vertex(0f, height, white, 0f, 0f);
        _vertices[at + 2] = Vertex(width, height, white, 1f, 0f);
        _vertices[at + 3] = Vertex(width, 0f, white, 1f, 1f);
        Flush();
        _device.BlendState = BlendState.AlphaBlend;
        _device.SamplerStates[0] = SamplerState.LinearClamp;
    }

    /// <summary>True when the kept picture was made anew (and so holds nothing yet).</summary>
    private bool EnsureKept(int width, int height)
    {
        if (_kept is { IsDisposed: false } kept && kept.Width == width && kept.Height == height) return false;
        _kept?.Dispose();
        _kept = new RenderTarget2D(_device, width, height, false, SurfaceFormat.Color, DepthFormat.None, 0, RenderTargetUsage.PreserveContents);
        return true;
    }

    // Made on the first paint, on the game thread, where the window's GL context is current.
    private BackBufferProbe? Probe()
    {
        if (_probeTried) return _probe;
        _probeTried = true;
        if (_allowBackBuffer) _probe = BackBufferProbe.TryCreate();
        return _probe;
    }

    private (int Width, int Height) BackBufferSize() =>
        (_device.PresentationParameters.BackBufferWidth, _device.PresentationParameters.BackBufferHeight);

    /// <summary>Called by FontStashSharp for each glyph, in window coordinates (y down).</summary>
    public void DrawQuad(
        Texture2D texture,
        ref VertexPositionColorTexture topLeft,
        ref VertexPositionColorTexture topRight,
        ref VertexPositionColorTexture bottomLeft,
        ref VertexPositionColorTexture bottomRight)
    {
        var at = Reserve(texture);
        _vertices[at] = FlipY(topLeft);
        _vertices[at + 1] = FlipY(topRight);
        _vertices[at + 2] = FlipY(bottomRight);
        _vertices[at + 3] = FlipY(bottomLeft);
    }

    public void Dispose()
    {
        foreach (var texture in _uploaded) texture.Dispose();
        _uploaded.Clear();
        _kept?.Dispose();
        _probe?.Dispose();
        _white.Dispose();
        _effect.Dispose();
    }

    private void DrawQuad(in DrawItem item)
    {
        if (!TryPrepare(item, out var texture, out var color, out var uv)) return;
        var at = Reserve(texture);
        _vertices[at] = Vertex(item.TopLeft.X, item.TopLeft.Y, color, uv.U0, uv.V0);
        _vertices[at + 1] = Vertex(item.TopRight.X, item.TopRight.Y, color, uv.U1, uv.V0);
        _vertices[at + 2] = Vertex(item.BottomRight.X, item.BottomRight.Y, color, uv.U1, uv.V1);
        _vertices[at + 3] = Vertex(item.BottomLeft.X, item.BottomLeft.Y, color, uv.U0, uv.V1);
    }

    private bool TryPrepare(in DrawItem item, out Texture2D texture, out XnaColor color, out UvRect uv)
    {
        color = ToXna(item.Color);
        uv = new UvRect(0f, 0f, 1f, 1f);
        texture = _white;
        if (color.A == 0) return false;
        if (item.Texture is { } source)
        {
            if (Upload(source) is not { } uploaded) return false;
            texture = uploaded;
            // Texel coordinates over the uploaded size, which may hold a padding row and column.
            float width = uploaded.Width, height = uploaded.Height;
            uv = item.Source.Width > 0 && item.Source.Height > 0
                ? new UvRect(item.Source.X / width, item.Source.Y / height, (item.Source.X + item.Source.Width) / width, (item.Source.Y + item.Source.Height) / height)
                : new UvRect(0f, 0f, source.Width / width, source.Height / height);
        }
        return true;
    }

    // MonoGame waits for the GPU after each upload (and FontStashSharp uploads each new glyph), so on a software
    // rasteriser an upload made between draws waits for all of them to be painted. A new picture uploads its textures
    // and glyphs before it draws anything.
    private void UploadAhead(IReadOnlyList<DrawItem> items)
    {
        for (var i = 0; i < items.Count; i++)
        {
            var item = items[i];
            if (item.Kind == DrawItemKind.Text) PlaceGlyphs(item.Text);
            else if (item.Texture is { } source && item.Color.A > 0) Upload(source);
        }
    }

    private void PlaceGlyphs(TextRun? run)
    {
        if (run is null || run.Text.Length == 0) return;
        _fonts.Get(run.FontSize, run.Bold, run.Italic)?.DrawText(_glyphs, run.Text, XnaVector2.Zero, XnaColor.White);
    }

    private void DrawText(TextRun? run)
    {
        if (run is null || run.Text.Length == 0) return;
        var color = ToXna(run.Color);
        if (color.A == 0) return;
        var font = _fonts.Get(run.FontSize, run.Bold, run.Italic);
        if (font is null) return;
        var position = new XnaVector2(run.Position.X, _height - run.Position.Y);
        var scale = new XnaVector2(run.Scale.X, run.Scale.Y);
        // The engine turns counter-clockwise with y up; FontStashSharp works with y down.
        var rotation = -run.Rotation * MathF.PI / 180f;
        font.DrawText(this, run.Text, position, color, rotation, XnaVector2.Zero, scale);
    }

    private int Reserve(Texture2D texture)
    {
        if (!ReferenceEquals(texture, _batchTexture)) Flush();
        _batchTexture = texture;
        if ((_quadCount + 1) * 4 > _vertices.Length)
        {
            Array.Resize(ref _vertices, _vertices.Length * 2);
            GrowIndices(_vertices.Length / 4);
        }

        return _quadCount++ * 4;
    }

    private void Flush()
    {
        if (_quadCount == 0 || _batchTexture is null) return;
        // MonoGame leaves a texture it has just made bound without noting it, so one made while this batch waited (an
        // upload, a new glyph atlas) would be drawn in its place; forgetting its record of the binding binds this one anew.
        _device.Textures[0] = null;
        _effect.Texture = _batchTexture;
        foreach (var pass in _effect.CurrentTechnique.Passes)
        {
            pass.Apply();
            _device.DrawUserIndexedPrimitives(PrimitiveType.TriangleList, _vertices, 0, _quadCount * 4, _indices, 0, _quadCount * 2);
        }

        _quadCount = 0;
    }

    private Texture2D? Upload(EngineTexture texture)
    {
        if (texture.BackendHandle is Texture2D uploaded && !uploaded.IsDisposed) return uploaded;
        if (ReferenceEquals(texture.BackendHandle, Unusable)) return null;
        try
        {
            return Create(texture);
        }
        catch (Exception e)
        {
            Log.Error("Could not upload texture '" + texture.Name + "' (" + texture.Width + " x " + texture.Height + "): " + e.Message);
            texture.BackendHandle = Unusable;
            return null;
        }
    }

    // The engine's pixels are premultiplied in place for upload and then let go: the GL texture holds the picture from then on.
    private Texture2D Create(EngineTexture texture)
    {
        if (!texture.HasPixels) throw new InvalidOperationException("its pixels were already let go");
        var pixels = texture.Rgba;
        Premultiply(pixels);

        var (width, height) = (Uneven(texture.Width), Uneven(texture.Height));
        var result = new Texture2D(_device, width, height, false, SurfaceFormat.Color);
        result.SetData(width == texture.Width && height == texture.Height ? pixels : Padded(pixels, texture.Width, texture.Height, width, height));
        texture.ReleasePixels();
        texture.BackendHandle = result;
        _uploaded.Add(result);
        return result;
    }

    // Most pixels of the generated pictures are opaque or clear, which premultiplying leaves as they are (clear ones
    // become all zeros).
    internal static void Premultiply(Span<byte> pixels)
    {
        for (var i = 0; i + 3 < pixels.Length; i += 4)
        {
            var a = pixels[i + 3];
            if (a == byte.MaxValue) continue;
            if (a == 0)
            {
                pixels[i] = pixels[i + 1] = pixels[i + 2] = 0;
                continue;
            }

            pixels[i] = (byte)((pixels[i] * a + 127) / 255);
            pixels[i + 1] = (byte)((pixels[i + 1] * a + 127) / 255);
            pixels[i + 2] = (byte)((pixels[i + 2] * a + 127) / 255);
        }
    }

    // A software rasteriser compiles its drawing code anew for textures whose sides are powers of two. Every texture
    // is uploaded with sides that are not, padded by copies of its last row and column, which clamping shows anyway.
    internal static int Uneven(int size) => size <= 2 ? 3 : (size & (size - 1)) == 0 ? size + 1 : size;

    internal static byte[] Padded(byte[] pixels, int width, int height, int paddedWidth, int paddedHeight)
    {
        var result = new byte[paddedWidth * paddedHeight * 4];
        for (var y = 0; y < paddedHeight; y++)
        {
            var from = Math.Min(y, height - 1) * width * 4;
            var to = y * paddedWidth * 4;
            Buffer.BlockCopy(pixels, from, result, to, width * 4);
            for (var x = width; x < paddedWidth; x++) Buffer.BlockCopy(pixels, from + (width - 1) * 4, result, to + x * 4, 4);
        }

        return result;
    }

    private void GrowIndices(int quads)
    {
        var old = _indices.Length / 6;
        Array.Resize(ref _indices, quads * 6);
        for (var q = old; q < quads; q++)
        {
            var v = q * 4;
            var i = q * 6;
            _indices[i] = v;
            _indices[i + 1] = v + 1;
            _indices[i + 2] = v + 2;
            _indices[i + 3] = v;
            _indices[i + 4] = v + 2;
            _indices[i + 5] = v + 3;
        }
    }

    private VertexPositionColorTexture FlipY(VertexPositionColorTexture v)
    {
        v.Position.Y = _height - v.Position.Y;
        v.Position.Z = 0f;
        return v;
    }

    /// <summary>Has FontStashSharp put a text's glyphs on its atlas and draws nothing.</summary>
    private sealed class GlyphPlacer(GraphicsDevice device) : IFontStashRenderer2
    {
        public GraphicsDevice GraphicsDevice => device;

        public void DrawQuad(
            Texture2D texture,
            ref VertexPositionColorTexture topLeft,
            ref VertexPositionColorTexture topRight,
            ref VertexPositionColorTexture bottomLeft,
            ref VertexPositionColorTexture bottomRight)
        {
        }
    }

    private readonly record struct UvRect(float U0, float V0, float U1, float V1);

    private static VertexPositionColorTexture Vertex(float x, float y, XnaColor color, float u, float v) =>
        new(new XnaVector3(x, y, 0f), color, new XnaVector2(u, v));

    /// <summary>Straight engine colour to a premultiplied MonoGame colour.</summary>
    internal static XnaColor ToXna(EngineColor c)
    {
        var a = Math.Clamp(c.A, 0f, 1f);
        return new XnaColor(Math.Clamp(c.R, 0f, 1f) * a, Math.Clamp(c.G, 0f, 1f) * a, Math.Clamp(c.B, 0f, 1f) * a, a);
    }
}
