using System.Globalization;
using System.Text.Json.Nodes;
using Content.Levels;

namespace Content.Editing;

/// <summary>What a setting holds, as the editor shows and parses it.</summary>
public enum FieldType
{
    Text,
    Number,
    Flag,
    Vector,
}

/// <summary>
/// One setting an editor can show and change: an object's pose ("at", "rotation", "scale"), a setting of its kind, or
/// a setting of the whole level. It knows the setting's range (the same ranges the level reader holds files to), its
/// default and the names it may take, and turns typed text into the value to store, or says why it cannot.
/// </summary>
public sealed class SettingField
{
    private readonly (ValueRange X, ValueRange Y, ValueRange Z) _ranges;

    private SettingField(string name, FieldType type, (ValueRange X, ValueRange Y, ValueRange Z) ranges, string? fallback, IReadOnlyList<string>? choices, bool required = false)
    {
        Name = name;
        Type = type;
        _ranges = ranges;
        Default = fallback;
        Choices = choices;
        Required = required;
    }

    public string Name { get; }

    public FieldType Type { get; }

    /// <summary>The value the game uses when the setting is left out, as the file would write it; null when none.</summary>
    public string? Default { get; }

    /// <summary>The names a text setting may take; null for free text.</summary>
    public IReadOnlyList<string>? Choices { get; }

    /// <summary>The setting may not be left out (an environment item's "item").</summary>
    public bool Required { get; }

    /// <summary>What the setting may hold, in a few words: "0.5 to 6", "each 0.1 to 10", "Ice | Water".</summary>
    public string Range => Type switch
    {
        FieldType.Number => _ranges.X.ToString(),
        FieldType.Vector when _ranges.X == _ranges.Y && _ranges.Y == _ranges.Z => "each " + _ranges.X,
        FieldType.Vector => $"x {_ranges.X}, y {_ranges.Y}, z {_ranges.Z}",
        FieldType.Flag => "true | false",
        _ => Choices is null ? "any text" : string.Join(" | ", Choices),
    };

    private static readonly (ValueRange, ValueRange, ValueRange) NoRange = default;

    /// <summary>The fields of an object of <paramref name="kind"/>: its pose, then its kind's settings.</summary>
    public static IReadOnlyList<SettingField> ForKind(string kind)
    {
        var fields = new List<SettingField>
        {
            new("at", FieldType.Vector, LevelKinds.Position, "[0,0,0]", null),
            new("rotation", FieldType.Vector, (LevelKinds.Rotation, LevelKinds.Rotation, LevelKinds.Rotation), "[0,0,0]", null),
            new("scale", FieldType.Vector, (LevelKinds.Scale, LevelKinds.Scale, LevelKinds.Scale), "[1,1,1]", null),
        };
        foreach (var (name, setting) in LevelKinds.Rules[kind].Settings)
        {
            var type = setting.Type switch
            {
                LevelKinds.SettingType.Number => FieldType.Number,
                LevelKinds.SettingType.Bool => FieldType.Flag,
                LevelKinds.SettingType.Vector => FieldType.Vector,
                _ => FieldType.Text,
            };
            fields.Add(new SettingField(name, type, (setting.Range, setting.Range, setting.Range), setting.Default, setting.Choices,
                required: kind == LevelKinds.EnvironmentItem && name == "item"));
        }

        return fields;
    }

    /// <summary>The settings of the whole level: its look and its title.</summary>
    public static IReadOnlyList<SettingField> ForLevel { get; } =
    [
        new("environment", FieldType.Text, NoRange, "Desert", LevelKinds.Names.Environments),
        new("sky", FieldType.Text, NoRange, null, LevelKinds.Names.Skies),
        new("title", FieldType.Text, NoRange, null, null),
    ];

    /// <summary>The field named <paramref name="name"/> of <paramref name="kind"/>, or null when the game reads none.</summary>
    public static SettingField? Of(string kind, string name)
    {
        if (!LevelKinds.IsKnown(kind))
        {
            return null;
        }

        foreach (var field in ForKind(kind))
        {
            if (field.Name == name)
            {
                return field;
            }
        }

        return null;
    }

    /// <summary>The setting's value in <paramref name="node"/> as it would be typed; empty when it is left out.</summary>
    public string Shown(JsonObject node) => node[Name] switch
    {
        null => string.Empty,
        JsonArray array => string.Join(", ", array.Select(n => n?.ToJsonString() ?? "null")),
        JsonValue v when v.TryGetValue<string>(out var text) => text,
        var other => other.ToJsonString(),
    };

    /// <summary>
    /// Turns typed <paramref name="text"/> into the value to store: null when it is good (with <paramref name="value"/>
    /// null for empty text, which leaves the setting out so the game uses its default), otherwise what is wrong.
    /// </summary>
    public string? Parse(string text, out JsonNode? value)
    {
        value = null;
        text = text.Trim();
        if (text.Length == 0)
        {
            return Required ? $"\"{Name}\" is needed: one of {Range}" : null;
        }

        switch (Type)
        {
            case FieldType.Number:
                if (!double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var number) || !double.IsFinite(number))
                {
                    return $"\"{Name}\" must be a number ({Range})";
                }

                if (!_ranges.X.Contains((float)number))
                {
                    return $"\"{Name}\" {Shown(number)} is out of range: it must be {_ranges.X}";
                }

                value = JsonValue.Create(number);
                return null;
            case FieldType.Vector:
                var parts = text.Trim('[', ']', ' ').Split([',', ' '], StringSplitOptions.RemoveEmptyEntries);
                var numbers = new double[3];
                if (parts.Length != 3)
                {
                    return $"\"{Name}\" must be three numbers, like 1, 2, 0";
                }

                for (var i = 0; i < 3; i++)
                {
                    if (!double.TryParse(parts[i], NumberStyles.Float, CultureInfo.InvariantCulture, out numbers[i]) || !double.IsFinite(numbers[i]))
                    {
                        return $"\"{Name}\" must be three numbers, like 1, 2, 0";
                    }

                    var range = i == 0 ? _ranges.X : i == 1 ? _ranges.Y : _ranges.Z;
                    if (!range.Contains((float)numbers[i]))
                    {
                        return $"\"{Name}\" {"xyz"[i]} {Shown(numbers[i])} is out of range: it must be {range}";
                    }
                }

                value = new JsonArray(JsonValue.Create(numbers[0]), JsonValue.Create(numbers[1]), JsonValue.Create(numbers[2]));
                return null;
            case FieldType.Flag:
                if (text is not ("true" or "false"))
                {
                    return $"\"{Name}\" must be true or false";
                }

                value = JsonValue.Create(text == "true");
                return null;
            default:
                if (Choices is null)
                {
                    value = JsonValue.Create(text);
                    return null;
                }

                foreach (var choice in Choices)
                {
                    if (string.Equals(choice, text, StringComparison.OrdinalIgnoreCase))
                    {
                        value = JsonValue.Create(choice);
                        return null;
                    }
                }

                return $"\"{Name}\" must be one of {Range}";
        }
    }

    private static string Shown(double number) => number.ToString("0.###", CultureInfo.InvariantCulture);
}
