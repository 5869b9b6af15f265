using System.Text.Json.Nodes;
using Content.Levels;
using Platform.Rendering;
using Platform.UI;

namespace Content.Editor;

/// <summary>
/// The model of each kind in the palette: a still copy of what the game builds for it (only its meshes, nothing that
/// moves or collides), small, close in front of the camera and kept behind its palette cell, so each cell shows the
/// kind's model above its name. Kinds that draw nothing in play (the floor, the run's marker) get a stand-in.
/// </summary>
public sealed class PaletteModels : Component
{
    // How far in front of the camera the models stand, and how much of a cell's height a model fills.
    private const float Distance = 2f;
    private const float Fill = 0.62f;

    private static readonly Mesh Box = Meshes.Box(1f);

    /// <summary>The palette's cells, each with the kind it places.</summary>
    public List<(string Kind, UiRect Cell)> Cells = new();

    private readonly List<(SceneObject Model, UiRect Cell, Bounds Box)> _models = new();
    private string _environment = string.Empty;

    private EditorSession? Session => EditorSession.Of(SceneObject.Engine);

    protected override void OnAfterFrame()
    {
        var environment = Session?.Draft.Current.Environment ?? "Desert";
        if (environment != _environment)
        {
            Rebuild(environment);
        }

        var touches = Engine.Touches;
        var (width, height) = (touches.ScreenWidth, touches.ScreenHeight);
        var tan = MathF.Tan(EditorCamera.FieldOfView * 0.5f * MathF.PI / 180f);
        var aspect = height > 0f ? width / height : 1f;
        foreach (var (model, cell, box) in _models)
        {
            var rect = cell.Rect;
            var active = cell.SceneObject.ActiveInHierarchy && rect.Height > 0f;
            model.SetActive(active);
            if (!active)
            {
                continue;
            }

            // The upper part of the cell; its caption takes the lower.
            var centre = new Vector2(rect.X + rect.Width / 2f, rect.Y + rect.Height * 0.62f);
            var ndc = new Vector2(centre.X / width * 2f - 1f, centre.Y / height * 2f - 1f);
            var cellWorld = rect.Height / height * 2f * Distance * tan * Fill;
            var extent = MathF.Max(box.Size.X, MathF.Max(box.Size.Y, 0.01f));
            var scale = cellWorld / extent;
            model.Transform.LocalScale = new Vector3(scale);
            model.Transform.LocalPosition = new Vector3(ndc.X * Distance * tan * aspect, ndc.Y * Distance * tan, Distance) - box.Center * scale;
        }
    }

    private void Rebuild(string environment)
    {
        foreach (var (model, _, _) in _models)
        {
            World.DestroyNow(model);
        }

        _models.Clear();
        _environment = environment;
        var env = environment == "Forest" ? Enums.Environments.Forest : Enums.Environments.Desert;
        foreach (var (kind, cell) in Cells)
        {
            var copy = World.Instantiate(Still(Model(kind, env), kind == LevelKinds.Person ? PersonTurn : Quaternion.Identity), SceneObject);
            _models.Add((copy, cell, LocalBounds(copy)));
        }
    }

    /// <summary>What the game builds for a kind with its defaults; a person's body is its model resource.</summary>
    private static SceneObject Model(string kind, Enums.Environments environment)
    {
        switch (kind)
        {
            case LevelKinds.Person:
                return World.LoadResource("Characters/PropMan_1") ?? new SceneObject("Person");
            case LevelKinds.Floor:
                return StandIn("#8D6E63", new Vector3(3f, 0.4f, 1.2f));
            case LevelKinds.Marker:
                return StandIn("#4FC3F7", new Vector3(0.25f, 2f, 0.25f));
        }

        var node = new JsonObject { ["kind"] = kind };
        if (kind == LevelKinds.EnvironmentItem)
        {
            node["item"] = environment == Enums.Environments.Forest ? Wall.RockModels.ForestItems[0] : Wall.RockModels.DesertItems[0];
        }

        LevelFileReader.ReadObject(node, 0, out var entry);
        return LevelScene.MakeObject(entry!, environment, out _) ?? new SceneObject(kind);
    }

    private static SceneObject StandIn(string colour, Vector3 size)
    {
        var root = new SceneObject("StandIn");
        var part = root.CreateChild("Shape");
        part.Transform.LocalScale = size;
        var renderer = part.AddComponent<MeshRenderer>();
        renderer.Mesh = Box;
        renderer.SharedMaterial = new Material("PaletteStandIn", Color.ParseHex(colour));
        return root;
    }

    // A person's body faces away until its holder turns it to the wall's front, as the game's people are turned.
    private static readonly Quaternion PersonTurn = Rotations.Euler(0f, 180f, 0f);

    /// <summary>A copy of <paramref name="source"/> with only its meshes: same tree of poses, nothing else.</summary>
    private static SceneObject Still(SceneObject source, Quaternion turn)
    {
        var copy = new SceneObject(source.Name);
        copy.Transform.LocalPosition = Vector3.Zero;
        copy.Transform.LocalRotation = turn * source.Transform.LocalRotation;
        copy.Transform.LocalScale = source.Transform.LocalScale;
        CopyMeshes(source, copy);
        return copy;
    }

    private static void CopyMeshes(SceneObject from, SceneObject to)
    {
        if (from.GetComponent<MeshRenderer>() is { Mesh: { } mesh } renderer && from.GetComponentInParent<Canvas>() is null && from.Name != "BlobShadow")
        {
            var drawn = to.AddComponent<MeshRenderer>();
            drawn.Mesh = mesh;
            drawn.SharedMaterial = renderer.SharedMaterial;
        }

        foreach (var child in from.Transform.Children)
        {
            var source = child.SceneObject;
            if (!source.ActiveSelf || source.Name is "BlobShadow" or "DropLine" or "Trap")
            {
                continue;
            }

            var part = to.CreateChild(source.Name, child.LocalPosition);
            part.Transform.LocalRotation = child.LocalRotation;
            part.Transform.LocalScale = child.LocalScale;
            CopyMeshes(source, part);
        }
    }

    // The box around the copy's meshes in the copy's own space (it stands at the origin while measured).
    private static Bounds LocalBounds(SceneObject model)
    {
        var renderers = model.GetComponentsInChildren<MeshRenderer>();
        var inverse = Matrix4x4.Invert(model.Transform.LocalToWorld, out var m) ? m : Matrix4x4.Identity;
        Bounds? box = null;
        foreach (var renderer in renderers)
        {
            if (renderer.Mesh is { } mesh)
            {
                var local = mesh.LocalBounds.Transformed(renderer.Transform.LocalToWorld * inverse);
                box = box is { } b ? b.Encapsulate(local) : local;
            }
        }

        return box ?? new Bounds(Vector3.Zero, new Vector3(0.5f));
    }
}
