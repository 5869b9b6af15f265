using System.Globalization;
using Content.Editing;
using Content.Editor;
using Content.Levels;
using Platform.UI;

namespace Content.Screens;

/// <summary>
/// The "My levels" screen's logic. Opened from the main menu (which it blocks from starting play meanwhile), it
/// lists the data folder's level files afresh; Play runs one as a trial on a copy of the profile and comes back to
/// the menu, Edit and New level open the level editor, which comes back to the menu when it closes. Either way the
/// game's own scenes are put back as they were.
/// </summary>
public sealed class MyLevelsMenu : Component
{
    public const int RowsPerPage = 6;

    public sealed record Row(SceneObject Root, TextLabel Name, TextLabel Reason, UiButton Play, UiButton Edit);

    public Canvas mainMenuCanvas = null!;
    public MainMenuState mainMenu = null!;
    public TextLabel? folder;
    public TextLabel? empty;
    public TextLabel? page;
    public List<Row> rows = new();
    public UiButton? previous;
    public UiButton? next;
    public UiButton? newLevel;
    public UiButton? back;

    [NotCloned]
    private List<LevelEntry> _entries = new();

    [NotCloned]
    private int _page;

    /// <summary>The levels listed when the screen last opened.</summary>
    public IReadOnlyList<LevelEntry> Entries => _entries;

    private string? Folder => LevelFolder.Of(Engine.Options.DataDirectory);

    protected override void OnCreate()
    {
        for (var i = 0; i < rows.Count; i++)
        {
            var row = i;
            rows[i].Play.Clicked += _ => Play(row);
            rows[i].Edit.Clicked += _ => Edit(row);
        }

        previous!.Clicked += _ => Turn(-1);
        next!.Clicked += _ => Turn(+1);
        newLevel!.Clicked += _ => StartNew();
        back!.Clicked += _ => Close();
    }

    /// <summary>Shows the screen over the main menu with the folder's levels as they are now.</summary>
    public void Open()
    {
        mainMenu.isSettingsMenuActive = true;
        mainMenuCanvas.SceneObject.SetActive(false);
        SceneObject.SetActive(true);
        _entries = Folder is { } path ? LevelFolder.List(path) : new List<LevelEntry>();
        _page = 0;
        Show();
    }

    public void Close()
    {
        SceneObject.SetActive(false);
        mainMenuCanvas.SceneObject.SetActive(true);
        mainMenu.isSettingsMenuActive = false;
    }

    private void Turn(int by)
    {
        _page = Math.Clamp(_page + by, 0, Math.Max(0, (_entries.Count - 1) / RowsPerPage));
        Show();
    }

    private void Show()
    {
        folder!.Text = Folder is { } path ? path : "This run keeps no files, so it has no level folder.";
        empty!.Text = _entries.Count > 0 ? string.Empty : Folder is null
            ? string.Empty
            : "No levels here yet.\nNew level makes one in the editor,\nor put level files in this folder.";
        var pages = Math.Max(1, (_entries.Count + RowsPerPage - 1) / RowsPerPage);
        page!.Text = pages > 1 ? string.Create(CultureInfo.InvariantCulture, $"{_page + 1} of {pages}") : string.Empty;
        previous!.SceneObject.SetActive(pages > 1);
        next!.SceneObject.SetActive(pages > 1);
        previous.Interactable = _page > 0;
        next.Interactable = _page + 1 < pages;
        newLevel!.Interactable = Folder is not null;
        for (var i = 0; i < rows.Count; i++)
        {
            var index = _page * RowsPerPage + i;
            var row = rows[i];
            row.Root.SetActive(index < _entries.Count);
            if (index >= _entries.Count)
            {
                continue;
            }

            var entry = _entries[index];
            row.Name.Text = entry.Name;
            row.Reason.Text = entry.Refusal is { } why ? Editor.ChecksPanel.Wrapped("Not playable: " + why, 66) : string.Empty;
            row.Play.SceneObject.SetActive(entry.Playable);
            row.Edit.SceneObject.SetActive(entry.Editable);
        }
    }

    private LevelEntry? EntryOf(int row)
    {
        var index = _page * RowsPerPage + row;
        return index < _entries.Count ? _entries[index] : null;
    }

    private void Play(int row)
    {
        // Read again: the file may have changed since the list was made.
        if (EntryOf(row) is not { } entry || LevelFileReader.Read(entry.Path) is not { Level: { } level })
        {
            Open();
            return;
        }

        var game = Engine.Scenes.BuildList;
        TrialRun.Start(Engine, level, 0f, $"Back to the menu ({TrialRun.BackKey})", engine => BackToTheGame(engine, game));
    }

    private void Edit(int row)
    {
        if (EntryOf(row) is not { } entry || LevelDraft.Open(entry.Path, out _) is not { } draft)
        {
            Open();
            return;
        }

        OpenEditor(draft);
    }

    private void StartNew()
    {
        if (Folder is { } path)
        {
            OpenEditor(LevelDraft.New(LevelFolder.NewPath(path)));
        }
    }

    private void OpenEditor(LevelDraft draft)
    {
        var game = Engine.Scenes.BuildList;
        EditorSession.Open(Engine, draft, engine => BackToTheGame(engine, game));
    }

    private static void BackToTheGame(Engine engine, IReadOnlyList<SceneDefinition> game)
    {
        engine.Scenes.SetBuildList(game);
        engine.Scenes.LoadSingle(0);
    }
}
