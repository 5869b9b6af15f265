using Platform.Physics;

/// <summary>A floor whose collision switches on a few seconds after the level starts.</summary>
public class FloorController : Component
{
    public int collisionActivationTime = 5;

    private BoxCollider? _boxCollider;

    protected override void OnFirstFrame()
    {
        _boxCollider = GetComponent<BoxCollider>();
        RunAfter(collisionActivationTime, this, static floor => floor.EnableCollision());
    }

    public void EnableCollision()
    {
        if (_boxCollider is not null)
        {
            _boxCollider.Enabled = true;
        }
    }
}
