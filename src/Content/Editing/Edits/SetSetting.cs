using System.Collections.Immutable;

namespace Content.Editing.Edits;

/// <summary>
/// Sets one setting of objects from typed text, checked against the setting's range first: a value out of range is
/// refused with the range. Empty text leaves the setting out, so the game uses its default.
/// </summary>
public sealed class SetSetting(ImmutableArray<int> indices, string name, string text) : LevelEdit
{
    public override string Label => $"Set {name}";

    public override EditOutcome Apply(LevelState state)
    {
        foreach (var index in indices)
        {
            if (index >= 0 && index < state.Objects.Length && Kind(state, index) is { } kind)
            {
                if (SettingField.Of(kind, name) is not { } field)
                {
                    return EditOutcome.Refused($"a {kind} has no setting \"{name}\"");
                }

                if (field.Parse(text, out _) is { } problem)
                {
                    return EditOutcome.Refused(problem);
                }
            }
        }

        return Change(state, indices, node =>
        {
            SettingField.Of(Kind(node)!, name)!.Parse(text, out var value);
            return With(node, name, value);
        });
    }

    private static string? Kind(LevelState state, int index) => Kind(state.Objects[index]);

    private static string? Kind(System.Text.Json.Nodes.JsonObject node) =>
        node["kind"] is System.Text.Json.Nodes.JsonValue v && v.TryGetValue<string>(out var kind) ? kind : null;
}
