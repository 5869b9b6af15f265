using System.Numerics;
using Platform.Rendering;

namespace Desktop.Drawing;

/// <summary>
/// What one frame draws, in order: the opaque renderers sorted by material and then mesh (so equal neighbours batch),
/// then the blended ones from the farthest to the nearest. Renderers outside the view (found by the render world's
/// <see cref="RenderWorld.Cull"/>), disabled, without mesh or material, or fully transparent are left out. The
/// arrays grow once and are reused; <see cref="Release"/> drops the references after drawing so destroyed objects
/// can be collected.
/// </summary>
public sealed class DrawList
{
    private const int ForgetAfterFrames = 600;

    // Batch numbers for materials and meshes, handed out on first sight; ones not drawn for a while are forgotten.
    private readonly Dictionary<object, BatchId> _ids = new(ReferenceEqualityComparer.Instance);
    private readonly List<object> _forgotten = new();
    private int _nextId;
    private long _frame;
    private long[] _opaqueKeys = new long[256];
    private MeshRenderer[] _opaque = new MeshRenderer[256];
    private float[] _blendKeys = new float[64];
    private MeshRenderer[] _blended = new MeshRenderer[64];

    // The renderers in view this frame, before the checks for what is drawable.
    private readonly List<MeshRenderer> _inView = new(256);

    public int OpaqueCount { get; private set; }

    public int BlendedCount { get; private set; }

    /// <summary>Renderers outside the view in the last build.</summary>
    public int Culled { get; private set; }

    /// <summary>Triangles of the renderers in the list.</summary>
    public long Triangles { get; private set; }

    public MeshRenderer Opaque(int index) => _opaque[index];

    public MeshRenderer Blended(int index) => _blended[index];

    /// <summary>True when opaque entries <paramref name="a"/> and <paramref name="b"/> share material and mesh.</summary>
    public bool SameBatch(int a, int b) => _opaqueKeys[a] == _opaqueKeys[b];

    public void Build(RenderWorld world, in ViewFrustum frustum, Vector3 eye, Vector3 forward)
    {
        _frame++;
        if (_frame % ForgetAfterFrames == 0)
        {
            Forget();
        }

        _inView.Clear();
        Culled = world.Cull(frustum, _inView);
        var opaque = 0;
        var blended = 0;
        var triangles = 0L;
        for (var i = 0; i < _inView.Count; i++)
        {
            var r = _inView[i];
            var material = r.SharedMaterial;
            var mesh = r.DrawnMesh;
            if (!r.Enabled || material is null || mesh is null || material.Kind != MaterialKind.Lit || material.Alpha <= 0f)
            {
                continue;
            }

            triangles += mesh.TriangleCount;

            if (material.IsBlended)
            {
                Grow(ref _blendKeys, ref _blended, blended);
                // Farthest first: ascending on the negated depth along the view.
                _blendKeys[blended] = -Vector3.Dot(r.Bounds.Center - eye, forward);
                _blended[blended++] = r;
            }
            else
            {
                Grow(ref _opaqueKeys, ref _opaque, opaque);
                _opaqueKeys[opaque] = ((long)IdOf(material) << 32) | (uint)IdOf(mesh);
                _opaque[opaque++] = r;
            }
        }

        Array.Sort(_opaqueKeys, _opaque, 0, opaque);
        Array.Sort(_blendKeys, _blended, 0, blended);
        OpaqueCount = opaque;
        BlendedCount = blended;
        Triangles = triangles;
    }

    public void Release()
    {
        _inView.Clear();
        Array.Clear(_opaque, 0, OpaqueCount);
        Array.Clear(_blended, 0, BlendedCount);
        OpaqueCount = 0;
        BlendedCount = 0;
    }

    private int IdOf(object item)
    {
        if (!_ids.TryGetValue(item, out var id))
        {
            id = new BatchId(++_nextId);
            _ids[item] = id;
        }

        id.LastSeen = _frame;
        return id.Value;
    }

    private void Forget()
    {
        foreach (var (item, id) in _ids)
        {
            if (_frame - id.LastSeen > ForgetAfterFrames)
            {
                _forgotten.Add(item);
            }
        }

        foreach (var item in _forgotten)
        {
            _ids.Remove(item);
        }

        _forgotten.Clear();
    }

    private sealed class BatchId
    {
        public BatchId(int value) => Value = value;

        public int Value { get; }

        public long LastSeen { get; set; }
    }

    private static void Grow<TKey>(ref TKey[] keys, ref MeshRenderer[] items, int count)
    {
        if (count < keys.Length)
        {
            return;
        }

        Array.Resize(ref keys, keys.Length * 2);
        Array.Resize(ref items, items.Length * 2);
    }
}
