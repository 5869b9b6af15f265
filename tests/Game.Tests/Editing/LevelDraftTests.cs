/*
 * Exercises `LevelDraft`, the editable form of a level file: applying edits, walking undo and
 * redo, and saving. Edits come from the shared `Edits` table, whose indices fit Level1, and run on
 * copies in temporary directories. `Apply` returns null on success or else the reason for the
 * refusal, so tests assert on that value directly. Much of the class guards one promise: text that
 * no edit has touched goes back to disk byte for byte.
 */
using System.Collections.Immutable;
using System.Numerics;
using Content;
using Content.Editing;
using Content.Editing.Edits;
using Content.Levels;
using Game.Tests.CommandLine;

namespace Game.Tests.Editing;

public class LevelDraftTests
{
    /// <summary>
    /// The shipped file is only read, as the source of copies and as the reference for byte
    /// comparisons.
    /// </summary>
    private static string Shipped(int number) => Path.Combine(SceneCatalog.DefaultLevelDirectory, SceneCatalog.LevelFileName(number));

    // Level1's objects by index: 17 and 18 people, 21 a ledge, 23 a block, 29 a saw.
    private static readonly Dictionary<string, LevelEdit> Edits = new()
    {
        ["place saw"] = new PlaceObject(LevelKinds.Saw, new Vector3(0f, 30f, 0f)),
        ["move two"] = new MoveObjects([17, 18], new Vector3(0.5f, 1f, 0f)),
        ["rotate"] = new RotateObjects([23], new Vector3(0f, 0f, 15f)),
        ["scale"] = new ScaleObjects([23], 1.25f),
        ["duplicate"] = new DuplicateObjects([29, 1], new Vector3(0.5f, 0.5f, 0f)),
        ["delete"] = new DeleteObjects([21, 17]),
        ["set period"] = new SetSetting([29], "period", "5"),
        ["default motion"] = new SetSetting([29], "motion", ""),
        ["set at"] = new SetSetting([29], "at", "[-1, 60, 0]"),
        ["environment"] = new SetLevelSetting("environment", "Forest"),
        ["title"] = new SetLevelSetting("title", "Über den Gipfel"),
        ["no title"] = new SetLevelSetting("title", ""),
        ["generate"] = new GenerateWall(3, Enums.Environments.Forest, 7),
        ["remove wall"] = new GenerateWall(0, Enums.Environments.Desert, 1),
    };

    /// <summary>
    /// The caller owns the directory. A deconstructed tuple cannot be declared with `using`, so
    /// callers bind `Dir` to a second variable to have it deleted.
    /// </summary>
    private static (TempDirectory Dir, string Path) CopyOf(int number)
    {
        var dir = new TempDirectory();
        var path = dir.Combine(SceneCatalog.LevelFileName(number));
        File.Copy(Shipped(number), path);
        return (dir, path);
    }

    /// <summary>
    /// Each row is a sequence in which later steps build on the level the earlier ones left, so
    /// order matters: "no title" changes something only because "title" came before it.
    /// </summary>
    [Theory]
    [InlineData("place saw", "move two", "rotate", "scale")]
    [InlineData("duplicate", "set period", "default motion", "set at", "delete")]
    [InlineData("environment", "title", "no title", "generate", "remove wall")]
    public void Each_edit_changes_the_level_and_undo_then_redo_walk_back_and_forth_through_the_same_texts(params string[] steps)
    {
        var (dir, path) = CopyOf(1);
        using var cleanUp = dir;
        var original = File.ReadAllBytes(path);
        var draft = LevelDraft.Open(path, out var problem)!;
        Assert.Null(problem);
        // `texts[i]` and `selections[i]` hold the state after `i` edits, with the untouched level
        // at 0.
        var texts = new List<string> { draft.Text() };
        var selections = new List<ImmutableArray<int>> { draft.Selection };

        foreach (var step in steps)
        {
            Assert.Null(draft.Apply(Edits[step]));
            Assert.NotEqual(texts[^1], draft.Text());
            // After each step the text must still be readable as a level; `wholeLevel: false`
            // leaves out the demands on a finished one.
            Assert.Null(LevelFileReader.Parse(draft.Text(), "Level1.json", wholeLevel: false).Error);
            texts.Add(draft.Text());
            selections.Add(draft.Selection);
        }

        Assert.True(draft.IsModified);
        // With four steps, the first undo must give `texts[3]` and the last `texts[0]`. The
        // selection has to come back along with the text.
        for (var i = steps.Length - 1; i >= 0; i--)
        {
            Assert.True(draft.Undo());
            Assert.Equal(texts[i], draft.Text());
            Assert.Equal(selections[i].ToArray(), draft.Selection.ToArray());
        }

        // At the start of the history, undo reports false and changes nothing, and the draft
        // counts as unmodified again.
        Assert.False(draft.Undo());
        Assert.False(draft.IsModified);
        for (var i = 1; i <= steps.Length; i++)
        {
            Assert.True(draft.Redo());
            Assert.Equal(texts[i], draft.Text());
        }

        Assert.False(draft.Redo());
        // Runs until `Undo` returns false; the work is done in the condition, so the body stays
        // empty.
        while (draft.Undo())
        {
        }

        // Back where it began: saved byte for byte as it was read.
        Assert.True(draft.Save().Saved);
        Assert.Equal(original, File.ReadAllBytes(path));
    }

