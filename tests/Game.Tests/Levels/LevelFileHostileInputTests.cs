/*
 * Derives broken, extreme and random level texts, mostly from one template, and checks that each
 * is refused cleanly or builds a scene of bounded size. ReadAndBuild parses a text and passes the
 * result to Build, which loads an accepted level into the engine and returns the outcome for a
 * Tally to count. Number tests find the template's numbers through Slots and predict the outcome
 * with RangeOf; other tests work it out from caps or required keys, or accept either outcome. All
 * cases of a test share one host, so Build starts each from the bare base and the samplers run on
 * one thread.
 */
using System.Globalization;
using System.Text;
using System.Text.Json.Nodes;
using Content;
using Content.Levels;
using CsCheck;
using Xunit.Abstractions;

namespace Game.Tests.Levels;

/// <summary>
/// Damaged and hostile level files go through the reader and, when it accepts them, the scene build in a headless
/// engine: every one is refused with one message naming the file, or it builds a scene whose object count stays under
/// a bound set by the kinds' caps. Where the outcome follows from the ranges, it is checked against them. Each test
/// writes how many of its cases were refused and how many built.
/// </summary>
public sealed class LevelFileHostileInputTests : IDisposable
{
    // One object of every kind with every setting given, the finish last.
    private const string AllKinds = """
        {"format":"summit-haul-level","version":1,"environment":"Desert","sky":"Desert1","objects":[
          {"kind":"segment","at":[0,0,0],"shape":"RegularSegment1","environment":"Desert","generated":true},
          {"kind":"environmentItem","at":[-5,10,2],"rotation":[0,0,40],"item":"Cactus1","generated":true},
          {"kind":"person","at":[1,8,0],"scale":[1,1,1],"model":"PropMan_9","animation":"Hanging","callsForHelp":true},
          {"kind":"dropOff","at":[-1.6,24,0]},
          {"kind":"powerUp","at":[1,20,0],"size":"small"},
          {"kind":"block","at":[-1,30,0],"size":[2,1.4,1.2],"power":30},
          {"kind":"slick","at":[1,35,0],"type":"Water","damage":false},
          {"kind":"saw","at":[-1,40,0],"rotation":[0,0,30],"motion":"moving","travel":0.8,"period":2},
          {"kind":"spears","at":[0,45,0],"width":2},
          {"kind":"hammer","at":[1.9,52,0],"period":2},
          {"kind":"deadly","at":[1,58,0],"size":[2,0.6,0.8]},
          {"kind":"falling","at":[0,70,0],"type":"Anvil","rotate":true,"offset":20,"speed":2,"trapAt":[0,-9,0],"trapSize":[5.6,1,3]},
          {"kind":"floor","at":[0,-1.5,0],"size":[40,1,10],"delay":5},
          {"kind":"marker","at":[0,0,0]},
          {"kind":"finish","at":[0,95,0],"rotation":[0,0,0],"scale":[1,1,1]}
        ]}
        """;

    /// <summary>
    /// Passed to the reader as the name its messages must carry, and used for the real file in the
    /// flipped-bytes test.
    /// </summary>
    private const string FileName = "Level1.json";

    // The most scene objects one listed object makes (a person with its bones, ragdoll and bubble is the largest),
    // with room to spare: a builder that makes parts by the unit of a setting breaks it at once.
    private const int SceneObjectsPerEntry = 80;

    private readonly ITestOutputHelper _output;
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so tests do not share a host, but the
    /// hundreds of cases inside one test do.
    /// </summary>
    private readonly GameHost _host;

