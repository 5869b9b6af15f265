/// <summary>Keeps its object (a point the camera rig follows) within the band −2 ≤ x ≤ 2; a clamped position also gets z = 0.</summary>
public sealed class CameraRigLimit : Component
{
    public Transform? _transform;

    protected override void OnCreate() => _transform = Transform;

    protected override void OnFrame()
    {
        var t = _transform!;
        var p = t.Position;
        if (p.X < -2f)
        {
            t.Position = new Vector3(-2f, p.Y, 0f);
        }
        else if (p.X > 2f)
        {
            t.Position = new Vector3(2f, p.Y, 0f);
        }
    }
}