    [Fact]
    public void Edits_select_what_they_made_and_a_new_edit_clears_what_redo_had()
    {
        var (dir, path) = CopyOf(1);
        using var cleanUp = dir;
        var draft = LevelDraft.Open(path, out _)!;
        var count = draft.Current.Objects.Length;

        draft.Apply(Edits["place saw"]);
        // The placed saw is appended, so its index is the old object count.
        Assert.Equal([count], draft.Selection.ToArray());
        draft.Apply(Edits["duplicate"]);
        // "duplicate" lists 29 and then 1, and the copies follow that order: `count + 1` is the
        // copied saw and `count + 2` the copy of the generated object 1.
        Assert.Equal([count + 1, count + 2], draft.Selection.ToArray());
        // The copy of a generated item is the author's own.
        Assert.Null(draft.Current.Objects[count + 2]["generated"]);
        // Only the copy lost the flag; the object it was made from is still marked as generated.
        Assert.True(draft.Current.Objects[1]["generated"]!.GetValue<bool>());

        draft.Undo();
        Assert.True(draft.CanRedo);
        // A new edit after an undo starts another branch, so the undone duplicate can no longer be
        // redone.
        draft.Apply(Edits["rotate"]);
        Assert.False(draft.CanRedo);
        Assert.Equal("Rotate object", draft.UndoLabel);
    }

    /// <summary>
    /// The first word of each row picks the edit and the rest is its value. "move down" shifts
    /// person 17 by -40, from y 7 to the reported -33, below the limit of -20.
    /// </summary>
    [Theory]
    [InlineData("period 31", "\"period\" 31 is out of range: it must be 0.25 to 30")]
    [InlineData("motion flying", "\"motion\" must be one of fixed | moving | spinning")]
    [InlineData("size 2, 7, 1", "\"size\" y 7 is out of range: it must be 0.2 to 6")]
    [InlineData("size 2, 1", "\"size\" must be three numbers, like 1, 2, 0")]
    [InlineData("width 2", "a saw has no setting \"width\"")]
    [InlineData("at 11, 60, 0", "\"at\" x 11 is out of range: it must be -10 to 10")]
    [InlineData("move down", "object 17 (person) has \"at\" [0,-33,0] with y outside -20 to 800")]
    [InlineData("grow", "object 23 (block) has \"scale\" [20,20,20] with x outside 0.1 to 10")]
    [InlineData("environment Moon", "\"environment\" must be one of Desert | Forest")]
    [InlineData("delete nothing", "nothing is selected")]
    [InlineData("delete past", "there is no object 99")]
    public void An_edit_out_of_range_is_refused_with_the_range_and_changes_nothing(string edit, string message)
    {
        var (dir, path) = CopyOf(1);
        using var cleanUp = dir;
        var draft = LevelDraft.Open(path, out _)!;
        var before = draft.Text();
        // Splits at the first space only, so "size 2, 7, 1" keeps "2, 7, 1" whole. "grow" has no
        // second word, and its arm below must not read one.
        var words = edit.Split(' ', 2);
        // Other words are taken as the setting's own name and go to saw 29, except "size", which
        // goes to block 23. That is why "width" is answered with what a saw lacks.
        LevelEdit refused = words[0] switch
        {
            "move" => new MoveObjects([17], new Vector3(0f, -40f, 0f)),
            "grow" => new ScaleObjects([23], 20f),
            "environment" => new SetLevelSetting("environment", words[1]),
            "delete" => new DeleteObjects(words[1] == "past" ? [99] : []),
            var name => new SetSetting([name is "size" ? 23 : 29], name, words[1]),
        };

        Assert.Equal(message, draft.Apply(refused));
        Assert.Equal(before, draft.Text());
        // A refused edit leaves no step behind, so undo cannot land on a change that never
        // happened.
        Assert.False(draft.CanUndo);
        Assert.False(draft.IsModified);
    }

