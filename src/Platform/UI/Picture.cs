using Platform.Mathematics;

namespace Platform.UI;

/// <summary>
/// An RGBA picture of 8-bit pixels made in code (the game ships no image files). Rows run top to bottom.
/// The front end uploads it once and again whenever <see cref="Version"/> changes.
/// </summary>
public sealed class Picture
{
    public Picture(string name, int width, int height)
    {
        if (width <= 0 || height <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(width), "A picture needs a positive size.");
        }

        Name = name;
        Width = width;
        Height = height;
        _pixels = new byte[width * height * 4];
    }

    public string Name { get; }

    public int Width { get; }

    public int Height { get; }

    private readonly byte[] _pixels;
    private IPicturePainter? _painter;

    /// <summary>RGBA bytes, row after row from the top; a painting left for the reader (<see cref="PaintWhenRead"/>) is done first.</summary>
    public byte[] Pixels
    {
        get
        {
            if (_painter is { } painter)
            {
                _painter = null;
                painter.Paint(this);
            }

            return _pixels;
        }
    }

    /// <summary>Bumped by <see cref="MarkChanged"/> and <see cref="PaintWhenRead"/>; drawing caches compare it.</summary>
    public int Version { get; private set; }

    public void MarkChanged() => Version++;

    /// <summary>
    /// Marks the picture changed now and leaves the painting to <paramref name="painter"/> when the pixels are next
    /// read: a picture repainted every frame costs nothing where nobody looks at it (a headless run), and requests
    /// made before one read are painted once, by the latest painter.
    /// </summary>
    public void PaintWhenRead(IPicturePainter painter)
    {
        _painter = painter;
        Version++;
    }

    public Color GetPixel(int x, int y)
    {
        var i = (y * Width + x) * 4;
        return Color.FromBytes(Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]);
    }

    public void SetPixel(int x, int y, Color color)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height)
        {
            return;
        }

        var i = (y * Width + x) * 4;
        Pixels[i] = ToByte(color.R);
        Pixels[i + 1] = ToByte(color.G);
        Pixels[i + 2] = ToByte(color.B);
        Pixels[i + 3] = ToByte(color.A);
    }

    /// <summary>Paints <paramref name="color"/> over the pixel with its alpha (source-over).</summary>
    public void BlendPixel(int x, int y, Color color)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height || color.A <= 0f)
        {
            return;
        }

        var under = GetPixel(x, y);
        var a = color.A + under.A * (1f - color.A);
        if (a <= 0f)
        {
            return;
        }

        SetPixel(x, y, new Color(
            (color.R * color.A + under.R * under.A * (1f - color.A)) / a,
            (color.G * color.A + under.G * under.A * (1f - color.A)) / a,
            (color.B * color.A + under.B * under.A * (1f - color.A)) / a,
            a));
    }

    public void Fill(Color color)
    {
        for (var y = 0; y < Height; y++)
        {
            for (var x = 0; x < Width; x++)
            {
                SetPixel(x, y, color);
            }
        }
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    public override string ToString() => $"Picture({Name} {Width}x{Height})";
}
