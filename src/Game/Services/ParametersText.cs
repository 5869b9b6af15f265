/*
 * Formats an analytics map as text without building a string for each part. TryFormat walks the
 * map once and passes a running position, n, by reference to Put and PutValue, which append at
 * that position and move it on. Running out of room is the one reason for a false result, and it
 * travels straight up to the caller. ToString relies on this by retrying with larger buffers.
 */
using System.Globalization;
using Platform.Services.Analytics;

/// <summary>
/// An analytics map as the log shows it, "{key=value,...}" in map order, written straight into the log's buffer
/// when it is formatted in an interpolated log message.
/// </summary>
public readonly struct ParametersText : ISpanFormattable
{
    private readonly AnalyticsParameters _map;

    public ParametersText(AnalyticsParameters map) => _map = map;

    public bool TryFormat(Span<char> destination, out int charsWritten, ReadOnlySpan<char> format, IFormatProvider? provider)
    {
        // Stays 0 unless the whole text fits; after a failure the destination may already hold a
        // partial text.
        charsWritten = 0;
        var n = 0;
        if (!Put(destination, ref n, "{"))
        {
            return false;
        }

        for (var i = 0; i < _map.Count; i++)
        {
            var (key, value) = _map[i];
            // The || chain stops at the first part that does not fit, and its order is the order
            // of the text: an Int a=1 and a Bool b=true give "{a=1,b=True}".
            if ((i > 0 && !Put(destination, ref n, ",")) || !Put(destination, ref n, key) || !Put(destination, ref n, "=") || !PutValue(destination, ref n, value))
            {
                return false;
            }
        }

        if (!Put(destination, ref n, "}"))
        {
            return false;
        }

        charsWritten = n;
        return true;
    }

    public string ToString(string? format, IFormatProvider? formatProvider) => ToString();

    public override string ToString()
    {
        // Doubles until the text fits: 300 characters fail at 256 and succeed at 512.
        for (var size = 256; ; size *= 2)
        {
            var buffer = new char[size];
            if (TryFormat(buffer, out var written, default, null))
            {
                return new string(buffer, 0, written);
            }
        }
    }

    private static bool PutValue(Span<char> to, ref int n, AnalyticsValue value)
    {
        int written;
        switch (value.Kind)
        {
            case AnalyticsValueKind.Int:
                // The invariant culture keeps the log text the same whatever provider the caller
                // passes.
                if (!value.Int.TryFormat(to[n..], out written, default, CultureInfo.InvariantCulture))
                {
                    return false;
                }

                break;
            case AnalyticsValueKind.Bool:
                return Put(to, ref n, value.Bool ? "True" : "False");
            case AnalyticsValueKind.Float:
                // Shortest text that reads back as the same float: 4 → "4", 1.5 → "1.5".
                if (!value.Float.TryFormat(to[n..], out written, "R", CultureInfo.InvariantCulture))
                {
                    return false;
                }

                break;
            default:
                // A null string adds nothing, leaving "key=".
                return Put(to, ref n, value.String ?? string.Empty);
        }

        n += written;
        return true;
    }

    private static bool Put(Span<char> to, ref int n, string text)
    {
        // Copies all of the text or none of it, and n moves only on success, so n never passes the
        // end and the slice stays valid.
        if (!text.AsSpan().TryCopyTo(to[n..]))
        {
            return false;
        }

        n += text.Length;
        return true;
    }
}
