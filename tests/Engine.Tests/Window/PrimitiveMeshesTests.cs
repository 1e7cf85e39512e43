/*
 * Checks the generated box, plane, sphere and cylinder without a window: winding, normals, size
 * and refusal of bad arguments. `Make` turns a shape's name into a mesh, so that one theory covers
 * the four of them, and the geometry is read from the mesh's arrays alone.
 */
namespace Engine.Tests.Window;

public sealed class PrimitiveMeshesTests
{
    public static TheoryData<string> Shapes => new() { "box", "plane", "sphere", "cylinder" };

    private static Mesh Make(string shape) => shape switch
    {
        "box" => PrimitiveMeshes.Box(new Vector3(2, 1, 3)),
        "plane" => PrimitiveMeshes.Plane(4, 2, 3),
        "sphere" => PrimitiveMeshes.Sphere(1.5f, 8, 12),
        _ => PrimitiveMeshes.Cylinder(0.5f, 2f, 10),
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Triangles_face_outwards_and_agree_with_the_vertex_normals(string shape)
    {
        var m = Make(shape);
        var pos = m.vertices;
        var nrm = m.normals;
        var tris = m.triangles;
        Assert.Equal(pos.Length, nrm.Length);
        Assert.Equal(pos.Length, m.uv.Length);
        Assert.NotEmpty(tris);
        // Three indices make one triangle, so `i / 3` in the messages is the triangle's number.
        for (int i = 0; i < tris.Length; i += 3)
        {
            var (a, b, c) = (pos[tris[i]], pos[tris[i + 1]], pos[tris[i + 2]]);
            // The cross product follows the winding order and its length is twice the triangle's
            // area, so it gives both the front side and the test for a degenerate triangle.
            var front = Vector3.Cross(b - a, c - a);
            Assert.True(front.Length() > 1e-7f, $"{shape}: degenerate triangle {i / 3}");
            // The solids are convex and centred on the origin, so the triangle's centre doubles as
            // the direction away from the middle.
            var centre = (a + b + c) / 3;
            // The plane's "outside" is up; every other solid's is away from its middle.
            var outward = shape == "plane" ? Vector3.UnitY : centre;
            Assert.True(Vector3.Dot(front, outward) > 0, $"{shape}: triangle {i / 3} faces inwards");
            // The mean of the corner normals is compared, since smooth shapes have corner normals
            // that differ from the face. A dot product above 0.5 means less than 60 degrees apart.
            var avg = nrm[tris[i]] + nrm[tris[i + 1]] + nrm[tris[i + 2]];
            Assert.True(Vector3.Dot(Vector3.Normalize(front), Vector3.Normalize(avg)) > 0.5f, $"{shape}: triangle {i / 3} disagrees with its normals");
        }
    }

    [Fact]
    public void Bounds_match_the_requested_size()
    {
        Assert.Equal(new Vector3(2, 1, 3), PrimitiveMeshes.Box(new Vector3(2, 1, 3)).bounds.size);
        Assert.Equal(new Vector3(4, 0, 2), PrimitiveMeshes.Plane(4, 2).bounds.size);
        var s = PrimitiveMeshes.Sphere(1.5f).bounds.size;
        Assert.Equal(3f, s.Y, 3);
        Assert.Equal(2f, PrimitiveMeshes.Cylinder(0.5f, 2f).bounds.size.Y, 4);
    }

    [Theory]
    [InlineData("box0")]
    [InlineData("planeNaN")]
    [InlineData("sphere-1")]
    [InlineData("cylinder2sectors")]
    public void Bad_sizes_are_refused(string what)
    {
        Action make = what switch
        {
            "box0" => () => PrimitiveMeshes.Box(new Vector3(1, 0, 1)),
            "planeNaN" => () => PrimitiveMeshes.Plane(float.NaN, 1),
            "sphere-1" => () => PrimitiveMeshes.Sphere(-1),
            _ => () => PrimitiveMeshes.Cylinder(1, 1, 2),
        };
        // `ThrowsAny` also accepts types derived from `ArgumentOutOfRangeException`.
        Assert.ThrowsAny<ArgumentOutOfRangeException>(make);
    }
}
