/*
 * Walks the static fields of three assemblies by reflection and fails on those that could carry a
 * game's state past its engine. Offenders yields the name of each field that is neither const nor
 * readonly with a type that IsImmutable accepts; the first theory drops the names listed in
 * SharedFields and expects nothing to be left. The list is also checked the other way round, so a
 * listed name must still be an offender. Materials pass by type alone, so a separate theory reads
 * the live values and checks that they are frozen. The nested Leaky class feeds the scanner fields
 * with known answers.
 */
using System.Numerics;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Text.Json;
using Platform.Animation;
using Platform.Audio;
using Platform.Rendering;
using Platform.UI;

namespace Game.Tests;

/// <summary>
/// No state of a game outlives its engine: every static field of the engine layer, the game and its content is a
/// constant, an <see cref="EngineLocal{T}"/> handle (the value lives in the engine), a readonly value of an
/// immutable type, or process-wide data named below with the reason it may be shared.
/// </summary>
public class StaticFieldTests
{
    // Shared by every engine on purpose: built once, then only read.
    private static readonly Dictionary<Type, string> SharedTypes = new()
    {
        [typeof(Mesh)] = "geometry built once by the content and only read after",
        [typeof(Material)] = "a shared look, frozen (checked below): a renderer that needs its own colour takes a copy",
        [typeof(AudioClip)] = "samples synthesised once and only read after",
        [typeof(AnimatorController)] = "clips and transitions of one kind of model, laid out under its lock by the first animator to play it; each animator keeps its own playback",
        [typeof(Picture)] = "pixels painted once and only read after",
        [typeof(JsonSerializerOptions)] = "frozen by the serializer at its first use",
        [typeof(JsonWriterOptions)] = "settings of a writer, copied into each one",
        [typeof(JsonDocumentOptions)] = "settings of a reader, copied into each one",
    };

    private const string Table = "a table filled by its initialiser and only read after";

    /// <summary>
    /// The keys must match what Offenders builds: the type's full name, a dot, the field's name.
    /// After a rename of the field, its type or its namespace, two tests fail until the key
    /// follows: the new name shows up as an offender and the old one is no longer found.
    /// </summary>
    private static readonly Dictionary<string, string> SharedFields = new()
    {
        ["Platform.Engine._current"] = "the ambient engine itself, one per thread, set by the host",
        ["Platform.EngineLocals._slots"] = "hands out slot numbers to EngineLocal handles; holds no engine's value",
        ["Platform.Scenes.ComponentTypeInfo.Cache"] = "facts found by reflection about component types, the same for every engine",
        ["Platform.UI.UiMessages.NoArgument"] = "message handlers found by reflection per component type and name",
        ["Platform.UI.UiMessages.OneArgument"] = "message handlers found by reflection per component type and name",
        ["Platform.UI.UiToggle.BoxedFalse"] = "a boxed constant",
        ["Platform.UI.UiToggle.BoxedTrue"] = "a boxed constant",
        ["Platform.Scenes.SceneHandle.Empty"] = "the empty handle: no load ever sets a scene or a failure on it",
        ["Platform.Services.Storage.Libc.Functions"] = "native entry points, loaded once",
        ["Content.Characters.CharacterAssets.MeshCache"] = "shared meshes memoised by key under a lock, the same for every engine",
        ["Content.Characters.CharacterAssets.MaterialCache"] = "shared materials memoised by colour under a lock, the same for every engine",
        ["Content.Characters.CharacterAssets.Gate"] = "the lock of those two caches",
        ["Content.Wall.RockModels.ShapeMeshes"] = "the segment meshes of each shape, filled by its initialiser",
        ["Content.Wall.FallingModels.ArrowColumns"] = "the arrow columns of each drop length, memoised under a lock",
        ["Content.Wall.ForestWall.Cache"] = "the forest's segment meshes of each shape, memoised under a lock",
        ["Content.Audio.GameSounds.VoiceClips"] = "the voice clips, synthesised once and only read after",
        ["Content.Art.Emojis.EmojiPictures.Painted"] = "the emoji pictures painted once (under the lazy value's lock) and never handed out: each game gets copies",
        ["Content.Art.ParticleTemplates.ConfettiColors"] = Table,
        ["Content.Climber.ClimberSkins.All"] = Table,
        ["Content.Levels.LargestLevel.Variants"] = Table,
        ["Content.Scenes.RunCallouts.RopeGains"] = Table,
        ["Content.Screens.SkinRewardScreen.DefaultLevelsPerSkin"] = Table,
        ["Content.Screens.SkinShowcase.Palettes"] = Table,
        ["Content.Screens.UpgradePanel.Items"] = Table,
        ["Content.Wall.RockModels.DesertItems"] = Table,
        ["Content.Wall.RockModels.ForestItems"] = Table,
        ["Content.Wall.WallSurroundings.Columns"] = Table,
        ["Content.Wall.WallSurroundings.ShoulderHeights"] = Table,
        ["Content.Wall.WallSurroundings.GroundItems"] = Table,
    };

