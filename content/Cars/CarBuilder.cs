using Engine;

namespace Content.Cars;

/// <summary>
/// Builds a car model from a <see cref="CarDesign"/>: the lofted body shell, the detachable panels ("Hood", "Trunk",
/// "Bumper_Front", "Bumper_Rear", "Door_FL", "Door_FR", "Door_RL", "Door_RR"), wheels "FL", "FR", "RL", "RR" with
/// their views, panes, lamps, the centre-of-mass and camera markers and the collider places, all described on a
/// <see cref="CarModelInfo"/> on the root.
/// </summary>
/// <remarks>
/// The root stands on the ground (y = 0) midway between the axles, facing +Z. Every mesh that can be dented sits
/// on a direct child of the root without rotation or scale, so that distances measured in the car's own axes hold
/// for the dented vertices too.
/// </remarks>
public static partial class CarBuilder
{
    // Material slots of body-coloured meshes.
    private const int SlotPaint = 0, SlotTrim = 1, SlotChrome = 2, SlotLivery = 3, SlotInterior = 4, SlotLining = 5, SlotCount = 6;

    // Section coordinates of the parts that lie on a loft.
    private const float DoorS0 = 1.8f, DoorS1 = 3.0f, SideGlassS0 = 3.08f, SideGlassS1 = 3.9f;
    private const float ScreenS0 = 4.22f, HoodS0 = 3.4f, TailgateS0 = 3.95f;
    private const float PanelLift = 0.006f, PanelThickness = 0.03f, GlassLift = 0.012f;

    public static readonly string[] PanelNames = ["Hood", "Trunk", "Bumper_Front", "Bumper_Rear", "Door_FL", "Door_FR", "Door_RL", "Door_RR"];
    public static readonly string[] WheelNames = ["FL", "FR", "RL", "RR"];

    /// <summary>Builds the model as a scene object tree (a template when called while templates are being built).</summary>
    public static GameObject Build(CarDesign design, Material? paint = null)
    {
        Validate(design);
        var ctx = new Context(design, CarMaterials.Create(design, paint));
        ctx.Run();
        return ctx.Root;
    }

    private static void Validate(CarDesign s)
    {
        if (s.Length <= 1 || s.Width <= 0.5f || s.Height <= 0.5f) throw new ArgumentException($"Car '{s.Name}': length, width and height must be positive and car-sized.");
        if (s.WheelBase <= 0 || s.WheelBase >= s.Length) throw new ArgumentException($"Car '{s.Name}': the wheelbase must lie inside the length.");
        if (s.WheelRadius <= 0.1f || s.WheelRadius * 2 >= s.Height) throw new ArgumentException($"Car '{s.Name}': wheel radius out of range.");
        if (s.BonnetHeight >= s.Height || s.BeltHeight >= s.Height) throw new ArgumentException($"Car '{s.Name}': bonnet and belt must be below the roof.");
        if (s.RoofFrontZ <= s.RoofRearZ + 0.2f) throw new ArgumentException($"Car '{s.Name}': bonnet, windscreen, rear window and boot leave no roof.");
        if (s.Style is CarBodyStyle.Truck or CarBodyStyle.Hauler && (s.CabLength <= 1 || s.CabLength >= s.Length - 1)) throw new ArgumentException($"Car '{s.Name}': a cab length between 1 m and the length less 1 m is needed.");
    }

    /// <summary>
    /// One build. Its parts sit in files by concern: the body lofts and shell (<c>CarBuilder.Body.cs</c>), the layout
    /// of doors and the panes (<c>.Glass.cs</c>), the panels (<c>.Panels.cs</c>), the lamps (<c>.Lamps.cs</c>) and the
    /// wheels and markers (<c>.Wheels.cs</c>); the run, the model info and the shared helpers are here.
    /// </summary>
    private sealed partial class Context(CarDesign design, CarMaterials mats)
    {
        public GameObject Root = null!;
        private CarModelInfo info = null!;
        private BodyLoft main = null!;
        private BodyLoft? cargo;
        private readonly List<GlassPlan> glass = new();
        private readonly Dictionary<string, GameObject> panels = new();
        private readonly CarDesign s = design;
        private readonly CarMaterials m = mats;

        private bool HatchRear => !s.HasBootLid;
        private bool IsCommercial => s.Style is CarBodyStyle.Bus or CarBodyStyle.Truck or CarBodyStyle.Hauler;
        private float CabRearZ => s.Style is CarBodyStyle.Truck or CarBodyStyle.Hauler ? s.ZFront - s.CabLength : s.ZRear;

