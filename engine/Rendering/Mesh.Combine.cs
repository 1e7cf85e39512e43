namespace Engine;

/// <summary>How many bits a mesh's triangle indices take: 16 (up to 65,535 vertices) or 32.</summary>
public enum IndexFormat { UInt16 = 0, UInt32 = 1 }

/// <summary>One mesh (or one of its submeshes) to combine, with the matrix that places it.</summary>
public struct CombineInstance
{
    public Mesh? mesh;
    public int subMeshIndex;
    public Matrix4x4 transform;
}

public sealed partial class Mesh
{
    public const int MaxVerticesUInt16 = 65535;

    private IndexFormat indexFormatValue = IndexFormat.UInt16;

    /// <summary>
    /// 16-bit by default. A mesh never loses vertices to its format: giving a 16-bit mesh more than 65,535 vertices
    /// widens it to 32 bits (with a warning). Narrowing a mesh that holds more is refused with an error.
    /// </summary>
    public IndexFormat indexFormat
    {
        get => indexFormatValue;
        set
        {
            if (value == IndexFormat.UInt16 && positions.Length > MaxVerticesUInt16)
            {
                Debug.LogError($"Mesh '{name}' has {positions.Length} vertices, more than 16-bit indices can reach; it keeps 32-bit indices.");
                return;
            }
            indexFormatValue = value;
        }
    }

    private void WidenIndicesFor(int vertexCount)
    {
        if (indexFormatValue != IndexFormat.UInt16 || vertexCount <= MaxVerticesUInt16) return;
        Debug.LogWarning($"Mesh '{name}' gets {vertexCount} vertices, more than 16-bit indices can reach; it now uses 32-bit indices.");
        indexFormatValue = IndexFormat.UInt32;
    }

    /// <summary>
    /// Replaces this mesh with the given ones joined: every vertex of each source mesh (placed by its matrix when
    /// <paramref name="useMatrices"/>; a mirroring matrix turns its triangles so they keep facing out) and the
    /// triangles of its chosen submesh, all in one submesh when <paramref name="mergeSubMeshes"/>, else one submesh
    /// per entry in order. Texture coordinates and colours are kept when any source has them (white and zero for
    /// those without); a source without normals gets smooth ones from its triangles. Entries without a mesh or with a submesh the mesh lacks are skipped with a warning.
    /// </summary>
    public void CombineMeshes(CombineInstance[] combine, bool mergeSubMeshes = true, bool useMatrices = true)
    {
        ArgumentNullException.ThrowIfNull(combine);
        var use = new List<CombineInstance>(combine.Length);
        foreach (var ci in combine)
        {
            if (ci.mesh is not { IsAlive: true } m) { Debug.LogWarning("CombineMeshes: an entry has no mesh; it is skipped."); continue; }
            if (ci.subMeshIndex < 0 || ci.subMeshIndex >= m.subMeshCount) { Debug.LogWarning($"CombineMeshes: mesh '{m.name}' has no submesh {ci.subMeshIndex}; it is skipped."); continue; }
            use.Add(ci);
        }
        int total = 0;
        bool anyUv = false, anyColor = false;
        foreach (var ci in use)
        {
            total += ci.mesh!.vertexCount;
            anyUv |= ci.mesh.uvArray.Length == ci.mesh.vertexCount && ci.mesh.vertexCount > 0;
            anyColor |= ci.mesh.colorArray.Length == ci.mesh.vertexCount && ci.mesh.vertexCount > 0;
        }
        var pos = new Vector3[total];
        var nrm = new Vector3[total];
        var uvs = anyUv ? new Vector2[total] : [];
        var cols = anyColor ? new Color[total] : [];
        var tris = new List<int[]>();
        var merged = new List<int>();
        int at = 0;
        foreach (var ci in use)
        {
            var m = ci.mesh!;
            int n = m.vertexCount;
            var matrix = useMatrices ? ci.transform : Matrix4x4.Identity;
            bool hasNormals = m.normalArray.Length == n;
            var normalMatrix = NormalMatrix(matrix);
            for (int i = 0; i < n; i++)
            {
                pos[at + i] = Vector3.Transform(m.positions[i], matrix);
                nrm[at + i] = hasNormals ? Mathf.Normalized(Vector3.TransformNormal(m.normalArray[i], normalMatrix)) : Vector3.Zero;
                if (anyUv) uvs[at + i] = m.uvArray.Length == n ? m.uvArray[i] : Vector2.Zero;
                if (anyColor) cols[at + i] = m.colorArray.Length == n ? m.colorArray[i] : Color.white;
            }
            bool flip = matrix.GetDeterminant() < 0;
            var src = m.submeshes[ci.subMeshIndex];
            var own = new int[src.Length - src.Length % 3];
            for (int t = 0; t + 2 < src.Length; t += 3)
            {
                own[t] = src[t] + at;
                own[t + 1] = (flip ? src[t + 2] : src[t + 1]) + at;
                own[t + 2] = (flip ? src[t + 1] : src[t + 2]) + at;
            }
            if (!hasNormals) SmoothNormals(pos, nrm, own, at, n);
            if (mergeSubMeshes) merged.AddRange(own); else tris.Add(own);
            at += n;
        }
        WidenIndicesFor(total);
        positions = pos;
        normalArray = nrm;
        uvArray = uvs;
        colorArray = cols;
        submeshes.Clear();
        if (mergeSubMeshes) submeshes.Add(merged.ToArray());
        else if (tris.Count == 0) submeshes.Add([]);
        else submeshes.AddRange(tris);
        RecalculateBounds();
        topologyVersion++;
        vertexVersion++;
    }

    /// <summary>Area-weighted normals of one source's vertices from its own triangles (placed already).</summary>
    private static void SmoothNormals(Vector3[] pos, Vector3[] nrm, int[] tris, int start, int count)
    {
        for (int t = 0; t + 2 < tris.Length; t += 3)
        {
            int a = tris[t], b = tris[t + 1], c = tris[t + 2];
            var f = Vector3.Cross(pos[b] - pos[a], pos[c] - pos[a]);
            nrm[a] += f; nrm[b] += f; nrm[c] += f;
        }
        for (int i = start; i < start + count; i++) nrm[i] = nrm[i].LengthSquared() > 0 ? Vector3.Normalize(nrm[i]) : Vector3.UnitY;
    }

    /// <summary>The inverse transpose of a placement, for normals (the placement itself when it cannot be inverted).</summary>
    private static Matrix4x4 NormalMatrix(Matrix4x4 m)
        => Matrix4x4.Invert(m, out var inv) ? Matrix4x4.Transpose(inv) : m;
}
