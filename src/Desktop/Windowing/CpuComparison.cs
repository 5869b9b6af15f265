using System.Diagnostics;
using System.Globalization;

namespace Desktop.Windowing;

/// <summary>
/// The game's processor time per second in the window, against a plain program drawing the same frames at the same
/// rate. Every paced frame, right after the game's own frame (simulation, our drawing, swap), the same frame is drawn
/// once more the plain way (its draw list with one <c>DrawMesh</c> per renderer, then its UI's calls again, text as
/// strings) and swapped; the rest
/// of the frame is slept off. Each side's processor time is the whole process's during its part of the frame (the
/// software renderer's threads finish a frame within its swap), so both figures come from the same frames, window
/// and moment of the machine, each at the game's frame rate.
/// </summary>
internal sealed class CpuComparison
{
    private readonly int _warmUpFrames;
    private readonly int _measuredFrames;
    private readonly Stopwatch _wall = new();
    private int _seen;
    private int _measured;
    private TimeSpan _mark;
    private TimeSpan _game;
    private TimeSpan _plain;
    private TimeSpan _allAtStart;

    public CpuComparison(int warmUpFrames = 180, int measuredFrames = 600)
    {
        _warmUpFrames = warmUpFrames;
        _measuredFrames = measuredFrames;
    }

    public bool Done => _measured >= _measuredFrames;

    /// <summary>Call just before the game's frame.</summary>
    public void GameFrameStarting()
    {
        if (_seen == _warmUpFrames && !_wall.IsRunning)
        {
            _wall.Start();
            _allAtStart = Environment.CpuUsage.TotalTime;
        }

        _mark = Environment.CpuUsage.TotalTime;
    }

    /// <summary>Call just after the game's frame, before its pacing: draws the plain frame with <paramref name="drawPlain"/>.</summary>
    public void GameFrameEnded(Action drawPlain)
    {
        var afterGame = Environment.CpuUsage.TotalTime;
        drawPlain();
        var afterPlain = Environment.CpuUsage.TotalTime;
        if (_seen++ < _warmUpFrames || Done)
        {
            return;
        }

        _game += afterGame - _mark;
        _plain += afterPlain - afterGame;
        _measured++;
        if (Done)
        {
            _wall.Stop();
            _allAtStart = Environment.CpuUsage.TotalTime - _allAtStart;
        }
    }

    /// <summary>The figures as one JSON line: each side's processor time per second of wall time, in percent of one core.</summary>
    public string ToJson(string scene, int width, int height)
    {
        var wall = _wall.Elapsed.TotalSeconds;
        var game = wall > 0 ? _game.TotalSeconds / wall * 100 : 0;
        var plain = wall > 0 ? _plain.TotalSeconds / wall * 100 : 0;
        var all = wall > 0 ? _allAtStart.TotalSeconds / wall * 100 : 0;
        return string.Create(CultureInfo.InvariantCulture,
            $"{{\"mode\":\"cpu\",\"scene\":\"{scene}\",\"window\":\"{width}x{height}\",\"frames\":{_measured},\"seconds\":{wall:0.00},\"fps\":{(wall > 0 ? _measured / wall : 0):0.0},"
            + $"\"gameCpuPercent\":{game:0.0},\"plainCpuPercent\":{plain:0.0},\"gameToPlainRatio\":{(plain > 0 ? game / plain : 0):0.000},"
            + $"\"processCpuPercent\":{all:0.0}}}");
    }
}
