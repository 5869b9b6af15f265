/*
 * Checks that RopeTube builds a mesh around a simulated rope, hands it to the MeshRenderer on the
 * same object and rebuilds it as the rope moves. The rope hangs for 120 frames before it is
 * measured, then the anchor is shifted and the mesh version and bounds are read again.
 */
using System.Numerics;
using Platform.Rendering;
using Platform.Ropes;

namespace Platform.Tests.Ropes;

public class RopeTubeTests
{
    [Fact]
    public void The_tube_wraps_the_hanging_rope_at_its_radius_and_follows_it_when_the_anchor_moves()
    {
        using var host = TestEngines.Empty();
        var rig = new RopeRig(host, particles: 12, elementLength: 0.25f, anchorAt: new Vector3(1f, 5f, 0f));
        var renderer = rig.RopeObject.AddComponent<MeshRenderer>();
        var tube = rig.RopeObject.AddComponent<RopeTube>();
        host.RunFrames(120);

        var mesh = tube.Mesh!;
        Assert.Same(mesh, renderer.Mesh);
        var top = rig.Rope.GetParticlePosition(0);
        var bottom = rig.Rope.GetParticlePosition(rig.Rope.ParticleCount - 1);
        // The first Sides vertices form the ring at the top particle. They are local to the rope
        // object, so they go to world space before being measured.
        var ring = mesh.Vertices.Take(tube.Sides).Select(v => rig.RopeObject.Transform.TransformPoint(v)).ToArray();
        Assert.All(ring, v => Assert.Equal(tube.Radius, Vector3.Distance(v, top), 3));
        Assert.True(renderer.Bounds.Contains(bottom));

        var version = mesh.Version;
        rig.Anchor.Transform.Position += new Vector3(2f, 0f, 0f);
        host.RunFrames(60);
        Assert.True(mesh.Version > version);
        Assert.True(renderer.Bounds.Contains(rig.Rope.GetParticlePosition(0)));
    }
}
