using Content.Levels;

namespace Content.Editing.Checks;

/// <summary>
/// Everything the climber meets lies where the climber can meet it: within its reach of the lane it steers in, in
/// its plane, above the floor. A person or pick-up outside it can never be taken; a hazard outside it never matters.
/// </summary>
internal static class LaneChecks
{
    // Half the grown catch volume's depth: how far in front of or behind the climber's plane it still touches.
    private const float Depth = 1.25f * WayUp.GrownScale;

    public static void Run(LevelDocument level, List<LevelProblem> problems)
    {
        var scratch = new List<WayUp.Footprint>();
        foreach (var o in level.Objects)
        {
            if (!Bodies.TryGet(o, scratch, out var box))
            {
                continue;
            }

            var across = box.X + box.HalfWidth + WayUp.Reach < -WayUp.Lane || box.X - box.HalfWidth - WayUp.Reach > WayUp.Lane;
            var behind = MathF.Abs(o.Position.Z) > Depth;
            if (across || behind || box.High < 0f)
            {
                problems.Add(new LevelProblem(
                    $"Object {o.Index} ({o.Kind}) is outside the lane, where the climber {(IsHazard(o) ? "never meets it" : "cannot reach it")}.", [o.Index]));
            }
        }
    }

    private static bool IsHazard(LevelObject o) => o.Kind is not (LevelKinds.Person or LevelKinds.PowerUp or LevelKinds.DropOff);
}
