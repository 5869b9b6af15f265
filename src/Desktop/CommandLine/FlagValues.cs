using System.Globalization;
using Platform.Services;

namespace Desktop.CommandLine;

/// <summary>A flag's value read from its text, or the one line that says why it cannot be.</summary>
internal readonly record struct FlagValue<T>(T? Value, string? Error)
{
    public static FlagValue<T> Of(T value) => new(value, null);

    public static FlagValue<T> Refused(string error) => new(default, error);
}

/// <summary>
/// The checks and conversions of every flag's value, from its text alone, shared by the full command-line parser and
/// the quick one, so both accept and refuse the same values with the same words.
/// </summary>
internal static class FlagValues
{
    public const int MaxWindowSide = 16384;
    public const int MinWindowSide = 64;

    public static FlagValue<ulong?> Seed(string text) =>
        ulong.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var value)
            ? FlagValue<ulong?>.Of(value)
            : FlagValue<ulong?>.Refused($"--seed: '{text}' is not a whole number from 0 to {ulong.MaxValue}");

    public static FlagValue<int?> WholeNumber(string text, string flag, int min, int max)
    {
        if (!int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var value))
        {
            return FlagValue<int?>.Refused($"{flag}: '{text}' is not a whole number");
        }

        if (value < min || value > max)
        {
            return FlagValue<int?>.Refused(max == int.MaxValue
                ? $"{flag}: {value} is out of range (it must be {min} or more)"
                : $"{flag}: {value} is out of range (it must be from {min} to {max})");
        }

        return FlagValue<int?>.Of(value);
    }

    public static FlagValue<string?> WallLook(string text) =>
        text is "Desert" or "Forest"
            ? FlagValue<string?>.Of(text)
            : FlagValue<string?>.Refused($"--environment: '{text}' is not one of Desert, Forest");

    public static FlagValue<string?> DataDirectoryPath(string text)
    {
        // A directory we cannot write is fine (the game keeps the profile in memory and warns);
        // a file where the directory should be, or a path that is no path, is a mistake on the command line.
        if (DataDirectory.Validate(text) is { } problem)
        {
            return FlagValue<string?>.Refused("--data-dir: " + problem);
        }

        try
        {
            return FlagValue<string?>.Of(Path.GetFullPath(text));
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return FlagValue<string?>.Refused($"--data-dir: '{text}' is not a usable path ({e.Message})");
        }
    }

    public static FlagValue<string?> ScreenshotPath(string text)
    {
        if (string.IsNullOrWhiteSpace(text))
        {
            return FlagValue<string?>.Refused("--screenshot: the file name is empty");
        }

        var path = FullPath("--screenshot", text);
        if (path.Value is not { } full)
        {
            return path;
        }

        if (Directory.Exists(full))
        {
            return FlagValue<string?>.Refused($"--screenshot: '{text}' is a directory, not a file");
        }

        if (!string.Equals(Path.GetExtension(full), ".png", StringComparison.OrdinalIgnoreCase))
        {
            return FlagValue<string?>.Refused($"--screenshot: '{text}' does not end in .png (screenshots are saved as PNG)");
        }

        return FlagValue<string?>.Of(full);
    }

    public static FlagValue<string?> RecordPath(string text)
    {
        var path = FullPath("--record", text);
        if (path.Value is not { } full)
        {
            return path;
        }

        if (string.IsNullOrWhiteSpace(text) || Directory.Exists(full))
        {
            return FlagValue<string?>.Refused($"--record: '{text}' is not a file name");
        }

        if (!Directory.Exists(Path.GetDirectoryName(full)))
        {
            return FlagValue<string?>.Refused($"--record: the directory of '{text}' does not exist");
        }

        return FlagValue<string?>.Of(full);
    }

    public static FlagValue<string?> ReplayPath(string text) =>
        string.IsNullOrWhiteSpace(text) || !File.Exists(text)
            ? FlagValue<string?>.Refused($"--replay: there is no file '{text}'")
            : FlagValue<string?>.Of(Path.GetFullPath(text));

    // A level file to play must be one the game plays; one to edit may be missing (a new level) or a level in the
    // making, but it must be a level the editor can read. Either way the reason it is not is the reader's own line.
    public static FlagValue<string?> LevelPath(string text, string flag, bool mayBeNew)
    {
        var path = FullPath(flag, text);
        if (path.Value is not { } full)
        {
            return path;
        }

        if (Directory.Exists(full))
        {
            return FlagValue<string?>.Refused($"{flag}: '{text}' is a directory, not a level file");
        }

        if (mayBeNew)
        {
            if (!File.Exists(full))
            {
                return FlagValue<string?>.Of(full);
            }

            return Content.Editing.LevelDraft.Open(full, out var unreadable) is null
                ? FlagValue<string?>.Refused($"{flag}: {unreadable}")
                : FlagValue<string?>.Of(full);
        }

        return Content.Levels.LevelFileReader.Read(full).Error is { } refused
            ? FlagValue<string?>.Refused($"{flag}: {refused}")
            : FlagValue<string?>.Of(full);
    }

    public static FlagValue<WindowSize?> Window(string text)
    {
        var x = text.IndexOfAny(['x', 'X']);
        if (x <= 0 || x == text.Length - 1
            || !int.TryParse(text.AsSpan(0, x), NumberStyles.None, CultureInfo.InvariantCulture, out var width)
            || !int.TryParse(text.AsSpan(x + 1), NumberStyles.None, CultureInfo.InvariantCulture, out var height))
        {
            return FlagValue<WindowSize?>.Refused($"--window: '{text}' is not a size like 540x960");
        }

        if (width < MinWindowSide || height < MinWindowSide || width > MaxWindowSide || height > MaxWindowSide)
        {
            return FlagValue<WindowSize?>.Refused($"--window: {width}x{height} is out of range (each side from {MinWindowSide} to {MaxWindowSide} pixels)");
        }

        return FlagValue<WindowSize?>.Of(new WindowSize(width, height));
    }

    private static FlagValue<string?> FullPath(string flag, string text)
    {
        try
        {
            return FlagValue<string?>.Of(Path.GetFullPath(text));
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return FlagValue<string?>.Refused($"{flag}: '{text}' is not a usable path ({e.Message})");
        }
    }
}
