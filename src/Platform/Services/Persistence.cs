using Platform.Logging;
using Platform.Services.Analytics;
using Platform.Services.Preferences;
using Platform.Services.Storage;

namespace Platform.Services;

/// <summary>
/// Connects an engine's services to the data directory: the profile file, the analytics file and the log file.
/// Without a data directory everything stays in memory.
/// </summary>
public static class Persistence
{
    /// <summary>Called by the engine's constructor: installs what <see cref="EngineOptions.DataDirectory"/> asks for.</summary>
    internal static void Attach(Engine engine)
    {
        if (engine.Options.DataDirectory is { } directory)
        {
            Install(engine, directory, DiskFileLayer.Instance);
        }
    }

    /// <summary>
    /// Keeps <paramref name="engine"/>'s profile, analytics and log in <paramref name="directory"/> through
    /// <paramref name="files"/> (the disk unless given): loads the profile now and registers the system that saves
    /// at the end of frames and at exit. An engine gets at most one.
    /// </summary>
    public static PersistenceSystem Install(Engine engine, string directory, IFileLayer? files = null)
    {
        if (engine.GetSystem<PersistenceSystem>() is not null)
        {
            throw new InvalidOperationException("This engine already keeps its files in a data directory.");
        }

        var system = new PersistenceSystem(engine, directory, files ?? DiskFileLayer.Instance);
        engine.AddSystem(system);
        return system;
    }
}

/// <summary>
/// Saves the profile at the end of each frame that changed it, writes buffered analytics every
/// <see cref="AnalyticsInterval"/> seconds of unscaled time, flushes the log file at the end of frames, and does
/// all three at exit. A data directory that cannot be used does not stop the game: one warning, and the profile
/// (read from the directory if it can be read) lives in memory. It keeps the engine's own profile and analytics,
/// never the stand-ins the engine may hand the game meanwhile (see <see cref="ScratchServices"/>).
/// With <see cref="EngineOptions.SaveProfileOffThread"/> a save takes its snapshot of the profile at the end of the
/// frame and writes it on a pool thread (each write atomic and flushed to disk, as ever); changes made while a write
/// runs go into the next one, started at the end of the first frame after it finished. Exit waits for a running
/// write and then saves what is left.
/// </summary>
public sealed class PersistenceSystem : IEngineSystem
{
    public const string LogFileName = "game.log";

    /// <summary>The previous run's log, kept beside this run's.</summary>
    public const string PreviousLogFileName = "game.previous.log";

    /// <summary>Seconds of unscaled time between periodic analytics writes.</summary>
    public const double AnalyticsInterval = 5.0;

    /// <summary>Seconds of unscaled time before a failed profile save is tried again (at exit it is always tried).</summary>
    public const double SaveRetryInterval = 2.0;

    private readonly Engine _engine;
    private readonly IFileLayer _files;
    private double _nextAnalyticsWrite = AnalyticsInterval;
    private double _nextSaveAttempt;
    private ProfileWriter? _writer;

    // The last write failed: the profile it held is not on disk, though the store counts as saved.
    private bool _unsaved;

    internal PersistenceSystem(Engine engine, string directory, IFileLayer files)
    {
        _engine = engine;
        _files = files;
        DataDirectory = Path.GetFullPath(directory);

        var problem = Prepare();
        if (problem is not null)
        {
            InMemory = true;
            engine.Log.Warning($"The data directory {DataDirectory} cannot be used ({problem}); the game goes on and keeps the profile in memory.");
            if (files.FileExists(Path.Combine(DataDirectory, PreferenceFile.FileName)))
            {
                Preferences = new PreferenceFile(DataDirectory, files, engine.Log, () => engine.Time.UtcNow, readOnly: true);
                Preferences.Load(engine.OwnPreferences);
            }

            return;
        }

        engine.Log.Info($"Data directory: {DataDirectory}");
        Preferences = new PreferenceFile(DataDirectory, files, engine.Log, () => engine.Time.UtcNow);
        Preferences.Load(engine.OwnPreferences);
        Analytics = new AnalyticsFile(DataDirectory, files, engine.Log);
        engine.OwnAnalytics.Attach(Analytics);
    }

    public string DataDirectory { get; }

    /// <summary>True when the directory could not be used: nothing is written in this run.</summary>
    public bool InMemory { get; }

    public PreferenceFile? Preferences { get; }

