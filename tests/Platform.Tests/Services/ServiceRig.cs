/*
 * Shared tools for tests that need a running engine with real files. ServiceHosts.Open builds a
 * host over a TempDirectory, and Script adds a FrameScript whose actions run inside numbered
 * frames. Given a FaultyFileLayer, the host does its file work through that layer, which passes
 * calls to the real disk but can fail, cut short or hold back chosen steps of a save. A test can
 * switch the fault while the host runs, because the layer and its streams look at it on each call.
 */
using Platform.Hosting;
using Platform.Logging;
using Platform.Scenes;
using Platform.Services;
using Platform.Services.Storage;

namespace Platform.Tests.Services;

/// <summary>A fresh directory under the system's temporary folder, removed afterwards.</summary>
internal sealed class TempDirectory : IDisposable
{
    /// <summary>
    /// Property initializers run before the constructor's body, so Path already has its value here.
    /// </summary>
    public TempDirectory() => Directory.CreateDirectory(Path);

    /// <summary>
    /// The random part gives each instance a directory of its own, so tests running side by side do
    /// not meet.
    /// </summary>
    public string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "summit-haul-tests-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// This method and the Path property hide the framework types of the same names in this class,
    /// hence the full System.IO.Path.
    /// </summary>
    public string File(string name) => System.IO.Path.Combine(Path, name);

    /// <summary>
    /// Names only, in ordinal order so that results do not depend on the file system.
    /// Subdirectories are not listed.
    /// </summary>
    public string[] FileNames() => Directory.GetFiles(Path).Select(System.IO.Path.GetFileName).Order(StringComparer.Ordinal).ToArray()!;