    private static readonly string[] AssemblyNames = { "Platform", "Game", "Content" };

    public static TheoryData<string> Assemblies => new(AssemblyNames);

    [Theory]
    [MemberData(nameof(Assemblies))]
    public void Every_static_field_is_constant_immutable_held_by_the_engine_or_shared_with_a_reason(string assembly)
    {
        // GetTypes returns nested and non-public types as well, so private helper classes are
        // scanned too.
        var types = Assembly.Load(assembly).GetTypes();

        var offenders = Offenders(types).Where(name => !SharedFields.ContainsKey(name)).ToList();

        Assert.True(offenders.Count == 0, "static state outside the engine: " + string.Join(", ", offenders));
    }

    [Fact]
    public void Every_field_shared_with_a_reason_still_exists()
    {
        // Offenders runs here without the SharedFields filter, so an entry must still need its
        // excuse, not just exist. A listed field that becomes const drops out of this set, and the
        // test fails until its entry is removed.
        var all = AssemblyNames.SelectMany(name => Offenders(Assembly.Load(name).GetTypes())).ToHashSet();

        Assert.All(SharedFields.Keys, name => Assert.Contains(name, all));
    }

    [Theory]
    [MemberData(nameof(Assemblies))]
    public void Every_material_a_static_field_holds_is_frozen(string assembly)
    {
        var materials = new List<(string Name, Material Material)>();
        // A static field of an open generic type has no value to read until the type arguments are
        // known, so GetValue would throw. Offenders only looks at declarations and can keep such
        // types.
        foreach (var type in Assembly.Load(assembly).GetTypes().Where(t => !t.ContainsGenericParameters))
        {
            foreach (var field in type.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                // Only fields declared as Material itself are read, and a null value is skipped. A
                // material inside a dictionary is not reached this way, which is why the
                // characters' cache is asked for one below.
                if (field.FieldType == typeof(Material) && field.GetValue(null) is Material material)
                {
                    materials.Add(($"{type.FullName}.{field.Name}", material));
                }
            }
        }

        if (assembly == "Content")
        {
            // The characters' cache hands out one shared material per colour.
            materials.Add(("CharacterAssets.Material", Content.Characters.CharacterAssets.Material(Color.ParseHex("#123456"))));
            // Guards against an empty pass: had the scan found no material of the wall, the frozen
            // check would hold for nothing.
            Assert.Contains(materials, m => m.Name.StartsWith("Content.Wall.WallLook.", StringComparison.Ordinal));
        }

        var unfrozen = materials.Where(m => !m.Material.IsFrozen).Select(m => m.Name).ToList();
        Assert.True(unfrozen.Count == 0, "shared materials that can still be written: " + string.Join(", ", unfrozen));
    }

    [Fact]
    public void The_check_finds_mutable_statics_and_passes_handles_constants_and_immutable_values()
    {
        // The expected names follow the order of declaration in Leaky, since the sequences are
        // compared item by item. Counter fails for being writable, Seen because its type is an
        // unsealed class, Order because the elements of an array can be replaced through a
        // readonly field.
        Assert.Equal(
            new[] { $"{typeof(Leaky).FullName}.Counter", $"{typeof(Leaky).FullName}.Seen", $"{typeof(Leaky).FullName}.Order" },
            Offenders(new[] { typeof(Leaky) }));
    }

