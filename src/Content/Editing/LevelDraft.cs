using System.Collections.Immutable;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Content.Editing.Edits;
using Content.Levels;
using Platform.Services.Storage;

namespace Content.Editing;

/// <summary>What saving gave: written or not, with a line for the author either way.</summary>
public sealed record SaveOutcome(bool Saved, string Message);

/// <summary>
/// A level file being edited: its current version, the selection, undo and redo of every edit, and saving. The file
/// is read as the game reads it, each object checked; what the whole level needs (its one reachable finish, no more
/// of a kind than a level holds) is left to the editor's checks, so a level in the making can be opened and saved.
/// Every setting the game does not know is kept. Saving writes atomically in the level files' layout, each object on a
/// line of its own; an object still as it was read keeps its line as the file had it, and a level saved unchanged
/// is written back byte for byte.
/// </summary>
public sealed class LevelDraft
{
    private readonly List<(LevelState State, ImmutableArray<int> Selection, string Label)> _undo = new();
    private readonly List<(LevelState State, ImmutableArray<int> Selection, string Label)> _redo = new();

    // The text each node had in the file it was read from, by node (not by value): a node still in a version is
    // unchanged since it was read, so its line can stay as it was.
    private readonly Dictionary<JsonNode, string> _original = new(ReferenceEqualityComparer.Instance);
    private readonly Func<JsonNode, string?> _originalOf;
    private LevelState _saved;
    private byte[]? _savedBytes;
    private string? _savedText;
    private LevelState? _viewOf;
    private LevelDocument? _view;

    private LevelDraft(string path, LevelState state, byte[]? bytes)
    {
        Path = System.IO.Path.GetFullPath(path);
        Current = state;
        _saved = state;
        _savedBytes = bytes;
        _originalOf = node => _original.TryGetValue(node, out var text) ? text : null;
    }

    /// <summary>Full path of the level file.</summary>
    public string Path { get; }

    public string FileName => System.IO.Path.GetFileName(Path);

    /// <summary>False for a level that has no file yet.</summary>
    public bool HasFile => _savedBytes is not null;

    public LevelState Current { get; private set; }

    /// <summary>The selected objects, by index, in the order they were selected.</summary>
    public ImmutableArray<int> Selection { get; private set; } = ImmutableArray<int>.Empty;

    /// <summary>Raised after every change of the version or of the selection.</summary>
    public event Action? Changed;

    public bool CanUndo => _undo.Count > 0;

    public bool CanRedo => _redo.Count > 0;

    /// <summary>What undo would take back, or null.</summary>
    public string? UndoLabel => _undo.Count > 0 ? _undo[^1].Label : null;

    public string? RedoLabel => _redo.Count > 0 ? _redo[^1].Label : null;

    /// <summary>True when saving would change the file (or make it): the level differs from the one last read or saved.</summary>
    public bool IsModified => _savedBytes is null || (!ReferenceEquals(Current, _saved) && Text() != (_savedText ??= LevelStateText.Format(_saved, _originalOf)));

    /// <summary>
    /// Opens the level file at <paramref name="path"/>, or a new level when there is no file there yet. Null with the
    /// reason when the file is there but is no level the editor can read (not JSON, another format, an object the
    /// game refuses).
    /// </summary>
    public static LevelDraft? Open(string path, out string? problem)
    {
        problem = null;
        if (!File.Exists(path) && !Directory.Exists(path))
        {
            return New(path);
        }

        if (LevelFileReader.ReadText(path, out var text) is { } unreadable)
        {
            problem = unreadable.Error;
            return null;
        }

        var read = LevelFileReader.Parse(text, System.IO.Path.GetFileName(path), wholeLevel: false);
        if (read.Level is not { } level)
        {
            problem = read.Error;
            return null;
        }

        var draft = new LevelDraft(path, default!, Encoding.UTF8.GetBytes(text));
        draft.Current = draft._saved = draft.Remember(level.Root, text);
        return draft;
    }

    /// <summary>
    /// A new level to be saved at <paramref name="path"/>: the floor, the run's marker and a finish, on a desert look
    /// with no wall yet (the generator makes one).
    /// </summary>
    public static LevelDraft New(string path)
    {
        var settings = ImmutableArray.Create<KeyValuePair<string, JsonNode?>>(
            new("format", LevelFileReader.Format),
            new("version", LevelFileReader.CurrentVersion),
            new("environment", "Desert"),
            new("sky", "Desert1"),
            new("objects", null));
        var objects = ImmutableArray.Create(
            new JsonObject { ["kind"] = LevelKinds.Marker, ["at"] = new JsonArray(0, 0, 0) },
            new JsonObject { ["kind"] = LevelKinds.Floor, ["at"] = new JsonArray(0, -1.5, 0), ["size"] = new JsonArray(40, 1, 10), ["delay"] = 5 },
            new JsonObject { ["kind"] = LevelKinds.Finish, ["at"] = new JsonArray(0, 95, 0) });
        return new LevelDraft(path, new LevelState(settings, objects), bytes: null);
    }

