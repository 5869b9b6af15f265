using Content.Levels;

namespace Content.Editing.Checks;

/// <summary>
/// What of an object the climber meets, as a box in the wall's plane: a person's touch box, a pick-up's, a ledge's
/// zone, a hazard's body at rest or the part of the lane it sweeps. The wall, its dressing, the floor, the run's
/// marker and the finish have none.
/// </summary>
internal static class Bodies
{
    public readonly record struct Box(float X, float HalfWidth, float Low, float High)
    {
        public bool Overlaps(Box other, float margin) =>
            MathF.Abs(X - other.X) < HalfWidth + other.HalfWidth - margin && Low < other.High - margin && other.Low < High - margin;
    }

    public static bool TryGet(LevelObject o, List<WayUp.Footprint> scratch, out Box box)
    {
        var (x, y) = (o.Position.X, o.Position.Y);
        switch (o.Kind)
        {
            case LevelKinds.Person:
                box = new Box(x, 0.45f, y, y + 1.9f);
                return true;
            case LevelKinds.PowerUp:
                box = new Box(x, 0.55f, y - 0.55f, y + 0.55f);
                return true;
            case LevelKinds.DropOff:
                box = new Box(x, 1.2f, y - 0.6f, y + 1f);
                return true;
            case LevelKinds.Falling:
                // Where it hangs before it falls (its models are some 1.2 to 1.6 wide, 1 high); its fall is a matter of timing.
                box = new Box(x, 0.6f, y - 0.5f, y + 0.5f);
                return true;
        }

        scratch.Clear();
        WayUp.Footprints(o, scratch);
        if (scratch.Count == 0)
        {
            box = default;
            return false;
        }

        var f = scratch[0];
        box = new Box(f.X, f.HalfWidth, f.Low, f.High);
        return true;
    }
}
