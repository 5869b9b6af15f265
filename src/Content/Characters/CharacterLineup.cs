using Platform.Animation;
using Platform.Rendering;

namespace Content.Characters;

/// <summary>
/// A preview scene for looking at the characters: the nine people in two rows facing the camera, and below them
/// the climber thin, as built and heavy, plus one seen from behind as it climbs. Used for screenshots, not by the game.
/// </summary>
public static class CharacterLineup
{
    /// <summary>The preview scene; <paramref name="cameraAt"/> and <paramref name="fieldOfView"/> move in for a close look.</summary>
    public static SceneDefinition Scene(string? pose = null, Vector3? cameraAt = null, float fieldOfView = 48f) =>
        new("CharacterLineup", builder => Build(builder, pose, cameraAt, fieldOfView));

    public static void Build(SceneBuilder builder, string? pose = null, Vector3? cameraAt = null, float fieldOfView = 48f)
    {
        var camera = builder.Create("Main Camera");
        camera.Tag = Camera.MainCameraTag;
        camera.Transform.LocalPosition = cameraAt ?? new Vector3(0f, 2.9f, -13f);
        camera.Transform.LocalRotation = Rotations.Euler(4f, 0f, 0f);
        camera.AddComponent<Camera>().FieldOfView = fieldOfView;
        var sun = builder.Create("Sun");
        sun.Transform.LocalRotation = Rotations.Euler(40f, 30f, 0f);
        sun.AddComponent<DirectionalLight>();

        var facing = Rotations.Euler(0f, 180f, 0f);
        for (var i = 0; i < PeopleModels.Looks.Count; i++)
        {
            var (name, look) = PeopleModels.Looks[i];
            var top = i < 5;
            var column = top ? i - 2f : i - 6.5f;
            var person = builder.Add(PeopleModels.Build(name, look));
            person.Transform.LocalPosition = new Vector3(column * 1.25f, top ? 4.4f : 2.2f, 0f);
            person.Transform.LocalRotation = facing;
            if (pose is not null)
            {
                person.AddComponent<LineupPose>().trigger = pose;
            }
        }

        float[] weights = { 0f, 100f, 280f };
        for (var i = 0; i < weights.Length; i++)
        {
            var climber = builder.Add(ClimberModel.Build());
            climber.Transform.LocalPosition = new Vector3((i - 1.5f) * 1.45f, -0.4f, 0f);
            climber.Transform.LocalRotation = facing;
            Shape(climber.GetComponent<ClimberBody>()!, weights[i]);
        }

        var back = builder.Add(ClimberModel.Build());
        back.Transform.LocalPosition = new Vector3(2.3f, -0.4f, 0f);
        back.AddComponent<LineupPose>().trigger = "IsClimbingUp";
    }

    // The same split of the displayed weight over the two shapes that the climber uses.
    private static void Shape(ClimberBody body, float weight)
    {
        var thin = weight <= 100f ? 100f - weight : 0f;
        var heavy = weight > 100f ? weight - 100f : 0f;
        foreach (var renderer in new[] { body.BodyRenderer!, body.ShortsRenderer! })
        {
            renderer.SetBlendShapeWeight(0, thin);
            renderer.SetBlendShapeWeight(1, heavy);
        }

        body.GetComponent<BodySkinMirror>()!.MirrorNow();
        // The climber grows with weight too; a little of it here keeps the three in frame.
        body.Transform.LocalScale = new Vector3(1f + (0.35f * Math.Clamp(weight / 280f, 0f, 1f)));
    }
}

/// <summary>Sets one animator trigger before the first frame, and gives full weight to the overlay layer it plays on.</summary>
public sealed class LineupPose : Component
{
    public string trigger = string.Empty;

    protected override void OnFirstFrame()
    {
        var animator = GetComponent<Animator>();
        if (animator?.Controller is not { } controller)
        {
            return;
        }

        var id = Animator.NameId(trigger);
        foreach (var layer in controller.Layers)
        {
            foreach (var transition in layer.AnyStateTransitions)
            {
                foreach (var condition in transition.Conditions)
                {
                    if (layer.Index > 0 && condition.ParameterId == id)
                    {
                        animator.SetLayerWeight(layer.Index, 1f);
                    }
                }
            }
        }

        animator.SetTrigger(id);
    }
}