    [Theory]
    [MemberData(nameof(Levels.LevelSceneTests.AllLevels), MemberType = typeof(Levels.LevelSceneTests))]
    public void Every_shipped_level_saved_unchanged_is_written_back_byte_for_byte(int number)
    {
        var (dir, path) = CopyOf(number);
        using var cleanUp = dir;
        var draft = LevelDraft.Open(path, out _)!;

        Assert.False(draft.IsModified);
        Assert.Equal(File.ReadAllText(path), draft.Text());
        Assert.True(draft.Save().Saved);
        Assert.Equal(File.ReadAllBytes(Shipped(number)), File.ReadAllBytes(path));
        // The level must be the only file left in the directory, so saving may not leave a
        // temporary or backup file beside it.
        Assert.Single(Directory.GetFiles(dir.Path));
    }

    // Laid out by hand: spaces after colons, a title beyond ASCII, settings the game does not know.
    private const string HandWritten = """
        {
          "format": "summit-haul-level", "version": 1,
          "title": "Über den Gipfel",
          "author": {"name": "Ana", "notes": ["first try"]},
          "objects": [
            {"kind": "marker"},
            {"kind": "person", "at": [1.5, 12, 0], "model": "PropMan_6", "note": "kept"},
            {"kind": "saw",    "at": [-1.3, 20, 0], "motion": "spinning"},
            {"kind": "finish", "at": [0, 40, 0]}
          ]
        }
        """;

    [Fact]
    public void A_file_laid_out_by_hand_is_saved_byte_for_byte_unchanged_and_an_edit_rewrites_only_its_object()
    {
        using var dir = new TempDirectory();
        var path = dir.Combine("Mine.json");
        File.WriteAllText(path, HandWritten);
        var draft = LevelDraft.Open(path, out _)!;

        // Saved with no edit made, so the uneven spacing and the unknown "author" and "note" must
        // survive as typed.
        Assert.True(draft.Save().Saved);
        Assert.Equal(HandWritten, File.ReadAllText(path));

        // Object 1 is the person, moved from y 12 to 14.
        Assert.Null(draft.Apply(new MoveObjects([1], new Vector3(0f, 2f, 0f))));
        Assert.True(draft.Save().Saved);
        var lines = File.ReadAllLines(path);
        // The title was at index 2 in the hand-written text and is now at 3: the opening lines are
        // laid out anew, while the title's own text stays as it was.
        Assert.Equal("""  "title": "Über den Gipfel",""", lines[3]);
        Assert.Equal("""  "author": {"name": "Ana", "notes": ["first try"]},""", lines[4]);
        Assert.Equal("""    {"kind": "marker"},""", lines[6]);
        // The edited object loses its hand-made spacing but keeps "note", which the game does not
        // know. The saw below keeps even its wide gap after the kind.
        Assert.Equal("""    {"kind":"person","at":[1.5,14,0],"model":"PropMan_6","note":"kept"},""", lines[7]);
        Assert.Equal("""    {"kind": "saw",    "at": [-1.3, 20, 0], "motion": "spinning"},""", lines[8]);
        Assert.Null(LevelFileReader.Read(path).Error);
    }

