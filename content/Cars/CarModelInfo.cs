using Engine;

namespace Content.Cars;

/// <summary>
/// What the car builder made, for the code that turns a car model into a driven car: sizes, the named parts and
/// their hinges, panes, lamps, wheels, collider places and a suggested mass. It sits on the car's root object and
/// changes nothing by itself.
/// </summary>
public sealed class CarModelInfo : Component
{
    /// <summary>The car type's name (the vehicle name of the template).</summary>
    public string CarTypeName = "";
    public CarBodyStyle Style;

    public float Length;
    public float Width;
    public float Height;
    public float WheelBase;
    public float Track;
    public float WheelRadius;
    public float WheelWidth;
    public float RideHeight;
    /// <summary>Suggested suspension travel of the wheel colliders (m).</summary>
    public float SuspensionDistance;
    /// <summary>Suggested rigid-body mass (kg).</summary>
    public float Mass;

    /// <summary>Layer every object of the model was put on; "Vehicle" when the run names one so, else "Default".</summary>
    public string LayerName = "Default";

    public Transform? Body;
    public Transform? CenterOfMass;
    public Transform? FirstPersonCameraPos;

    /// <summary>The main box first (lower body over the whole length), then the cabin or cargo boxes.</summary>
    public List<CarColliderBox> ColliderBoxes = new();
    public List<CarWheelInfo> Wheels = new();
    public List<CarPanelInfo> Panels = new();
    public List<CarGlassInfo> Glass = new();
    public List<CarLampInfo> Lamps = new();
    /// <summary>Objects whose meshes must not be dented (wheels, spare wheel): their descendants are left alone.</summary>
    public List<Transform> DeformIgnoreRoots = new();

    /// <summary>The paint that a paint job recolours (shared by every model of the type).</summary>
    public Material? PaintMaterial;
    /// <summary>Sheet-metal materials: vertices drawn with these may bend randomly when dented.</summary>
    public List<Material> BendableMaterials = new();
    public Material? GlassMaterial;
    /// <summary>Cracked look of a pane after a hit.</summary>
    public Material? BrokenGlassMaterial;

    /// <summary>Box around all renderers in the car's own axes: what the vehicle measures for its AI detection box.</summary>
    public Vector3 RendererBoundsCenter;
    public Vector3 RendererBoundsSize;

    public CarColliderBox? MainCollider => ColliderBoxes.Count > 0 ? ColliderBoxes[0] : null;

    public CarWheelInfo? Wheel(string name) => Wheels.FirstOrDefault(w => w.Wheel is { } t && t.gameObject.name == name);

    public CarPanelInfo? Panel(string name) => Panels.FirstOrDefault(p => p.Name == name);
}
