using System.Numerics;
using Platform.Hosting;
using Platform.Input;
using Platform.Scenes;
using Platform.UI;

namespace Platform.Tests.UI;

/// <summary>A host with scripted input and an empty loaded scene, plus builders for canvases and controls.</summary>
internal sealed class UiFixture : IDisposable
{
    public UiFixture(float width = 1080, float height = 1920)
    {
        Input = new ScriptedInput(width, height);
        Host = new GameHost(new EngineOptions { Seed = 3, Input = Input, RethrowComponentExceptions = true });
        Engine.Scenes.SetBuildList(new[] { new SceneDefinition("Base", _ => { }) });
        Engine.Scenes.LoadNow(0);
    }

    public ScriptedInput Input { get; }

    public GameHost Host { get; }

    public Engine Engine => Host.Engine;

    public UiSystem Ui => UiSystem.Of(Engine)!;

    /// <summary>The frame the next <see cref="GameHost.RunFrames"/> call starts with.</summary>
    public long Next => Host.Frames + 1;

    public Canvas Canvas(int sortOrder = 0, string name = "Canvas")
    {
        var obj = Engine.Scenes.CreateObject(name);
        var canvas = obj.AddComponent<Canvas>();
        canvas.SortOrder = sortOrder;
        return canvas;
    }

    public UiRect Element(SceneObject parent, string name, Vector2 anchor, Vector2 size, Vector2 position = default, Vector2? pivot = null)
    {
        var obj = Engine.Scenes.CreateObject(name, parent);
        return obj.AddComponent<UiRect>().Place(anchor, size, position, pivot);
    }

    /// <summary>A 200x100 button centred on <paramref name="centre"/> (reference units from the top left).</summary>
    public UiButton Button(SceneObject parent, string name, Vector2 centre)
    {
        var rect = Element(parent, name, Vector2.Zero, new Vector2(200, 100), centre, new Vector2(0.5f, 0.5f));
        rect.SceneObject.AddComponent<UiImage>();
        return rect.SceneObject.AddComponent<UiButton>();
    }

    public void Dispose() => Host.Dispose();
}

/// <summary>Counts the calls a scene binding makes.</summary>
internal sealed class ClickCounter : Component
{
    public int Clicks;
    public List<bool> Values = new();
    public List<string> Texts = new();
    public int Messages;

    public void OnClicked() => Clicks++;

    public void OnToggled(bool value) => Values.Add(value);

    public void OnEdited(string text) => Texts.Add(text);

    private void Refresh() => Messages++;
}
