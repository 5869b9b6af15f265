/*
 * Checks that a ResourceSpawner builds a resource path from its folder, base name and number, and
 * clones the model found there under itself. Host registers models 1 and 6, which differ in marker
 * child and local position, so a test can tell which was cloned. Each test sets the spawner up as
 * it is spawned, then calls GetSpawndeModel and inspects the result.
 */
using System.Numerics;

namespace Game.Tests.Progression;

public class ResourceSpawnerTests
{
    // Two numbered models in a folder of their own (the game registers its people as Characters/PropMan_N), each with a child that names it and a local pose of its own.
    private static GameHost Host() => GameHosts.Fixture(b => b.Create("Ground"), engine =>
    {
        foreach (var number in new[] { 1, 6 })
        {
            var model = new SceneObject($"PropMan_{number}");
            model.Transform.LocalPosition = new Vector3(number, 0.5f, 0f);
            new SceneObject($"Marker{number}").SetParent(model);
            engine.Resources.Register($"Props/PropMan_{number}", model);
        }
    });

    [Theory]
    [InlineData(null, 1)]
    [InlineData(6, 6)]
    public void The_numbered_model_is_cloned_under_the_spawner_at_its_own_local_pose(int? number, int loaded)
    {
        using var host = Host();
        var spawner = GameHosts.Spawn<ResourceSpawner>(s =>
        {
            s.ResourcePath = "Props";
            s.BaseObjectName = "PropMan_";
            // A null number keeps the spawner's own default, and the first case expects that to
            // load model 1.
            s.ModelNumber = number ?? s.ModelNumber;
            s.Transform.Position = new Vector3(0f, 10f, 0f);
        });

        var model = spawner.GetSpawndeModel();
        Assert.NotNull(model);
        Assert.Same(model, spawner.model);
        // The result must be a copy: handing out the registered model itself would move the shared
        // resource under one spawner.
        Assert.NotSame(host.Engine.Resources.Load($"Props/PropMan_{loaded}"), model);
        Assert.Same(spawner.SceneObject, model!.Parent);
        Assert.Equal($"Marker{loaded}", Assert.Single(model.Transform.Children).SceneObject.Name);
        // The spawner's height of 10 adds to the model's local 0.5, and x is the model's number:
        // model 6 ends up at (6, 10.5, 0).
        Assert.Equal(new Vector3(loaded, 10.5f, 0f), model.Transform.Position);
    }

    [Fact]
    public void A_number_with_no_model_logs_an_error_and_spawns_nothing()
    {
        using var host = Host();
        var spawner = GameHosts.Spawn<ResourceSpawner>(s =>
        {
            s.ResourcePath = "Props";
            s.BaseObjectName = "PropMan_";
            // Only 1 and 6 are registered, so the path ending in 9 finds nothing.
            s.ModelNumber = 9;
        });

        Assert.Null(spawner.GetSpawndeModel());
        Assert.Empty(spawner.Transform.Children);
        Assert.True(host.Engine.Log.Contains("No model at resource path Props/PropMan_9", Platform.Logging.LogLevel.Error));
    }
}