        public void Run()
        {
            Root = new GameObject(s.Name);
            info = Root.AddComponent<CarModelInfo>();
            FillInfo();
            main = MainLoft();
            if (s.Style == CarBodyStyle.Truck) cargo = CargoLoft();
            PlanGlass();
            BuildBody();
            BuildPanels();
            BuildGlass();
            BuildLamps();
            BuildWheels();
            BuildMarkers();
            Measure();
            ApplyLayer();
        }

        private void FillInfo()
        {
            info.CarTypeName = s.Name;
            info.Style = s.Style;
            info.Length = s.Length;
            info.Width = s.Width;
            info.Height = s.Style == CarBodyStyle.Truck ? MathF.Max(s.Height, s.CargoHeight) : s.Height;
            info.WheelBase = s.WheelBase;
            info.Track = s.Track;
            info.WheelRadius = s.WheelRadius;
            info.WheelWidth = s.WheelWidth;
            info.RideHeight = s.RideHeight;
            info.SuspensionDistance = Math.Clamp(s.WheelRadius * 0.5f, 0.12f, 0.3f);
            info.Mass = s.Mass;
            info.PaintMaterial = m.Paint;
            info.BendableMaterials.Add(m.Paint);
            if (s.Livery is not null) info.BendableMaterials.Add(m.Livery);
            info.GlassMaterial = m.Glass;
            info.BrokenGlassMaterial = m.BrokenGlass;
        }

        private void Measure()
        {
            var renderers = Root.GetComponentsInChildren<MeshRenderer>(true);
            if (renderers.Length == 0) return;
            var b = renderers[0].bounds;
            foreach (var r in renderers) b.Encapsulate(r.bounds);
            info.RendererBoundsCenter = b.center;
            info.RendererBoundsSize = b.size;
        }

        private void ApplyLayer()
        {
            int layer = LayerMask.NameToLayer("Vehicle");
            if (layer < 0) return;
            info.LayerName = "Vehicle";
            SetLayer(Root.transform, layer);
        }

        private static void SetLayer(Transform t, int layer)
        {
            t.gameObject.layer = layer;
            for (int i = 0; i < t.childCount; i++) SetLayer(t.GetChild(i), layer);
        }

        // ---------------------------------------------------------------- helpers

        private static GameObject Child(GameObject parent, string name, Vector3 localPosition)
        {
            var go = new GameObject(name);
            go.transform.SetParent(parent.transform, false);
            go.transform.localPosition = localPosition;
            return go;
        }

        /// <summary>Puts the mesh on the object, keeping only the material slots it uses.</summary>
        private static void AttachMesh(GameObject go, MeshData data, string meshName, bool dynamic, Material[] slotMaterials)
        {
            var used = new List<int>();
            for (int i = 0; i < data.Submeshes.Length; i++) if (data.Submeshes[i].Count > 0) used.Add(i);
            if (used.Count == 0) used.Add(0);
            var compact = new MeshData(used.Count);
            compact.Positions.AddRange(data.Positions);
            compact.Uvs.AddRange(data.Uvs);
            for (int k = 0; k < used.Count; k++) compact.Submeshes[k].AddRange(data.Submeshes[used[k]]);
            go.AddComponent<MeshFilter>().sharedMesh = compact.ToMesh(meshName, dynamic);
            go.AddComponent<MeshRenderer>().sharedMaterials = used.Select(i => slotMaterials[Math.Min(i, slotMaterials.Length - 1)]).ToArray();
        }

        private static MeshData RotateToZ(MeshData src)
        {
            var r = new MeshData(src.Submeshes.Length);
            for (int i = 0; i < src.VertexCount; i++) { var p = src.Positions[i]; r.AddVertex(new Vector3(p.Y, p.Z, p.X), src.Uvs[i]); }
            CopyTriangles(src, r);
            return r;
        }

        private static MeshData RotateToY(MeshData src)
        {
            var r = new MeshData(src.Submeshes.Length);
            for (int i = 0; i < src.VertexCount; i++) { var p = src.Positions[i]; r.AddVertex(new Vector3(p.Z, p.X, p.Y), src.Uvs[i]); }
            CopyTriangles(src, r);
            return r;
        }

        // (x, y, z) → (y, z, x) and (z, x, y) are rotations (cyclic), so the winding stays outward.
        private static void CopyTriangles(MeshData src, MeshData dst)
        {
            for (int k = 0; k < src.Submeshes.Length; k++) dst.Submeshes[k].AddRange(src.Submeshes[k]);
        }
    }
}