    public AnalyticsFile? Analytics { get; }

    public FileLogSink? Log { get; private set; }

    public void EndOfFrame()
    {
        var now = _engine.Time.UnscaledElapsed;
        var store = _engine.OwnPreferences;
        if (Preferences is { CanWrite: true } file)
        {
            if (_engine.Options.SaveProfileOffThread)
            {
                SaveOffThread(file, store, now);
            }
            else if (store.IsDirty && (!file.LastSaveFailed || now >= _nextSaveAttempt) && !file.Save(store))
            {
                _nextSaveAttempt = now + SaveRetryInterval;
            }
        }

        if (now >= _nextAnalyticsWrite)
        {
            _nextAnalyticsWrite = now + AnalyticsInterval;
            _engine.OwnAnalytics.WritePending();
        }

        Log?.Flush();
    }

    /// <summary>
    /// Runs the off-thread save's first-use code without saving anything: a snapshot of the profile is made and
    /// dropped, and the pool thread that writes is asked for. For a start-up thread before the first frame (nothing
    /// else may touch the engine meanwhile): a first start saves its new profile in that frame, which then costs what
    /// any later save does.
    /// </summary>
    public void WarmUp()
    {
        if (Preferences is { CanWrite: true } file && _engine.Options.SaveProfileOffThread)
        {
            _ = file.Snapshot(_engine.OwnPreferences);
#pragma warning disable RS0030 // No game work: only brings the pool's first thread up.
            ThreadPool.UnsafeQueueUserWorkItem(static _ => { }, null);
#pragma warning restore RS0030
        }
    }

    /// <summary>Waits for a running profile write and books its outcome: afterwards the file holds every save started so far.</summary>
    public void WaitForSaves()
    {
        if (Preferences is { CanWrite: true } file && _writer is not null)
        {
            CollectWrite(file, wait: true, _engine.Time.UnscaledElapsed);
        }
    }

    public void Shutdown()
    {
        var store = _engine.OwnPreferences;
        if (Preferences is { CanWrite: true } file)
        {
            WaitForSaves();
            if (store.IsDirty || _unsaved)
            {
                _unsaved = !file.Save(store);
            }
        }

        if (Analytics is not null)
        {
            _engine.OwnAnalytics.Close();
        }

        if (Log is { } log)
        {
            _engine.Log.RemoveSink(log);
            log.Dispose();
            Log = null;
        }
    }

    // One write at a time: while one runs, the store stays dirty and its changes wait for the next write.
    private void SaveOffThread(PreferenceFile file, PreferenceStore store, double now)
    {
        _writer ??= new ProfileWriter(file);
        CollectWrite(file, wait: false, now);
        if ((store.IsDirty || _unsaved) && !_writer.HasOutcome && (!file.LastSaveFailed || now >= _nextSaveAttempt))
        {
            var bytes = file.Snapshot(store);
            store.MarkClean();
            _unsaved = false;
            _writer.Start(bytes);
        }
    }

    private void CollectWrite(PreferenceFile file, bool wait, double now)
    {
        if (_writer!.TryCollect(wait, out var failure) && !file.Complete(failure))
        {
            _unsaved = true;
            _nextSaveAttempt = now + SaveRetryInterval;
        }
    }

    // Creates the directory, opens this run's log (the previous one kept aside) and proves that a file can be
    // created and removed in the directory, as every profile save does. Returns what went wrong, or null.
    private string? Prepare()
    {
        try
        {
            if (_files.FileExists(DataDirectory))
            {
                return "it is a file";
            }

            _files.CreateDirectory(DataDirectory);

            var logPath = Path.Combine(DataDirectory, LogFileName);
            if (_files.FileExists(logPath))
            {
                _files.Replace(logPath, Path.Combine(DataDirectory, PreviousLogFileName));
            }

            Log = new FileLogSink(_files.OpenAppend(logPath), logPath);
            _engine.Log.AddSink(Log);

            // Named like a save's temporary file, so a probe left by a killed process is swept with them.
            var probe = AtomicFile.TempPathFor(Path.Combine(DataDirectory, PreferenceFile.FileName));
            _files.Create(probe).Dispose();
            _files.Delete(probe);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (Log is { } log)
            {
                _engine.Log.RemoveSink(log);
                log.Dispose();
                Log = null;
            }

            return e.Message;
        }
    }
}
