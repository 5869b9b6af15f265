/*
 * Keeps one model under `parent`, chosen by `slickObstacleType`, and sizes the box collider from
 * it. PlaceModel does the work: once on creation, then in any frame that finds `updateTrigger`
 * set, so a changed type shows only after that flag is raised.
 */
using Platform.Physics;
using Platform.Rendering;

/// <summary>An ice or water patch that makes the climber slide; its box follows the model's size.</summary>
public class SlickObstacle : Component
{
    public bool updateTrigger;
    public Enums.SlickObstacles slickObstacleType;
    public List<SceneObject> slickObstacles = new();
    public SceneObject? parent;
    public BoxCollider? boxCollider;

    protected override void OnCreate()
    {
        // Found before PlaceModel runs, which skips the sizing while this is null.
        boxCollider = GetComponentInChildren<BoxCollider>(includeInactive: true);
        PlaceModel();
    }

    protected override void OnFrame()
    {
        if (!updateTrigger)
        {
            return;
        }

        updateTrigger = false;
        PlaceModel();
    }

    public void PlaceModel()
    {
        if (parent is null)
        {
            return;
        }

        // Counts down so that removing a child leaves the indices still to visit unchanged.
        for (var i = parent.Transform.ChildCount - 1; i >= 0; i--)
        {
            World.DestroyNow(parent.Transform.GetChild(i).SceneObject);
        }

        var index = slickObstacleType switch
        {
            Enums.SlickObstacles.Ice => 0,
            Enums.SlickObstacles.Water => 1,
            _ => -1,
        };
        // The old model is already gone here, so an unlisted type leaves no model and the box at
        // its former size.
        if (index < 0 || index >= slickObstacles.Count)
        {
            return;
        }

        var model = World.Instantiate(slickObstacles[index], parent);
        model.Transform.LocalPosition = Vector3.Zero;
        var renderer = model.GetComponentInChildren<MeshRenderer>(includeInactive: true);
        if (renderer is not null && boxCollider is not null)
        {
            var s = renderer.Bounds.Size;
            // A model measuring 2 x 1 x 3 gets a box of 2 x 0.3 x 6.
            boxCollider.Size = new Vector3(s.X, s.Y * 0.3f, s.Z * 2f);
        }
    }
}