    /// <summary>The static fields of <paramref name="types"/> that are neither constant, held by the engine, nor immutable.</summary>
    private static IEnumerable<string> Offenders(IEnumerable<Type> types)
    {
        foreach (var type in types)
        {
            // The compiler keeps things such as the cached delegates of lambdas in writable static
            // fields of classes it generates; without this skip they would be reported as game
            // state.
            if (IsCompilerGenerated(type))
            {
                continue;
            }

            foreach (var field in type.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                // A const passes at once. Any other field needs both halves: readonly, so the
                // value cannot be replaced, and an immutable type, so it cannot be changed in
                // place. Each field gets a fresh set, because a type found mutable stays in the
                // set and would count as immutable for the next field.
                if (!field.IsLiteral && !(field.IsInitOnly && IsImmutable(field.FieldType, new HashSet<Type>())))
                {
                    yield return $"{type.FullName}.{field.Name}";
                }
            }
        }
    }

    private static bool IsCompilerGenerated(Type type)
    {
        // Climbs through the declaring types, because a type nested in a generated one need not
        // carry the attribute itself.
        for (var t = type; t is not null; t = t.DeclaringType)
        {
            if (t.IsDefined(typeof(CompilerGeneratedAttribute), inherit: false))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// Judges the declared type, never the value. The set carries the types already entered during
    /// this one query through the recursion.
    /// </summary>
    private static bool IsImmutable(Type type, HashSet<Type> seen)
    {
        if (type.IsPrimitive || type.IsEnum || type == typeof(string) || type == typeof(decimal)
            || type == typeof(DateTime) || type == typeof(TimeSpan) || type == typeof(Guid) || SharedTypes.ContainsKey(type))
        {
            return true;
        }

        if (type.IsGenericType)
        {
            var definition = type.GetGenericTypeDefinition();
            // Passes whatever the type argument is, even a mutable one such as List<int>, because
            // the value lives in the engine and not in the handle.
            if (definition == typeof(EngineLocal<>))
            {
                return true;
            }

            // These wrappers are as immutable as their arguments: Lazy<string> passes,
            // IReadOnlyList<List<int>> does not. They must be handled before the next test, which
            // would reject the interfaces and the unsealed Lazy.
            if (definition == typeof(Lazy<>) || definition == typeof(Nullable<>) || definition == typeof(IReadOnlyList<>)
                || definition == typeof(IReadOnlyCollection<>) || definition == typeof(IReadOnlyDictionary<,>))
            {
                return type.GetGenericArguments().All(a => IsImmutable(a, seen));
            }
        }

        // An interface or an unsealed class may hide a mutable object behind the declared type,
        // and a delegate may capture one, so the declaration proves nothing.
        if (type.IsArray || type.IsInterface || !(type.IsValueType || type.IsSealed) || typeof(Delegate).IsAssignableFrom(type))
        {
            return false;
        }

        // A type met again is taken as immutable, which ends the recursion for a sealed class with
        // a readonly field of its own type. A mutable field elsewhere in it still makes the whole
        // query false.
        if (!seen.Add(type))
        {
            return true;
        }

        // A struct (a readonly field of one cannot be changed) or a sealed class with only readonly fields, holding
        // nothing mutable.
        for (var t = type; t is not null && t != typeof(object) && t != typeof(ValueType); t = t.BaseType)
        {
            // Reflection does not return a base class's private fields from the derived type, so
            // each level of the hierarchy is asked for its own.
            foreach (var field in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                // Writable fields are allowed in a struct only. The tuple in Leaky.Pose shows it:
                // both its fields are writable, but int is primitive and Vector3 holds only
                // floats, so it passes.
                if ((!type.IsValueType && !field.IsInitOnly) || !IsImmutable(field.FieldType, seen))
                {
                    return false;
                }
            }
        }

        return true;
    }

    /// <summary>
    /// The first five fields must pass and the last three must be reported; a new mutable field
    /// here also needs its name in the expected array.
    /// </summary>
    private static class Leaky
    {
        public const int Limit = 3;
        public static readonly string Name = "leaky";
        public static readonly EngineLocal<List<int>> Held = new(() => new List<int>());
        public static readonly (int Count, Vector3 At) Pose = (1, Vector3.One);
        public static readonly Color Tint = Color.White;
        public static int Counter = 1;
        public static readonly List<int> Seen = new();
        public static readonly int[] Order = { 1, 2 };
    }
}
