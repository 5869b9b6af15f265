using System.Text.Json.Nodes;
using Content.Editing;
using Content.Levels;
using Platform.Rendering;

namespace Content.Editor;

/// <summary>
/// The level being edited, live in the editor's scene as the game builds it: saws turn, people wait and call. After
/// each change only the objects whose entry changed are made again (an entry left alone is the same node in the new
/// version); a change of look makes them all again. It finds the object under a screen point and the box around each.
/// </summary>
public sealed class LevelObjectsView : Component
{
    private readonly List<SceneObject?> _live = new();
    private readonly Dictionary<JsonObject, SceneObject?> _byNode = new(ReferenceEqualityComparer.Instance);
    private readonly List<MeshRenderer> _renderers = new();
    private LevelState? _shown;
    private string _look = string.Empty;
    private SceneObject? _sky;

    private EditorSession? Session => EditorSession.Of(SceneObject.Engine);

    /// <summary>Objects the game could not build, by index, with why.</summary>
    public Dictionary<int, string> Unbuilt { get; } = new();

    /// <summary>How many objects are live (for tests).</summary>
    public int Count => _live.Count;

    protected override void OnFirstFrame() => Sync();

    protected override void OnFrame() => Sync();

    /// <summary>Brings the live objects in line with the level as it stands.</summary>
    public void Sync()
    {
        if (Session is not { } session || ReferenceEquals(_shown, session.Draft.Current))
        {
            return;
        }

        var state = session.Draft.Current;
        var level = session.Draft.View();
        var look = level.Environment + "|" + level.Sky;
        if (look != _look)
        {
            ClearAll();
            _look = look;
            _sky = World.Instantiate(LevelScene.Sky(level), SceneObject);
        }

        var environment = LevelScene.EnvironmentOf(level);
        var kept = new HashSet<SceneObject>();
        _live.Clear();
        Unbuilt.Clear();
        var next = new Dictionary<JsonObject, SceneObject?>(ReferenceEqualityComparer.Instance);
        for (var i = 0; i < state.Objects.Length; i++)
        {
            var node = state.Objects[i];
            if (!_byNode.TryGetValue(node, out var live))
            {
                var template = LevelScene.MakeObject(level.Objects[i], environment, out var problem);
                live = template is null ? null : World.Instantiate(template, SceneObject);
                if (template is null)
                {
                    Unbuilt[i] = problem;
                }
            }
            else if (live is not null)
            {
                // Put back where the entry says (a drag moves the live object before the edit lands).
                Pose(live, level.Objects[i]);
            }

            if (live is not null)
            {
                kept.Add(live);
            }

            next[node] = live;
            _live.Add(live);
        }

        foreach (var old in _byNode.Values)
        {
            if (old is not null && !kept.Contains(old))
            {
                World.DestroyNow(old);
            }
        }

        _byNode.Clear();
        foreach (var (node, live) in next)
        {
            _byNode[node] = live;
        }

        _shown = state;
    }

    private static void Pose(SceneObject obj, LevelObject entry)
    {
        obj.Transform.LocalPosition = entry.Position;
        obj.Transform.LocalRotation = Rotations.Euler(entry.Rotation);
        obj.Transform.LocalScale = entry.Scale;
    }

    private void ClearAll()
    {
        foreach (var live in _byNode.Values)
        {
            World.DestroyNow(live);
        }

        World.DestroyNow(_sky);
        _byNode.Clear();
        _live.Clear();
    }

    /// <summary>The live object of entry <paramref name="index"/>, if it was built.</summary>
    public SceneObject? Live(int index) => index >= 0 && index < _live.Count ? _live[index] : null;

    /// <summary>The world box around what object <paramref name="index"/> draws; a small box at its place when it draws nothing.</summary>
    public Bounds BoundsOf(int index)
    {
        var live = Live(index);
        var at = Session?.Draft.View() is { } level && index < level.Objects.Count ? level.Objects[index].Position : Vector3.Zero;
        if (live is null)
        {
            return new Bounds(at, new Vector3(0.5f));
        }

        _renderers.Clear();
        live.GetComponentsInChildren(_renderers);
        Bounds? box = null;
        foreach (var renderer in _renderers)
        {
            if (renderer.IsActiveAndEnabled && renderer.DrawnMesh is not null && !IsDecoration(renderer))
            {
                box = box is { } b ? b.Encapsulate(renderer.Bounds) : renderer.Bounds;
            }
        }

        return box ?? new Bounds(live.Transform.Position, new Vector3(0.5f));
    }

    // A person's bubble and shadow, a falling object's drop line and signs: not what the author points at.
    private static bool IsDecoration(MeshRenderer renderer) =>
        renderer.SceneObject.GetComponentInParent<Platform.UI.Canvas>() is not null || renderer.SceneObject.Name is "BlobShadow" or "DropLine";

    /// <summary>
    /// The object under a ray: of everything its box meets, the smallest (a person in front of the rock), leaving out
    /// the generated wall while <paramref name="skipWall"/>. -1 for none.
    /// </summary>
    public int Pick(Vector3 origin, Vector3 direction, bool skipWall)
    {
        var best = -1;
        var bestArea = float.MaxValue;
        var state = Session?.Draft.Current;
        for (var i = 0; i < _live.Count; i++)
        {
            if (skipWall && state is not null && LevelAuthoring.IsGenerated(state.Objects[i]))
            {
                continue;
            }

            var box = BoundsOf(i);
            if (!Hits(box, origin, direction))
            {
                continue;
            }

            var area = MathF.Max(box.Size.X, 0.2f) * MathF.Max(box.Size.Y, 0.2f);
            if (area < bestArea)
            {
                best = i;
                bestArea = area;
            }
        }

        return best;
    }

    private static bool Hits(Bounds box, Vector3 origin, Vector3 direction)
    {
        var min = box.Min;
        var max = box.Max;
        var near = 0f;
        var far = float.MaxValue;
        for (var axis = 0; axis < 3; axis++)
        {
            var o = axis == 0 ? origin.X : axis == 1 ? origin.Y : origin.Z;
            var d = axis == 0 ? direction.X : axis == 1 ? direction.Y : direction.Z;
            var lo = axis == 0 ? min.X : axis == 1 ? min.Y : min.Z;
            var hi = axis == 0 ? max.X : axis == 1 ? max.Y : max.Z;
            if (MathF.Abs(d) < 1e-7f)
            {
                if (o < lo || o > hi)
                {
                    return false;
                }

                continue;
            }

            var t1 = (lo - o) / d;
            var t2 = (hi - o) / d;
            near = MathF.Max(near, MathF.Min(t1, t2));
            far = MathF.Min(far, MathF.Max(t1, t2));
            if (near > far)
            {
                return false;
            }
        }

        return true;
    }
}
