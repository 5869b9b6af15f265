using System.Numerics;

namespace Bench.Physics;

/// <summary>
/// A physics world shaped like a busy level in play (counted on Level12: some 225 bodies, 195 of them kinematic and
/// nearly all without a solid shape, about 40 trigger volumes, 200 joints), described once and built twice (through
/// the engine layer and straight on the physics package): solid rocks and trigger volumes (hazards, ledges,
/// pick-ups) up a tall wall; people hanging on it, each a kinematic body with a solid box and a catch trigger, and
/// ten kinematic limbs on joints that sway with it; a climber whose catch volume rises through the wall; and
/// people on the rope, ragdolls of eleven solid boxes on joints hanging from a moving pelvis.
/// </summary>
internal static class PhysicsLevelLayout
{
    public const int RockCount = 40;
    public const int VolumeCount = 40;
    public const int PeopleCount = 18;
    public const int RopePeopleCount = 2;
    public const float WallHeight = 150f;
    public const float ClimbSpeed = 6f;

    public static readonly Rock[] Rocks = MakeBoxes(RockCount, 11);

    public static readonly Rock[] Volumes = MakeBoxes(VolumeCount, 12);

    public static readonly Vector3[] People = MakePeople();

    // Pelvis first; every other limb hangs from an earlier one. Positions are relative to the pelvis.
    public static readonly Limb[] Ragdoll =
    {
        new("Pelvis", new Vector3(0f, 0f, 0f), new Vector3(0.4f, 0.25f, 0.25f), -1, Vector3.UnitY),
        new("Spine", new Vector3(0f, 0.35f, 0f), new Vector3(0.35f, 0.4f, 0.22f), 0, Vector3.UnitY),
        new("Head", new Vector3(0f, 0.78f, 0f), new Vector3(0.25f, 0.25f, 0.25f), 1, Vector3.UnitY),
        new("LUpperArm", new Vector3(-0.36f, 0.45f, 0f), new Vector3(0.3f, 0.1f, 0.1f), 1, -Vector3.UnitX),
        new("LForearm", new Vector3(-0.68f, 0.45f, 0f), new Vector3(0.3f, 0.09f, 0.09f), 3, -Vector3.UnitX),
        new("RUpperArm", new Vector3(0.36f, 0.45f, 0f), new Vector3(0.3f, 0.1f, 0.1f), 1, Vector3.UnitX),
        new("RForearm", new Vector3(0.68f, 0.45f, 0f), new Vector3(0.3f, 0.09f, 0.09f), 5, Vector3.UnitX),
        new("LThigh", new Vector3(-0.12f, -0.36f, 0f), new Vector3(0.13f, 0.42f, 0.13f), 0, -Vector3.UnitY),
        new("LCalf", new Vector3(-0.12f, -0.8f, 0f), new Vector3(0.11f, 0.42f, 0.11f), 7, -Vector3.UnitY),
        new("RThigh", new Vector3(0.12f, -0.36f, 0f), new Vector3(0.13f, 0.42f, 0.13f), 0, -Vector3.UnitY),
        new("RCalf", new Vector3(0.12f, -0.8f, 0f), new Vector3(0.11f, 0.42f, 0.11f), 9, -Vector3.UnitY),
    };

    public static readonly Vector3 PersonBodySize = new(0.5f, 1.6f, 0.4f);
    public static readonly Vector3 PersonCatchSize = new(0.8f, 1.8f, 0.8f);
    public static readonly Vector3 CatchVolumeSize = new(1.2f, 0.2f, 1.0f);

    /// <summary>Where the people are at time <paramref name="t"/>: they sway sideways.</summary>
    public static Vector3 PersonAt(int index, float t) => People[index] + new Vector3(0.2f * MathF.Sin(1.3f * t + index), 0f, 0f);

    /// <summary>A hanging person's limb <paramref name="limb"/> (1 to 10 of <see cref="Ragdoll"/>) at time <paramref name="t"/>: it swings a little about its rest place.</summary>
    public static Vector3 LimbAt(int person, int limb, float t) =>
        PersonAt(person, t) + Ragdoll[limb].Offset + new Vector3(0.05f * MathF.Sin(2.1f * t + limb), 0.03f * MathF.Cos(1.7f * t + limb + person), 0f);

    /// <summary>The climber rises at climbing speed and starts again at the foot of the wall.</summary>
    public static Vector3 ClimberAt(float t) => new(1.5f * MathF.Sin(0.4f * t), (ClimbSpeed * t) % WallHeight, -0.6f);

    /// <summary>A rope person's pelvis circles below the climber's start, so the limbs keep swinging.</summary>
    public static Vector3 PelvisAt(int index, float t) =>
        new(3f - 2.5f * index + 0.8f * MathF.Cos(2f * t + index), 3f + 0.3f * MathF.Sin(3f * t), -1.5f + 0.5f * MathF.Sin(2f * t + index));

    private static Rock[] MakeBoxes(int count, int seed)
    {
        var random = new Random(seed);
        var rocks = new Rock[count];
        for (var i = 0; i < rocks.Length; i++)
        {
            var y = WallHeight * i / count;
            var x = -4f + 8f * (float)random.NextDouble();
            var size = new Vector3(0.8f + 1.5f * (float)random.NextDouble(), 0.6f + 1f * (float)random.NextDouble(), 0.8f + (float)random.NextDouble());
            var turn = Quaternion.CreateFromYawPitchRoll(0.6f * ((float)random.NextDouble() - 0.5f), 0f, 0.6f * ((float)random.NextDouble() - 0.5f));
            rocks[i] = new Rock(new Vector3(x, y, 0.5f), size, turn);
        }

        return rocks;
    }

    private static Vector3[] MakePeople()
    {
        var people = new Vector3[PeopleCount];
        for (var i = 0; i < people.Length; i++)
        {
            people[i] = new Vector3(-3f + 6f * (i % 4) / 3f, 6f + 8f * i, -0.4f);
        }

        return people;
    }

    internal readonly record struct Rock(Vector3 Position, Vector3 Size, Quaternion Rotation);

    internal readonly record struct Limb(string Name, Vector3 Offset, Vector3 Size, int Parent, Vector3 TwistAxis);
}
