using System.Numerics;
using Content.Climber;

namespace Content.Levels;

/// <summary>
/// Whether a climber can get from the floor of a level to its finish, judged from the level file alone, without
/// timing: hazards are taken at the widest they ever reach, and the climber at its grown size, steering sideways no
/// faster than it climbs. <see cref="FindBlock"/> looks at the hazards only; <see cref="FindOverload"/> also carries the
/// people the climber cannot help touching, empties the rope at ledges, and counts the places big power-ups add.
/// Level authors and the editor's checks use both; the shipped levels pass both.
/// </summary>
public static class WayUp
{
    /// <summary>How much larger than at the start power-ups make the climber that the levels are laid out for.</summary>
    public const float GrownScale = 1.5f;

    /// <summary>Half the grown catch volume's width: how close the climber's centre comes to what touches it.</summary>
    public const float Reach = 0.65f * GrownScale;

    /// <summary>Half the grown catch volume's height: how far above or below a thing the climber's centre stays clear.</summary>
    public const float ReachUp = 1.9f * GrownScale / 2f;

    public const float Lane = ClimberRig.LaneHalfWidth;

    /// <summary>The places on the rope of a climber who has bought nothing.</summary>
    public const int RopeCapacity = 4;

    // The sweep's resolution across the lane and up the wall.
    private const float Step = 0.05f;

    /// <summary>The part of the lane one object can touch over a span of heights: its centre line and half-width.</summary>
    public readonly record struct Footprint(int Index, float X, float HalfWidth, float Low, float High);

    /// <summary>Where the way ends: the height, and the objects near it that close it.</summary>
    public sealed record Blocked(float Height, IReadOnlyList<int> Objects);

    /// <summary>
    /// Where a hazard can touch: its half-width about its centre line and the heights it covers, from what each kind
    /// sweeps through. A falling object is dangerous only in its narrow core, from its trap up to where it meets a
    /// climber climbing at <paramref name="climbSpeed"/>; a trap short of the lane's width leaves it hanging where it
    /// is as well. Nothing for kinds that do not hurt.
    /// </summary>
    public static void Footprints(LevelObject o, List<Footprint> into, float climbSpeed = ClimberRig.ClimbingSpeed)
    {
        var (x, y) = (o.Position.X, o.Position.Y);
        switch (o.Kind)
        {
            case LevelKinds.Saw:
                var motion = o.Text("motion");
                var half = motion == "fixed" ? 0.7f : motion == "spinning" ? 1.5f + 0.7f : o.Number("travel") + 0.7f;
                var tall = motion == "spinning" ? half : 0.7f;
                into.Add(new Footprint(o.Index, x, half, y - tall, y + tall));
                break;
            case LevelKinds.Spears:
                into.Add(new Footprint(o.Index, x, o.Number("width") / 2f, y - 0.8f, y + 0.8f));
                break;
            case LevelKinds.Deadly:
            case LevelKinds.Block:
                var size = o.Vector("size");
                into.Add(new Footprint(o.Index, x, size.X / 2f, y - size.Y / 2f, y + size.Y / 2f));
                break;
            case LevelKinds.Slick:
                // Any slick patch: climbing into it slides the climber back under it, so it must be steered around.
                into.Add(new Footprint(o.Index, x, o.Scale.X, y - 0.6f, y + 0.6f));
                break;
            case LevelKinds.Hammer:
                // A hammer reaches 3 × sin 45° from its pivot, plus its head, 3 below the pivot at the bottom of the swing.
                into.Add(new Footprint(o.Index, x, 3f * MathF.Sin(MathF.PI / 4f) + 0.6f, y - 3.45f, y - 3f * MathF.Cos(MathF.PI / 4f) + 0.45f));
                break;
            case LevelKinds.Falling:
                var trapAt = o.Vector("trapAt");
                var trapSize = o.Vector("trapSize");
                var trapY = y + trapAt.Y;
                var meet = trapY + (y - trapY) * climbSpeed / (climbSpeed + o.Number("speed"));
                into.Add(new Footprint(o.Index, x, Wall.FallingModels.CoreWidth / 2f, trapY - 0.5f, meet + 0.9f));
                var trapX = x + trapAt.X;
                if (trapX - trapSize.X / 2f > -Lane + 0.65f || trapX + trapSize.X / 2f < Lane - 0.65f)
                {
                    into.Add(new Footprint(o.Index, x, 0.8f, y - 0.9f, y + 0.9f));
                }

                break;
        }
    }

