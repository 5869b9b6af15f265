using Content.Levels;

namespace Content.Editing.Checks;

/// <summary>A level needs one finish, where the climber passes through it.</summary>
internal static class FinishChecks
{
    /// <summary>Adds what is wrong with the finish; returns the height of the one good finish, if there is one.</summary>
    public static float? Run(LevelDocument level, List<LevelProblem> problems)
    {
        var finishes = new List<LevelObject>(level.OfKind(LevelKinds.Finish));
        if (finishes.Count == 0)
        {
            problems.Add(new LevelProblem("No finish: a level needs one where the climber can reach it.", []));
            return null;
        }

        if (finishes.Count > 1)
        {
            problems.Add(new LevelProblem($"{finishes.Count} finishes: a level has one.", finishes.ConvertAll(f => f.Index)));
            return null;
        }

        var finish = finishes[0];
        if (LevelFileReader.FinishProblem(finish) is { } misplaced)
        {
            problems.Add(new LevelProblem(Sentence(misplaced), [finish.Index]));
            return null;
        }

        return finish.Position.Y;
    }

    internal static string Sentence(string text) => char.ToUpperInvariant(text[0]) + text[1..] + ".";
}
