using System.Numerics;
using Curbside.Desktop.Rendering.Meshes;

namespace Curbside.Desktop.Tests.Rendering.Meshes;

/// <summary>Checks that hold for every mesh we build.</summary>
internal static class MeshAssert
{
    /// <summary>Every face of a convex solid points away from its centre, with unit normals.</summary>
    public static void FacesOutward(MeshData m, Vector3 centre)
    {
        Assert.True(m.VertexCount > 0, "the mesh is empty");
        Assert.Equal(0, m.VertexCount % 3);
        for (var i = 0; i < m.VertexCount; i += 3)
        {
            var n = m.Normals[i];
            Assert.InRange(n.Length(), 0.99f, 1.01f);
            var faceCentre = (m.Positions[i] + m.Positions[i + 1] + m.Positions[i + 2]) / 3;
            Assert.True(Vector3.Dot(n, faceCentre - centre) >= -1e-4f, $"triangle {i / 3} faces inward (normal {n}, at {faceCentre})");
            var winding = Vector3.Cross(m.Positions[i + 1] - m.Positions[i], m.Positions[i + 2] - m.Positions[i]);
            Assert.True(Vector3.Dot(winding, n) > 0, $"triangle {i / 3} is wound against its normal, so it would be culled");
        }
    }
}
