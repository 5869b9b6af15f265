using Platform;
using Platform.Hosting;
using Platform.Scenes;

namespace Platform.Tests;

/// <summary>Small engines for engine tests: a host with a build list of scenes filled by code.</summary>
internal static class TestEngines
{
    public static GameHost Host(params (string Name, Action<SceneBuilder> Build)[] scenes)
    {
        var host = new GameHost(new EngineOptions { Seed = 7, RethrowComponentExceptions = true });
        host.Engine.Scenes.SetBuildList(scenes.Select(s => new SceneDefinition(s.Name, s.Build)));
        return host;
    }

    /// <summary>Puts a probe writing into <paramref name="journal"/> on <paramref name="obj"/>.</summary>
    public static Probe Probe(this SceneObject obj, List<string> journal, string label)
    {
        // Configured before it is attached: on a live object the creation moment runs inside the attach.
        var probe = new Probe { Journal = journal, Label = label };
        obj.Attach(probe);
        return probe;
    }

    /// <summary>A host whose base scene holds nothing; objects made later go into it.</summary>
    public static GameHost Empty()
    {
        var host = Host(("Base", _ => { }));
        host.Engine.Scenes.LoadNow(0);
        return host;
    }
}

/// <summary>Records every moment it receives into a shared journal.</summary>
public sealed class Probe : Component
{
    public List<string> Journal = new();
    public string Label = "probe";

    protected internal override void OnCreate() => Journal.Add($"{Label}:create");

    protected internal override void OnActivate() => Journal.Add($"{Label}:activate");

    protected internal override void OnDeactivate() => Journal.Add($"{Label}:deactivate");

    protected internal override void OnFirstFrame() => Journal.Add($"{Label}:first");

    protected internal override void OnFrame() => Journal.Add($"{Label}:frame");

    protected internal override void OnAfterFrame() => Journal.Add($"{Label}:after");

    protected internal override void OnPhysicsStep() => Journal.Add($"{Label}:physics");

    protected internal override void OnDestroy() => Journal.Add($"{Label}:destroy");
}