    // The file's version: nodes free of the parsed tree, each with the text the file gave it.
    private LevelState Remember(JsonObject root, string text)
    {
        using var document = JsonDocument.Parse(text, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, MaxDepth = 64 });
        var settings = ImmutableArray.CreateBuilder<KeyValuePair<string, JsonNode?>>();
        var objects = ImmutableArray.CreateBuilder<JsonObject>();
        foreach (var property in document.RootElement.EnumerateObject())
        {
            if (property.Name == "objects")
            {
                settings.Add(new(property.Name, null));
                var i = 0;
                foreach (var element in property.Value.EnumerateArray())
                {
                    var node = (JsonObject)((JsonArray)root["objects"]!)[i++]!.DeepClone();
                    _original[node] = element.GetRawText();
                    objects.Add(node);
                }
            }
            else
            {
                var node = root[property.Name]?.DeepClone();
                if (node is not null)
                {
                    _original[node] = property.Value.GetRawText();
                }

                settings.Add(new(property.Name, node));
            }
        }

        return new LevelState(settings.ToImmutable(), objects.ToImmutable());
    }

    /// <summary>The level's file text as it would be saved now.</summary>
    public string Text() => LevelStateText.Format(Current, _originalOf);

    /// <summary>The current version as a level document (see <see cref="LevelStateText.View"/>), made once per version.</summary>
    public LevelDocument View()
    {
        if (!ReferenceEquals(_viewOf, Current))
        {
            // Every edit is checked by the reader's rules, so the version reads; a failure here is a fault of an edit.
            _view = LevelStateText.View(Current, FileName, out var problem) ?? throw new InvalidOperationException(problem);
            _viewOf = Current;
        }

        return _view!;
    }

    /// <summary>Applies <paramref name="edit"/>; null when it counted (undo takes it back), otherwise why not.</summary>
    public string? Apply(LevelEdit edit)
    {
        var outcome = edit.Apply(Current);
        if (outcome.State is not { } next)
        {
            return outcome.Problem;
        }

        _undo.Add((Current, Selection, edit.Label));
        _redo.Clear();
        Current = next;
        Selection = outcome.Selection;
        Changed?.Invoke();
        return null;
    }

    /// <summary>Selects objects by index (not an edit: undo does not take it back); indices past the end are dropped.</summary>
    public void Select(IEnumerable<int> indices)
    {
        var chosen = ImmutableArray.CreateBuilder<int>();
        foreach (var i in indices)
        {
            if (i >= 0 && i < Current.Objects.Length && !chosen.Contains(i))
            {
                chosen.Add(i);
            }
        }

        Selection = chosen.ToImmutable();
        Changed?.Invoke();
    }

    /// <summary>Takes the last edit back, with the selection it was made on.</summary>
    public bool Undo() => Step(_undo, _redo);

    public bool Redo() => Step(_redo, _undo);

    private bool Step(List<(LevelState State, ImmutableArray<int> Selection, string Label)> from, List<(LevelState State, ImmutableArray<int> Selection, string Label)> to)
    {
        if (from.Count == 0)
        {
            return false;
        }

        var (state, selection, label) = from[^1];
        from.RemoveAt(from.Count - 1);
        to.Add((Current, Selection, label));
        Current = state;
        Selection = selection;
        Changed?.Invoke();
        return true;
    }

    /// <summary>
    /// Saves the level atomically (a temporary file beside it, flushed, renamed over it; the folder is made when
    /// missing). An unchanged level is written back as it was read. The message says so when the game would refuse
    /// the saved file as it stands (a level in the making), and why.
    /// </summary>
    public SaveOutcome Save(IFileLayer? files = null)
    {
        if (HasFile && LevelFileWriter.CannotWrite(Path) is { } readOnly)
        {
            return new SaveOutcome(false, $"Not saved: {readOnly}.");
        }

        var modified = IsModified;
        var text = modified ? Text() : _savedText ?? Text();
        var bytes = modified || _savedBytes is null ? new UTF8Encoding(false).GetBytes(text) : _savedBytes;
        try
        {
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(Path)!);
            LevelFileWriter.WriteAtomic(Path, bytes, files);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return new SaveOutcome(false, $"Not saved: cannot write {FileName} ({ex.Message}).");
        }

        _saved = Current;
        _savedBytes = bytes;
        _savedText = text;
        Changed?.Invoke();
        var refusal = LevelFileReader.Parse(Encoding.UTF8.GetString(bytes), FileName).Error;
        return new SaveOutcome(true, refusal is null ? $"Saved {FileName}." : $"Saved {FileName}, but the game will not play it yet: {refusal}");
    }
}
