/*
 * Turns a set of dimensions into a shared mesh for a body part, hair style, hat or accessory. Each
 * public method writes its arguments into a text key and passes it to CharacterAssets.Mesh with a
 * builder, which runs only when the key is new. Limb and Block add their blend shapes inside the
 * builder, so the shapes exist before the mesh is cached. Later requests with the same key return
 * the same object, so changing a returned mesh changes it for all its users. A new argument that
 * alters the geometry must also go into the key, or different shapes would share one entry.
 */
using System.Globalization;
using Platform.Rendering;

namespace Content.Characters;

/// <summary>
/// The rounded primitives characters are made of, cached by their dimensions. Shaped variants carry two blend
/// shapes, 0 thin and 1 heavy, whose full offsets apply at weight 100 and are kept modest so that weights up to
/// 180 still give a plausible body.
/// </summary>
internal static class CharacterMeshes
{
    public const string ThinShape = "Thin";
    public const string HeavyShape = "Heavy";

    /// <summary>
    /// Shared by all limbs and absent from the key; if they ever vary per call, they must join it.
    /// </summary>
    private const int LimbSegments = 10;
    private const int LimbRings = 6;

    /// <summary>A capsule along Y centred on the origin.</summary>
    public static Mesh Limb(float radius, float length, bool shaped = false) =>
        CharacterAssets.Mesh(Key("limb", shaped, radius, length), () =>
        {
            // The length is raised to at least the diameter, so a short limb becomes a ball:
            // radius 0.08 and length 0.1 give 0.16. The key holds the length as asked for, not the
            // raised one.
            var mesh = Meshes.Capsule(radius, MathF.Max(length, radius * 2f), LimbSegments, LimbRings);
            if (shaped)
            {
                // At weight 100 the limb keeps 68% of its radius when thin and reaches 130% when
                // heavy; weight 180 on the heavy shape gives 1 + 0.3 * 1.8 = 1.54 times.
                AddRadialShapes(mesh, thin: 0.32f, heavy: 0.3f, belly: 0f);
            }

            return mesh;
        });

    /// <summary>A rounded box (torso, hips) centred on the origin; the heavy shape pushes a belly forward (+Z).</summary>
    public static Mesh Block(Vector3 size, float roundness, bool shaped = false, float belly = 0f) =>
        CharacterAssets.Mesh(Key("block", shaped, size.X, size.Y, size.Z, roundness, belly), () =>
        {
            // Roundness is a fraction of the shortest side, so the corners scale with the box:
            // sides 0.4, 0.5 and 0.2 with roundness 0.4 give a radius of 0.08.
            var radius = roundness * MathF.Min(size.X, MathF.Min(size.Y, size.Z));
            var mesh = Meshes.RoundedBox(size, radius, 3);
            if (shaped)
            {
                AddRadialShapes(mesh, thin: 0.26f, heavy: 0.24f, belly: belly);
            }

            return mesh;
        });

    /// <summary>
    /// Segments and rings are part of the key, so the same radius at another level of detail is a
    /// separate mesh.
    /// </summary>
    public static Mesh Ball(float radius, int segments = 12, int rings = 9) =>
        CharacterAssets.Mesh(Key("ball", false, radius, segments, rings), () => Meshes.Sphere(radius, segments, rings));

    /// <summary>A sphere squashed or stretched along each axis (hands, eyes, mouth).</summary>
    public static Mesh Ellipsoid(Vector3 radii) =>
        CharacterAssets.Mesh(Key("ellipsoid", false, radii.X, radii.Y, radii.Z), () =>
            Meshes.Combine("ellipsoid", MeshPart.At(Meshes.Sphere(1f, 10, 7), Vector3.Zero, Quaternion.Identity, radii)));

    public static Mesh Disc(float radius, float thickness, int segments = 14) =>
        CharacterAssets.Mesh(Key("disc", false, radius, thickness, segments), () => Meshes.Cylinder(radius, thickness, segments));

    /// <summary>
    /// The style name goes into the key, because styles of equal head radius would otherwise share
    /// one mesh.
    /// </summary>
    public static Mesh Hair(HairStyle style, float r) =>
        CharacterAssets.Mesh(Key("hair-" + style, false, r), () => BuildHair(style, r));

    public static Mesh Hat(Headwear kind, float r) =>
        CharacterAssets.Mesh(Key("hat-" + kind, false, r), () => BuildHat(kind, r));

