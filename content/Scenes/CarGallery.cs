using Content.Cars;
using Content.Kit;
using Engine;
using Engine.Scenes;

namespace Content;

/// <summary>
/// Every car model parked in two rows of painted bays on an asphalt lot, under an afternoon sun, seen from the
/// front left; grass, trees and a few buildings round the lot out to the horizon.
/// </summary>
public static class CarGallery
{
    public const string SceneName = "CarGallery";
    public const int PerRow = 8;
    public const float Spacing = 4.2f;
    public const float RowGap = 14f;

    public static void Build(Scene scene)
    {
        var level = new LevelBuilder();
        level.Sky(SkyPreset.Afternoon);
        // The cars are real vehicles: they stand on their wheels on a solid floor.
        EngineObject.Instantiate(Resources.Load<GameObject>(Vehicles.VehicleContent.GroundDetectionPath)!).name = "GroundDetection";
        level.Ground(Surface.Grass);
        float halfWidth = PerRow * Spacing / 2 + 5;
        level.Slab("ParkingLot", new Vector3(0, 0, -RowGap / 2), new Vector2(halfWidth * 2, RowGap * 2 + 14), Surface.Asphalt);
        level.Sidewalk(new Vector3(-halfWidth - 3, 0, 14), new Vector3(halfWidth + 3, 0, 14), 3f);

        // Bays: a line behind each row and one between every two cars.
        for (int row = 0; row < 2; row++)
        {
            float z = -row * RowGap;
            level.Line(new Vector3(-PerRow * Spacing / 2, 0, z - 3.2f), new Vector3(PerRow * Spacing / 2, 0, z - 3.2f), 0.15f);
            for (int k = 0; k <= PerRow; k++)
            {
                float x = (k - PerRow / 2f) * Spacing;
                level.Line(new Vector3(x, 0, z - 3.2f), new Vector3(x, 0, z + 2.6f), 0.15f);
            }
        }

        // Round the lot: a row of trees behind it, a few buildings further off.
        level.TreeRow(new Vector3(-halfWidth - 6, 0, -RowGap - 14), new Vector3(halfWidth + 6, 0, -RowGap - 14), 9f);
        level.TreeRow(new Vector3(-halfWidth - 8, 0, 12), new Vector3(-halfWidth - 8, 0, -RowGap - 8), 10f);
        level.Building(null, new Vector3(-30, 0, -70), new Vector2(30, 14), 18, 0, BuildingStyle.Brick);
        level.Building(null, new Vector3(8, 0, -76), new Vector2(24, 18), 33, 0, BuildingStyle.Office);
        level.Building(null, new Vector3(42, 0, -66), new Vector2(21, 12), 12, -10, BuildingStyle.Plaster);
        level.Camera(new Vector3(-16f, 10f, 20f), new Vector3(0, 0.5f, -RowGap * 0.4f), 50f);
        level.Finish();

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
    }
}
