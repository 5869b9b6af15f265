/// <summary>A smoothed follower that keeps its object at an offset from a target in the vertical plane x = 0.</summary>
public sealed class FollowCamera : Component
{
    public Transform? target;

    public Vector3 offset;

    public float smoothSpeed = 8f;

    public float offsetSmoothSpeed = 3f;

    /// <summary>
    /// The value that offset eases towards. The first frame overwrites it with offset, so a new
    /// framing must be set after that to be eased in.
    /// </summary>
    public Vector3 targetOffset;

    public bool _shouldFollow = true;

    public void StartFollow() => _shouldFollow = true;

    public void StopFollow() => _shouldFollow = false;

    protected override void OnFirstFrame() => targetOffset = offset;

    protected override void OnAfterFrame()
    {
        if (!_shouldFollow || target is null)
        {
            return;
        }

        var dt = Engine.Time.FrameDelta;
        // The share of the gap closed this frame, capped at 1 so a long frame lands on the goal
        // instead of passing it: 3 × 0.5 s = 1.5 becomes 1.
        var a = Math.Clamp(offsetSmoothSpeed * dt, 0f, 1f);
        offset += (targetOffset - offset) * a;
        var b = Math.Clamp(smoothSpeed * dt, 0f, 1f);
        var position = Transform.Position;
        var goal = target.Position;
        Transform.Position = new Vector3(
            0f,
            position.Y + (goal.Y + offset.Y - position.Y) * b,
            position.Z + (goal.Z + offset.Z - position.Z) * b);
    }
}
