using System.Globalization;
using System.Runtime.CompilerServices;

namespace Platform.UI;

/// <summary>
/// Formats an interpolated label text (<c>label.SetText($"{n} saved!")</c>) on the stack, or in the shared array
/// pool when it is long, and hands the characters to the label: no string is made.
/// </summary>
[InterpolatedStringHandler]
public ref struct LabelText
{
    private readonly TextLabel _label;
    private DefaultInterpolatedStringHandler _text;

    public LabelText(int literalLength, int formattedCount, TextLabel label)
    {
        _label = label;
        _text = new DefaultInterpolatedStringHandler(literalLength, formattedCount, CultureInfo.InvariantCulture);
    }

    public void AppendLiteral(string value) => _text.AppendLiteral(value);

    public void AppendFormatted<T>(T value) => _text.AppendFormatted(value);

    // Whole numbers, the usual case, are formatted without the generic path: code that is not optimised yet (the
    // first calls, a debug build) boxes a generic value there to ask what it can format into.
    public void AppendFormatted(int value) => AppendFormatted((long)value);

    public void AppendFormatted(long value)
    {
        Span<char> digits = stackalloc char[20];
        value.TryFormat(digits, out var written, default, CultureInfo.InvariantCulture);
        _text.AppendFormatted(digits[..written]);
    }

    public void AppendFormatted<T>(T value, string? format) => _text.AppendFormatted(value, format);

    public void AppendFormatted(ReadOnlySpan<char> value) => _text.AppendFormatted(value);

    public void AppendFormatted(string? value) => _text.AppendFormatted(value);

    internal void Apply()
    {
        try
        {
            _label.SetText(_text.Text);
        }
        finally
        {
            _text.Clear();
        }
    }
}
