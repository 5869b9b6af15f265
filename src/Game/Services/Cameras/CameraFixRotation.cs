/// <summary>Holds its object's local rotation at what it was before the first frame.</summary>
public sealed class CameraFixRotation : Component
{
    public Quaternion _initialRotation = Quaternion.Identity;

    protected override void OnFirstFrame() => _initialRotation = Transform.LocalRotation;

    protected override void OnFrame() => Transform.LocalRotation = _initialRotation;
}
