using Platform.Rendering;

/// <summary>A billboard: after each frame its object takes the orientation of the main camera.</summary>
public sealed class AlwaysFaceCamera : Component
{
    public Camera? m_Camera;

    protected override void OnFirstFrame() => m_Camera = Camera.Main;

    protected override void OnAfterFrame()
    {
        if (m_Camera is null || m_Camera.IsDestroyed)
        {
            return;
        }

        var q = m_Camera.Transform.Rotation;
        Transform.LookAt(Transform.Position + Vector3.Transform(Vector3.UnitZ, q), Vector3.Transform(Vector3.UnitY, q));
    }
}
