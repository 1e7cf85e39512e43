using Content.Cars;

using Engine;
using Engine.Scenes;

namespace Content;

/// <summary>Every car model parked in two rows on a plain ground, under a sun, seen from the front left.</summary>
public static class CarGallery
{
    public const string SceneName = "CarGallery";
    public const int PerRow = 8;
    public const float Spacing = 4.2f;
    public const float RowGap = 14f;

    public static void Build(Scene scene)
    {
        var ground = new GameObject("Ground");
        var gm = new MeshData(1);
        gm.AddGrid(2, 2, (i, j) => new Vector3((j - 0.5f) * 120f, 0, (i - 0.5f) * 120f), (_, _) => 0, _ => Vector3.UnitY);
        ground.AddComponent<MeshFilter>().sharedMesh = gm.ToMesh("Ground", false);
        ground.AddComponent<MeshRenderer>().sharedMaterial = new Material(new Color(0.42f, 0.43f, 0.45f)) { name = "Ground", smoothness = 0.2f };
        // The cars are real vehicles: they stand on their wheels on a solid floor.
        var floor = new GameObject("Floor");
        floor.transform.position = new Vector3(0, -0.5f, 0);
        floor.AddComponent<BoxCollider>().size = new Vector3(120f, 1f, 120f);
        floor.AddComponent<Tarvo.ObjectGroundEntity>().GroundType = Tarvo.GroundType.Asphalt;
        EngineObject.Instantiate(Resources.Load<GameObject>(Vehicles.VehicleContent.GroundDetectionPath)!).name = "GroundDetection";

        var sun = new GameObject("Sun");
        var light = sun.AddComponent<Light>();
        light.type = LightType.Directional;
        light.intensity = 1.1f;
        light.shadows = true;
        sun.transform.rotation = Mathf.Euler(50, -30, 0);

        var names = CarCatalog.TypeNames;
        for (int i = 0; i < names.Length; i++)
        {
            int row = i / PerRow, col = i % PerRow;
            var pos = new Vector3((col - (PerRow - 1) * 0.5f) * Spacing, 0.1f, -row * RowGap);
            // Parked side by side, noses towards the camera; the camera stands off to the left to see their sides too.
            var rot = Quaternion.Identity;
            var template = Resources.Load<GameObject>(CarModels.TemplatePath(names[i]));
            var car = template is not null ? EngineObject.Instantiate(template, pos, rot) : CarBuilder.Build(CarCatalog.Get(names[i]));
            if (template is null) car.transform.SetPositionAndRotation(pos, rot);
            car.name = names[i];
        }

        var cam = new GameObject("Main Camera") { tag = "MainCamera" };
        var c = cam.AddComponent<Camera>();
        c.fieldOfView = 50f;
        c.farClipPlane = 400f;
        cam.transform.position = new Vector3(-16f, 10f, 20f);
        cam.transform.LookAt(new Vector3(0, 0.5f, -RowGap * 0.4f));
    }
}
