using Platform.Tweening;

namespace Characters;

/// <summary>A brief squash of the climber's body each time it catches someone: a touch of weight you can see.</summary>
public class CatchSquash : Component
{
    public CharacterCatchCollider? catchCollider;

    /// <summary>The body to squash; its own scale, so the climber's growth from weight is left alone.</summary>
    public SceneObject? body;

    protected override void OnActivate()
    {
        if (catchCollider is not null)
        {
            catchCollider.OnVictimCollide += Squash;
        }
    }

    protected override void OnDeactivate()
    {
        if (catchCollider is not null)
        {
            catchCollider.OnVictimCollide -= Squash;
        }
    }

    public void Squash()
    {
        if (body is null)
        {
            return;
        }

        body.Transform.KillTweens(complete: true);
        body.Transform.TweenPunchScale(new Vector3(0.18f, -0.14f, 0.18f), 0.3f, vibrato: 2, elasticity: 0.6f);
    }
}
