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
        if (_stop.IsCancellationRequested)
        {
            return;
        }

        // Called on a thread of the runtime's signal handling, not the game's: only raise the flag here.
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
