using Content.Levels;

namespace Content.Editing.Checks;

/// <summary>
/// No two things the climber meets stand in each other: a person inside a saw, two power-ups in one place, a ledge
/// through spears. Each pair is named once.
/// </summary>
internal static class OverlapChecks
{
    // Boxes that touch, or cross by less than this either way, do not count: a person's touch box is roomier than
    // the person, and a hand reaching past a rock's edge is a picture, not a fault.
    private const float Margin = 0.25f;

    public static void Run(LevelDocument level, List<LevelProblem> problems)
    {
        var scratch = new List<WayUp.Footprint>();
        var boxes = new List<(LevelObject Object, Bodies.Box Box)>();
        foreach (var o in level.Objects)
        {
            if (Bodies.TryGet(o, scratch, out var box))
            {
                boxes.Add((o, box));
            }
        }

        for (var a = 0; a < boxes.Count; a++)
        {
            for (var b = a + 1; b < boxes.Count; b++)
            {
                var (first, second) = (boxes[a], boxes[b]);
                if (first.Box.Overlaps(second.Box, Margin) && MathF.Abs(first.Object.Position.Z - second.Object.Position.Z) < 1f)
                {
                    problems.Add(new LevelProblem(
                        $"Objects {first.Object.Index} ({first.Object.Kind}) and {second.Object.Index} ({second.Object.Kind}) overlap.",
                        [first.Object.Index, second.Object.Index]));
                }
            }
        }
    }
}
