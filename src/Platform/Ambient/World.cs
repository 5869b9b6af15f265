/*
 * Forwards to Engine.Current, read anew on each call, so objects are made, found and destroyed in
 * whichever engine is current at that moment; no state is held here.
 */
using System.Numerics;
using Platform.Scenes;

namespace Platform;

/// <summary>Scene objects and scenes of the current engine, for game code.</summary>
public static class World
{
    public static SceneManager Scenes => Engine.Current.Scenes;

    public static SceneObject Instantiate(SceneObject original) => Engine.Current.Scenes.Instantiate(original);

    public static SceneObject Instantiate(SceneObject original, SceneObject? parent) => Engine.Current.Scenes.Instantiate(original, parent);

    public static SceneObject Instantiate(SceneObject original, Vector3 position, Quaternion rotation, SceneObject? parent = null) =>
        Engine.Current.Scenes.Instantiate(original, position, rotation, parent);

    public static SceneObject CreateObject(string name, SceneObject? parent = null) => Engine.Current.Scenes.CreateObject(name, parent);

    public static void Destroy(SceneObject? obj, float delaySeconds = 0f) => Engine.Current.Destroy(obj, delaySeconds);

    /// <summary>
    /// The argument's declared type picks the overload: pass a component's SceneObject, as
    /// ObstacleTransparrency does, to target the object instead.
    /// </summary>
    public static void Destroy(Component? component) => Engine.Current.Destroy(component);

    /// <summary>
    /// SlickObstacle clears its old model with this before placing the next in the same call.
    /// </summary>
    public static void DestroyNow(SceneObject? obj) => Engine.Current.DestroyNow(obj);

    public static SceneObject? Find(string name) => Engine.Current.Scenes.Find(name);

    /// <summary>
    /// Goes through Resources, not Scenes; check for null before handing the result to Instantiate,
    /// whose original is non-nullable.
    /// </summary>
    public static SceneObject? LoadResource(string path) => Engine.Current.Resources.Load(path);
}
