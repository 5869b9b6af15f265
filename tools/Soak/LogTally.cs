using Platform.Logging;

namespace Soak;

/// <summary>Counts the warning and error lines of a run, each distinct message once with its count.</summary>
public sealed class LogTally : ILogSink
{
    public Dictionary<string, int> Errors { get; } = new(StringComparer.Ordinal);

    public Dictionary<string, int> Warnings { get; } = new(StringComparer.Ordinal);

    public void Write(in LogLine line)
    {
        var into = line.Level switch
        {
            LogLevel.Error => Errors,
            LogLevel.Warning => Warnings,
            _ => null,
        };
        if (into is not null)
        {
            var message = line.Message.ToString();
            into[message] = into.GetValueOrDefault(message) + 1;
        }
    }
}
