/*
 * Keeps one obstacle model under obstacleParent and starts its drop on request. OnCreate finds the
 * movement component and spawns the model of fallingObstacleType; setting updateTrigger makes
 * OnFrame replace that model once. ProcessTrigger hands the rotation setting to the movement
 * component and calls StartFalling, which runs the fall itself.
 */
namespace Obstacles;

/// <summary>A heavy object waiting above the wall; it drops when the climber enters its trap volume.</summary>
public class FallingObstaclesController : Component
{
    /// <summary>
    /// A one-shot request: OnFrame clears it before respawning, so setting it once rebuilds the
    /// model once.
    /// </summary>
    public bool updateTrigger;
    public bool isRotateActive;
    public Enums.FallingObstacle fallingObstacleType;
    public List<SceneObject> obstacles = new();
    public SceneObject? obstacleParent;
    public SceneObject? spawnedObstacle;

    private FallingObstacleMovement? _fallingObstacleMovement;

    protected override void OnCreate()
    {
        // Looked up before SpawnObstacle clears the holder's children, and with inactive objects
        // included, as the fallback for ProcessTrigger.
        _fallingObstacleMovement = GetComponentInChildren<FallingObstacleMovement>(includeInactive: true);
        SpawnObstacle(fallingObstacleType);
    }

    protected override void OnFrame()
    {
        if (!updateTrigger)
        {
            return;
        }

        updateTrigger = false;
        SpawnObstacle(fallingObstacleType);
    }

    public void ProcessTrigger()
    {
        // Prefers a movement component found now, and uses the one cached in OnCreate only when
        // this search finds none.
        var movement = GetComponentInChildren<FallingObstacleMovement>() ?? _fallingObstacleMovement;
        if (movement is null)
        {
            GameLog.Error($"Falling obstacle '{Name}' has nothing to drop.");
            return;
        }

        // Copied just before the fall because StartFalling reads it while building the sequence;
        // changing it later does not alter a drop under way.
        movement.isRotateActive = isRotateActive;
        movement.StartFalling();
    }

    public void SpawnObstacle(Enums.FallingObstacle type)
    {
        if (obstacleParent is null)
        {
            return;
        }

        // The old model goes before the new template is looked up, so a type without a template
        // leaves the holder empty.
        DeleteCreatedObstacles();
        var template = GetObstacleToSpawn(type);
        if (template is null)
        {
            return;
        }

        spawnedObstacle = World.Instantiate(template, obstacleParent);
        spawnedObstacle.Transform.LocalPosition = Vector3.Zero;

        var holderBox = obstacleParent.GetComponent<Platform.Physics.BoxCollider>();
        var modelBox = spawnedObstacle.GetComponentInChildren<Platform.Physics.BoxCollider>(includeInactive: true);
        if (holderBox is not null && modelBox is not null)
        {
            var scale = spawnedObstacle.Transform.LocalScale;
            // The model's box is measured before its local scale, so the scale is multiplied in to
            // fit the holder's box to it: a size of 2 at scale 1.5 becomes 3.
            holderBox.Centre = modelBox.Centre * scale;
            holderBox.Size = modelBox.Size * scale;
        }
    }

    public void DeleteCreatedObstacles()
    {
        if (obstacleParent is null)
        {
            return;
        }

        for (var i = obstacleParent.Transform.ChildCount - 1; i >= 0; i--)
        {
            World.DestroyNow(obstacleParent.Transform.GetChild(i).SceneObject);
        }
    }

    /// <summary>The model of a type: weights are entry 0, the desert rock entry 1, then anvil, forest rock and anchor.</summary>
    public SceneObject? GetObstacleToSpawn(Enums.FallingObstacle type)
    {
        var index = type switch
        {
            Enums.FallingObstacle.Weights => 0,
            Enums.FallingObstacle.DesertRock1 => 1,
            Enums.FallingObstacle.Anvil => 2,
            Enums.FallingObstacle.ForestRock1 => 3,
            Enums.FallingObstacle.Anchor => 4,
            _ => -1,
        };
        // An unknown type (-1) or a list too short gives null, and SpawnObstacle then spawns
        // nothing.
        return index >= 0 && index < obstacles.Count ? obstacles[index] : null;
    }
}
