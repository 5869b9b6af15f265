using Platform.Rendering;

namespace Obstacles;

/// <summary>
/// The warning of a waiting falling obstacle: a sign under it and arrows down the column it will drop through. The
/// warning pulses, harder and faster as the climber comes up toward the trap that lets the obstacle go, and it fades
/// away once the obstacle falls.
/// </summary>
public class FallingWarning : Component
{
    /// <summary>The sign at the top of the column; its scale pulses.</summary>
    public SceneObject? sign;

    /// <summary>The arrows down the column; their brightness pulses.</summary>
    public MeshRenderer? arrows;

    /// <summary>The trap volume: the nearer the climber is below it, the stronger the pulse.</summary>
    public SceneObject? trap;

    /// <summary>The falling body: once its fall has started the warning goes.</summary>
    public FallingObstacleMovement? movement;

    /// <summary>How far below the trap the climber starts to quicken the pulse.</summary>
    public float nearDistance = 14f;

    private Vector3 _signScale = Vector3.One;
    private Color _arrowColor;
    private float _phase;
    private float _fade = 1f;
    private bool _falling;

    /// <summary>0 while the climber is far below the trap (or above it), rising to 1 as it reaches the trap.</summary>
    public float Closeness { get; private set; }

    protected override void OnFirstFrame()
    {
        if (sign is not null)
        {
            _signScale = sign.Transform.LocalScale;
        }

        if (arrows?.Material is { } material)
        {
            _arrowColor = material.MainColor;
        }
    }

    protected override void OnFrame()
    {
        if (_fade <= 0f)
        {
            return;
        }

        var dt = GameTime.Delta;
        _falling |= movement is null || movement.IsDestroyed || movement.FallSequence.IsActive;
        if (_falling)
        {
            _fade = MathF.Max(0f, _fade - (dt / 0.3f));
        }

        Closeness = ClosenessOfClimber();
        // From a slow glow far away to a quick throb at the trap.
        _phase += dt * (0.7f + (2.8f * Closeness));
        var pulse = 0.5f + (0.5f * MathF.Sin(2f * MathF.PI * _phase));
        if (sign is not null)
        {
            sign.Transform.LocalScale = _signScale * (_fade * (1f + ((0.06f + (0.24f * Closeness)) * pulse)));
        }

        if (arrows?.Material is { } material)
        {
            material.MainColor = _arrowColor with { A = _arrowColor.A * _fade * (0.55f + (0.45f * pulse * (0.3f + (0.7f * Closeness)))) };
        }
    }

    private float ClosenessOfClimber()
    {
        var climber = TrackManager.instance?.manCharacter;
        if (climber is null || trap is null)
        {
            return 0f;
        }

        var below = trap.Transform.Position.Y - climber.Transform.Position.Y;
        return below < 0f ? 0f : Math.Clamp(1f - (below / nearDistance), 0f, 1f);
    }
}
