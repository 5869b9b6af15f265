/*
 * Fills one wall container with a segment shape and dresses it for an environment.
 * RockSegmentsSpawnHelper calls Initialize, which empties the container, settles the kind of
 * shape, picks the materials, spawns and paints the shape, then puts environment items at its
 * sides. Two fields carry results on the way: SpawnEnvItems reads environment, and the generator
 * reads rockSegment to space the next container. The order of the template and material lists must
 * match the index rules in SpawnRockSegment and GetSegmentMaterials.
 */
using Platform.Rendering;

/// <summary>A segment container of the wall: one segment shape with its materials and up to two environment items.</summary>
public class RockSegment : Component
{
    public Enums.RockSegments rockSegment;
    public Enums.Environments environment;
    /// <summary>
    /// Compared with a separate 0 to 1 draw for each side; at 1 no draw exceeds it, so only an
    /// empty list leaves a side bare.
    /// </summary>
    public float environmentItemChance = 1f;
    public List<Material> rockMaterials = new();
    public List<Material> ledgeMaterials = new();
    public List<SceneObject> rockTemplates = new();
    public List<SceneObject> forestEnvTemplates = new();
    public List<SceneObject> desertEnvTemplates = new();

    /// <summary>
    /// Uses newSegment only when isRandomRockSegment is false. Without a template for the kind it
    /// returns null, yet the environment items are still spawned.
    /// </summary>
    public SceneObject? Initialize(Vector3 newPosition, Enums.RockSegments newSegment, Enums.Environments newEnvironment, SceneObject newParent, bool isRandomRockSegment)
    {
        // Must come first: the generator passes this object as newParent, so a shape spawned
        // earlier than this would be deleted with the old content.
        DeleteSpawnedRockSegment();
        var kind = isRandomRockSegment ? GetRandomRockSegment() : newSegment;
        rockSegment = kind;
        environment = newEnvironment;
        var (rock, ledge) = GetSegmentMaterials(newEnvironment);
        var shape = SpawnRockSegment(kind, newPosition, newParent);
        if (shape is not null)
        {
            SetRockSegmentMaterial(shape, rock, ledge);
        }

        SpawnEnvItems();
        return shape;
    }

    public void DeleteSpawnedRockSegment()
    {
        // Runs from the last child down, because destroying a child at once shortens the list and
        // would shift the indexes still to visit.
        for (var i = Transform.ChildCount - 1; i >= 0; i--)
        {
            World.DestroyNow(Transform.GetChild(i).SceneObject);
        }
    }

    /// <summary>
    /// The upper bound is exclusive, so the draw gives 0, 1 or 2; a kind added to the enum is not
    /// drawn until the bound is raised.
    /// </summary>
    public Enums.RockSegments GetRandomRockSegment() => (Enums.RockSegments)Chance.Range(0, 3);

    public (Material? Rock, Material? Ledge) GetSegmentMaterials(Enums.Environments rockEnvironment)
    {
        // Forest materials are entry 0 and desert entry 1, the reverse of the enum values. A list
        // too short gives null, which SetRockSegmentMaterial logs as an error.
        var index = rockEnvironment == Enums.Environments.Desert ? 1 : 0;
        return (index < rockMaterials.Count ? rockMaterials[index] : null, index < ledgeMaterials.Count ? ledgeMaterials[index] : null);
    }

    public SceneObject? SpawnRockSegment(Enums.RockSegments segmentToSpawn, Vector3 spawnPosition, SceneObject spawnParent)
    {
        var index = (int)segmentToSpawn;
        if (index < 0 || index >= rockTemplates.Count)
        {
            GameLog.Error($"No segment shape for {segmentToSpawn}");
            return null;
        }

        return World.Instantiate(rockTemplates[index], spawnPosition, Quaternion.Identity, spawnParent);
    }

    public void SetRockSegmentMaterial(SceneObject rockToUpdateMaterial, Material? rockMaterialToSet, Material? ledgeMaterialToSet)
    {
        var renderers = new List<MeshRenderer>();
        rockToUpdateMaterial.GetComponentsInChildren(renderers, includeInactive: true);
        MeshRenderer? rock = null;
        MeshRenderer? ledge = null;
        foreach (var renderer in renderers)
        {
            // The first renderer with the word in its object name wins, inactive ones included;
            // the match is case-sensitive, so renaming a template's parts can break it.
            if (rock is null && renderer.SceneObject.Name.Contains("Rock", StringComparison.Ordinal))
            {
                rock = renderer;
            }

            if (ledge is null && renderer.SceneObject.Name.Contains("Ledge", StringComparison.Ordinal))
            {
                ledge = renderer;
            }
        }

        if (rock is not null && rockMaterialToSet is not null)
        {
            rock.Material = rockMaterialToSet;
        }
        else
        {
            GameLog.Error("Failed to assign rock material for a segment");
        }

        if (ledge is not null && ledgeMaterialToSet is not null)
        {
            ledge.Material = ledgeMaterialToSet;
        }
        else
        {
            GameLog.Error("Failed to assign ledges material for a segment");
        }
    }

    public void SpawnEnvItems()
    {
        var left = GetEnvItem(environment, environmentItemChance);
        var right = GetEnvItem(environment, environmentItemChance);
        if (left is not null)
        {
            var position = GetSpawnPosition(false);
            SpawnEnvItem(left, position, GetSpawnRotation(false));
        }

        if (right is not null)
        {
            var position = GetSpawnPosition(true);
            SpawnEnvItem(right, position, GetSpawnRotation(true));
        }
    }

    public SceneObject? GetEnvItem(Enums.Environments env, float dropChance)
    {
        // A draw above dropChance means no item: with 0.3, a draw of 0.5 gives null and 0.2 goes
        // on to the list.
        if (Chance.Range(0f, 1f) > dropChance)
        {
            return null;
        }

        var list = env == Enums.Environments.Desert ? desertEnvTemplates : forestEnvTemplates;
        if (list.Count == 0)
        {
            return null;
        }

        // The last entry of a list of two or more is never chosen; a single entry always is.
        return list[Chance.Range(0, list.Count - 1)];
    }

    /// <summary>
    /// Five units to the side, 0 to 14 whole units up and 1.5 to 2.5 along Z: from (0, 19, 0), a
    /// right item with k = 7 and u = 2 lands at (5, 26, 2).
    /// </summary>
    public Vector3 GetSpawnPosition(bool isRight)
    {
        var p = Transform.Position;
        var k = Chance.Range(0, 15);
        var u = Chance.Range(1.5f, 2.5f);
        return new Vector3(p.X + (isRight ? 5f : -5f), p.Y + k, p.Z + u);
    }

    /// <summary>
    /// Tilts about Z by 40 to 49 whole degrees, positive on the left and negative on the right, so
    /// the two sides mirror each other.
    /// </summary>
    public Vector3 GetSpawnRotation(bool isRight)
    {
        var a = Chance.Range(40, 50);
        return new Vector3(0f, 0f, isRight ? -a : a);
    }

    public SceneObject SpawnEnvItem(SceneObject item, Vector3 position, Vector3 rotation) =>
        World.Instantiate(item, position, Rotations.Euler(rotation), SceneObject);
}
