using System.Globalization;
using Platform;
using Platform.Hosting;
using Platform.Scenes;
using Platform.Services;

namespace Durability;

/// <summary>
/// The process that gets killed: an engine keeping its profile in a data directory through the real preference
/// store and persistence system, changing the profile in every frame, so every frame ends with a save. After
/// each save has returned it prints "saved N" and flushes; a line on standard output therefore means the save
/// of state N had completed.
/// </summary>
public static class Writer
{
    public const string CounterKey = "Counter";

    /// <summary>The values of state <paramref name="n"/>: a counter and two values that must agree with it.</summary>
    public static (int Counter, float Half, string Name) StateOf(int n) => (n, n * 0.5f, "state-" + n.ToString(CultureInfo.InvariantCulture));

    public static int Run(string directory)
    {
        using var host = new GameHost(new EngineOptions { DataDirectory = directory });
        host.Engine.Scenes.SetBuildList([new SceneDefinition("Empty", _ => { })]);
        host.Engine.Scenes.LoadNow(0);

        var prefs = host.Engine.Preferences;
        var file = host.Engine.GetSystem<PersistenceSystem>()!.Preferences!;
        var n = prefs.GetInt(CounterKey);
        var output = Console.Out;
        output.WriteLine("start " + n.ToString(CultureInfo.InvariantCulture));
        output.Flush();
        while (true)
        {
            n++;
            var (counter, half, name) = StateOf(n);
            prefs.SetInt(CounterKey, counter);
            prefs.SetFloat("Half", half);
            prefs.SetString("Name", name);
            var before = file.SaveCount;
            host.RunFrames(1);
            if (file.SaveCount == before)
            {
                Console.Error.WriteLine("the save of state " + n.ToString(CultureInfo.InvariantCulture) + " did not happen");
                return 1;
            }

            output.WriteLine("saved " + n.ToString(CultureInfo.InvariantCulture));
            output.Flush();
        }
    }
}
