using Content.Vehicles;
using Engine;
using Tarvo;

namespace Content.Levels;

/// <summary>Plain level geometry: materials, ground slabs with their surface, boxes (walls, kerbs, posts) and a sun and sky.</summary>
public static class LevelPieces
{
    public static Material Mat(string name, Color c, float smoothness = 0.2f, float metallic = 0f)
        => new(c) { name = name, smoothness = smoothness, metallic = metallic };

    /// <summary>A ground slab whose top face sits at <paramref name="top"/>, with the surface <paramref name="kind"/>.</summary>
    public static GameObject Slab(string name, Vector3 center, Vector3 size, Material m, GroundType kind, float top, Transform? parent = null)
    {
        var go = Box(name, new Vector3(center.X, top - size.Y / 2, center.Z), size, m, parent: parent);
        go.AddComponent<ObjectGroundEntity>().GroundType = kind;
        return go;
    }

    /// <summary>A box at <paramref name="pos"/> (its centre), turned by <paramref name="yaw"/> degrees, solid unless <paramref name="collide"/> is false.</summary>
    public static GameObject Box(string name, Vector3 pos, Vector3 size, Material m, bool collide = true, float yaw = 0f, Transform? parent = null)
    {
        var go = new GameObject(name);
        if (parent is not null) go.transform.SetParent(parent, false);
        go.transform.localPosition = pos;
        go.transform.localRotation = Mathf.Euler(0f, yaw, 0f);
        go.AddComponent<MeshFilter>().sharedMesh = PrimitiveMeshes.Box(size);
        go.AddComponent<MeshRenderer>().sharedMaterial = m;
        if (collide) go.AddComponent<BoxCollider>().size = size;
        return go;
    }

    /// <summary>A wall: a box on the obstacle layer, which the camera keeps out of.</summary>
    public static GameObject Wall(string name, Vector3 pos, Vector3 size, Material m, float yaw = 0f, Transform? parent = null)
    {
        var go = Box(name, pos, size, m, yaw: yaw, parent: parent);
        go.layer = GameLayers.Obstacle;
        return go;
    }

    /// <summary>A warm sun from the south-west, a blue sky with a pale horizon and a light haze.</summary>
    public static Light Sun(float fogDensity = 0.003f)
    {
        RenderSettings.skyColor = new Color(0.45f, 0.65f, 0.9f);
        RenderSettings.horizonColor = new Color(0.86f, 0.9f, 0.94f);
        RenderSettings.ambientLight = new Color(0.38f, 0.4f, 0.45f);
        RenderSettings.fog = fogDensity > 0f;
        RenderSettings.fogDensity = fogDensity;
        var sun = new GameObject("Sun");
        sun.transform.rotation = Mathf.Euler(50, -35, 0);
        var light = sun.AddComponent<Light>();
        light.type = LightType.Directional;
        light.intensity = 1.1f;
        light.color = new Color(1f, 0.96f, 0.88f);
        return light;
    }
}
