namespace Engine;

/// <summary>
/// Triangle mesh with readable and writable vertices. Setting positions or normals bumps <see cref="vertexVersion"/>
/// (the presenter re-uploads only those buffers); changing the vertex count or triangles bumps
/// <see cref="topologyVersion"/> (full re-upload).
/// </summary>
public sealed partial class Mesh : EngineObject, ICloneableAsset
{
    private Vector3[] positions = [];
    private Vector3[] normalArray = [];
    private Vector2[] uvArray = [];
    private Color[] colorArray = [];
    private float[] slotArray = [];
    private readonly List<int[]> submeshes = [[]];
    private Bounds boundsValue;

    public Mesh() { name = "Mesh"; }

    public int vertexVersion { get; private set; }
    public int topologyVersion { get; private set; }
    public bool isDynamic { get; private set; }

    public void MarkDynamic() => isDynamic = true;

    public int vertexCount => positions.Length;

    /// <summary>A copy of the positions; assign to change them.</summary>
    public Vector3[] vertices
    {
        get => (Vector3[])positions.Clone();
        set => SetVertices(value);
    }

    public Vector3[] normals
    {
        get => (Vector3[])normalArray.Clone();
        set { normalArray = (Vector3[])value.Clone(); vertexVersion++; }
    }

    public Vector2[] uv
    {
        get => (Vector2[])uvArray.Clone();
        set { uvArray = (Vector2[])value.Clone(); topologyVersion++; }
    }

    public Color[] colors
    {
        get => (Color[])colorArray.Clone();
        set { colorArray = (Color[])value.Clone(); topologyVersion++; }
    }

    /// <summary>The triangles of every submesh, joined.</summary>
    public int[] triangles
    {
        get => submeshes.SelectMany(s => s).ToArray();
        set { submeshes.Clear(); submeshes.Add((int[])value.Clone()); Validate(submeshes[0]); topologyVersion++; }
    }

    /// <summary>Direct read access without copying (the presenter, physics and damage code use it).</summary>
    public ReadOnlySpan<Vector3> VertexSpan => positions;
    public ReadOnlySpan<Vector3> NormalSpan => normalArray;
    public ReadOnlySpan<Vector2> UvSpan => uvArray;
    public ReadOnlySpan<Color> ColorSpan => colorArray;

    /// <summary>
    /// Per vertex, which entry of a draw's material table the vertex takes its surface from (the presenter's joined
    /// batches); empty for ordinary meshes, drawn with one material per submesh.
    /// </summary>
    internal ReadOnlySpan<float> SlotSpan => slotArray;
    internal void SetSlots(float[] value) { slotArray = value; topologyVersion++; }

    /// <summary>
    /// Takes the arrays as the mesh's own vertices, without copying them (null: none of that kind): for the engine's
    /// mesh builders, which hand over arrays of exactly the vertex count that they made and never touch again.
    /// </summary>
    internal void AdoptVertices(Vector3[] vertices, Vector3[] normals, Vector2[]? uv = null, Color[]? colors = null, float[]? slots = null)
    {
        WidenIndicesFor(vertices.Length);
        positions = vertices;
        normalArray = normals;
        uvArray = uv ?? [];
        colorArray = colors ?? [];
        slotArray = slots ?? [];
        topologyVersion++;
        vertexVersion++;
    }

    /// <summary>Takes <paramref name="tris"/> as the triangles of <paramref name="submesh"/> without copying them (see <see cref="AdoptVertices"/>).</summary>
    internal void AdoptTriangles(int[] tris, int submesh)
    {
        while (submeshes.Count <= submesh) submeshes.Add([]);
        Validate(tris);
        submeshes[submesh] = tris;
        topologyVersion++;
    }

    public void SetVertices(ReadOnlySpan<Vector3> value)
    {
        WidenIndicesFor(value.Length);
        if (value.Length != positions.Length) { positions = value.ToArray(); topologyVersion++; }
        else value.CopyTo(positions);
        vertexVersion++;
    }

    public void SetVertices(Vector3[] value) => SetVertices((ReadOnlySpan<Vector3>)value);

    public void SetNormals(ReadOnlySpan<Vector3> value)
    {
        if (value.Length != normalArray.Length) normalArray = value.ToArray();
        else value.CopyTo(normalArray);
        vertexVersion++;
    }

    public int subMeshCount
    {
        get => submeshes.Count;
        set
        {
            while (submeshes.Count < value) submeshes.Add([]);
            while (submeshes.Count > Math.Max(1, value)) submeshes.RemoveAt(submeshes.Count - 1);
            topologyVersion++;
        }
    }

    public void SetTriangles(int[] tris, int submesh)
    {
        if (submesh < 0) throw new ArgumentOutOfRangeException(nameof(submesh));
        while (submeshes.Count <= submesh) submeshes.Add([]);
        Validate(tris);
        submeshes[submesh] = (int[])tris.Clone();
        topologyVersion++;
    }

    public int[] GetTriangles(int submesh) => (int[])submeshes[submesh].Clone();
    internal ReadOnlySpan<int> TriangleSpan(int submesh) => submeshes[submesh];

    private void Validate(int[] tris)
    {
        if (tris.Length % 3 != 0) throw new ArgumentException("Triangle index count must be a multiple of 3.", nameof(tris));
        foreach (var i in tris)
            if (i < 0 || i >= positions.Length) throw new ArgumentOutOfRangeException(nameof(tris), $"Triangle index {i} is outside the {positions.Length} vertices.");
    }

    public Bounds bounds { get => boundsValue; set => boundsValue = value; }

    public void RecalculateBounds()
    {
        if (positions.Length == 0) { boundsValue = default; return; }
        var min = positions[0]; var max = positions[0];
        foreach (var p in positions) { min = Vector3.Min(min, p); max = Vector3.Max(max, p); }
        boundsValue = new Bounds((min + max) * 0.5f, max - min);
    }

    /// <summary>Area-weighted smooth normals over shared vertices.</summary>
    public void RecalculateNormals()
    {
        var n = normalArray.Length == positions.Length ? normalArray : new Vector3[positions.Length];
        Array.Clear(n);
        foreach (var sm in submeshes)
            for (int i = 0; i + 2 < sm.Length; i += 3)
            {
                int a = sm[i], b = sm[i + 1], c = sm[i + 2];
                var fn = Vector3.Cross(positions[b] - positions[a], positions[c] - positions[a]);
                n[a] += fn; n[b] += fn; n[c] += fn;
            }
        for (int i = 0; i < n.Length; i++) n[i] = Mathf.Normalized(n[i]);
        normalArray = n;
        vertexVersion++;
    }

    public void Clear()
    {
        positions = []; normalArray = []; uvArray = []; colorArray = []; slotArray = [];
        submeshes.Clear(); submeshes.Add([]);
        topologyVersion++; vertexVersion++;
    }

    public EngineObject CloneAsset()
    {
        var m = new Mesh { name = name };
        m.positions = (Vector3[])positions.Clone();
        m.normalArray = (Vector3[])normalArray.Clone();
        m.uvArray = (Vector2[])uvArray.Clone();
        m.colorArray = (Color[])colorArray.Clone();
        m.slotArray = (float[])slotArray.Clone();
        m.submeshes.Clear();
        foreach (var s in submeshes) m.submeshes.Add((int[])s.Clone());
        m.boundsValue = boundsValue;
        m.isDynamic = isDynamic;
        m.indexFormatValue = indexFormatValue;
        return m;
    }
}
