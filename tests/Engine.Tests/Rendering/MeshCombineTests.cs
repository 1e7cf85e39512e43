/*
 * Checks Mesh.CombineMeshes: placing each part by its matrix, merging submeshes or keeping them
 * apart, filling in attributes that some parts lack, and widening the indices when the vertices
 * outgrow 16 bits. Expected values come from the source meshes' own counts, so they hold whatever
 * the primitives' tessellation. Tests that expect log messages open a host first, because the
 * messages are read from its log.
 */
namespace Engine.Tests.Rendering;

public sealed class MeshCombineTests
{
    private static CombineInstance At(Mesh m, Matrix4x4 place, int sub = 0) => new() { mesh = m, subMeshIndex = sub, transform = place };

    [Fact]
    public void Meshes_are_joined_in_place_with_their_triangles_facing_out_also_under_a_mirror()
    {
        var box = PrimitiveMeshes.Box(Vector3.One);
        // Scaling applies before the translation, so the box is mirrored about its own centre and
        // then moved to Z = 5. A mirror reverses the winding, so its triangles need flipping to
        // keep facing out.
        var mirror = Matrix4x4.CreateScale(-1, 1, 1) * Matrix4x4.CreateTranslation(0, 0, 5);
        var joined = new Mesh();
        joined.CombineMeshes([At(box, Matrix4x4.CreateTranslation(3, 0, 0)), At(box, mirror)]);

        Assert.Equal(2 * box.vertexCount, joined.vertexCount);
        Assert.Equal(1, joined.subMeshCount);
        Assert.Equal(2 * box.triangles.Length, joined.triangles.Length);
        // The boxes together span X from -0.5 to 3.5 and Z from -0.5 to 5.5, whose middles are 1.5
        // and 2.5.
        Assert.Equal(new Vector3(1.5f, 0, 2.5f), joined.bounds.center);
        // Every triangle's front normal points away from its own box's centre, and agrees with its vertex normals.
        var v = joined.vertices; var n = joined.normals; var tri = joined.triangles;
        for (int i = 0; i < tri.Length; i += 3)
        {
            var face = Vector3.Cross(v[tri[i + 1]] - v[tri[i]], v[tri[i + 2]] - v[tri[i]]);
            // Parts are joined in the order given, so the first box's worth of indices belongs to
            // the box at X = 3.
            var centre = i < box.triangles.Length ? new Vector3(3, 0, 0) : new Vector3(0, 0, 5);
            var mid = (v[tri[i]] + v[tri[i + 1]] + v[tri[i + 2]]) / 3;
            Assert.True(Vector3.Dot(face, mid - centre) > 0, $"triangle {i / 3} faces inwards");
            Assert.True(Vector3.Dot(face, n[tri[i]]) > 0, $"triangle {i / 3} disagrees with its normals");
        }
    }

    [Fact]
    public void Separate_submeshes_and_partial_attributes_are_kept_apart()
    {
        using var f = HostFixture.InScene(_ => { });
        var coloured = PrimitiveMeshes.Box(Vector3.One);
        coloured.colors = Enumerable.Repeat(new Color(1, 0, 0), coloured.vertexCount).ToArray();
        var plain = new Mesh { vertices = [Vector3.Zero, Vector3.UnitX, Vector3.UnitZ], triangles = [0, 2, 1] };
        var joined = new Mesh();
        // The third entry names a submesh that plain lacks. It is skipped with a warning, which is
        // why two submeshes come out and not three.
        joined.CombineMeshes([At(coloured, Matrix4x4.Identity), At(plain, Matrix4x4.Identity), new CombineInstance { mesh = plain, subMeshIndex = 3 }], mergeSubMeshes: false);

        Assert.Equal(2, joined.subMeshCount);
        Assert.Equal(coloured.triangles.Length, joined.GetTriangles(0).Length);
        // The second part's indices 0, 2, 1 are shifted by the vertices placed before it, with
        // their order kept.
        Assert.Equal([coloured.vertexCount, coloured.vertexCount + 2, coloured.vertexCount + 1], joined.GetTriangles(1));
        // The mesh without colours gets white ones; the one without normals has them computed.
        Assert.Equal(new Color(1, 0, 0), joined.colors[0]);
        Assert.Equal(Color.white, joined.colors[^1]);
        Assert.Equal(joined.vertexCount, joined.normals.Length);
        Assert.True(MathF.Abs(joined.normals[^1].Length() - 1) < 1e-4f);
        Assert.Contains(f.Host.Log, l => l.Type == LogType.Warning && l.Message.Contains("has no submesh 3"));
    }

    [Fact]
    public void Above_sixteen_bit_reach_a_mesh_widens_its_indices_and_keeps_every_vertex()
    {
        // A host of its own: the warning and the error below are logged there, not into a test running beside.
        using var f = HostFixture.InScene(_ => { });
        var sphere = PrimitiveMeshes.Sphere(1, 40, 40);
        // One more than the whole copies that fit, so the total always passes 65535. With 1000
        // vertices a sphere it would be 65 + 1 = 66 copies and 66000 vertices.
        int copies = 65535 / sphere.vertexCount + 1;
        var joined = new Mesh();
        Assert.Equal(IndexFormat.UInt16, joined.indexFormat);
        joined.CombineMeshes(Enumerable.Range(0, copies).Select(i => At(sphere, Matrix4x4.CreateTranslation(3 * i, 0, 0))).ToArray());

        Assert.True(joined.vertexCount > 65535);
        Assert.Equal(copies * sphere.vertexCount, joined.vertexCount);
        Assert.Equal(IndexFormat.UInt32, joined.indexFormat);
        // An index cut to 16 bits would wrap round and never exceed 65535, so this shows the wide
        // values survive.
        Assert.True(joined.triangles.Max() > 65535);
        joined.indexFormat = IndexFormat.UInt16;   // refused: it would not reach the vertices
        Assert.Equal(IndexFormat.UInt32, joined.indexFormat);
        Assert.Contains(f.Host.Log, l => l.Type == LogType.Warning && l.Message.Contains("now uses 32-bit indices"));
        Assert.Contains(f.Host.Log, l => l.Type == LogType.Error && l.Message.Contains("keeps 32-bit indices"));
    }
}