    /// <summary>
    /// The origin lies midway between the lenses, which are turned to face along Z. The side arms
    /// are 0.7r long and centred at -0.35r, so they run from the lens plane back to -0.7r.
    /// </summary>
    public static Mesh Glasses(float r) =>
        CharacterAssets.Mesh(Key("glasses", false, r), () =>
        {
            var lens = Meshes.Cylinder(r * 0.27f, r * 0.08f, 12);
            var facing = Rotations.Euler(90f, 0f, 0f);
            return Meshes.Combine(
                "glasses",
                MeshPart.At(lens, new Vector3(-r * 0.36f, 0f, 0f), facing, Vector3.One),
                MeshPart.At(lens, new Vector3(r * 0.36f, 0f, 0f), facing, Vector3.One),
                MeshPart.At(Meshes.Box(new Vector3(r * 0.24f, r * 0.05f, r * 0.05f)), new Vector3(0f, r * 0.05f, 0f)),
                MeshPart.At(Meshes.Box(new Vector3(r * 0.05f, r * 0.05f, r * 0.7f)), new Vector3(-r * 0.62f, r * 0.02f, -r * 0.35f)),
                MeshPart.At(Meshes.Box(new Vector3(r * 0.05f, r * 0.05f, r * 0.7f)), new Vector3(r * 0.62f, r * 0.02f, -r * 0.35f)));
        });

    /// <summary>
    /// The pocket lies on the -Z side, the side away from the wearer's back, and sinks partly into
    /// the body so no gap shows. The roll is a capsule turned from Y to X to lie across the top.
    /// </summary>
    public static Mesh Backpack(float width, float height, float depth) =>
        CharacterAssets.Mesh(Key("backpack", false, width, height, depth), () =>
        {
            var body = Meshes.RoundedBox(new Vector3(width, height, depth), depth * 0.35f, 2);
            var pocket = Meshes.RoundedBox(new Vector3(width * 0.7f, height * 0.4f, depth * 0.5f), depth * 0.2f, 2);
            var roll = Meshes.Capsule(depth * 0.42f, width * 1.05f, 10, 4);
            return Meshes.Combine(
                "backpack",
                MeshPart.At(body, Vector3.Zero),
                MeshPart.At(pocket, new Vector3(0f, -height * 0.2f, -depth * 0.55f)),
                MeshPart.At(roll, new Vector3(0f, height * 0.55f, 0f), Rotations.Euler(0f, 0f, 90f), Vector3.One));
        });

