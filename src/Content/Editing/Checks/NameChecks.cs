/*
 * Looks up the settings for each object's kind and adds a problem to the caller's list when a text
 * value is not among the setting's choices.
 */
using System.Text.Json.Nodes;
using Content.Levels;

namespace Content.Editing.Checks;

/// <summary>Every text setting names a model, shape or motion the game has (a file written by hand may not).</summary>
internal static class NameChecks
{
    public static void Run(LevelDocument level, List<LevelProblem> problems)
    {
        foreach (var o in level.Objects)
        {
            foreach (var (name, setting) in LevelKinds.Rules[o.Kind].Settings)
            {
                // Settings without a list of choices are not names to look up.
                if (setting.Choices is not { } choices)
                {
                    continue;
                }

                if (o.Node[name] is not JsonValue value)
                {
                    // An absent, null, object or array value lands here; it is reported only for
                    // an environment item whose setting has no default.
                    if (setting.Default is null && o.Kind == LevelKinds.EnvironmentItem)
                    {
                        problems.Add(new LevelProblem($"Object {o.Index} ({o.Kind}) has no \"{name}\": the game will not load it.", [o.Index]));
                    }

                    continue;
                }

                // A number or boolean fails the string read and adds no problem here.
                if (value.TryGetValue<string>(out var text) && !Contains(choices, text))
                {
                    problems.Add(new LevelProblem($"Object {o.Index} ({o.Kind}) has \"{name}\" \"{text}\", which the game does not have; it will not load the level.", [o.Index]));
                }
            }
        }
    }

    private static bool Contains(IReadOnlyList<string> choices, string text)
    {
        foreach (var choice in choices)
        {
            // Ordinal comparison, so a name differing only in case is reported.
            if (choice == text)
            {
                return true;
            }
        }

        return false;
    }
}
