/*
 * Starts the gallery scene or registers the car models on a headless host, then checks what the
 * scene and the loaded template hold. Every test makes its own host fixture and disposes it at the
 * end. The gallery test lets two seconds of run time pass before it reads the scene roots, because
 * it also looks for cars that sank. The two layer tests load the same template and differ in
 * whether layer 9 has been named before the models are registered.
 */
using Content.Cars;

using Engine;
using Engine.Hosting;
using Engine.Scenes;

namespace Content.Tests.Cars;

public sealed class CarGalleryTests
{
    private static HostFixture NewHost() => new(label: "gallery");

    [Fact]
    public void GalleryShowsEveryCarUnderASunAndACamera()
    {
        using var test = NewHost();
        var host = test.Host;
        GameContent.Install(host);
        host.Start(CarGallery.SceneName);
        // Long enough for a car without a floor under it to have fallen out of the picture.
        host.RunFor(TimeSpan.FromSeconds(2));

        var roots = SceneManager.GetActiveScene().GetRootGameObjects();
        var cars = roots.Where(r => r.GetComponent<CarModelInfo>() is not null).ToList();
        // The sequences are compared in order, so the cars must stand among the scene roots in
        // catalogue order, with none missing or doubled.
        Assert.Equal(CarCatalog.TypeNames, cars.Select(c => c.name));
        Assert.All(cars, c => Assert.False(c.IsTemplate));
        Assert.NotNull(Camera.main);
        Assert.Contains(roots, r => r.GetComponent<Light>() is { type: LightType.Directional });

        // Parked apart: no two cars' boxes overlap.
        var boxes = cars.Select(c =>
        {
            var info = c.GetComponent<CarModelInfo>()!;
            return new Bounds(c.transform.TransformPoint(info.RendererBoundsCenter), info.RendererBoundsSize);
        }).ToList();
        for (int i = 0; i < boxes.Count; i++)
            for (int j = i + 1; j < boxes.Count; j++)
            {
                var a = boxes[i]; var b = boxes[j];
                // Height is left out, so one car above another would still count as an overlap.
                // The comparisons are strict, so boxes that merely touch pass.
                bool overlap = a.min.X < b.max.X && b.min.X < a.max.X && a.min.Z < b.max.Z && b.min.Z < a.max.Z;
                Assert.False(overlap, $"{cars[i].name} overlaps {cars[j].name}");
            }
        // Every car is in front of the camera.
        var cam = Camera.main!;
        foreach (var c in cars)
        {
            var vp = cam.WorldToViewportPoint(c.transform.position);
            // Z is the distance ahead of the camera, and X and Y run from 0 to 1 across the
            // picture. Just the car's root point is tested, not its whole box.
            Assert.True(vp.Z > 0 && vp.X is > 0 and < 1 && vp.Y is > 0 and < 1, $"{c.name} is outside the view ({vp})");
            Assert.True(c.transform.position.Y > -0.2f, $"{c.name} sank to {c.transform.position.Y:0.00}");
        }
        Assert.DoesNotContain(host.Log, l => l.Type is LogType.Error or LogType.Exception);
    }

    [Fact]
    public void ModelsGoOnTheVehicleLayerWhenTheRunNamesIt()
    {
        using var test = NewHost();
        var host = test.Host;
        host.MakeCurrent();
        // The name has to exist before Register runs, since the layer is expected on the finished
        // template.
        LayerMask.SetLayerName(9, "Vehicle");
        CarModels.Register(host);
        var car = Resources.Load<GameObject>(CarModels.TemplatePath("CityHatch"))!;
        Assert.Equal("Vehicle", car.GetComponent<CarModelInfo>()!.LayerName);
        Assert.All(car.GetComponentsInChildren<Transform>(true), t => Assert.Equal(9, t.gameObject.layer));
    }

    [Fact]
    public void WithoutAVehicleLayerModelsStayOnDefault()
    {
        using var test = NewHost();
        var host = test.Host;
        CarModels.Register(host);
        host.MakeCurrent();
        var car = Resources.Load<GameObject>(CarModels.TemplatePath("CityHatch"))!;
        Assert.Equal("Default", car.GetComponent<CarModelInfo>()!.LayerName);
        Assert.All(car.GetComponentsInChildren<Transform>(true), t => Assert.Equal(0, t.gameObject.layer));
    }
}
