using Platform.Logging;
using Platform.Services.Storage;

namespace Platform.Services.Preferences;

/// <summary>
/// Keeps a <see cref="PreferenceStore"/> in <c>prefs.json</c>: reads it at start-up (sweeping temporary files that
/// killed processes left, setting a damaged file aside, a FIFO, device or directory in its place included) and
/// replaces it atomically on each save.
/// A save that fails keeps the previous file; the first failure of a run of failures is logged, the rest are not.
/// </summary>
public sealed class PreferenceFile
{
    public const string FileName = "prefs.json";

    /// <summary>Prefix of the name a damaged file is given; a UTC time (yyyyMMddTHHmmssZ) follows.</summary>
    public const string DamagedPrefix = FileName + ".damaged-";

    private readonly IFileLayer _files;
    private readonly EngineLog _log;
    private readonly Func<DateTime> _utc;
    private PreferenceDocument? _carried;
    private bool _warned;

    /// <param name="readOnly">Read the file but never change the directory (a directory that cannot be written).</param>
    public PreferenceFile(string directory, IFileLayer files, EngineLog log, Func<DateTime> utc, bool readOnly = false)
    {
        CanWrite = !readOnly;
        Directory = directory;
        FilePath = Path.Combine(directory, FileName);
        _files = files;
        _log = log;
        _utc = utc;
    }

    public string Directory { get; }

    public string FilePath { get; }

    /// <summary>
    /// False when the file is read only (see the constructor), or when a file exists that could neither be read nor
    /// moved aside: it is then never overwritten in this run, and the profile lives in memory only.
    /// </summary>
    public bool CanWrite { get; private set; }

    /// <summary>True while the last save failed.</summary>
    public bool LastSaveFailed { get; private set; }

    public int SaveCount { get; private set; }

    /// <summary>Fills <paramref name="store"/> from the file, or leaves it empty (every getter's default) when there is none or it is damaged.</summary>
    public void Load(PreferenceStore store)
    {
        if (CanWrite)
        {
            SweepTemporaryFiles();
        }

        store.Load(Array.Empty<KeyValuePair<string, PreferenceValue>>());
        _carried = null;

        byte[] bytes;
        try
        {
            // Checked before opening: a FIFO would hold start-up until something writes into it.
            var kind = _files.KindOf(FilePath);
            if (kind == FileKind.Missing)
            {
                return;
            }

            if (kind != FileKind.Regular)
            {
                SetAside(FileKinds.Describe(kind));
                return;
            }

            bytes = _files.ReadAllBytes(FilePath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            SetAside("it cannot be read: " + e.Message);
            return;
        }

        if (!PreferenceFileFormat.TryParse(bytes, out var document, out var problem))
        {
            SetAside(problem);
            return;
        }

        store.Load(document.Values, document.Opaque);
        _carried = document;
    }

    /// <summary>Writes the store's contents; true and the store marked clean on success.</summary>
    public bool Save(PreferenceStore store)
    {
        if (!CanWrite)
        {
            return false;
        }

        var saved = Complete(Write(Snapshot(store)));
        if (saved)
        {
            store.MarkClean();
        }

        return saved;
    }

    // A save in three parts, so the writing can happen off the game thread: the snapshot and the bookkeeping touch
    // this object and the log (game thread only); the write touches nothing but the file layer.

    /// <summary>The file's new contents for the store as it is now.</summary>
    internal byte[] Snapshot(PreferenceStore store) => PreferenceFileFormat.Write(store, _carried);

    /// <summary>Replaces the file with <paramref name="bytes"/> atomically and durably; returns the failure, or null. Any thread.</summary>
    internal Exception? Write(byte[] bytes)
    {
        try
        {
            AtomicFile.Write(_files, FilePath, bytes);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return e;
        }
    }

    /// <summary>Books the outcome of a write: counts it, or logs the first failure of a run of them; true when it was saved.</summary>
    internal bool Complete(Exception? failure)
    {
        if (failure is not null)
        {
            LastSaveFailed = true;
            if (!_warned)
            {
                _warned = true;
                _log.Warning($"Could not save the profile to {FilePath}: {failure.Message} The previous file is kept; the game goes on and tries again later.");
            }

            return false;
        }

        SaveCount++;
        if (LastSaveFailed)
        {
            LastSaveFailed = false;
            _warned = false;
            _log.Info($"The profile is saved again to {FilePath}.");
        }

        return true;
    }

    // Only files no running process is writing: a save of another live game (one that could not lock the
    // directory) is left to finish.
    private void SweepTemporaryFiles()
    {
        try
        {
            foreach (var name in _files.FileNamesStartingWith(Directory, FileName + "."))
            {
                if (AtomicFile.IsStaleTemporaryOf(name, FileName))
                {
                    _files.Delete(Path.Combine(Directory, name));
                    _log.Info($"Removed {name}, left by an interrupted save.");
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Warning($"Could not remove a leftover temporary file in {Directory}: {e.Message}");
        }
    }

    private void SetAside(string problem)
    {
        if (!CanWrite)
        {
            _log.Warning($"{FileName} is damaged ({problem}); the defaults are used and the file is left untouched.");
            return;
        }

        var stamp = _utc().ToUniversalTime().ToString("yyyyMMdd'T'HHmmss'Z'", System.Globalization.CultureInfo.InvariantCulture);
        var name = DamagedPrefix + stamp;
        try
        {
            for (var n = 2; _files.FileExists(Path.Combine(Directory, name)); n++)
            {
                name = DamagedPrefix + stamp + "-" + n;
            }

            _files.Move(FilePath, Path.Combine(Directory, name));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            CanWrite = false;
            _log.Warning($"{FileName} is damaged ({problem}) and could not be moved aside ({e.Message}); the defaults are used and the file is left untouched.");
            return;
        }

        _log.Warning($"{FileName} is damaged ({problem}); it was moved aside to {name} and the defaults are used.");
    }
}
