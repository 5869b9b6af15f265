using Platform.Rendering;

/// <summary>Makes the camera on its object render a depth texture, keeping the camera's other texture modes.</summary>
public sealed class FixMobileDepth : Component
{
    protected override void OnCreate()
    {
        var camera = GetComponent<Camera>();
        if (camera is not null)
        {
            camera.DepthTextureMode |= DepthTextureMode.Depth;
        }
    }
}
