using Engine;

namespace Content.Kit;

public sealed partial class LevelBuilder
{
    /// <summary>
    /// Sets the sky, ambient light and fog of <paramref name="preset"/> and puts up its sun (a root object "Sun",
    /// a directional light that casts shadows unless told not to).
    /// </summary>
    public Light Sky(SkyPreset preset, bool shadows = true)
    {
        EnsureOpen();
        preset.Apply();
        var sun = new GameObject("Sun");
        sun.transform.rotation = preset.SunRotation;
        var light = sun.AddComponent<Light>();
        light.type = LightType.Directional;
        light.color = preset.SunColor;
        light.intensity = preset.SunIntensity;
        light.shadows = shadows;
        return light;
    }

    /// <summary>The scene's main camera (a root object tagged "MainCamera") at <paramref name="position"/>, looking at <paramref name="lookAt"/>.</summary>
    public Camera Camera(Vector3 position, Vector3 lookAt, float fieldOfView = 55f, float farClip = 1500f)
    {
        EnsureOpen();
        var go = new GameObject("Main Camera") { tag = "MainCamera" };
        var cam = go.AddComponent<Camera>();
        cam.fieldOfView = fieldOfView;
        cam.farClipPlane = farClip;
        go.transform.position = position;
        go.transform.LookAt(lookAt);
        return cam;
    }

    /// <summary>A start position tagged "Respawn" (the game controller collects them in build order), facing <paramref name="yaw"/> degrees.</summary>
    public GameObject Spawn(Vector3 position, float yaw = 0, string? name = null)
    {
        var go = Marker(name ?? $"Start{spawns++}", position, yaw);
        go.tag = "Respawn";
        return go;
    }

    private int spawns;

    /// <summary>
    /// A trigger volume of <paramref name="size"/> around <paramref name="center"/>, turned <paramref name="yaw"/>
    /// degrees, on the trigger layer: it reports what drives into it and stops nothing. Add the component that
    /// listens to it to the returned object.
    /// </summary>
    public GameObject Trigger(string name, Vector3 center, Vector3 size, float yaw = 0)
    {
        var go = Marker(name, center, yaw);
        go.layer = TriggerLayer;
        var box = go.AddComponent<BoxCollider>();
        box.size = size;
        box.isTrigger = true;
        return go;
    }
}