    /// <summary>Every hazard's footprint grown by the climber's reach: where the climber's centre may not go.</summary>
    public static List<Footprint> Hazards(LevelDocument level, float climbSpeed = ClimberRig.ClimbingSpeed)
    {
        var footprints = new List<Footprint>();
        foreach (var o in level.Objects)
        {
            Footprints(o, footprints, climbSpeed);
        }

        for (var i = 0; i < footprints.Count; i++)
        {
            var f = footprints[i];
            footprints[i] = f with { HalfWidth = f.HalfWidth + Reach, Low = f.Low - ReachUp, High = f.High + ReachUp };
        }

        return footprints;
    }

    /// <summary>
    /// Climbing in small steps from the floor to <paramref name="top"/>, keeps the stretches of lane the climber's
    /// centre can reach: each step widens them by the sideways move allowed (one unit per unit climbed) and cuts them
    /// down to the lane the hazards leave free at that height. Null when some stretch reaches the top.
    /// </summary>
    public static Blocked? FindBlock(LevelDocument level, float top)
    {
        var hazards = Hazards(level);
        var reachable = new List<(float From, float To)> { (-Lane, Lane) };
        var next = new List<(float From, float To)>();
        var blocked = new List<(float From, float To)>();
        for (var y = 0f; y < top; y += Step)
        {
            blocked.Clear();
            foreach (var h in hazards)
            {
                if (h.Low <= y && y <= h.High)
                {
                    blocked.Add((h.X - h.HalfWidth, h.X + h.HalfWidth));
                }
            }

            blocked.Sort(static (a, b) => a.From.CompareTo(b.From));
            next.Clear();
            foreach (var (from, to) in reachable)
            {
                var low = MathF.Max(-Lane, from - Step);
                var high = MathF.Min(Lane, to + Step);
                foreach (var b in blocked)
                {
                    if (b.From > low)
                    {
                        next.Add((low, MathF.Min(high, b.From)));
                    }

                    low = MathF.Max(low, b.To);
                }

                next.Add((low, high));
            }

            reachable.Clear();
            foreach (var r in next)
            {
                if (r.To >= r.From)
                {
                    reachable.Add(r);
                }
            }

            if (reachable.Count == 0)
            {
                return new Blocked(y, Near(hazards, y));
            }
        }

        return null;
    }

    // The most big power-ups followed one by one; beyond them a power-up counts from its height on, as if always taken.
    private const int TrackedPowerUps = 6;

