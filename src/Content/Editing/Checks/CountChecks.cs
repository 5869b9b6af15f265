using Content.Levels;

namespace Content.Editing.Checks;

/// <summary>No more objects of a kind than a level may hold (the caps that keep a level's load short).</summary>
internal static class CountChecks
{
    public static void Run(LevelDocument level, List<LevelProblem> problems)
    {
        foreach (var (kind, rule) in LevelKinds.Rules)
        {
            // The finish has its own check.
            if (kind == LevelKinds.Finish)
            {
                continue;
            }

            var beyond = new List<int>();
            var count = 0;
            foreach (var o in level.OfKind(kind))
            {
                if (++count > rule.MaxCount)
                {
                    beyond.Add(o.Index);
                }
            }

            if (beyond.Count > 0)
            {
                problems.Add(new LevelProblem($"{count} of kind \"{kind}\": a level holds at most {rule.MaxCount}; the game will not load it.", beyond));
            }
        }
    }
}
