/*
 * Builds the model that the animation tests pose and measure, inside a scene of the given host.
 * The constructor grows the bone chain, adds the animator with its controller, then adds a
 * recorder that points back at that animator. Tests step the host themselves and read bones and
 * recorded events through the rig.
 */
using System.Numerics;
using Platform.Animation;
using Platform.Hosting;
using Platform.Mathematics;
using Platform.Scenes;

namespace Platform.Tests.Animation;

/// <summary>A small model (Hips, Spine, Arm) with an animator and a receiver that records events by frame.</summary>
internal sealed class AnimatorRig
{
    public AnimatorRig(GameHost host, AnimatorController controller)
    {
        Host = host;
        Model = host.Engine.Scenes.CreateObject("Model");
        var hips = Model.CreateChild("Hips", new Vector3(0f, 1f, 0f));
        var spine = hips.CreateChild("Spine", new Vector3(0f, 0.3f, 0f));
        spine.CreateChild("Arm", new Vector3(0.2f, 0.2f, 0f)).Transform.LocalRotation = Rotations.Euler(0f, 0f, 10f);
        Animator = Model.AddComponent<Animator>();
        Animator.Controller = controller;
        Events = Model.AddComponent<EventRecorder>();
        Events.Animator = Animator;
    }

    public GameHost Host { get; }

    public SceneObject Model { get; }

    public Animator Animator { get; }

    public EventRecorder Events { get; }

    /// <summary>
    /// Searches by name on each call, so a bone that replaces another during a test is found under
    /// the same name.
    /// </summary>
    public Transform Bone(string name) => Model.Transform.FindDeep(name)!;

    /// <summary>Angle in degrees between a bone's local rotation and Euler angles.</summary>
    public float AngleFrom(string bone, float x, float y, float z) => Rotations.Angle(Bone(bone).LocalRotation, Rotations.Euler(x, y, z));
}

internal sealed class EventRecorder : Component, IAnimationEventReceiver
{
    public Animator? Animator;
    public List<(string Name, long Frame, float Time)> Received = new();

    /// <summary>
    /// The time is that of layer 0 at the moment of the call, or 0 when no animator was assigned.
    /// </summary>
    public void OnAnimationEvent(string name) =>
        Received.Add((name, SceneObject.Engine!.Time.FrameCount, Animator?.GetNormalizedTime(0) ?? 0f));
}