    /// <summary>
    /// Climbs the level row by row over cells of the lane, keeping for each cell the fewest people the climber can be
    /// carrying there for each set of big power-ups taken: steering moves it at most a cell sideways per row, hazards
    /// close cells, each person whose reach it enters adds one (a person entered twice counts twice, which only makes
    /// the way harder), a ledge it reaches empties the rope, each big power-up adds a place, and a move that would
    /// carry more than the rope holds is not taken (small power-ups, and the rescue a power-up brings an overloaded
    /// climber, are left out). Null when the climber reaches <paramref name="top"/>; otherwise where the way ends,
    /// naming the people met since the last ledge below it.
    /// </summary>
    /// <param name="magnet">How much the climber's reach for people is widened (a bought magnet).</param>
    /// <param name="sidewaysPerClimb">How far the climber can steer per unit climbed; 1 at the base speed.</param>
    public static Blocked? FindOverload(LevelDocument level, float top, int capacity = RopeCapacity, float climbSpeed = ClimberRig.ClimbingSpeed,
        float magnet = 1f, float sidewaysPerClimb = 1f)
    {
        var row = Step / MathF.Min(1f, sidewaysPerClimb);
        var cells = (int)MathF.Round(2f * Lane / Step) + 1;
        var hazards = Hazards(level, climbSpeed);

        // A person's touch box stands 1.9 high from its feet, 0.9 wide; the magnet widens the climber's side of the reach.
        var people = new List<Footprint>();
        var ledges = new List<Footprint>();
        var powerUps = new List<Footprint>();
        var untracked = new List<float>();
        foreach (var o in level.Objects)
        {
            var (x, y) = (o.Position.X, o.Position.Y);
            switch (o.Kind)
            {
                case LevelKinds.Person:
                    people.Add(new Footprint(o.Index, x, 0.45f + Reach * magnet, y - ReachUp * magnet, y + 1.9f + ReachUp * magnet));
                    break;
                case LevelKinds.DropOff:
                    // A ledge's zone: 2.4 wide and 1.6 high about 0.2 over the ledge's point.
                    ledges.Add(new Footprint(o.Index, x, 1.2f + Reach, y - 0.6f - ReachUp, y + 1f + ReachUp));
                    break;
                case LevelKinds.PowerUp when o.Text("size") == "big":
                    // A big power-up's zone is 1.1 square.
                    powerUps.Add(new Footprint(o.Index, x, 0.55f + Reach, y - 0.55f - ReachUp, y + 0.55f + ReachUp));
                    break;
            }
        }

        // People beyond the 32 bits of a row's mask are left out; a level holds at most 32.
        if (people.Count > 32)
        {
            people.RemoveRange(32, people.Count - 32);
        }

        powerUps.Sort(static (a, b) => a.Low.CompareTo(b.Low));
        for (var i = powerUps.Count - 1; i >= TrackedPowerUps; i--)
        {
            untracked.Add(powerUps[i].Low);
            powerUps.RemoveAt(i);
        }

        var taken = 1 << powerUps.Count;

        // carried[c * taken + m]: fewest people on the rope at cell c with the power-ups of mask m taken, -1 for none.
        var carried = new int[cells * taken];
        var next = new int[cells * taken];
        var within = new uint[cells];
        var nextWithin = new uint[cells];
        var closed = new bool[cells];
        Array.Fill(carried, -1);
        carried[cells / 2 * taken] = 0;
        for (var y = row; y < top; y += row)
        {
            Array.Fill(next, -1);
            var bonus = 0;
            foreach (var low in untracked)
            {
                bonus += low <= y ? 1 : 0;
            }

            Array.Fill(closed, false);
            foreach (var h in hazards)
            {
                if (h.Low <= y && y <= h.High)
                {
                    var first = Math.Max(0, (int)MathF.Ceiling((h.X - h.HalfWidth + Lane) / Step));
                    var last = Math.Min(cells - 1, (int)MathF.Floor((h.X + h.HalfWidth + Lane) / Step));
                    for (var c = first; c <= last; c++)
                    {
                        closed[c] = true;
                    }
                }
            }

            var reachable = false;
            for (var c = 0; c < cells; c++)
            {
                var x = -Lane + c * Step;
                nextWithin[c] = Within(people, x, y);
                if (closed[c])
                {
                    continue;
                }

                var saved = Within(ledges, x, y) != 0;
                var powered = (int)Within(powerUps, x, y);
                for (var from = Math.Max(0, c - 1); from <= Math.Min(cells - 1, c + 1); from++)
                {
                    for (var m = 0; m < taken; m++)
                    {
                        var before = carried[from * taken + m];
                        if (before < 0)
                        {
                            continue;
                        }

                        var count = before + BitOperations.PopCount(nextWithin[c] & ~within[from]);
                        if (count > capacity + bonus + BitOperations.PopCount((uint)m))
                        {
                            continue;
                        }

                        ref var best = ref next[c * taken + (m | powered)];
                        count = saved ? 0 : count;
                        if (best < 0 || count < best)
                        {
                            best = count;
                            reachable = true;
                        }
                    }
                }
            }

            (carried, next) = (next, carried);
            (within, nextWithin) = (nextWithin, within);
            if (!reachable)
            {
                return new Blocked(y, PeopleSinceLedge(level, y));
            }
        }

        return null;
    }

    /// <summary>A bit for each zone that holds the point.</summary>
    private static uint Within(List<Footprint> zones, float x, float y)
    {
        var bits = 0u;
        for (var i = 0; i < zones.Count; i++)
        {
            var z = zones[i];
            if (z.Low <= y && y <= z.High && MathF.Abs(x - z.X) <= z.HalfWidth)
            {
                bits |= 1u << i;
            }
        }

        return bits;
    }

    private static List<int> Near(List<Footprint> hazards, float y)
    {
        var near = new List<int>();
        foreach (var h in hazards)
        {
            if (h.Low - 3f <= y && y <= h.High + 3f && !near.Contains(h.Index))
            {
                near.Add(h.Index);
            }
        }

        return near;
    }

    // The people between the highest ledge below the height (or the floor) and just above it.
    private static List<int> PeopleSinceLedge(LevelDocument level, float y)
    {
        var since = 0f;
        foreach (var o in level.Objects)
        {
            if (o.Kind == LevelKinds.DropOff && o.Position.Y < y)
            {
                since = MathF.Max(since, o.Position.Y);
            }
        }

        var people = new List<int>();
        foreach (var o in level.Objects)
        {
            if (o.Kind == LevelKinds.Person && o.Position.Y >= since && o.Position.Y - ReachUp <= y)
            {
                people.Add(o.Index);
            }
        }

        return people;
    }
}
