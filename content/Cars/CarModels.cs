using Engine;
using Engine.Hosting;

namespace Content.Cars;

/// <summary>
/// Registers a car template for every car type under "Prefabs/Cars/&lt;type name&gt;", and each type's paint under
/// "Materials/Cars/&lt;type name&gt;/Body": the template's painted surfaces use that very material, so a paint job
/// written into it shows on every car of the type.
/// </summary>
public static class CarModels
{
    public const string TemplateFolder = "Prefabs/Cars/";
    public const string PaintFolder = "Materials/Cars/";

    /// <summary>The cracked-glass texture that every car type's broken panes share.</summary>
    public const string GlassCracksPath = "Textures/Cars/Glass Cracks";

    public static string TemplatePath(string typeName) => TemplateFolder + typeName;
    public static string PaintPath(string typeName) => PaintFolder + typeName + "/Body";

    public static void Register(EngineHost host)
    {
        // The cars' sounds and the mixer they play through come with them.
        Audio.GameMixers.Register(host);
        Audio.CarSounds.Register(host);
        host.Resources.RegisterAsset(GlassCracksPath, () => Damage.GlassCracks.Build());
        foreach (var name in CarCatalog.TypeNames)
        {
            var design = CarCatalog.Get(name);
            host.Resources.RegisterAsset(PaintPath(name), () => CarMaterials.CreatePaint(design));
            host.Resources.RegisterTemplate(TemplatePath(name), () =>
            {
                var car = CarBuilder.Build(design, Resources.Load<Material>(PaintPath(name)));
                var vehicle = CarPhysics.Assemble(car);
                Damage.CarDamageAssembler.Assemble(car);
                Vehicles.CarPresentationAssembler.Assemble(car);
                if (vehicle is Tarvo.CarController driven)
                {
                    Vehicles.TowHitch.Fit(driven);
                    Vehicles.CockpitDashboard.Fit(driven);
                }
                return car;
            });
        }
    }
}
