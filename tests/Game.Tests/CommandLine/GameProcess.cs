using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Game.Tests.CommandLine;

/// <summary>
/// The built executable in a process of its own, for what only a real process shows: signals, a second running copy,
/// no display. Its standard error is collected line by line. Time limits here only guard against a hang.
/// </summary>
internal sealed class GameProcess : IDisposable
{
    public const int Sigint = 2;
    public const int Sigterm = 15;

    /// <summary>Linux's numbers for stopping a process in its tracks and letting it go on.</summary>
    public const int Sigcont = 18;
    public const int Sigstop = 19;

    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(90);

    private readonly Process _process;
    private readonly List<string> _errorLines = new();
    private readonly Task<string> _output;

    private GameProcess(Process process)
    {
        _process = process;
        _process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is not null)
            {
                lock (_errorLines)
                {
                    _errorLines.Add(e.Data);
                    Monitor.PulseAll(_errorLines);
                }
            }
        };
        _process.BeginErrorReadLine();
        _output = _process.StandardOutput.ReadToEndAsync();
    }

    public int Id => _process.Id;

    /// <param name="environment">Changes to the child's environment (a variable removed or set).</param>
    public static GameProcess Start(IEnumerable<string> args, Action<IDictionary<string, string?>>? environment = null)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add("exec");
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "SummitHaul.dll"));
        foreach (var arg in args)
        {
            start.ArgumentList.Add(arg);
        }

        environment?.Invoke(start.Environment);
        return new GameProcess(Process.Start(start)!);
    }

    public string[] ErrorLines()
    {
        lock (_errorLines)
        {
            return _errorLines.ToArray();
        }
    }

    /// <summary>Waits until a line of standard error contains <paramref name="fragment"/>; false if the process ended first.</summary>
    public bool WaitForLine(string fragment)
    {
        var deadline = DateTime.UtcNow + Limit;
        while (!HasLine(fragment))
        {
            if (_process.HasExited)
            {
                // Its last lines may still be on their way: waiting without a limit reads standard error to its end.
                _process.WaitForExit();
                return HasLine(fragment);
            }

            if (DateTime.UtcNow > deadline)
            {
                return false;
            }

            lock (_errorLines)
            {
                Monitor.Wait(_errorLines, TimeSpan.FromMilliseconds(100));
            }
        }

        return true;
    }

    /// <summary>What became of the process so far, for failure messages: its exit code if it ended, and what it said.</summary>
    public string Describe() => (_process.HasExited ? $"exit {_process.ExitCode}: " : "running: ") + string.Join(" | ", ErrorLines());

    private bool HasLine(string fragment)
    {
        lock (_errorLines)
        {
            return _errorLines.Exists(l => l.Contains(fragment, StringComparison.Ordinal));
        }
    }

    /// <summary>Waits for the process to end and returns its exit code (128 plus the signal for a process a signal ended).</summary>
    public int Exit()
    {
        Assert.True(_process.WaitForExit(Limit), "the game did not end: " + string.Join(" | ", ErrorLines()));
        _process.WaitForExit();
        return _process.ExitCode;
    }

    public string Output()
    {
        Exit();
        return _output.GetAwaiter().GetResult();
    }

    public void Signal(int signal) => Assert.Equal(0, Kill(_process.Id, signal));

    /// <summary>
    /// Stops the process in its tracks and returns once every one of its threads has stopped: kill only queues the
    /// signal, and a busy machine can let a thread write a line or two before it takes effect.
    /// </summary>
    public void Freeze()
    {
        Signal(Sigstop);
        var deadline = DateTime.UtcNow + Limit;
        while (!AllThreadsStopped())
        {
            Assert.True(DateTime.UtcNow < deadline, "the game did not stop on SIGSTOP");
            Thread.Sleep(5);
        }
    }

    // A thread's state is the field after the parenthesised name in /proc/PID/task/TID/stat; 'T' is stopped.
    private bool AllThreadsStopped()
    {
        foreach (var task in Directory.GetDirectories($"/proc/{_process.Id}/task"))
        {
            try
            {
                var stat = File.ReadAllText(Path.Combine(task, "stat"));
                var state = stat[(stat.LastIndexOf(')') + 2)..][0];
                if (state is not ('T' or 't'))
                {
                    return false;
                }
            }
            catch (IOException)
            {
                // A thread that ended between the listing and the read is not running either.
            }
        }

        return true;
    }

    public void Dispose()
    {
        if (!_process.HasExited)
        {
            _process.Kill();
            _process.WaitForExit();
        }

        _process.Dispose();
    }

    [DllImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static extern int Kill(int pid, int signal);
}
