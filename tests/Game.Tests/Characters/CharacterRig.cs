using Platform;
using Platform.Animation;
using Platform.Hosting;
using Platform.Scenes;

namespace Game.Tests.Characters;

/// <summary>A host with an empty scene into which character templates are cloned.</summary>
internal sealed class CharacterRig : IDisposable
{
    public CharacterRig()
    {
        Host = new GameHost(new EngineOptions { Seed = 3, RethrowComponentExceptions = true });
        Host.Engine.Scenes.SetBuildList(new[] { new SceneDefinition("Base", _ => { }) });
        Host.Engine.Scenes.LoadNow(0);
    }

    public GameHost Host { get; }

    public Engine Engine => Host.Engine;

    public SceneObject Clone(SceneObject template, SceneObject? parent = null) => Engine.Scenes.Instantiate(template, parent);

    public void Dispose() => Host.Dispose();
}

/// <summary>Records the key-frame events that reach its object.</summary>
internal sealed class EventLog : Component, IAnimationEventReceiver
{
    public List<string> Names = new();

    public void OnAnimationEvent(string name) => Names.Add(name);
}
