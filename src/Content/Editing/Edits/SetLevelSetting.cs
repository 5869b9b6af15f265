using System.Collections.Immutable;

namespace Content.Editing.Edits;

/// <summary>Sets a setting of the whole level (its environment, sky or title) from typed text, checked first.</summary>
public sealed class SetLevelSetting(string name, string text) : LevelEdit
{
    public override string Label => $"Set level {name}";

    public override EditOutcome Apply(LevelState state)
    {
        foreach (var field in SettingField.ForLevel)
        {
            if (field.Name == name)
            {
                return field.Parse(text, out var value) is { } problem
                    ? EditOutcome.Refused(problem)
                    : new EditOutcome(state.WithSetting(name, value), ImmutableArray<int>.Empty, null);
            }
        }

        return EditOutcome.Refused($"a level has no setting \"{name}\"");
    }
}
