using System.Runtime.CompilerServices;
using System.Text;
using Platform.Mathematics;

namespace Platform.UI;

public enum TextAlignment
{
    Left,
    Center,
    Right,
}

public enum VerticalAlignment
{
    Top,
    Middle,
    Bottom,
}

/// <summary>
/// The text label: text with a colour, alpha, size and alignment, in a UI canvas (laid out in its element's rectangle)
/// or alone in the world (drawn at its object's position, facing the camera). The text's UTF-8 bytes are encoded once
/// when the text changes and kept, null-terminated, for the front end to draw from without allocating. Text set from
/// characters (<see cref="SetText(ReadOnlySpan{char})"/>, or an interpolated <c>SetText($"{n} saved!")</c>) is kept
/// in the label's own buffers: it becomes a string only if <see cref="Text"/> is read.
/// </summary>
public sealed class TextLabel : UiGraphic
{
    private string? _text = string.Empty;
    private char[] _chars = [];
    private int _length;
    private byte[] _utf8 = new byte[1];
    private int _utf8Length;

    public TextLabel()
    {
        RaycastTarget = false;
    }

    /// <summary>Size of a line in reference units (UI) or hundredths of a world unit (world labels).</summary>
    public float FontSize = 60f;

    public TextAlignment Alignment = TextAlignment.Center;

    public VerticalAlignment VerticalAlignment = VerticalAlignment.Middle;

    /// <summary>An outline drawn behind the glyphs when its alpha is above zero (readable type over the 3D view).</summary>
    public Color OutlineColor = Color.Clear;

    /// <summary>Outline thickness as a fraction of the font size.</summary>
    public float OutlineWidth = 0.06f;

    /// <summary>World labels: world units per font unit (times the object's scale).</summary>
    public float WorldUnitsPerUnit = 0.01f;

    public string Text
    {
        get => _text ??= new string(_chars, 0, _length);
        set
        {
            value ??= string.Empty;
            if (ReferenceEquals(_text, value) || !Change(value))
            {
                return;
            }

            _text = value;
        }
    }

    /// <summary>The text's characters, valid until the text changes.</summary>
    public ReadOnlySpan<char> Chars => _chars.AsSpan(0, _length);

    public bool IsEmpty => _length == 0;

    /// <summary>Shows <paramref name="text"/> without making a string of it (nothing happens when it is the text already).</summary>
    public void SetText(ReadOnlySpan<char> text)
    {
        if (Change(text))
        {
            _text = null;
        }
    }

    /// <summary>Shows an interpolated text formatted into the label's buffers, numbers in the invariant culture.</summary>
    public void SetText([InterpolatedStringHandlerArgument("")] ref LabelText text) => text.Apply();

    /// <summary>Makes room for texts of up to <paramref name="length"/> characters now (while loading), so showing one later allocates nothing.</summary>
    public void Reserve(int length)
    {
        if (_chars.Length < length)
        {
            Array.Resize(ref _chars, length);
        }

        var bytes = Encoding.UTF8.GetMaxByteCount(length) + 1;
        if (_utf8.Length < bytes)
        {
            Array.Resize(ref _utf8, bytes);
        }
    }

    // Takes the new characters and their bytes; false when they are the text already.
    private bool Change(ReadOnlySpan<char> text)
    {
        if (text.SequenceEqual(Chars))
        {
            return false;
        }

        if (_chars.Length < text.Length)
        {
            _chars = new char[Math.Max(text.Length, _chars.Length * 2)];
        }

        text.CopyTo(_chars);
        _length = text.Length;
        var needed = Encoding.UTF8.GetMaxByteCount(text.Length) + 1;
        if (_utf8.Length < needed)
        {
            _utf8 = new byte[Math.Max(needed, _utf8.Length * 2)];
        }

        _utf8Length = Encoding.UTF8.GetBytes(text, _utf8);
        _utf8[_utf8Length] = 0;
        TextVersion++;
        return true;
    }

    /// <summary>The text's UTF-8 bytes without the terminator; valid until the text changes.</summary>
    public ReadOnlySpan<byte> Utf8 => new(_utf8, 0, _utf8Length);

    /// <summary>The cached buffer: the text's bytes followed by a zero. Do not keep it across a change of text.</summary>
    public byte[] Utf8Buffer => _utf8;

    /// <summary>Bumped whenever the text changes, for caches of measured sizes.</summary>
    public int TextVersion { get; private set; }

    /// <summary>Front-end cache of the measured size (at <see cref="MeasuredSize"/> and <see cref="MeasuredVersion"/>).</summary>
    public float MeasuredWidth;

    public float MeasuredHeight;

    public float MeasuredSize = -1f;

    public int MeasuredVersion = -1;

    protected internal override void OnActivate() => UiSystem.Of(Engine)?.RegisterLabel(this);

    protected internal override void OnDeactivate() => UiSystem.Of(Engine)?.UnregisterLabel(this);
}
