using Engine;
using Engine.Scenes;

namespace Content;

/// <summary>
/// A small lit scene that shows the renderer works: a ground plane with a grid, coloured boxes, a sphere and a
/// pillar under a low sun and a warm point light, a camera circling the middle and a label.
/// </summary>
public static class EngineShowcase
{
    public static void Build(Scene scene)
    {
        RenderSettings.skyColor = new Color(0.36f, 0.58f, 0.86f);
        RenderSettings.horizonColor = new Color(0.86f, 0.9f, 0.95f);
        RenderSettings.ambientLight = new Color(0.42f, 0.45f, 0.52f);
        RenderSettings.fog = true;
        RenderSettings.fogColor = new Color(0.86f, 0.9f, 0.95f);
        RenderSettings.fogDensity = 0.018f;
        RenderSettings.groundGrid = true;

        var ground = Solid("Ground", PrimitiveMeshes.Plane(400, 400, 20), new Material(new Color(0.45f, 0.55f, 0.42f)) { smoothness = 0.15f });
        ground.transform.position = new Vector3(0, -0.01f, 0);

        var box = PrimitiveMeshes.Box(Vector3.One);
        (Vector3 pos, Vector3 size, float yaw, Color color, float metal, float smooth)[] boxes =
        [
            (new(-3.2f, 0.75f, 0.5f), new(1.5f, 1.5f, 1.5f), 20f, new Color(0.86f, 0.22f, 0.2f), 0f, 0.55f),
            (new(0f, 0.5f, 2.6f), new(3f, 1f, 1.4f), -10f, new Color(0.2f, 0.45f, 0.9f), 0.6f, 0.8f),
            (new(3.4f, 1.1f, -0.4f), new(1.2f, 2.2f, 1.2f), 35f, new Color(0.95f, 0.75f, 0.2f), 0.1f, 0.4f),
            (new(1.2f, 0.35f, -2.8f), new(0.7f, 0.7f, 0.7f), 60f, new Color(0.3f, 0.8f, 0.45f), 0f, 0.3f),
            (new(-1.6f, 0.3f, -2.2f), new(1.8f, 0.6f, 0.9f), -25f, new Color(0.85f, 0.85f, 0.88f), 0.9f, 0.85f),
        ];
        int i = 0;
        foreach (var (pos, size, yaw, color, metal, smooth) in boxes)
        {
            var b = Solid($"Box {++i}", box, new Material(color) { metallic = metal, smoothness = smooth });
            b.transform.position = pos;
            b.transform.localScale = size;
            b.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * Mathf.Deg2Rad);
        }

        var ball = Solid("Ball", PrimitiveMeshes.Sphere(0.8f, 20, 32), new Material(new Color(0.9f, 0.35f, 0.75f)) { smoothness = 0.9f });
        ball.transform.position = new Vector3(-0.6f, 0.8f, -0.1f);
        var pillar = Solid("Pillar", PrimitiveMeshes.Cylinder(0.35f, 3f, 28), new Material(new Color(0.75f, 0.72f, 0.68f)) { smoothness = 0.2f });
        pillar.transform.position = new Vector3(4.6f, 1.5f, 3.4f);
        var lamp = Solid("Lamp", PrimitiveMeshes.Sphere(0.18f, 8, 12), new Material(new Color(1f, 0.8f, 0.5f)) { emissionColor = new Color(1f, 0.7f, 0.4f), unlit = true });
        lamp.transform.position = new Vector3(1.6f, 2.2f, 0.6f);

        var sun = new GameObject("Sun");
        var sunLight = sun.AddComponent<Light>();
        sunLight.type = LightType.Directional;
        sunLight.color = new Color(1f, 0.95f, 0.85f);
        sunLight.intensity = 0.9f;
        sun.transform.rotation = Quaternion.CreateFromYawPitchRoll(-35f * Mathf.Deg2Rad, 50f * Mathf.Deg2Rad, 0);

        var glow = new GameObject("Warm Light");
        var point = glow.AddComponent<Light>();
        point.type = LightType.Point;
        point.color = new Color(1f, 0.65f, 0.35f);
        point.intensity = 1.6f;
        point.range = 7f;
        glow.transform.position = lamp.transform.position;

        var cam = new GameObject("Main Camera") { tag = "MainCamera" };
        cam.AddComponent<Camera>().fieldOfView = 55f;
        var orbit = cam.AddComponent<OrbitCamera>();
        orbit.target = new Vector3(0, 0.8f, 0);
        orbit.radius = 11f;
        orbit.height = 4.5f;
        orbit.degreesPerSecond = 12f;
        orbit.Place();

        var label = new GameObject("Label").AddComponent<ScreenText>();
        label.text = "Engine showcase";
        label.position = new Vector2(20, 18);
        label.size = 28;
    }

    private static GameObject Solid(string name, Mesh mesh, Material material)
    {
        var go = new GameObject(name);
        go.AddComponent<MeshFilter>().sharedMesh = mesh;
        go.AddComponent<MeshRenderer>().sharedMaterial = material;
        return go;
    }

    /// <summary>Circles the camera around a point at a steady height, looking at it.</summary>
    public sealed class OrbitCamera : Component
    {
        public Vector3 target;
        public float radius = 10f;
        public float height = 4f;
        public float degreesPerSecond = 15f;
        public float angle = -20f;

        protected override void Update()
        {
            angle += degreesPerSecond * Time.deltaTime;
            Place();
        }

        public void Place()
        {
            float a = angle * Mathf.Deg2Rad;
            transform.position = target + new Vector3(MathF.Sin(a) * radius, height, -MathF.Cos(a) * radius);
            transform.LookAt(target);
        }
    }
}
