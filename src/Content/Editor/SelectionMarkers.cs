using Platform.Rendering;

namespace Content.Editor;

/// <summary>
/// Outlines in the view: a bright box around each selected object, a red one around each object a check names (a
/// selected one that a check names shows both). Boxes follow their objects as they move; a pool of outlines is kept
/// and reused.
/// </summary>
public sealed class SelectionMarkers : Component
{
    public static readonly Color SelectedColor = Color.ParseHex("#FFE14D");
    public static readonly Color ProblemColor = Color.ParseHex("#FF3B5C");

    private static readonly Mesh Bar = Meshes.Box(1f);

    public LevelObjectsView? View;

    private readonly List<SceneObject> _outlines = new();
    private readonly List<(int Index, bool Selected)> _wanted = new();
    private Material? _selected;
    private Material? _problem;

    private EditorSession? Session => EditorSession.Of(SceneObject.Engine);

    /// <summary>Objects outlined in the last frame: (index, selected or named by a check).</summary>
    public IReadOnlyList<(int Index, bool Selected)> Outlined => _wanted;

    protected override void OnCreate()
    {
        _selected = new Material("EditorSelected", SelectedColor);
        _problem = new Material("EditorProblem", ProblemColor);
    }

    protected override void OnAfterFrame()
    {
        _wanted.Clear();
        if (Session is not { } session || View is null)
        {
            return;
        }

        foreach (var index in session.Draft.Selection)
        {
            _wanted.Add((index, true));
        }

        foreach (var problem in session.Problems)
        {
            foreach (var index in problem.Objects)
            {
                if (!_wanted.Contains((index, false)))
                {
                    _wanted.Add((index, false));
                }
            }
        }

        while (_outlines.Count < _wanted.Count)
        {
            _outlines.Add(MakeOutline());
        }

        for (var i = 0; i < _outlines.Count; i++)
        {
            var outline = _outlines[i];
            if (i >= _wanted.Count)
            {
                outline.SetActive(false);
                continue;
            }

            var (index, selected) = _wanted[i];
            var box = View.BoundsOf(index);
            // A problem's box sits a little outside a selection's, so both show on one object.
            Fit(outline, box, selected ? 0.08f : 0.2f, selected ? _selected! : _problem!);
            outline.SetActive(true);
        }
    }

    private SceneObject MakeOutline()
    {
        var outline = World.CreateObject("Outline", SceneObject);
        for (var i = 0; i < 12; i++)
        {
            outline.CreateChild("Edge").AddComponent<MeshRenderer>().Mesh = Bar;
        }

        return outline;
    }

    // Twelve thin bars along the edges of the box grown by the margin.
    private static void Fit(SceneObject outline, Bounds box, float margin, Material material)
    {
        var size = box.Size + new Vector3(margin * 2f);
        var c = box.Center;
        var thick = 0.06f * MathF.Max(1f, size.Y / 8f);
        var edge = 0;
        for (var a = -1; a <= 1; a += 2)
        {
            for (var b = -1; b <= 1; b += 2)
            {
                Place(outline, edge++, c + new Vector3(0f, a * size.Y / 2f, b * size.Z / 2f), new Vector3(size.X, thick, thick), material);
                Place(outline, edge++, c + new Vector3(a * size.X / 2f, 0f, b * size.Z / 2f), new Vector3(thick, size.Y, thick), material);
                Place(outline, edge++, c + new Vector3(a * size.X / 2f, b * size.Y / 2f, 0f), new Vector3(thick, thick, size.Z), material);
            }
        }
    }

    private static void Place(SceneObject outline, int edge, Vector3 at, Vector3 scale, Material material)
    {
        var bar = outline.Transform.GetChild(edge);
        bar.Position = at;
        bar.LocalScale = scale;
        var renderer = bar.SceneObject.GetComponent<MeshRenderer>()!;
        if (!ReferenceEquals(renderer.SharedMaterial, material))
        {
            renderer.SharedMaterial = material;
        }
    }
}
