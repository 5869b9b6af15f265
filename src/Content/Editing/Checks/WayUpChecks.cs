using System.Globalization;
using Content.Levels;

namespace Content.Editing.Checks;

/// <summary>
/// A grown climber, steering no faster than it climbs, can get from the floor to the finish: past every hazard, and
/// without more people on the rope than it holds before a ledge takes them off.
/// </summary>
internal static class WayUpChecks
{
    public static void Run(LevelDocument level, float top, List<LevelProblem> problems)
    {
        if (WayUp.FindBlock(level, top) is { } block)
        {
            problems.Add(new LevelProblem(
                string.Create(CultureInfo.InvariantCulture, $"No way past at height {block.Height:0.0}: a climber grown to its largest size, steering no faster than it climbs, cannot get by."),
                block.Objects));
            return;
        }

        if (WayUp.FindOverload(level, top) is { } overload)
        {
            problems.Add(new LevelProblem(
                string.Create(CultureInfo.InvariantCulture, $"More people than the rope can hold ({WayUp.RopeCapacity} places, one more per big power-up) with no ledge on the way, by height {overload.Height:0.0}."),
                overload.Objects));
        }
    }
}
