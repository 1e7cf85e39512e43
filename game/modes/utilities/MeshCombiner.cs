using Engine;

namespace Game.Utilities;

/// <summary>Merges the static meshes of many objects into one object per parent, one submesh per material.</summary>
public class MeshCombiner : Component
{
    /// <summary>
    /// Combines the mesh filters of <paramref name="objectsToCombine"/> and their active descendants that have a mesh
    /// renderer: their meshes are grouped by material (a renderer's material i takes its mesh's submesh i), each
    /// group joined in world space, and the groups made the submeshes of one mesh with 32-bit indices on a new object
    /// "(parent's name)(Combined)" under <paramref name="parent"/> at the world origin. The merged objects are
    /// switched off; objects without a renderer are left as they are. Returns the new object (null with nothing to merge).
    /// </summary>
    public GameObject? CombineMeshes(List<GameObject> objectsToCombine, GameObject parent)
    {
        ArgumentNullException.ThrowIfNull(objectsToCombine);
        ArgumentNullException.ThrowIfNull(parent);
        var filters = new List<MeshFilter>();
        foreach (var o in objectsToCombine)
            if (o) filters.AddRange(o.GetComponentsInChildren<MeshFilter>());
        Debug.Log($"Objects to combine: {objectsToCombine.Count}");

        var materials = new List<Material>();
        var groups = new List<List<CombineInstance>>();
        foreach (var filter in filters)
        {
            var renderer = filter.GetComponent<MeshRenderer>();
            if (renderer is null || !renderer) continue;
            Debug.Log("Processing mesh filter: " + filter.gameObject.name);
            var mesh = filter.sharedMesh;
            if (mesh is null || !mesh)
            {
                Debug.LogWarning($"Mesh filter of '{filter.gameObject.name}' has no mesh; it is left out.");
                continue;
            }
            var shared = renderer.sharedMaterials;
            for (int i = 0; i < shared.Length; i++)
            {
                if (i >= mesh.subMeshCount)
                {
                    Debug.LogWarning($"'{filter.gameObject.name}' has more materials than its mesh '{mesh.name}' has submeshes; material {i} is left out.");
                    continue;
                }
                int at = materials.FindIndex(m => ReferenceEquals(m, shared[i]));
                if (at < 0) { materials.Add(shared[i]); groups.Add(new()); at = materials.Count - 1; }
                groups[at].Add(new CombineInstance { mesh = mesh, subMeshIndex = i, transform = filter.transform.localToWorldMatrix });
            }
            filter.gameObject.SetActive(false);
        }
        if (groups.Count == 0)
        {
            Debug.LogWarning("Nothing to combine: no mesh filter with a renderer and a mesh.");
            return null;
        }

        var perMaterial = new CombineInstance[groups.Count];
        for (int g = 0; g < groups.Count; g++)
        {
            var m = new Mesh { name = materials[g].name + " (Combined)", indexFormat = IndexFormat.UInt32 };
            m.CombineMeshes(groups[g].ToArray(), mergeSubMeshes: true, useMatrices: true);
            perMaterial[g] = new CombineInstance { mesh = m, transform = Matrix4x4.Identity };
        }
        var final = new Mesh { name = parent.name + " (Combined)", indexFormat = IndexFormat.UInt32 };
        final.CombineMeshes(perMaterial, mergeSubMeshes: false, useMatrices: false);
        foreach (var ci in perMaterial) Destroy(ci.mesh);

        var combined = new GameObject(parent.name + "(Combined)");
        combined.transform.SetParent(parent.transform, worldPositionStays: true);
        combined.AddComponent<MeshFilter>().sharedMesh = final;
        combined.AddComponent<MeshRenderer>().sharedMaterials = materials.ToArray();
        combined.SetActive(true);
        Debug.Log("Mesh combination completed.");
        return combined;
    }
}
