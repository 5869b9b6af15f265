using System.Diagnostics;
using System.Globalization;
using Content.Levels;
using Platform;
using Platform.Hosting;

namespace Bench;

/// <summary>
/// <c>level-limits [--runs N]</c>: the load of the heaviest level file the reader accepts (every kind at its cap,
/// spread up the wall, piled in one place, and padded to the size limit) against the busiest shipped level, each from file to playable scene in
/// the frame that loads it, over the game's base scene. The level path is warmed first, as the game does at start-up.
/// Prints one JSON line: the first load and the median and worst of the later ones, in milliseconds.
/// </summary>
internal static class LevelLimitsBenchmark
{
    public static int Run(string[] args)
    {
        var runs = Options.Int(args, "--runs", 10);
        var dir = Directory.CreateTempSubdirectory("summit-haul-limits-").FullName;
        try
        {
            var files = new (string Name, string Path)[]
            {
                ("largestSpread", Write(dir, "Spread.json", LargestLevel.Text())),
                ("largestPiled", Write(dir, "Piled.json", LargestLevel.Text(overlapping: true))),
                ("largestPadded", Write(dir, "Padded.json", Padded())),
                ("level12", Path.Combine(Content.SceneCatalog.DefaultLevelDirectory, "Level12.json")),
            };
            LevelWarmUp.Run(Content.SceneCatalog.DefaultLevelDirectory);
            var figures = new List<string>();
            foreach (var (name, path) in files)
            {
                var read = LevelFileReader.Read(path);
                if (read.Level is null)
                {
                    Console.Error.WriteLine(read.Error);
                    return 1;
                }

                var readClock = Stopwatch.StartNew();
                for (var r = 0; r < 5; r++)
                {
                    LevelFileReader.Read(path);
                }

                var readMs = readClock.Elapsed.TotalMilliseconds / 5;
                var times = new List<double>();
                var objects = 0;
                for (var run = 0; run <= runs; run++)
                {
                    times.Add(LoadOnce(path, out objects));
                }

                var later = times.Skip(1).Order().ToList();
                figures.Add(string.Create(CultureInfo.InvariantCulture,
                    $"\"{name}\":{{\"objects\":{read.Level.Objects.Count},\"sceneObjects\":{objects},\"bytes\":{new FileInfo(path).Length},\"readMs\":{readMs:0.0},\"firstMs\":{times[0]:0.0},\"medianMs\":{later[later.Count / 2]:0.0},\"maxMs\":{later[^1]:0.0}}}"));
            }

            Console.WriteLine("{" + string.Join(",", figures) + "}");
            return 0;
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    // The spread file filled up to the reader's size limit with small numbers in a key the game ignores: the most
    // the reader can be made to parse.
    private static string Padded()
    {
        var level = LargestLevel.Document();
        var notes = new System.Text.Json.Nodes.JsonArray();
        level["notes"] = notes;
        var room = (int)LevelFileReader.MaxBytes - LevelFileWriter.Format(level).Length - 16;
        for (var i = 0; i < room / 2; i++)
        {
            notes.Add(i % 10);
        }

        return LevelFileWriter.Format(level);
    }

    private static string Write(string dir, string name, string text)
    {
        var path = Path.Combine(dir, name);
        File.WriteAllText(path, text);
        return path;
    }

    // One new game per load, the file standing in for Level1, which the main menu of a new profile loads: the figure is
    // the frame that loads it, as in the game after start-up or a reload.
    private static double LoadOnce(string path, out int sceneObjects)
    {
        using var host = Content.GameBootstrap.CreateHost(new EngineOptions { Seed = 1 }, e =>
        {
            var list = Content.SceneCatalog.BuildList().ToArray();
            list[1] = LevelScene.Definition("Level1", path);
            e.Scenes.SetBuildList(list);
        });
        host.RunFrames(1);
        var menu = host.Engine.Scenes.FindFirst<MainMenuState>()!;
        for (var frame = 0; frame < 10; frame++)
        {
            var clock = Stopwatch.StartNew();
            host.RunFrames(1);
            var ms = clock.Elapsed.TotalMilliseconds;
            if (menu.CurrentLevelScene.IsLoaded)
            {
                sceneObjects = host.Engine.Scenes.CountLiveObjects();
                return ms;
            }
        }

        throw new InvalidOperationException($"{path} did not load: {menu.CurrentLevelScene.Failure}");
    }
}