    // Hair hugs the top and back of a head of radius r centred on the origin, leaving the face (+Z) free.
    private static Mesh BuildHair(HairStyle style, float r)
    {
        var sphere = Meshes.Sphere(1f, 12, 9);
        // These two overlapping ellipsoids are the base of all styles, and a style without a case
        // below, such as Short, consists of them alone. The unit sphere is reused, so each scale
        // vector is directly the ellipsoid's radii.
        var parts = new List<MeshPart>
        {
            MeshPart.At(sphere, new Vector3(0f, r * 0.22f, -r * 0.1f), Quaternion.Identity, new Vector3(r * 1.07f, r * 0.88f, r * 1.02f)),
            MeshPart.At(sphere, new Vector3(0f, -r * 0.05f, -r * 0.28f), Quaternion.Identity, new Vector3(r * 1.0f, r * 0.85f, r * 0.85f)),
        };
        switch (style)
        {
            case HairStyle.Spiky:
                var spike = Meshes.Cone(r * 0.22f, r * 0.6f, 6);
                for (var i = 0; i < 7; i++)
                {
                    // Tilt runs from -40 to 38 degrees over the seven spikes while the turn
                    // switches sides and widens: -15, 19, -23 and so on to -39.
                    var tilt = -40f + (i * 13f);
                    var turn = (i % 2 == 0 ? -1f : 1f) * (15f + (i * 4f));
                    var rotation = Rotations.Euler(tilt, turn, 0f);
                    // The same rotation places and orients the spike, so it points outward from
                    // the head wherever it lands.
                    var position = Vector3.Transform(new Vector3(0f, r * 1.02f, 0f), rotation) + new Vector3(0f, r * 0.05f, -r * 0.1f);
                    parts.Add(MeshPart.At(spike, position, rotation, Vector3.One));
                }

                break;
            case HairStyle.Long:
                parts.Add(MeshPart.At(Meshes.RoundedBox(new Vector3(r * 1.9f, r * 2.1f, r * 0.5f), r * 0.22f, 2), new Vector3(0f, -r * 0.75f, -r * 0.72f)));
                break;
            case HairStyle.Ponytail:
                parts.Add(MeshPart.At(sphere, new Vector3(0f, r * 0.35f, -r * 1.0f), Quaternion.Identity, new Vector3(r * 0.28f)));
                parts.Add(MeshPart.At(Meshes.Capsule(r * 0.2f, r * 1.2f, 8, 4), new Vector3(0f, -r * 0.2f, -r * 1.12f), Rotations.Euler(-15f, 0f, 0f), Vector3.One));
                break;
            case HairStyle.Bun:
                parts.Add(MeshPart.At(sphere, new Vector3(0f, r * 1.05f, -r * 0.45f), Quaternion.Identity, new Vector3(r * 0.45f)));
                break;
            case HairStyle.Curly:
                parts.Add(MeshPart.At(sphere, new Vector3(0f, r * 0.45f, -r * 0.12f), Quaternion.Identity, new Vector3(r * 1.3f, r * 1.05f, r * 1.2f)));
                for (var i = 0; i < 8; i++)
                {
                    // Eight curls stand 45 degrees apart in a ring, and the sine of three times
                    // the angle makes their heights uneven: the curl at 90 degrees sits at 0.43r,
                    // the one at 0 degrees at 0.55r.
                    var a = i * MathF.PI / 4f;
                    parts.Add(MeshPart.At(sphere, new Vector3(MathF.Cos(a) * r * 1.1f, r * 0.55f + (MathF.Sin(a * 3f) * r * 0.12f), (MathF.Sin(a) * r * 1.05f) - (r * 0.15f)), Quaternion.Identity, new Vector3(r * 0.42f)));
                }

                break;
        }

        return Meshes.Combine("hair", parts.ToArray());
    }

    /// <summary>
    /// Sizes are multiples of the head radius, slightly above 1 where a shell must clear the head.
    /// Unit spheres and cylinders are stretched by their scale, which lets a brim be longer than it
    /// is wide. A kind without a case yields a tiny box, so callers still receive a mesh.
    /// </summary>
    private static Mesh BuildHat(Headwear kind, float r)
    {
        var sphere = Meshes.Sphere(1f, 14, 9);
        return kind switch
        {
            Headwear.Cap => Meshes.Combine(
                "cap",
                MeshPart.At(sphere, new Vector3(0f, r * 0.38f, -r * 0.05f), Quaternion.Identity, new Vector3(r * 1.1f, r * 0.72f, r * 1.1f)),
                MeshPart.At(Meshes.Cylinder(1f, 1f, 14), new Vector3(0f, r * 0.36f, r * 0.95f), Rotations.Euler(-10f, 0f, 0f), new Vector3(r * 0.85f, r * 0.1f, r * 0.75f))),
            Headwear.Beanie => Meshes.Combine(
                "beanie",
                MeshPart.At(sphere, new Vector3(0f, r * 0.4f, -r * 0.04f), Quaternion.Identity, new Vector3(r * 1.1f, r * 0.95f, r * 1.1f)),
                MeshPart.At(Meshes.Cylinder(1f, 1f, 14), new Vector3(0f, r * 0.3f, -r * 0.04f), Quaternion.Identity, new Vector3(r * 1.13f, r * 0.3f, r * 1.13f)),
                MeshPart.At(sphere, new Vector3(0f, r * 1.38f, -r * 0.05f), Quaternion.Identity, new Vector3(r * 0.3f))),
            Headwear.Helmet => Meshes.Combine(
                "helmet",
                MeshPart.At(sphere, new Vector3(0f, r * 0.32f, -r * 0.03f), Quaternion.Identity, new Vector3(r * 1.18f, r * 0.92f, r * 1.2f)),
                MeshPart.At(Meshes.RoundedBox(new Vector3(r * 0.4f, r * 0.26f, r * 0.2f), r * 0.06f, 2), new Vector3(0f, r * 0.72f, r * 1.08f)),
                MeshPart.At(Meshes.Cylinder(1f, 1f, 14), new Vector3(0f, r * 0.2f, -r * 0.03f), Quaternion.Identity, new Vector3(r * 1.22f, r * 0.12f, r * 1.24f))),
            Headwear.SunHat => Meshes.Combine(
                "sunhat",
                MeshPart.At(Meshes.Frustum(r * 0.95f, r * 0.8f, r * 0.6f, 14), new Vector3(0f, r * 0.8f, 0f)),
                MeshPart.At(Meshes.Frustum(r * 2.0f, r * 1.0f, r * 0.22f, 18), new Vector3(0f, r * 0.5f, 0f)),
                MeshPart.At(Meshes.Cylinder(r * 0.97f, r * 0.14f, 14), new Vector3(0f, r * 0.6f, 0f))),
            Headwear.HardHat => Meshes.Combine(
                "hardhat",
                MeshPart.At(sphere, new Vector3(0f, r * 0.4f, 0f), Quaternion.Identity, new Vector3(r * 1.12f, r * 0.85f, r * 1.15f)),
                MeshPart.At(Meshes.Cylinder(1f, 1f, 16), new Vector3(0f, r * 0.4f, r * 0.15f), Quaternion.Identity, new Vector3(r * 1.35f, r * 0.12f, r * 1.5f)),
                MeshPart.At(Meshes.Box(new Vector3(r * 0.22f, r * 0.2f, r * 2.1f)), new Vector3(0f, r * 1.15f, 0f))),
            _ => Meshes.Box(0.001f),
        };
    }