    /// <summary>Reads a file that the engine may still hold open.</summary>
    public string Read(string name)
    {
        // Shares writing and deleting too; otherwise opening could fail while the engine holds the
        // file.
        using var stream = new FileStream(File(name), FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }

    public void Dispose()
    {
        // An IOException during clean-up is swallowed, so a leftover directory does not fail a
        // test that has otherwise passed.
        try
        {
            Directory.Delete(Path, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}

/// <summary>Runs an action inside chosen frames, so changes happen where the game makes them: in a frame call.</summary>
internal sealed class FrameScript : Component
{
    /// <summary>
    /// Keyed by absolute frame number, so callers add host.Frames to a relative one. A number that
    /// has already gone by never runs.
    /// </summary>
    public Dictionary<long, Action<Engine>> Steps = new();

    protected internal override void OnFrame()
    {
        var engine = Engine.Current;
        if (Steps.TryGetValue(engine.Time.FrameCount, out var step))
        {
            step(engine);
        }
    }
}

internal static class ServiceHosts
{
    /// <summary>A host keeping its files in <paramref name="directory"/>, through <paramref name="files"/> when given, with an empty base scene loaded.</summary>
    public static GameHost Open(string directory, IFileLayer? files = null, bool offThread = false)
    {
        // Without a file layer the engine gets the directory as an option. With one, the directory
        // is left out of the options and persistence is installed by hand on that layer. Saving
        // stays off other threads by default, so a test can read the file as soon as RunFrames
        // returns.
        var host = files is null
            ? new GameHost(new EngineOptions { DataDirectory = directory, RethrowComponentExceptions = true, SaveProfileOffThread = offThread })
            : new GameHost(new EngineOptions { RethrowComponentExceptions = true, SaveProfileOffThread = offThread }, e => Platform.Services.Persistence.Install(e, directory, files));
        // The scene is empty, but Script needs a loaded one to create its object in.
        host.Engine.Scenes.SetBuildList([new SceneDefinition("Base", _ => { })]);
        host.Engine.Scenes.LoadNow(0);
        return host;
    }

    /// <summary>
    /// Each call adds another object with its own Steps, so keep the result to add several steps to
    /// one script.
    /// </summary>
    public static FrameScript Script(this GameHost host) =>
        host.Engine.Scenes.CreateObject("Script").AddComponent<FrameScript>();

    public static PersistenceSystem Persistence(this GameHost host) => host.Engine.GetSystem<PersistenceSystem>()!;

    /// <summary>
    /// Counts over the whole log since the host opened, not since the last call.
    /// </summary>
    public static int Warnings(this GameHost host)
    {
        var n = 0;
        foreach (var entry in host.Engine.Log.Entries)
        {
            if (entry.Level == LogLevel.Warning)
            {
                n++;
            }
        }

        return n;
    }
}

/// <summary>
/// One fault is active at a time. CreateDenied acts in Create and OpenDenied in OpenAppend, so a
/// fault has no effect on the other way of opening.
/// </summary>
public enum Fault
{
    None,
    DiskFullMidWrite,
    IoErrorOnFlush,
    RenameFails,
    CreateDenied,
    OpenDenied,
}

/// <summary>The real disk, with one fault switched on for files whose name ends as chosen.</summary>
internal sealed class FaultyFileLayer : IFileLayer
{
    private readonly IFileLayer _disk = DiskFileLayer.Instance;

    public Fault Fault { get; set; }

    /// <summary>Faults apply to paths ending with this (the temporary file of a save, by default).</summary>
    public string Target { get; set; } = ".tmp";

    /// <summary>Bytes a stream accepts before the disk is full.</summary>
    public int BytesBeforeFull { get; set; } = 10;

    /// <summary>
    /// Counts renames handed to the disk, whatever the file's name. Those refused by RenameFails
    /// are not included.
    /// </summary>
    public int Replaces { get; private set; }

    /// <summary>While set, the next rename of a faulty file waits until <see cref="Release"/> (a slow disk, on cue).</summary>
    public bool HoldNextReplace { get; set; }

    /// <summary>The most renames of faulty files that ran at one time.</summary>
    public int MostReplacesAtOnce { get; private set; }

    /// <summary>
    /// Stays set once released, so a rename held later would pass straight through. It also serves
    /// as the lock for MostReplacesAtOnce.
    /// </summary>
    private readonly ManualResetEventSlim _released = new(initialState: false);
    /// <summary>
    /// Calls currently inside Replace; changed only through Interlocked because saves may run on
    /// several threads.
    /// </summary>
    private int _replacing;

    public void Release() => _released.Set();

    /// <summary>
    /// With the default target, prefs.json.12-0a1b2c3d.tmp is hit and prefs.json is not.
    /// </summary>
    private bool Hits(string path) => path.EndsWith(Target, StringComparison.Ordinal);

    public bool FileExists(string path) => _disk.FileExists(path);

    public FileKind KindOf(string path) => _disk.KindOf(path);

    public bool DirectoryExists(string path) => _disk.DirectoryExists(path);

    public void CreateDirectory(string path) => _disk.CreateDirectory(path);

    public byte[] ReadAllBytes(string path) => _disk.ReadAllBytes(path);

    public Stream Create(string path)
    {
        // Thrown before the disk is touched, so no file appears.
        if (Hits(path) && Fault == Fault.CreateDenied)
        {
            throw new UnauthorizedAccessException($"Access to the path '{path}' is denied.");
        }

        // Streams for other paths are wrapped too, but marked as not faulty.
        return Wrap(path, _disk.Create(path));
    }

    public Stream OpenAppend(string path)
    {
        if (Hits(path) && Fault == Fault.OpenDenied)
        {
            throw new UnauthorizedAccessException($"Access to the path '{path}' is denied.");
        }

        return Wrap(path, _disk.OpenAppend(path));
    }

    public void FlushToDisk(Stream stream)
    {
        if (stream is FaultyStream { Faulty: true } && Fault == Fault.IoErrorOnFlush)
        {
            throw new IOException("Input/output error");
        }

        // Unwraps the stream, so the disk layer flushes the one it opened itself.
        _disk.FlushToDisk(stream is FaultyStream f ? f.Inner : stream);
    }

    public void Replace(string source, string destination)
    {
        // Fails before the rename, leaving both the source and the old destination in place.
        if (Hits(source) && Fault == Fault.RenameFails)
        {
            throw new IOException("Device or resource busy");
        }

        var atOnce = Interlocked.Increment(ref _replacing);
        try
        {
            // Taking the maximum is a read followed by a write, so two threads could lose the
            // larger number without the lock.
            lock (_released)
            {
                MostReplacesAtOnce = Math.Max(MostReplacesAtOnce, atOnce);
            }

            if (Hits(source) && HoldNextReplace)
            {
                // Cleared before waiting, so only this rename is held. If a second one arrives
                // meanwhile it is not stopped, and the count reaches 2, which MostReplacesAtOnce
                // records.
                HoldNextReplace = false;
                _released.Wait();
            }

            Replaces++;
            _disk.Replace(source, destination);
        }
        finally
        {
            // In a finally block, so a rename that throws does not stay counted as running.
            Interlocked.Decrement(ref _replacing);
        }
    }

    public void Move(string source, string destination) => _disk.Move(source, destination);

    public void Delete(string path) => _disk.Delete(path);

    public void FlushDirectory(string directory) => _disk.FlushDirectory(directory);

    public IReadOnlyList<string> FileNamesStartingWith(string directory, string prefix) => _disk.FileNamesStartingWith(directory, prefix);

    private Stream Wrap(string path, Stream inner) => new FaultyStream(this, inner, Hits(path));

    /// <summary>Passes writes through until the disk "fills up", writing the part that still fits first.</summary>
    private sealed class FaultyStream(FaultyFileLayer owner, Stream inner, bool faulty) : Stream
    {
        /// <summary>
        /// Bytes passed on so far over all writes to this stream, not per call.
        /// </summary>
        private long _written;

        public Stream Inner => inner;

        public bool Faulty => faulty;

        public override bool CanRead => inner.CanRead;

        public override bool CanSeek => inner.CanSeek;

        public override bool CanWrite => inner.CanWrite;

        public override long Length => inner.Length;

        public override long Position { get => inner.Position; set => inner.Position = value; }

        public override void Flush() => inner.Flush();

        public override int Read(byte[] buffer, int offset, int count) => inner.Read(buffer, offset, count);

        public override long Seek(long offset, SeekOrigin origin) => inner.Seek(offset, origin);

        public override void SetLength(long value) => inner.SetLength(value);

        /// <summary>
        /// Goes through the span overload, so both ways of writing meet the same limit.
        /// </summary>
        public override void Write(byte[] buffer, int offset, int count) => Write(buffer.AsSpan(offset, count));

        public override void Write(ReadOnlySpan<byte> buffer)
        {
            if (faulty && owner.Fault == Fault.DiskFullMidWrite)
            {
                // With a limit of 10 and 4 bytes written, room is 6: a write of 8 stores 6 and
                // throws, while a write of 6 still fits. The maximum keeps room from going
                // negative when more was written before the fault was switched on.
                var room = (int)Math.Max(0, owner.BytesBeforeFull - _written);
                if (buffer.Length > room)
                {
                    // Leaves a truly partial file on disk, as a full disk would, before reporting
                    // the error.
                    inner.Write(buffer[..room]);
                    _written += room;
                    throw new IOException("No space left on device");
                }
            }

            inner.Write(buffer);
            _written += buffer.Length;
        }

        protected override void Dispose(bool disposing)
        {
            // The wrapper owns the inner stream; without this the file would stay open after the
            // save closes its stream.
            if (disposing)
            {
                inner.Dispose();
            }

            base.Dispose(disposing);
        }
    }
}
