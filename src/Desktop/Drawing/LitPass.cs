using System.Numerics;
using Raylib_cs;

namespace Desktop.Drawing;

/// <summary>
/// Draws uploaded meshes with the lit shader straight through rlgl. The program and its frame uniforms stay bound for
/// the whole pass; each draw sets its two matrices, its colour only when that changed, its vertex array only when
/// the mesh changed, and the cull side only when a mirrored object flips it. Raylib's <c>DrawMesh</c> instead binds
/// and unbinds the program, the textures and the vertex array and uploads every uniform for every mesh, and on the
/// software rasteriser each of those changes costs a state check. Begin after any batched drawing was flushed.
/// </summary>
internal sealed unsafe class LitPass
{
    private Shader _shader;
    private int _mvp;
    private int _model;
    private int _normal;
    private int _color;
    private Matrix4x4 _view;
    private Matrix4x4 _projection;
    private uint _lastColor;
    private bool _colorSet;
    private uint _lastVao;
    private bool _culledFront;

    /// <summary>Draw calls made since <see cref="Begin"/>.</summary>
    public int Calls { get; private set; }

    public void Load(Shader shader)
    {
        _shader = shader;
        _mvp = shader.Locs[(int)ShaderLocationIndex.MatrixMvp];
        _model = shader.Locs[(int)ShaderLocationIndex.MatrixModel];
        _normal = shader.Locs[(int)ShaderLocationIndex.MatrixNormal];
        _color = shader.Locs[(int)ShaderLocationIndex.ColorDiffuse];
    }

    /// <summary>Binds the program for draws seen through <paramref name="view"/> and <paramref name="projection"/>.</summary>
    public void Begin(in Matrix4x4 view, in Matrix4x4 projection)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableShader(_shader.Id);
        _view = view;
        _projection = projection;
        _colorSet = false;
        _lastVao = 0;
        _culledFront = false;
        Calls = 0;
    }

    public void Draw(in Mesh gpu, in Matrix4x4 world, Color color)
    {
        var key = (uint)(color.R | color.G << 8 | color.B << 16 | color.A << 24);
        if (!_colorSet || key != _lastColor)
        {
            var value = new Vector4(color.R, color.G, color.B, color.A) / 255f;
            Rlgl.SetUniform(_color, &value, (int)ShaderUniformDataType.Vec4, 1);
            _lastColor = key;
            _colorSet = true;
        }

        // A mirrored object turns its triangles inside out: cull the other side for it.
        var mirrored = world.GetDeterminant() < 0f;
        if (mirrored != _culledFront)
        {
            Rlgl.SetCullFace(mirrored ? 0 : 1);
            _culledFront = mirrored;
        }

        // Raylib's matrices are the transposes of ours; the normal matrix (inverse transpose) is then our inverse.
        // Model-view first and the projection after, in the order DrawMesh multiplies them, so both round alike.
        Rlgl.SetUniformMatrix(_mvp, Matrix4x4.Transpose(world * _view * _projection));
        Rlgl.SetUniformMatrix(_model, Matrix4x4.Transpose(world));
        if (_normal >= 0)
        {
            Rlgl.SetUniformMatrix(_normal, Matrix4x4.Invert(world, out var inverse) ? inverse : Matrix4x4.Identity);
        }

        if (gpu.VaoId != _lastVao)
        {
            Rlgl.EnableVertexArray(gpu.VaoId);
            _lastVao = gpu.VaoId;
        }

        if (gpu.Indices != null)
        {
            Rlgl.DrawVertexArrayElements(0, gpu.TriangleCount * 3, null);
        }
        else
        {
            Rlgl.DrawVertexArray(0, gpu.VertexCount);
        }

        Calls++;
    }

    public void End()
    {
        Rlgl.DisableVertexArray();
        Rlgl.DisableShader();
        if (_culledFront)
        {
            Rlgl.SetCullFace(1);
            _culledFront = false;
        }
    }
}
