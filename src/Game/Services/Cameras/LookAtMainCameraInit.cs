using Platform.Rendering;

/// <summary>Each frame turns its object to look at the main camera, with the world up as up.</summary>
public sealed class LookAtMainCameraInit : Component
{
    protected override void OnFrame()
    {
        var main = Camera.Main;
        if (main is not null)
        {
            Transform.LookAt(main.Transform.Position, Vector3.UnitY);
        }
    }
}
