/// <summary>Switches between the two camera set-ups: entry 0 is variant 1, entry 1 is variant 2.</summary>
public sealed class CameraManager : Component
{
    public List<SceneObject> camera = new();

    public int _index;

    public void SetCamera1() => Switch(0);

    public void SetCamera2() => Switch(1);

    public void NextCamera() => SetCamera1();

    public void PreviousCamera() => SetCamera2();

    // With fewer set-ups than the index needs, the missing entry is skipped rather than failing the menu.
    private void Switch(int index)
    {
        if (_index >= 0 && _index < camera.Count)
        {
            camera[_index]?.SetActive(false);
        }

        _index = index;
        if (index < camera.Count)
        {
            camera[index]?.SetActive(true);
        }
    }
}
