using Content.Levels;

namespace Content.Editing.Checks;

/// <summary>
/// The checks an editor runs on a level after every change, each naming the objects it concerns: the finish (none,
/// more than one, or out of the climber's reach), more of a kind than a level holds, names the game does not know, a
/// stretch a grown climber cannot get past, more people than the rope holds with no ledge on the way, objects
/// outside the lane the climber steers in, and objects on top of each other. A level that passes them all is one the
/// game plays and a climber can finish.
/// </summary>
public static class LevelChecks
{
    public static List<LevelProblem> Run(LevelDocument level)
    {
        var problems = new List<LevelProblem>();
        var finish = FinishChecks.Run(level, problems);
        CountChecks.Run(level, problems);
        NameChecks.Run(level, problems);
        if (finish is { } top)
        {
            WayUpChecks.Run(level, top, problems);
        }

        LaneChecks.Run(level, problems);
        OverlapChecks.Run(level, problems);
        return problems;
    }
}
