using System.Globalization;
using System.Runtime.CompilerServices;

namespace Platform.Logging;

/// <summary>
/// Formats an interpolated log message (<c>log.Info($"... {value}")</c>) into the log's reused buffer instead of a
/// new string; numbers in the invariant culture. Longer messages borrow from the shared array pool and give it back.
/// </summary>
[InterpolatedStringHandler]
public ref struct LogMessage
{
    private readonly EngineLog _log;
    private readonly bool _holdsBuffer;
    private DefaultInterpolatedStringHandler _text;

    public LogMessage(int literalLength, int formattedCount, EngineLog log)
    {
        _log = log;
        var buffer = log.RentBuffer();
        _holdsBuffer = !buffer.IsEmpty;
        _text = new DefaultInterpolatedStringHandler(literalLength, formattedCount, CultureInfo.InvariantCulture, buffer);
    }

    /// <summary>For the ambient log (<see cref="GameLog"/>): the current engine's.</summary>
    public LogMessage(int literalLength, int formattedCount)
        : this(literalLength, formattedCount, Engine.Current.Log)
    {
    }

    public void AppendLiteral(string value) => _text.AppendLiteral(value);

    public void AppendFormatted<T>(T value) => _text.AppendFormatted(value);

    public void AppendFormatted<T>(T value, string? format) => _text.AppendFormatted(value, format);

    public void AppendFormatted(ReadOnlySpan<char> value) => _text.AppendFormatted(value);

    public void AppendFormatted(string? value) => _text.AppendFormatted(value);

    internal void WriteTo(LogLevel level)
    {
        try
        {
            _log.Write(level, _text.Text);
        }
        finally
        {
            _text.Clear();
            if (_holdsBuffer)
            {
                _log.ReturnBuffer();
            }
        }
    }
}
