using Raylib_cs;
using PMesh = Platform.Rendering.Mesh;

namespace Desktop.Drawing;

/// <summary>
/// GPU copies of the engine's meshes, uploaded once and kept per mesh object. A mesh whose version moved on
/// (a blend shape changed it) has its vertex and normal buffers rewritten in place. Copies unused for a while are
/// freed, so the blended meshes of destroyed characters do not pile up.
/// </summary>
internal sealed unsafe class MeshCache : GpuCopyCache<PMesh, MeshCache.Entry>, IDisposable
{
    /// <summary>The uploaded copy of <paramref name="mesh"/>, uploading or refreshing it when needed.</summary>
    public ref Mesh Get(PMesh mesh)
    {
        if (!Entries.TryGetValue(mesh, out var entry))
        {
            entry = TakeSpare() ?? new Entry();
            entry.Gpu = Upload(mesh, dynamic: false);
            entry.Version = mesh.Version;
            entry.Dynamic = false;
            entry.Expanded = false;
            Entries[mesh] = entry;
        }
        else if (entry.Version != mesh.Version)
        {
            Refresh(entry, mesh);
        }

        return ref Use(entry).Gpu;
    }

    private static void Refresh(Entry entry, PMesh mesh)
    {
        if (entry.Dynamic && entry.Gpu.VertexCount == ExpandedCount(mesh) && entry.Expanded == NeedsExpansion(mesh))
        {
            Fill(ref entry.Gpu, mesh);
            Raylib.UpdateMeshBuffer(entry.Gpu, Mesh.VboIdIndexVertices, entry.Gpu.Vertices, entry.Gpu.VertexCount * 12, 0);
            Raylib.UpdateMeshBuffer(entry.Gpu, Mesh.VboIdIndexNormals, entry.Gpu.Normals, entry.Gpu.VertexCount * 12, 0);
        }
        else
        {
            // The first change marks the mesh as one that moves: upload it again with dynamic buffers.
            Raylib.UnloadMesh(entry.Gpu);
            entry.Gpu = Upload(mesh, dynamic: true);
            entry.Dynamic = true;
        }

        entry.Expanded = NeedsExpansion(mesh);
        entry.Version = mesh.Version;
    }

    // Raylib indexes with 16 bits; bigger meshes are drawn as plain triangle lists.
    private static bool NeedsExpansion(PMesh mesh) => mesh.VertexCount > ushort.MaxValue;

    private static int ExpandedCount(PMesh mesh) => NeedsExpansion(mesh) ? mesh.Indices.Length : mesh.VertexCount;

    private static Mesh Upload(PMesh mesh, bool dynamic)
    {
        var count = ExpandedCount(mesh);
        var gpu = default(Mesh);
        gpu.VertexCount = count;
        gpu.TriangleCount = mesh.TriangleCount;
        gpu.Vertices = (float*)Raylib.MemAlloc((uint)(count * 12));
        gpu.Normals = (float*)Raylib.MemAlloc((uint)(count * 12));
        if (!NeedsExpansion(mesh))
        {
            gpu.Indices = (ushort*)Raylib.MemAlloc((uint)(mesh.Indices.Length * 2));
            for (var i = 0; i < mesh.Indices.Length; i++)
            {
                gpu.Indices[i] = (ushort)mesh.Indices[i];
            }
        }

        Fill(ref gpu, mesh);
        Raylib.UploadMesh(ref gpu, dynamic);
        return gpu;
    }

    private static void Fill(ref Mesh gpu, PMesh mesh)
    {
        var v = mesh.Vertices;
        var n = mesh.Normals;
        if (NeedsExpansion(mesh))
        {
            var ix = mesh.Indices;
            for (var i = 0; i < ix.Length; i++)
            {
                Put(gpu.Vertices, i, v[ix[i]]);
                Put(gpu.Normals, i, n[ix[i]]);
            }

            return;
        }

        for (var i = 0; i < v.Length; i++)
        {
            Put(gpu.Vertices, i, v[i]);
            Put(gpu.Normals, i, n[i]);
        }
    }

    private static void Put(float* target, int index, System.Numerics.Vector3 value)
    {
        target[index * 3] = value.X;
        target[index * 3 + 1] = value.Y;
        target[index * 3 + 2] = value.Z;
    }

    protected override void Release(Entry entry) => Raylib.UnloadMesh(entry.Gpu);

    public void Dispose() => Clear();

    internal sealed class Entry : GpuCopy
    {
        public Mesh Gpu;
        public int Version;
        public bool Dynamic;
        public bool Expanded;
    }
}
