using System.Runtime.InteropServices;

namespace Desktop.CommandLine;

/// <summary>
/// Turns Ctrl+C, SIGTERM and SIGHUP into a stop request, so the game saves the profile and exits 0
/// instead of dying mid-frame. A second signal while stopping is left to the default handler (the process ends).
/// </summary>
public sealed class StopSignals : IDisposable
{
    private readonly CancellationTokenSource _stop = new();
    private readonly List<PosixSignalRegistration> _registrations = new();
    private int _signalled;

    private StopSignals()
    {
        foreach (var signal in new[] { PosixSignal.SIGINT, PosixSignal.SIGTERM, PosixSignal.SIGHUP })
        {
            try
            {
                _registrations.Add(PosixSignalRegistration.Create(signal, OnSignal));
            }
            catch (PlatformNotSupportedException)
            {
                // Not every system knows every signal; the others still stop the game cleanly.
            }
        }
    }

    public CancellationToken Token => _stop.Token;

    public static StopSignals Listen() => new();

    private void OnSignal(PosixSignalContext context)
    {
        // The runtime calls this on a new thread for each signal, so two signals close together run it at the same
        // time: only the first one to get here becomes the stop request, every other keeps its default action.
        if (Interlocked.Exchange(ref _signalled, 1) != 0)
        {
            return;
        }

        // Not the game's thread: only raise the flag here.
        context.Cancel = true;
        _stop.Cancel();
    }

    public void Dispose()
    {
        foreach (var registration in _registrations)
        {
            registration.Dispose();
        }

        _stop.Dispose();
    }
}
