using System.Numerics;
using Raylib_cs;

namespace Desktop.UiDrawing;

/// <summary>
/// The benchmark's yardstick for the UI: every Raylib call our UI drawing made in a frame, noted with what it drew
/// (texture, rectangle, colour, font, text, place), and drawn once more the way a plain Raylib-cs program paints
/// such a screen: the same calls with the text passed as a string, no layout, no caches. Kept only in a benchmark run;
/// the arrays grow once and are reused.
/// </summary>
internal sealed class UiReplay
{
    private Call[] _calls = new Call[128];
    private int _count;

    public int Count => _count;

    public void Clear()
    {
        // Drop the texts so none is kept alive past its frame.
        Array.Clear(_calls, 0, _count);
        _count = 0;
    }

    public void Texture(Texture2D texture, Rectangle source, Rectangle dest, Color color) =>
        Add(new Call { Kind = CallKind.Texture, Texture = texture, Source = source, Dest = dest, Color = color });

    public void Rectangle(Rectangle dest, Color color) =>
        Add(new Call { Kind = CallKind.Rectangle, Dest = dest, Color = color });

    public void RoundedRectangle(Rectangle dest, float roundness, Color color) =>
        Add(new Call { Kind = CallKind.Rounded, Dest = dest, Roundness = roundness, Color = color });

    public void RoundedOutline(Rectangle dest, float roundness, float thickness, Color color) =>
        Add(new Call { Kind = CallKind.RoundedLines, Dest = dest, Roundness = roundness, Thickness = thickness, Color = color });

    public void Text(Font font, string text, Vector2 position, float size, float spacing, Color color) =>
        Add(new Call { Kind = CallKind.Text, Font = font, Text = text, Dest = new Rectangle(position, size, spacing), Color = color });

    /// <summary>Draws the noted calls with plain Raylib calls; returns how many.</summary>
    public int DrawPlain()
    {
        for (var i = 0; i < _count; i++)
        {
            ref readonly var c = ref _calls[i];
            switch (c.Kind)
            {
                case CallKind.Texture:
                    Raylib.DrawTexturePro(c.Texture, c.Source, c.Dest, Vector2.Zero, 0f, c.Color);
                    break;
                case CallKind.Rectangle:
                    Raylib.DrawRectangleRec(c.Dest, c.Color);
                    break;
                case CallKind.Rounded:
                    Raylib.DrawRectangleRounded(c.Dest, c.Roundness, 12, c.Color);
                    break;
                case CallKind.RoundedLines:
                    Raylib.DrawRectangleRoundedLinesEx(c.Dest, c.Roundness, 12, c.Thickness, c.Color);
                    break;
                case CallKind.Text:
                    Raylib.DrawTextEx(c.Font, c.Text!, new Vector2(c.Dest.X, c.Dest.Y), c.Dest.Width, c.Dest.Height, c.Color);
                    break;
            }
        }

        return _count;
    }

    private void Add(in Call call)
    {
        if (_count == _calls.Length)
        {
            Array.Resize(ref _calls, _calls.Length * 2);
        }

        _calls[_count++] = call;
    }

    private enum CallKind
    {
        Texture,
        Rectangle,
        Rounded,
        RoundedLines,
        Text,
    }

    // One noted call; a text's place and size ride in Dest (x, y, size, spacing).
    private struct Call
    {
        public CallKind Kind;
        public Texture2D Texture;
        public Rectangle Source;
        public Rectangle Dest;
        public Color Color;
        public float Roundness;
        public float Thickness;
        public Font Font;
        public string? Text;
    }
}
