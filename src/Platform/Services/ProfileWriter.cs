using System.Runtime.ExceptionServices;
using Platform.Services.Preferences;

namespace Platform.Services;

/// <summary>
/// Writes profile snapshots off the game thread, one at a time, on the thread pool: the write, the flush to disk,
/// the rename and the directory flush of a save take a millisecond or more, which a frame cannot spare. The game
/// thread starts a write and later collects its outcome; nothing else of the profile is touched off it.
/// </summary>
internal sealed class ProfileWriter : IThreadPoolWorkItem
{
    private readonly PreferenceFile _file;
    private readonly ManualResetEventSlim _idle = new(initialState: true);
    private byte[]? _bytes;
    private Exception? _failure;
    private Exception? _crash;
    private bool _started;

    public ProfileWriter(PreferenceFile file) => _file = file;

    /// <summary>True while a write runs; a new one waits for it.</summary>
    public bool IsWriting => !_idle.IsSet;

    /// <summary>True when a write was started and its outcome not collected yet.</summary>
    public bool HasOutcome => _started;

    /// <summary>Starts writing <paramref name="bytes"/>; only when no write runs.</summary>
    public void Start(byte[] bytes)
    {
        if (_started)
        {
            throw new InvalidOperationException("The previous write's outcome was not collected.");
        }

        _bytes = bytes;
        _failure = null;
        _crash = null;
        _started = true;
        _idle.Reset();
#pragma warning disable RS0030 // The save's file work only, on bytes the game thread made; the game thread collects the outcome.
        ThreadPool.UnsafeQueueUserWorkItem(this, preferLocal: false);
#pragma warning restore RS0030
    }

    /// <summary>
    /// The outcome of the started write once it has finished: false while it still runs (unless
    /// <paramref name="wait"/>); then true once, with the failure or null. An unexpected exception of the write is
    /// thrown here, on the game thread, as a save on the game thread would have thrown it.
    /// </summary>
    public bool TryCollect(bool wait, out Exception? failure)
    {
        failure = null;
        if (!_started)
        {
            return false;
        }

        if (wait)
        {
            _idle.Wait();
        }
        else if (!_idle.IsSet)
        {
            return false;
        }

        _started = false;
        if (_crash is { } crash)
        {
            _crash = null;
            ExceptionDispatchInfo.Throw(crash);
        }

        failure = _failure;
        _failure = null;
        return true;
    }

    void IThreadPoolWorkItem.Execute()
    {
        try
        {
            _failure = _file.Write(_bytes!);
        }
        catch (Exception e)
        {
            _crash = e;
        }
        finally
        {
            _bytes = null;
            _idle.Set();
        }
    }
}
