/*
 * Checks the geometry of the built-in meshes and of meshes built from raw arrays. Make turns a
 * shape name into its mesh, so one theory can walk the triangles of all four shapes. The remaining
 * tests compare bounds, generated normals and index validation with values worked out by hand.
 */
using System.Numerics;
using Quillfern.Engine.Mathematics;
using Quillfern.Engine.Rendering;

namespace Quillfern.Engine.Tests.Rendering;

public class MeshTests
{
    public static TheoryData<string> Shapes => new() { "box", "sphere", "cylinder", "plane" };

    private static Mesh Make(string shape) => shape switch
    {
        "box" => Mesh.Box,
        "sphere" => Mesh.Sphere,
        "cylinder" => Mesh.Cylinder,
        _ => Mesh.Plane,
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Every_triangle_winds_with_its_normals_facing_out(string shape)
    {
        var m = Make(shape);
        var checkedFaces = 0;
        for (var i = 0; i < m.Indices.Length; i += 3)
        {
            var (a, b, c) = (m.Indices[i], m.Indices[i + 1], m.Indices[i + 2]);
            // The cross product follows the winding order, so it must point to the same side as
            // the summed vertex normals.
            var face = Vector3.Cross(m.Vertices[b] - m.Vertices[a], m.Vertices[c] - m.Vertices[a]);
            if (face.LengthSquared() < 1e-12f) continue; // the sphere's poles
            var normal = m.Normals[a] + m.Normals[b] + m.Normals[c];
            Assert.True(Vector3.Dot(face, normal) > 0, $"triangle {i / 3} of {shape} faces in");
            checkedFaces++;
        }
        // Without this the test would pass on a mesh whose triangles were all skipped.
        Assert.True(checkedFaces > 0);
    }

    [Fact]
    public void Standard_shapes_have_their_documented_size()
    {
        Assert.Equal(new Vector3(1, 1, 1), Mesh.Box.Bounds.Size);
        Assert.Equal(1f, Mesh.Sphere.Bounds.Size.X, 3);
        Assert.Equal(new Vector3(1, 2, 1), Mesh.Cylinder.Bounds.Size);
        Assert.Equal(new Vector3(10, 0, 10), Mesh.Plane.Bounds.Size);
    }

    [Fact]
    public void Meshes_from_data_get_normals_and_reject_bad_indices()
    {
        // Edges +Z and +X in this order cross to (0, 1, 0), hence the expected up normal.
        var v = new[] { new Vector3(0, 0, 0), new Vector3(0, 0, 1), new Vector3(1, 0, 0) };
        var m = Mesh.FromData(v, null, null, [0, 1, 2]);
        Assert.Equal(Vector3.UnitY, m.Normals[0]);
        // Index 3 is past the last of three vertices; below, two indices do not make a whole
        // triangle.
        Assert.Throws<ArgumentException>(() => Mesh.FromData(v, null, null, [0, 1, 3]));
        Assert.Throws<ArgumentException>(() => Mesh.FromData(v, null, null, [0, 1]));
    }

    [Fact]
    public void World_bounds_follow_rotation_and_scale()
    {
        // Applied left to right: the box becomes 2 wide in X, the quarter turn swings that width
        // onto Z, then it moves to x = 5. Half sizes are therefore 0.5 in X and 1 in Z.
        var m = Matrix4x4.CreateScale(2, 1, 1) * Matrix4x4.CreateRotationY(MathF.PI / 2) * Matrix4x4.CreateTranslation(5, 0, 0);
        var b = Mesh.Box.Bounds.Transformed(m);
        Assert.Equal(5f, b.Center.X, 4);
        Assert.Equal(0.5f, b.Extents.X, 4);
        Assert.Equal(1f, b.Extents.Z, 4);
    }
}
