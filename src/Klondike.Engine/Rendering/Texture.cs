namespace Klondike.Engine.Rendering;

/// <summary>A picture made or loaded at run time: straight (not premultiplied) RGBA bytes, row by row from the top.</summary>
public sealed class Texture
{
    public Texture(string name, int width, int height, byte[]? rgba = null)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        Name = name;
        Width = width;
        Height = height;
        Rgba = rgba ?? new byte[width * height * 4];
        if (Rgba.Length != width * height * 4) throw new ArgumentException("Pixel buffer does not match the size.", nameof(rgba));
    }

    public string Name { get; }
    public int Width { get; }
    public int Height { get; }
    public byte[] Rgba { get; private set; }

    /// <summary>False once the pixels were let go after the renderer made its own copy.</summary>
    public bool HasPixels => Rgba.Length > 0;

    /// <summary>Lets go of the pixel bytes once the renderer holds its own copy of them.</summary>
    public void ReleasePixels() => Rgba = [];

    /// <summary>Where the picture is wholly opaque, for drawing to skip what it hides; none unless its maker measured it.</summary>
    public OpaqueInterior Opaque { get; init; }

    /// <summary>Set by the renderer backend to its own texture object.</summary>
    public object? BackendHandle { get; set; }
}