    [Fact]
    public void A_new_level_is_made_where_there_is_no_file_and_saved_as_one_the_game_plays()
    {
        using var dir = new TempDirectory();
        // The "levels" directory does not exist either, so saving has to create it.
        var path = Path.Combine(dir.Path, "levels", "New.json");
        var draft = LevelDraft.Open(path, out var problem)!;

        Assert.Null(problem);
        Assert.False(draft.HasFile);
        // A new level counts as modified from the start, because nothing of it is on disk yet.
        Assert.True(draft.IsModified);
        var saved = draft.Save();

        Assert.Equal(new SaveOutcome(true, "Saved New.json."), saved);
        Assert.False(draft.IsModified);
        var level = LevelFileReader.Read(path).Level!;
        // The order matters to the test below, which deletes the finish by its index 2.
        Assert.Equal(["marker", "floor", "finish"], level.Objects.Select(o => o.Kind));
    }

    [Fact]
    public void A_level_the_game_would_refuse_is_still_saved_and_the_message_says_why_it_will_not_play()
    {
        using var dir = new TempDirectory();
        var draft = LevelDraft.New(dir.Combine("Unfinished.json"));
        // Takes the finish out of the new level, leaving only the marker and the floor.
        draft.Apply(new DeleteObjects([2]));

        var saved = draft.Save();

        // `Saved` tells whether the file was written, not whether the level can be played; the
        // warning travels in the message alone.
        Assert.True(saved.Saved);
        Assert.Equal("Saved Unfinished.json, but the game will not play it yet: Level file Unfinished.json refused: it has no finish: a level needs one the climber can reach.", saved.Message);
        // The editor opens it again to go on with it.
        Assert.NotNull(LevelDraft.Open(dir.Combine("Unfinished.json"), out var problem));
        Assert.Null(problem);
    }

    /// <summary>
    /// One row fails as JSON; the other is valid JSON whose saw breaks a range, so both stages of
    /// reading are covered.
    /// </summary>
    [Theory]
    [InlineData("not json", "it is not valid JSON")]
    [InlineData("""{"format":"summit-haul-level","version":1,"objects":[{"kind":"saw","period":0}]}""", "object 0 (saw) has \"period\" 0 outside 0.25 to 30")]
    public void A_file_that_is_no_level_is_not_opened(string text, string problem)
    {
        using var dir = new TempDirectory();
        var path = dir.Combine("Broken.json");
        File.WriteAllText(path, text);

        Assert.Null(LevelDraft.Open(path, out var why));
        Assert.Contains(problem, why);
    }

    [Fact]
    public void A_read_only_file_is_not_replaced()
    {
        var (dir, path) = CopyOf(2);
        using var cleanUp = dir;
        var draft = LevelDraft.Open(path, out _)!;
        draft.Apply(Edits["place saw"]);
        // Set only after the draft was opened and changed, so the refusal has to come from `Save`.
        File.SetAttributes(path, FileAttributes.ReadOnly);
        try
        {
            var saved = draft.Save();

            Assert.False(saved.Saved);
            Assert.Equal("Not saved: Level2.json is read-only; make it writable to write into it.", saved.Message);
            Assert.Equal(File.ReadAllBytes(Shipped(2)), File.ReadAllBytes(path));
            // The edit is still pending after the failed save, so the user can try again without
            // losing it.
            Assert.True(draft.IsModified);
        }
        finally
        {
            // Windows does not delete read-only files, so the attribute is cleared before the
            // temporary directory is removed.
            File.SetAttributes(path, FileAttributes.Normal);
        }
    }

    [Fact]
    public void Generating_the_wall_in_the_editor_writes_what_the_author_command_writes()
    {
        var (dir, path) = CopyOf(2);
        using var cleanUp = dir;
        var other = dir.Combine("Other.json");
        // Two equal copies of the level: the command writes into this one and the draft into the
        // first.
        File.Copy(path, other);

        Assert.Null(LevelAuthoring.Run(new LevelAuthoring.Request(other, 3, "Forest", 4)));
        var draft = LevelDraft.Open(path, out _)!;
        // The arguments must match the request above (3, Forest, 4), since equal files are
        // expected only from equal input.
        Assert.Null(draft.Apply(new GenerateWall(3, Enums.Environments.Forest, 4)));
        draft.Save();

        Assert.Equal(File.ReadAllText(other), File.ReadAllText(path));
    }
}
