/*
 * Builds each particle's quad on the CPU from the camera's right and up axes and queues it in
 * rlgl's batch. Load needs an open window and must run before Draw; Unload frees the texture Load
 * made. Draw leaves blending, depth writes and culling as it finds them: SceneRenderer turns the
 * last two off around the call and flushes the batch afterwards.
 */
using System.Numerics;
using Platform.Particles;
using Raylib_cs;

namespace Desktop.Drawing;

/// <summary>Draws particles as camera-facing quads through Raylib's batch: soft dots for puffs, spinning squares for confetti.</summary>
internal sealed class ParticleDrawer
{
    private Texture2D _softDot;

    public void Load()
    {
        var image = Raylib.GenImageGradientRadial(64, 64, 0.15f, new Color(255, 255, 255, 255), new Color(255, 255, 255, 0));
        _softDot = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.SetTextureFilter(_softDot, TextureFilter.Bilinear);
    }

    public void Unload() => Raylib.UnloadTexture(_softDot);

    public void Draw(IReadOnlyList<ParticleSystem> systems, Quaternion cameraRotation)
    {
        var right = Vector3.Transform(Vector3.UnitX, cameraRotation);
        var up = Vector3.Transform(Vector3.UnitY, cameraRotation);
        for (var s = 0; s < systems.Count; s++)
        {
            var system = systems[s];
            var count = system.ParticleCount;
            if (count == 0)
            {
                continue;
            }

            var square = system.Look == ParticleLook.Square;
            // The default texture is plain white, so a square shows just its vertex colour.
            Rlgl.SetTexture(square ? Rlgl.GetTextureIdDefault() : _softDot.Id);
            Rlgl.Begin(DrawMode.Quads);
            for (var i = 0; i < count; i++)
            {
                ref readonly var p = ref system.GetParticle(i);
                system.Appearance(p, out var color, out var size);
                var position = system.WorldPosition(p);
                var half = size * 0.5f;
                Vector3 r, u;
                if (square)
                {
                    var angle = p.Rotation * MathF.PI / 180f;
                    var (sin, cos) = MathF.SinCos(angle);
                    // Turning both axes by one angle keeps them perpendicular: at 90 degrees r
                    // points along up and u along minus right. The flutter factor stays within
                    // 0.35 to 1, so the quad never collapses to a line.
                    r = (right * cos + up * sin) * half;
                    // Confetti flutters: the quad narrows as it turns about its own axis.
                    u = (up * cos - right * sin) * half * (0.35f + 0.65f * MathF.Abs(MathF.Sin(angle * 1.7f)));
                }
                else
                {
                    r = right * half;
                    u = up * half;
                }

                // Flushes a nearly full batch before the first corner, so no quad is split.
                Rlgl.CheckRenderBatchLimit(4);
                var c = SceneRenderer.ToRaylib(color);
                Rlgl.Color4ub(c.R, c.G, c.B, c.A);
                Vertex(position - r - u, 0f, 1f);
                Vertex(position + r - u, 1f, 1f);
                Vertex(position + r + u, 1f, 0f);
                Vertex(position - r + u, 0f, 0f);
            }

            Rlgl.End();
            Rlgl.SetTexture(0);
        }
    }

    private static void Vertex(Vector3 p, float u, float v)
    {
        // Vertex3f stores the current texture coordinate with the vertex, so this must come first.
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }
}