    public LevelFileHostileInputTests(ITestOutputHelper output)
    {
        _output = output;
        // Exceptions in components are rethrown, so a level that loads but breaks one of its
        // components fails the test instead of passing as built.
        _host = GameBootstrap.CreateHost(new EngineOptions { Seed = 5, RethrowComponentExceptions = true }, engine =>
            engine.Scenes.SetBuildList(new[] { new SceneDefinition("Base", LevelAuthoring.BuildBareBase) }));
        // The first frame loads the bare base.
        _host.RunFrames(1);
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Refused covers both places that can turn a level down: the reader and, later, the scene
    /// builder.
    /// </summary>
    private enum Outcome
    {
        Refused,
        Built,
    }

    /// <summary>
    /// Counts the outcomes of one test. Add returns what it was given, so it can wrap a call inside
    /// an assertion.
    /// </summary>
    private sealed class Tally(string name, ITestOutputHelper output)
    {
        private int _refused;
        private int _built;

        public Outcome Add(Outcome outcome)
        {
            // The discard only makes the conditional a statement; what matters is which counter
            // goes up.
            _ = outcome == Outcome.Built ? ++_built : ++_refused;
            return outcome;
        }

        public void Report() => output.WriteLine($"{name}: {_refused + _built} cases, {_refused} refused, {_built} built");
    }

    /// <summary>Reads the text; a level the reader accepts is built over a bare base in the headless engine.</summary>
    private Outcome ReadAndBuild(string text) => Build(LevelFileReader.Parse(text, FileName));

    /// <summary>
    /// Takes a read result rather than a text, so callers can look at the reader's verdict before
    /// anything is built, or read from a real file. Besides returning the outcome it checks the
    /// message of a refusal and the size of a scene.
    /// </summary>
    private Outcome Build(LevelReadResult read)
    {
        if (read.Level is not { } level)
        {
            AssertOneMessage(read.Error, $"Level file {FileName} refused: ");
            return Outcome.Refused;
        }

        // A result holds a level or an error, not both.
        Assert.Null(read.Error);
        var scenes = _host.Engine.Scenes;
        // Set anew for every case, because the "Level1" entry captures the level of this case.
        scenes.SetBuildList(new[]
        {
            new SceneDefinition("Base", LevelAuthoring.BuildBareBase),
            new SceneDefinition("Level1", b => LevelScene.Build(b, level)),
        });
        // Back to the base alone, so the count below does not include the level of the case
        // before.
        scenes.LoadSingle(0);
        _host.RunFrames(1);
        var before = scenes.CountLiveObjects();
        var handle = scenes.LoadAdditive("Level1");
        _host.RunFrames(1);
        if (!handle.IsLoaded)
        {
            // Text settings naming no model, shape or motion are refused by the builder, with the reader's wording.
            AssertOneMessage(handle.Failure, $"Scene 'Level1' could not be loaded: Level file {FileName} refused: object ");
            return Outcome.Refused;
        }

        // At least one scene object per listed object and at most 80, plus one that belongs to no
        // entry. The template's 15 objects may thus add between 15 and 1201.
        Assert.InRange(scenes.CountLiveObjects() - before, level.Objects.Count, 1 + (level.Objects.Count * SceneObjectsPerEntry));
        return Outcome.Built;
    }

    /// <summary>
    /// The message must begin with the given text and stay on one line, so that values quoted from
    /// a damaged file cannot break it up.
    /// </summary>
    private static void AssertOneMessage(string? message, string start)
    {
        Assert.NotNull(message);
        Assert.StartsWith(start, message, StringComparison.Ordinal);
        Assert.DoesNotContain('\n', message);
        Assert.DoesNotContain('\r', message);
    }

    /// <summary>
    /// The largest level has to build as it stands, both spread out and overlapping. Since it holds
    /// every kind at its cap, one more of any kind must be refused.
    /// </summary>
    [Fact]
    public void The_template_and_the_largest_accepted_file_build_and_one_object_more_of_any_kind_is_refused()
    {
        Assert.Equal(Outcome.Built, ReadAndBuild(AllKinds));
        Assert.Equal(Outcome.Built, ReadAndBuild(LargestLevel.Text()));
        Assert.Equal(Outcome.Built, ReadAndBuild(LargestLevel.Text(overlapping: true)));

        foreach (var kind in LevelKinds.Rules.Keys)
        {
            // A fresh document for each kind, as the extra object would otherwise stay in for the
            // next one.
            var level = LargestLevel.Document();
            var objects = level["objects"]!.AsArray();
            // A copy of an object already accepted, so its settings cannot be the cause of the
            // refusal, only its number.
            var extra = objects.First(o => o!["kind"]!.GetValue<string>() == kind)!.DeepClone();
            objects.Add(extra);
            var error = LevelFileReader.Parse(level.ToJsonString(), FileName).Error;
            Assert.Matches($"^Level file Level1.json refused: object \\d+ \\({kind}\\) is one too many", error);
        }
    }

    /// <summary>
    /// The template's last character is the brace that closes the root, so even the text one
    /// character short is not complete JSON. Length 0, the empty text, is included.
    /// </summary>
    [Fact]
    public void Every_truncation_of_a_good_file_is_refused_and_only_the_whole_file_builds()
    {
        var tally = new Tally("truncations", _output);
        for (var length = 0; length <= AllKinds.Length; length++)
        {
            Assert.Equal(length == AllKinds.Length ? Outcome.Built : Outcome.Refused, tally.Add(ReadAndBuild(AllKinds[..length])));
        }

        tally.Report();
    }

    [Fact]
    public void Flipped_bytes_in_a_good_file_are_refused_with_one_message_or_build()
    {
        var tally = new Tally("flipped bytes", _output);
        var bytes = Encoding.UTF8.GetBytes(AllKinds);
        using var dir = new CommandLine.TempDirectory();
        var path = dir.Combine(FileName);
        // One to four places, each with a mask from 1 to 255. A mask of 0 is left out because it
        // would change nothing. Either outcome is fine, as a flip inside a string or number can
        // still give a valid level; Build makes the checks.
        Gen.Select(Gen.Int[0, bytes.Length - 1], Gen.Byte[1, 255]).Array[1, 4].Sample(flips =>
        {
            // Flips go into a copy, so damage does not add up from case to case.
            var copy = (byte[])bytes.Clone();
            foreach (var (at, mask) in flips)
            {
                copy[at] ^= mask;
            }

            // Through the file, so bytes that are not UTF-8 meet the reader's own decoding.
            File.WriteAllBytes(path, copy);
            tally.Add(Build(LevelFileReader.Read(path)));
        }, iter: 1500, threads: 1);
        tally.Report();
    }

    /// <summary>One number of the template: an object, its key, and the place in a vector (-1 for a plain number).</summary>
    private sealed record Slot(int Object, string Kind, string Key, int Component)
    {
        /// <summary>
        /// Names the place in failure messages, for example: object 1 (environmentItem)
        /// "rotation"[2].
        /// </summary>
        public override string ToString() => $"object {Object} ({Kind}) \"{Key}\"{(Component >= 0 ? $"[{Component}]" : string.Empty)}";
    }

    /// <summary>
    /// Found once from the template, so a number added there is tested without further work, as
    /// long as RangeOf knows its range.
    /// </summary>
    private static readonly Slot[] Slots = FindSlots();

    /// <summary>
    /// Every element of an array becomes a slot, so "at" gives three, while a plain number such as
    /// "power" gives one with component -1. Strings and booleans are passed over.
    /// </summary>
    private static Slot[] FindSlots()
    {
        var slots = new List<Slot>();
        var objects = JsonNode.Parse(AllKinds)!["objects"]!.AsArray();
        for (var i = 0; i < objects.Count; i++)
        {
            var obj = objects[i]!.AsObject();
            var kind = obj["kind"]!.GetValue<string>();
            foreach (var (key, value) in obj)
            {
                if (value is JsonArray vector)
                {
                    slots.AddRange(Enumerable.Range(0, vector.Count).Select(c => new Slot(i, kind, key, c)));
                }
                else if (value is JsonValue number && number.GetValueKind() == System.Text.Json.JsonValueKind.Number)
                {
                    slots.Add(new Slot(i, kind, key, -1));
                }
            }
        }

        return slots.ToArray();
    }

    // What the game accepts at a slot: the pose ranges (a finish stands still, inside the lane), or the setting's range.
    private static ValueRange RangeOf(Slot slot)
    {
        // A finish has its own position range, and its rotation and scale must be exactly 0 and 1,
        // which the ranges with equal ends express.
        var finish = slot.Kind == LevelKinds.Finish;
        var (x, y, z) = finish ? LevelKinds.FinishPosition : LevelKinds.Position;
        return slot.Key switch
        {
            "at" => slot.Component switch { 0 => x, 1 => y, _ => z },
            "rotation" => finish ? new ValueRange(0f, 0f) : LevelKinds.Rotation,
            "scale" => finish ? new ValueRange(1f, 1f) : LevelKinds.Scale,
            _ => LevelKinds.Rules[slot.Kind].Settings[slot.Key].Range,
        };
    }

    /// <summary>The template with the number at <paramref name="slot"/> written as <paramref name="token"/>, verbatim.</summary>
    private static string WithToken(Slot slot, string token)
    {
        // The number is first replaced by a marker string, and then the marker with its quotes by
        // the token. That way tokens a JSON node could not hold, such as NaN or 1e400, reach the
        // text unchanged.
        const string Mark = "@@number@@";
        var root = JsonNode.Parse(AllKinds)!.AsObject();
        var obj = root["objects"]![slot.Object]!.AsObject();
        if (slot.Component >= 0)
        {
            obj[slot.Key]![slot.Component] = Mark;
        }
        else
        {
            obj[slot.Key] = Mark;
        }

        return root.ToJsonString().Replace($"\"{Mark}\"", token, StringComparison.Ordinal);
    }

    /// <summary>
    /// Puts random tokens into random slots. The expected outcome is worked out from the slot's
    /// range, independently of the reader, and then compared with what happens.
    /// </summary>
    private void NumbersInEverySlot(string name, Gen<string> tokens)
    {
        var tally = new Tally(name, _output);
        Gen.Select(Gen.Int[0, Slots.Length - 1], tokens).Sample((index, token) =>
        {
            var slot = Slots[index];
            // Parsing also accepts "NaN", which JSON does not, so a capital N rules a token out.
            // "Infinity" gets through here but lies in no finite range, and tokens with quotes do
            // not parse.
            var isNumber = double.TryParse(token, NumberStyles.Float, CultureInfo.InvariantCulture, out var value) && !token.Contains('N', StringComparison.Ordinal);
            // Compared as a float, the type the game uses: 1e39 becomes infinity and is out of
            // range, and 1e-46 becomes 0.
            var expected = isNumber && RangeOf(slot).Contains((float)value) ? Outcome.Built : Outcome.Refused;
            var read = LevelFileReader.Parse(WithToken(slot, token), FileName);

            // Checked before the build: a value that slipped through could make a builder run away.
            Assert.True(expected == Outcome.Built || read.Level is null, $"{slot} = {token} was read");
            // Goes on to the build even when a refusal is expected, because Build also checks the
            // wording of the message.
            Assert.Equal(expected, tally.Add(Build(read)));
        }, iter: 800, threads: 1);
        tally.Report();
    }

    /// <summary>
    /// The last two tokens, 1e-46 and -0, are zero as floats, so they are expected to build
    /// wherever the range includes zero. The quoted ones are strings and never count as numbers.
    /// </summary>
    [Fact]
    public void Non_finite_and_overflowing_numbers_in_any_setting_are_refused()
    {
        NumbersInEverySlot("NaN, infinities, 1e308", Gen.OneOf(
            "NaN", "Infinity", "-Infinity", "\"NaN\"", "\"Infinity\"", "1e308", "-1e308", "1.7976931348623157e308", "1e39", "-1e39",
            "3.4028236e38", "1e400", "-1e400", "1e-46", "-0"));
    }

    [Fact]
    public void Huge_negative_and_boundary_numbers_in_any_setting_follow_the_ranges()
    {
        // Near each end of every range too, where the float the game uses decides.
        var edges = Slots.SelectMany(s => new[] { RangeOf(s).Min, RangeOf(s).Max }).Distinct()
            .SelectMany(v => new[] { v, MathF.BitIncrement(v), MathF.BitDecrement(v), v + 1e-4f, v - 1e-4f }).ToArray();
        // Written in round-trip form with the invariant culture, so an edge value comes back as
        // the same number and the decimal separator is a point on every machine.
        NumbersInEverySlot("huge, negative and edge numbers", Gen.OneOf(
            Gen.Double[-1e12, 1e12],
            Gen.Double[-1000, 1000],
            Gen.Int.Select(i => (double)i),
            Gen.Long.Select(l => (double)l),
            Gen.OneOf(edges).Select(f => (double)f)).Select(d => d.ToString("R", CultureInfo.InvariantCulture)));
    }

    /// <summary>
    /// Tries none, one, the cap, one above it and far above it. For a cap of 120 these are 0, 1,
    /// 120, 121 and 122 up to 40120.
    /// </summary>
    [Fact]
    public void A_kind_listed_more_often_than_its_cap_is_refused_and_up_to_it_builds()
    {
        var tally = new Tally("huge counts", _output);
        var kinds = LevelKinds.Rules.Keys.ToArray();
        Gen.Select(Gen.Int[0, kinds.Length - 1], Gen.Int[0, 4], Gen.Int[2, 40_000]).Sample((k, which, many) =>
        {
            var kind = kinds[k];
            var cap = LevelKinds.Rules[kind].MaxCount;
            var count = which switch { 0 => 0, 1 => 1, 2 => cap, 3 => cap + 1, _ => cap + many };
            var objects = new JsonArray();
            // All copies are the template's object of that kind, so they also lie on top of each
            // other in the scene.
            var entry = JsonNode.Parse(AllKinds)!["objects"]!.AsArray().First(o => o!["kind"]!.GetValue<string>() == kind)!;
            for (var i = 0; i < count; i++)
            {
                objects.Add(entry.DeepClone());
            }

            // A level without a finish is refused, which would hide the result for the other
            // kinds.
            if (kind != LevelKinds.Finish)
            {
                objects.Add(new JsonObject { ["kind"] = LevelKinds.Finish, ["at"] = new JsonArray(0, 95, 0) });
            }

            var read = LevelFileReader.Parse(new JsonObject { ["format"] = LevelFileReader.Format, ["version"] = 1, ["objects"] = objects }.ToJsonString(), FileName);
            // Exactly one finish is needed, so for that kind a count of 0 is refused too, while
            // any other kind may be absent.
            var fits = kind == LevelKinds.Finish ? count == 1 : count <= cap;
            Assert.True(fits || read.Level is null, $"{count} of {kind} were read");
            Assert.Equal(fits ? Outcome.Built : Outcome.Refused, tally.Add(Build(read)));
        }, iter: 120, threads: 1);
        tally.Report();
    }

    /// <summary>
    /// Target -1 stands for the root, other values for an object in the list. The second value may
    /// be of a fitting type or not: the repetition alone must refuse the file.
    /// </summary>
    [Fact]
    public void A_key_written_twice_anywhere_is_refused_naming_the_key()
    {
        var tally = new Tally("duplicate keys", _output);
        var objectCount = JsonNode.Parse(AllKinds)!["objects"]!.AsArray().Count;
        Gen.Select(Gen.Int[-1, objectCount - 1], Gen.Int[0, 20], Gen.OneOf("1", "\"x\"", "true", "[0,0,0]", "null")).Sample((target, pick, value) =>
        {
            var root = JsonNode.Parse(AllKinds)!.AsObject();
            var node = target < 0 ? root : root["objects"]![target]!.AsObject();
            var keys = node.Select(p => p.Key).ToArray();
            // The remainder brings any pick into the range of keys this node has.
            var key = keys[pick % keys.Length];
            var json = node.ToJsonString();
            // Built as text because a JsonObject cannot hold a key twice. The new pair goes in
            // front: {"kind":1,"kind":"saw",...}.
            var twice = "{" + JsonValue.Create(key)!.ToJsonString() + ":" + value + "," + json[1..];
            // Works because a node is written the same way alone and inside the root, and no two
            // objects in the template are alike, so just the chosen one is replaced.
            var text = target < 0 ? twice : root.ToJsonString().Replace(json, twice, StringComparison.Ordinal);

            Assert.Equal(Outcome.Refused, tally.Add(ReadAndBuild(text)));
            Assert.Contains($"\"{key}\" ", LevelFileReader.Parse(text, FileName).Error, StringComparison.Ordinal);
        }, iter: 300, threads: 1);
        tally.Report();
    }

    /// <summary>
    /// Takes out one to five keys or whole objects and tracks in "required" whether the rest can
    /// still be a level. Optional settings must fall back to defaults, so without them the file
    /// still has to build.
    /// </summary>
    [Fact]
    public void Missing_settings_fall_back_to_defaults_and_missing_required_keys_refuse_the_file()
    {
        var tally = new Tally("missing fields", _output);
        var template = JsonNode.Parse(AllKinds)!.AsObject();
        // Object -1 means a key of the root, and an empty key means the whole object at that
        // index.
        var places = new List<(int Object, string Key)>();
        places.AddRange(template.Select(p => (-1, p.Key)));
        var objects = template["objects"]!.AsArray();
        for (var i = 0; i < objects.Count; i++)
        {
            places.AddRange(objects[i]!.AsObject().Select(p => (i, p.Key)));
            places.Add((i, string.Empty)); // the whole object
        }

        Gen.Int[0, places.Count - 1].Array[1, 5].Sample(picks =>
        {
            var root = template.DeepClone().AsObject();
            // The same place may be picked twice, and removing an object twice would take out its
            // neighbour as well.
            var chosen = picks.Select(p => places[p]).Distinct().ToList();
            // Objects that go entirely. Their single keys are skipped below: an item without its
            // "item" key refuses the file, but not if that item is gone anyway.
            var gone = chosen.Where(p => p.Object >= 0 && p.Key.Length == 0).Select(p => p.Object).ToHashSet();
            var finish = objects.Count - 1;
            var required = false;
            foreach (var (obj, key) in chosen)
            {
                if (obj < 0)
                {
                    root.Remove(key);
                    required |= key is "format" or "version" or "objects";
                }
                else if (key.Length == 0)
                {
                    // Of the listed objects only the finish has to be there.
                    required |= obj == finish;
                }
                else if (!gone.Contains(obj))
                {
                    // "objects" itself may have been removed earlier in this loop, in which case
                    // there is nothing left to edit.
                    root["objects"]?[obj]!.AsObject().Remove(key);
                    // A finish without "at" stands at the foot of the wall, below the climber's reach; an item has no
                    // default to fall back to.
                    required |= key is "kind" or "item" || (obj == finish && key == "at");
                }
            }

            if (root["objects"] is JsonArray left)
            {
                // From the highest index down, so that a removal does not shift the objects still
                // to be removed. It waits until the keys are done for the same reason.
                foreach (var index in gone.OrderDescending())
                {
                    left.RemoveAt(index);
                }
            }
            else
            {
                required = true;
            }

            var text = root.ToJsonString();
            var outcome = tally.Add(ReadAndBuild(text));
            Assert.True(outcome == (required ? Outcome.Refused : Outcome.Built), $"{outcome}: {LevelFileReader.Parse(text, FileName).Error} {text}");
        }, iter: 400, threads: 1);
        tally.Report();
    }

    /// <summary>
    /// One JSON value of any type: null, boolean, number, string, array of numbers or nested
    /// object. Doubles that are not finite become 0, since JSON cannot write them.
    /// </summary>
    private static readonly Gen<JsonNode?> AnyValue = Gen.OneOf(
        Gen.Const(() => (JsonNode?)null),
        Gen.Bool.Select(b => (JsonNode?)JsonValue.Create(b)),
        Gen.Double.Select(d => (JsonNode?)(double.IsFinite(d) ? JsonValue.Create(d) : JsonValue.Create(0))),
        Gen.Long.Select(l => (JsonNode?)JsonValue.Create(l)),
        Gen.String.Select(s => (JsonNode?)JsonValue.Create(s)),
        Gen.Double[-1e12, 1e12].Array[0, 5].Select(a => (JsonNode?)new JsonArray(a.Select(x => (JsonNode?)JsonValue.Create(x)).ToArray())),
        Gen.Const(() => (JsonNode?)new JsonObject { ["deep"] = new JsonObject { ["er"] = new JsonArray(1, 2) } }));

    /// <summary>
    /// Settings of several kinds mixed with one no kind has, so an edit can hit a key its object
    /// does not normally carry.
    /// </summary>
    private static readonly string[] Keys = { "kind", "at", "rotation", "scale", "shape", "model", "animation", "type", "rotate", "period", "trapAt", "size", "damage", "width", "delay", "unknown" };

    /// <summary>
    /// Changes one to six settings per case and predicts nothing, since a random value may happen
    /// to fit. What is checked is that nothing throws and that Build's own conditions hold.
    /// </summary>
    [Fact]
    public void Settings_replaced_by_values_of_any_type_are_refused_or_build()
    {
        var tally = new Tally("wrong types", _output);
        var objectCount = JsonNode.Parse(AllKinds)!["objects"]!.AsArray().Count;
        Gen.Select(Gen.Int[0, objectCount - 1], Gen.Int[0, Keys.Length - 1], AnyValue).Array[1, 6].Sample(edits =>
        {
            var root = JsonNode.Parse(AllKinds)!.AsObject();
            var objects = root["objects"]!.AsArray();
            foreach (var (index, key, value) in edits)
            {
                // Cloned because a JSON node can have only one parent, and a generated value may
                // be used again.
                objects[index]![Keys[key]] = value?.DeepClone();
            }

            tally.Add(ReadAndBuild(root.ToJsonString()));
        }, iter: 1000, threads: 1);
        tally.Report();
    }

    [Fact]
    public void Top_level_values_of_any_type_are_refused_or_build()
    {
        var tally = new Tally("top-level types", _output);
        // "extra" is a key the template does not have, so unknown keys at the top are tried as
        // well.
        Gen.Select(Gen.Int[0, 5].Select(i => new[] { "format", "version", "environment", "sky", "objects", "extra" }[i]), AnyValue).Sample((key, value) =>
        {
            var root = JsonNode.Parse(AllKinds)!.AsObject();
            root[key] = value?.DeepClone();
            tally.Add(ReadAndBuild(root.ToJsonString()));
        }, iter: 300, threads: 1);
        tally.Report();
    }

    [Fact]
    public void Random_bytes_are_refused_never_thrown()
    {
        var tally = new Tally("random bytes", _output);
        // Decoding turns invalid sequences into replacement characters, so the parser gets a
        // proper string here; raw invalid bytes are left to the flipped-bytes test. No outcome is
        // demanded, but an exception fails the test.
        Gen.Byte.Array[0, 600].Sample(bytes => tally.Add(ReadAndBuild(Encoding.UTF8.GetString(bytes))), iter: 2000, threads: 1);
        tally.Report();
    }
}