    /// <summary>
    /// Shape 0 draws the mesh in toward its long (Y) axis, shape 1 pushes it out; <paramref name="belly"/> adds a
    /// forward bulge to the heavy shape around the lower middle of the mesh.
    /// </summary>
    private static void AddRadialShapes(Mesh mesh, float thin, float heavy, float belly)
    {
        var vs = mesh.Vertices;
        var bounds = mesh.LocalBounds;
        // Deltas are offsets from the rest position, one per vertex in the order of the vertex
        // array; the vertices themselves stay unchanged.
        var thinDeltas = new Vector3[vs.Length];
        var heavyDeltas = new Vector3[vs.Length];
        // The floors keep the divisions below finite for a mesh that is flat along Y or Z.
        var halfHeight = MathF.Max(bounds.Extents.Y, 1e-4f);
        var depth = MathF.Max(bounds.Extents.Z, 1e-4f);
        for (var i = 0; i < vs.Length; i++)
        {
            // Measuring from the centre of the bounds makes the mesh shrink and swell about its
            // own axis even when it is not centred on the origin. Y is left out of the radial
            // part, so the height stays the same.
            var v = vs[i] - bounds.Center;
            var radial = new Vector3(v.X, 0f, v.Z);
            thinDeltas[i] = -radial * thin;
            var bulge = Vector3.Zero;
            if (belly > 0f && v.Z > 0f)
            {
                // Zero at a quarter of the half-height below the centre, where the bulge peaks.
                // The falloff leaves about 25% of it at the bottom edge (-0.75) and 2% at the top
                // (1.25).
                var around = (v.Y / halfHeight) + 0.25f;
                // Depth cancels out, so the push is belly times the vertex's own Z times the
                // falloff: nothing at the sides, most at the very front.
                bulge = new Vector3(0f, 0f, belly * depth * (v.Z / depth) * MathF.Exp(-around * around * 2.5f));
            }

            heavyDeltas[i] = (radial * heavy) + bulge;
        }

        // The order of these two calls sets the indices: renderers set weights by number, 0 for
        // thin and 1 for heavy, so swapping them would swap the body's response.
        mesh.AddBlendShape(ThinShape, thinDeltas);
        mesh.AddBlendShape(HeavyShape, heavyDeltas);
    }

    /// <summary>
    /// Builds text such as "limb+shapes 0.1 0.4", which also becomes the mesh's name. Values keep
    /// at most four decimals, so 0.12001 and 0.12004 share the mesh built first. The invariant
    /// culture keeps the text the same on every system, and each kind must belong to one builder
    /// only.
    /// </summary>
    private static string Key(string kind, bool shaped, params float[] values)
    {
        var text = kind + (shaped ? "+shapes" : string.Empty);
        foreach (var v in values)
        {
            text += " " + v.ToString("0.####", CultureInfo.InvariantCulture);
        }

        return text;
    }
}
