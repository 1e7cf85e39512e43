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
public static class CarBuilder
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

    private readonly record struct GlassPlan(string Name, LoftPatch Patch, string? Parent);

    private sealed class Context(CarDesign design, CarMaterials mats)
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

        // ---------------------------------------------------------------- lofts

        private BodyLoft MainLoft()
        {
            float zF = s.ZFront, zR = CabRearZ;
            float zWs = s.WindscreenBaseZ, zRF = s.RoofFrontZ, zRR = s.RoofRearZ;
            var top = new List<(float, float)>();
            float noseRun = MathF.Min(0.15f, s.BonnetLength * 0.3f);
            top.Add((zF, s.NoseHeight));
            if (s.BonnetLength > 0.2f)
            {
                top.Add((zF - noseRun, s.NoseHeight + (s.BonnetHeight - s.NoseHeight) * 0.75f));
                top.Add((zWs, s.BonnetHeight));
            }
            else top.Add((zWs, s.BonnetHeight));
            top.Add((zRF, s.Height));
            if (s.HasBootLid)
            {
                top.Add((zRR, s.Height - 0.01f));
                top.Add((s.BootStartZ, s.BootHeight));
                top.Add((zR + 0.08f, s.BootHeight - 0.02f));
                top.Add((zR, s.TailHeight));
            }
            else
            {
                top.Add((zRR, s.Height - 0.01f));
                top.Add((zR, s.TailHeight));
            }
            bool boxy = s.Style is CarBodyStyle.Jeep or CarBodyStyle.BoxVan or CarBodyStyle.Bus or CarBodyStyle.Truck;
            float wedge = boxy || IsCommercial ? 0f : 0.03f;
            float rise = IsCommercial ? 0.1f : 0.12f;
            var arches = new List<BodyLoft.WheelArch>();
            foreach (float axle in new[] { s.FrontAxleZ, s.RearAxleZ })
                if (axle - s.ArchRadius > zR + 0.1f && axle + s.ArchRadius < zF - 0.1f)
                    arches.Add(new(axle, s.WheelRadius, s.ArchRadius));
            return new BodyLoft
            {
                ZFront = zF,
                ZRear = zR,
                Top = new Profile(s.Smoothing, top.ToArray()),
                Belt = new Profile(0.1f, (zF, s.BeltHeight - wedge), (zR, s.BeltHeight + wedge)),
                Bottom = new Profile(0.1f, (zF, s.RideHeight + rise), (zF - 0.4f, s.RideHeight), (zR + 0.4f, s.RideHeight), (zR, s.RideHeight + rise)),
                HalfWidth = Profile.Constant(s.HalfWidth),
                RoofHalfWidth = Profile.Constant(s.HalfWidth - s.RoofInset),
                TopRadius = s.TopRadius,
                BottomRadius = s.BottomRadius,
                PlanCorner = s.PlanCorner,
                Crown = s.Crown,
                ShoulderInset = boxy ? 0.01f : 0.03f,
                SideBulge = boxy ? 0.004f : 0.015f,
                Arches = arches,
                SegmentCells = Cells(s.BeltHeight - s.RideHeight, s.Height - s.BeltHeight, s.HalfWidth - s.RoofInset),
                Stations = Math.Clamp((int)(s.Length / 0.085f), 48, 140),
            };
        }

        private BodyLoft CargoLoft()
        {
            float zF = s.ZFront - s.CabLength - 0.12f, zR = s.ZRear;
            float floor = MathF.Max(s.RideHeight + 0.5f, 2 * s.WheelRadius + 0.08f);
            return new BodyLoft
            {
                ZFront = zF,
                ZRear = zR,
                Top = new Profile(0.03f, (zF, s.CargoHeight), (zR + 0.07f, s.CargoHeight), (zR, floor + 0.18f)),
                Belt = Profile.Constant(s.CargoHeight - 0.12f),
                Bottom = Profile.Constant(floor),
                HalfWidth = Profile.Constant(s.HalfWidth + 0.02f),
                RoofHalfWidth = Profile.Constant(s.HalfWidth),
                TopRadius = 0.06f,
                BottomRadius = 0.04f,
                PlanCorner = 0.06f,
                Crown = 0f,
                ShoulderInset = 0.01f,
                SideBulge = 0f,
                SegmentCells = Cells(s.CargoHeight - floor, 0.1f, s.HalfWidth),
                Stations = Math.Clamp((int)((zF - zR) / 0.1f), 30, 80),
            };
        }

        /// <summary>Cells per section segment, so that no cell of the side or roof is much over 10 cm across.</summary>
        private static int[] Cells(float lowerSide, float upperSide, float roofHalf)
            => [3, 3, Math.Max(6, (int)MathF.Round(lowerSide / 0.09f)), Math.Max(7, (int)MathF.Round(upperSide / 0.1f)), 4, Math.Max(5, (int)MathF.Round(roofHalf / 0.12f))];

        /// <summary>The z where the loft's top line falls to <paramref name="y"/> between two stations (bisection).</summary>
        private static float ZAtTop(BodyLoft loft, float y, float zLow, float zHigh)
        {
            float a = zLow, b = zHigh;
            bool rising = loft.Top.At(b) > loft.Top.At(a);
            for (int i = 0; i < 30; i++)
            {
                float mid = (a + b) * 0.5f;
                bool above = loft.Top.At(mid) > y;
                if (above == rising) b = mid; else a = mid;
            }
            return (a + b) * 0.5f;
        }

        // ---------------------------------------------------------------- layout of doors and panes

        private (float z0, float z1)[] DoorSpans()
        {
            // Front edge first (the hinge), rear edge second.
            float zDF = MathF.Min(s.WindscreenBaseZ - 0.03f, s.FrontAxleZ - s.ArchRadius - 0.03f);
            switch (s.Style)
            {
                case CarBodyStyle.Bus:
                    return [];
                case CarBodyStyle.Truck:
                {
                    float front = s.WindscreenBaseZ - 0.12f, rear = s.ZFront - s.CabLength + 0.22f;
                    return [(front, rear), (front, rear)];
                }
                case CarBodyStyle.Hauler:
                {
                    float front = s.WindscreenBaseZ - 0.08f, rear = front - 1.15f;
                    return [(front, rear), (rear - 0.08f, CabRearZ + 0.18f)];
                }
                case CarBodyStyle.Van or CarBodyStyle.BoxVan:
                {
                    float b = zDF - 1.0f;
                    return [(zDF, b + 0.025f), (b - 0.025f, b - 1.3f)];
                }
            }
            float zDR = MathF.Max(s.RearAxleZ + s.ArchRadius * 0.35f, s.RoofRearZ + (HatchRear ? 0.05f : 0.15f));
            float span = zDF - zDR;
            if (s.MiddleSection > 0)
            {
                float each = (span - s.MiddleSection) * 0.5f;
                return [(zDF, zDF - each), (zDR + each, zDR)];
            }
            float zB = zDF - span * (s.Doors == 4 ? 0.5f : 0.62f);
            return [(zDF, zB + 0.025f), (zB - 0.025f, zDR)];
        }

        private void PlanGlass()
        {
            float zWs = s.WindscreenBaseZ, zRF = s.RoofFrontZ, zRR = s.RoofRearZ;
            glass.Add(new("Glass_Front", new LoftPatch(main, zRF + 0.04f, zWs - 0.03f, LoftSide.Across, ScreenS0, 6), null));

            // Rear window: on the body above a boot lid, else in the upper part of the tailgate.
            if (s.HasBootLid)
                glass.Add(new("Glass_Rear", new LoftPatch(main, zRR - 0.04f, s.BootStartZ + 0.04f, LoftSide.Across, ScreenS0, 6), null));
            else if (s.Style is not (CarBodyStyle.Truck or CarBodyStyle.Hauler))
            {
                float tail = s.TailHeight, h = s.Height;
                float zLow = ZAtTop(main, tail + (h - tail) * 0.42f, s.ZRear, zRR);
                float zHigh = ZAtTop(main, h - 0.06f, s.ZRear, zRR);
                glass.Add(new("Glass_Rear", new LoftPatch(main, zHigh, zLow, LoftSide.Across, 4.15f, 6), "Trunk"));
            }

            var doors = DoorSpans();
            if (s.Style == CarBodyStyle.Bus) { PlanBusGlass(); return; }
            if (s.Style == CarBodyStyle.Truck)
            {
                foreach (var (side, n) in new[] { (LoftSide.Left, "FL"), (LoftSide.Right, "FR") })
                    glass.Add(new("Glass_" + n, new LoftPatch(main, doors[0].z0 - 0.06f, doors[0].z1 + 0.1f, side, SideGlassS0, SideGlassS1), "Door_" + n));
                return;
            }
            if (s.Style == CarBodyStyle.Hauler)
            {
                foreach (var (side, n) in new[] { (LoftSide.Left, "FL"), (LoftSide.Right, "FR") })
                    glass.Add(new("Glass_" + n, new LoftPatch(main, doors[0].z0 - 0.06f, doors[0].z1 + 0.08f, side, SideGlassS0, SideGlassS1), "Door_" + n));
                // A small sleeper window on each side.
                foreach (var (side, n) in new[] { (LoftSide.Left, "L1"), (LoftSide.Right, "R1") })
                    glass.Add(new("Glass_" + n, new LoftPatch(main, doors[1].z0 - 0.25f, doors[1].z0 - 0.6f, side, 3.3f, 3.75f), null));
                return;
            }

            bool vanCargo = s.Style == CarBodyStyle.Van;
            foreach (var (side, l) in new[] { (LoftSide.Left, "L"), (LoftSide.Right, "R") })
            {
                glass.Add(new("Glass_F" + l, new LoftPatch(main, doors[0].z0 - 0.05f, doors[0].z1 + 0.05f, side, SideGlassS0, SideGlassS1), "Door_F" + l));
                if (!vanCargo)
                    glass.Add(new("Glass_R" + l, new LoftPatch(main, doors[1].z0 - 0.05f, doors[1].z1 + 0.05f, side, SideGlassS0, SideGlassS1), "Door_R" + l));
                // Fixed panes: the limousine's middle section, and quarter windows behind the rear doors.
                if (s.MiddleSection > 0)
                    glass.Add(new("Glass_" + l + "1", new LoftPatch(main, doors[0].z1 - 0.08f, doors[1].z0 + 0.08f, side, SideGlassS0, SideGlassS1), null));
                float quarterEnd = s.HasBootLid ? s.RoofRearZ + 0.05f : s.RoofRearZ + 0.12f;
                if (!vanCargo && s.Style is CarBodyStyle.BoxVan or CarBodyStyle.OffRoader or CarBodyStyle.Jeep or CarBodyStyle.Hatch && doors[1].z1 - 0.07f - quarterEnd > 0.2f)
                    glass.Add(new("Glass_" + l + "2", new LoftPatch(main, doors[1].z1 - 0.07f, quarterEnd, side, SideGlassS0, SideGlassS1 - 0.05f), null));
            }
        }

        private (float z0, float z1) BusFrontDoor => (s.ZFront - 0.3f, s.ZFront - 1.5f);
        private (float z0, float z1) BusMiddleDoor => (s.RearAxleZ + s.ArchRadius + 1.7f, s.RearAxleZ + s.ArchRadius + 0.35f);

        private void PlanBusGlass()
        {
            glass.Add(new("Glass_FR", new LoftPatch(main, BusFrontDoor.z0 - 0.06f, BusFrontDoor.z1 + 0.06f, LoftSide.Right, SideGlassS0 - 0.45f, SideGlassS1), "Door_FR"));
            glass.Add(new("Glass_RR", new LoftPatch(main, BusMiddleDoor.z0 - 0.06f, BusMiddleDoor.z1 + 0.06f, LoftSide.Right, SideGlassS0 - 0.45f, SideGlassS1), "Door_RR"));
            float start = s.RoofFrontZ - 0.1f, end = s.RoofRearZ + 0.25f;
            const float bay = 1.25f, pillar = 0.1f;
            foreach (var (side, l) in new[] { (LoftSide.Left, "L"), (LoftSide.Right, "R") })
            {
                int n = 1;
                for (float z = start; z - bay > end - 0.3f; z -= bay)
                {
                    float z0 = z, z1 = MathF.Max(end, z - bay + pillar);
                    if (z0 - z1 < 0.4f) break;
                    if (side == LoftSide.Right && (Overlaps(z0, z1, BusFrontDoor) || Overlaps(z0, z1, BusMiddleDoor))) continue;
                    glass.Add(new($"Glass_{l}{n++}", new LoftPatch(main, z0, z1, side, SideGlassS0, SideGlassS1), null));
                }
            }
        }

        private static bool Overlaps(float a0, float a1, (float z0, float z1) door)
            => MathF.Min(a0, a1) < MathF.Max(door.z0, door.z1) + 0.05f && MathF.Max(a0, a1) > MathF.Min(door.z0, door.z1) - 0.05f;

        // ---------------------------------------------------------------- body shell

        private void BuildBody()
        {
            var mesh = new MeshData(SlotCount);
            bool chromeGrille = s.ChromeGrille || s.ChromeBumpers;
            float grilleHalf = s.HalfWidth * (s.Style is CarBodyStyle.Hauler or CarBodyStyle.Truck ? 0.62f : 0.38f);
            var front = main.SectionAt(main.ZFront);
            float bumperTopF = front.Y0 + s.BumperHeight;

            main.Build(mesh, (z, side, sc) => BodySlot(main, z, side, sc, SlotPaint), (p, isFront) =>
            {
                if (isFront && MathF.Abs(p.X) < grilleHalf && p.Y > bumperTopF - 0.02f && p.Y < front.YTop - 0.04f)
                    return chromeGrille ? SlotChrome : SlotTrim;
                return p.Y < bumperTopF ? SlotTrim : SlotPaint;
            });
            if (cargo is not null)
                cargo.Build(mesh, (z, side, sc) => sc < 1.5f ? SlotTrim : SlotLivery, (_, _) => SlotLivery);

            if (s.Style is CarBodyStyle.Truck or CarBodyStyle.Hauler) AddChassis(mesh);
            if (s.RearSpoiler) AddSpoiler(mesh);
            if (s.Style is CarBodyStyle.Jeep or CarBodyStyle.OffRoader) AddFlares(mesh);
            if (s.RoofRails) AddRoofRails(mesh);

            var body = Child(Root, "Body", Vector3.Zero);
            AttachMesh(body, mesh, "Body", dynamic: true, BodyMaterials());
            info.Body = body.transform;
        }

        private int BodySlot(BodyLoft loft, float z, LoftSide side, float sc, int paint)
        {
            foreach (var g in glass)
                if (g.Patch.Loft == loft && Expanded(g.Patch).Contains(z, side, sc)) return SlotInterior;
            if (sc < 1.6f) return SlotTrim;
            if (s.Style == CarBodyStyle.Bus && sc > 2.05f && sc < 2.35f) return SlotLivery;
            return paint;
        }

        private static LoftPatch Expanded(LoftPatch p)
        {
            float dz = 0.03f * MathF.Sign(p.Z1 - p.Z0);
            return p.Side == LoftSide.Across
                ? p with { Z0 = p.Z0 - dz, Z1 = p.Z1 + dz, S0 = p.S0 - 0.08f }
                : p with { Z0 = p.Z0 - dz, Z1 = p.Z1 + dz, S0 = MathF.Min(p.S0, p.S1) - 0.05f, S1 = MathF.Max(p.S0, p.S1) + 0.05f };
        }

        private Material[] BodyMaterials() => [m.Paint, m.Trim, m.Chrome, m.Livery, m.Interior, m.Lining];

        private void AddChassis(MeshData mesh)
        {
            float railTop = MathF.Max(s.RideHeight + 0.35f, s.WheelRadius * 1.25f);
            float zFrom = CabRearZ + 0.3f, zTo = s.ZRear + 0.1f;
            float len = zFrom - zTo;
            foreach (float x in new[] { -0.45f, 0.45f })
                mesh.AddBox(SlotTrim, new Vector3(x, railTop - 0.14f, (zFrom + zTo) * 0.5f), new Vector3(0.18f, 0.28f, len), 6);
            if (s.Style == CarBodyStyle.Hauler)
            {
                // Coupling plate over the rear axle, fuel tanks and exhaust stacks behind the cab.
                mesh.AddBox(SlotTrim, new Vector3(0, railTop + 0.06f, s.RearAxleZ + 0.1f), new Vector3(1.6f, 0.12f, 1.4f), 6);
                foreach (float x in new[] { -1f, 1f })
                {
                    var tank = new MeshData(1);
                    tank.AddRevolved(0, [new(-0.24f, 0.001f), new(-0.24f, 0.25f), new(-0.2f, 0.3f), new(0.2f, 0.3f), new(0.24f, 0.25f), new(0.24f, 0.001f)], 20);
                    mesh.Append(RotateToZ(tank), new Vector3(x * (s.HalfWidth - 0.35f), railTop - 0.25f, CabRearZ - 0.4f), [SlotChrome]);
                    var stack = new MeshData(1);
                    stack.AddRevolved(0, [new(0, 0.001f), new(0, 0.09f), new(s.Height - railTop + 0.3f, 0.09f), new(s.Height - railTop + 0.3f, 0.001f)], 16);
                    mesh.Append(RotateToY(stack), new Vector3(x * (s.HalfWidth - 0.2f), railTop, CabRearZ - 0.06f), [SlotChrome]);
                }
            }
        }

        private void AddSpoiler(MeshData mesh)
        {
            float z = s.RoofRearZ - 0.05f;
            mesh.AddBox(SlotPaint, new Vector3(0, s.Height + 0.03f, z), new Vector3(s.Width - 2 * s.RoofInset - 0.1f, 0.04f, 0.3f), 4);
        }

        private void AddFlares(MeshData mesh)
        {
            // Square wheel-arch flares in dark plastic: the off-roaders' signature.
            foreach (float axle in new[] { s.FrontAxleZ, s.RearAxleZ })
                foreach (float side in new[] { -1f, 1f })
                {
                    float y = s.WheelRadius + s.ArchRadius + 0.02f;
                    mesh.AddBox(SlotTrim, new Vector3(side * (s.HalfWidth + 0.03f), y, axle), new Vector3(0.08f, 0.08f, s.ArchRadius * 2 + 0.16f), 4);
                }
        }

        private void AddRoofRails(MeshData mesh)
        {
            float z0 = s.RoofFrontZ - 0.1f, z1 = s.RoofRearZ + 0.05f;
            float x = s.HalfWidth - s.RoofInset - s.TopRadius * 0.6f;
            float y = main.Point((z0 + z1) * 0.5f, LoftSide.Right, 4.6f).Y + 0.04f;
            foreach (float side in new[] { -1f, 1f })
            {
                mesh.AddBox(SlotTrim, new Vector3(side * x, y, (z0 + z1) * 0.5f), new Vector3(0.04f, 0.035f, z0 - z1), 6);
                foreach (float z in new[] { z0 - 0.05f, z1 + 0.05f })
                    mesh.AddBox(SlotTrim, new Vector3(side * x, y - 0.035f, z), new Vector3(0.05f, 0.05f, 0.08f), 1);
            }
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

        // ---------------------------------------------------------------- panels

        private void BuildPanels()
        {
            BuildHood();
            BuildTrunk();
            BuildBumper("Bumper_Front", main, true);
            BuildBumper("Bumper_Rear", cargo ?? main, false);
            BuildDoors();
        }

        private void BuildHood()
        {
            if (s.BonnetLength > 0.4f)
            {
                float zRear = s.WindscreenBaseZ - 0.03f, zFront = s.ZFront - MathF.Min(0.12f, s.BonnetLength * 0.2f);
                var patch = new LoftPatch(main, zRear, zFront, LoftSide.Across, HoodS0, 6);
                var pivot = patch.Point(0, 0.5f, PanelLift);
                AddPanel("Hood", CarPanelKind.Hood, patch, pivot, Vector3.UnitX, 0, 55, Cells(zFront - zRear, 0.07f), 18, SlotPaint, 18f);
                return;
            }
            // Flat-fronted vehicles: a front flap above the bumper, hinged at its top edge.
            var c = main.SectionAt(main.ZFront);
            float bottom = c.Y0 + s.BumperHeight + 0.03f, top = MathF.Min(c.YTop - 0.05f, bottom + 0.5f);
            float half = c.W * 0.62f;
            var plate = new MeshData(SlotCount);
            var pv = new Vector3(0, top, main.ZFront + main.CapBulge + 0.01f);
            plate.AddBox(SlotTrim, new Vector3(0, (bottom + top) * 0.5f, main.ZFront + main.CapBulge + 0.01f) - pv, new Vector3(half * 2, top - bottom, 0.03f), 8);
            AddPanelObject("Hood", CarPanelKind.Hood, plate, pv, Vector3.UnitX, -60, 0, 25f,
                [new Vector3(0, -(top - bottom) * 0.5f, 0), new Vector3(-half * 0.7f, -(top - bottom) * 0.5f, 0), new Vector3(half * 0.7f, -(top - bottom) * 0.5f, 0)]);
        }

        private void BuildTrunk()
        {
            if (s.HasBootLid)
            {
                float zFront = s.BootStartZ - 0.01f, zRear = s.ZRear + 0.06f;
                var patch = new LoftPatch(main, zFront, zRear, LoftSide.Across, HoodS0, 6);
                AddPanel("Trunk", CarPanelKind.Trunk, patch, patch.Point(0, 0.5f, PanelLift), Vector3.UnitX, -60, 0, Cells(zFront - zRear, 0.07f), 18, SlotPaint, 14f);
                return;
            }
            var loft = cargo ?? main;
            float zTop = (cargo is not null ? loft.ZRear + 0.07f : s.RoofRearZ) + 0.01f, zBottom = loft.ZRear + 0.004f;
            var tail = new LoftPatch(loft, zTop, zBottom, LoftSide.Across, TailgateS0, 6);
            int slot = cargo is not null ? SlotLivery : SlotPaint;
            AddPanel("Trunk", CarPanelKind.Trunk, tail, tail.Point(0, 0.5f, PanelLift), Vector3.UnitX, -70, 0, 16, 18, slot, IsCommercial ? 40f : 20f);
            if (s.SpareWheel) AddSpareWheel(tail);
        }

        private void AddSpareWheel(LoftPatch tail)
        {
            var trunk = panels["Trunk"];
            var centre = tail.Point(0.55f, 0.5f, 0);
            float r = s.WheelRadius * 0.95f;
            var spare = Child(trunk, "SpareWheel", centre - trunk.transform.localPosition + new Vector3(0, 0, -s.WheelWidth * 0.5f - 0.02f));
            spare.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI * 0.5f);
            var tyre = WheelMeshes.Tyre(r, s.WheelWidth, r * 0.6f);
            AttachMesh(spare, tyre, "Spare Tyre", false, [m.Rubber]);
            var rimObj = Child(spare, "SpareRim", Vector3.Zero);
            // The quarter turn about Y points the rim's face (+X) backwards (−Z of the car).
            AttachMesh(rimObj, WheelMeshes.Rim(r * 0.6f, s.WheelWidth, s.RimSpokes), "Spare Rim", false, [m.Alloy, m.Trim]);
            info.DeformIgnoreRoots.Add(spare.transform);
        }

        private void BuildBumper(string name, BodyLoft loft, bool isFront)
        {
            float zEnd = isFront ? loft.ZFront : loft.ZRear;
            var c = loft.SectionAt(zEnd);
            var inner = loft.SectionAt(isFront ? zEnd - 0.25f : zEnd + 0.25f);
            float y0 = c.Y0 - 0.02f, y1 = c.Y0 + s.BumperHeight;
            float half = MathF.Max(c.W, inner.W) + 0.015f;
            float depth = IsCommercial ? 0.35f : 0.3f, stick = IsCommercial ? 0.1f : 0.07f;
            float zOut = isFront ? zEnd + stick + loft.CapBulge : zEnd - stick - loft.CapBulge;
            float zIn = isFront ? zEnd - depth : zEnd + depth;
            var bar = new BodyLoft
            {
                ZFront = MathF.Max(zOut, zIn),
                ZRear = MathF.Min(zOut, zIn),
                Top = Profile.Constant(y1),
                Belt = Profile.Constant(y1 - 0.04f),
                Bottom = Profile.Constant(y0),
                HalfWidth = Profile.Constant(half),
                RoofHalfWidth = Profile.Constant(half - 0.01f),
                TopRadius = 0.04f,
                BottomRadius = 0.04f,
                PlanCorner = MathF.Min(0.22f, depth * 0.8f),
                Crown = 0.005f,
                CapBulge = 0.015f,
                SideBulge = 0f,
                ShoulderInset = 0.005f,
                SegmentCells = [2, 2, 3, 2, 2, 4],
                Stations = 12,
            };
            int slot = s.ChromeBumpers ? SlotChrome : IsCommercial || s.Style is CarBodyStyle.Jeep or CarBodyStyle.OffRoader or CarBodyStyle.Van or CarBodyStyle.BoxVan ? SlotTrim : SlotPaint;
            var mesh = new MeshData(SlotCount);
            bar.Build(mesh, (_, _, _) => slot, (_, _) => slot);
            var pivot = new Vector3(0, (y0 + y1) * 0.5f, zEnd);
            mesh.Translate(-pivot);
            AddPanelObject(name, CarPanelKind.Bumper, mesh, pivot, Vector3.UnitY, -35, 35, IsCommercial ? 45f : 8f,
                [new Vector3(0, 0, zOut - zEnd), new Vector3(-half * 0.8f, 0, (zOut - zEnd) * 0.5f), new Vector3(half * 0.8f, 0, (zOut - zEnd) * 0.5f)]);
        }

        private void BuildDoors()
        {
            if (s.Style == CarBodyStyle.Bus)
            {
                Door("Door_FR", main, LoftSide.Right, BusFrontDoor, DoorS0, SideGlassS1 + 0.02f);
                Door("Door_RR", main, LoftSide.Right, BusMiddleDoor, DoorS0, SideGlassS1 + 0.02f);
                Door("Door_FL", main, LoftSide.Left, (s.ZFront - 0.45f, s.ZFront - 1.35f), DoorS0, 2.85f);
                float zr = s.RearAxleZ - s.ArchRadius - 0.2f;
                Door("Door_RL", main, LoftSide.Left, (zr, zr - 1.2f), DoorS0, 2.85f);
                return;
            }
            var spans = DoorSpans();
            if (s.Style == CarBodyStyle.Truck)
            {
                Door("Door_FL", main, LoftSide.Left, spans[0], DoorS0, DoorS1);
                Door("Door_FR", main, LoftSide.Right, spans[0], DoorS0, DoorS1);
                var box = cargo!;
                float z0 = box.ZRear + 1.7f, z1 = box.ZRear + 0.5f;
                Door("Door_RL", box, LoftSide.Left, (z0, z1), 2.1f, 2.75f, SlotLivery);
                Door("Door_RR", box, LoftSide.Right, (z0, z1), 2.1f, 2.75f, SlotLivery);
                return;
            }
            float rearTop = s.Style == CarBodyStyle.Hauler ? 2.7f : DoorS1;
            int doorSlot = s.Livery is not null && s.Style is CarBodyStyle.Sedan ? SlotLivery : SlotPaint;
            Door("Door_FL", main, LoftSide.Left, spans[0], DoorS0, DoorS1, doorSlot, mirror: true);
            Door("Door_FR", main, LoftSide.Right, spans[0], DoorS0, DoorS1, doorSlot, mirror: true);
            Door("Door_RL", main, LoftSide.Left, spans[1], DoorS0, rearTop, doorSlot);
            Door("Door_RR", main, LoftSide.Right, spans[1], DoorS0, rearTop, doorSlot);
        }

        private void Door(string name, BodyLoft loft, LoftSide side, (float z0, float z1) span, float s0, float s1, int slot = SlotPaint, bool mirror = false)
        {
            var patch = new LoftPatch(loft, span.z0, span.z1, side, s0, s1);
            var pivot = patch.Point(0, 0.5f, PanelLift);
            MeshData? extra = null;
            if (mirror)
            {
                // Wing mirror near the door's front top corner, part of the door's own mesh (one draw less).
                var top = loft.Point(span.z0 - 0.12f, side, 3.0f);
                float dir = side == LoftSide.Left ? -1 : 1;
                float size = IsCommercial ? 0.22f : 0.12f;
                extra = new MeshData(SlotCount);
                extra.AddBox(SlotTrim, top + new Vector3(dir * 0.02f, 0.02f, 0) - pivot, new Vector3(0.04f, 0.03f, 0.05f), 1);
                extra.AddBox(slot == SlotLivery ? SlotPaint : slot, top + new Vector3(dir * (0.04f + size * 0.5f), size * 0.4f + 0.02f, -0.02f) - pivot, new Vector3(size, size * 0.7f, 0.08f), 2);
            }
            AddPanel(name, CarPanelKind.Door, patch, pivot, Vector3.UnitY, side == LoftSide.Left ? -70 : 0, side == LoftSide.Left ? 0 : 70,
                Cells(MathF.Abs(span.z0 - span.z1), 0.07f), 12, slot, IsCommercial ? 45f : 22f, extra);
        }

        private static int Cells(float length, float cell) => Math.Clamp((int)MathF.Ceiling(length / cell), 4, 40);

        private GameObject AddPanel(string name, CarPanelKind kind, LoftPatch patch, Vector3 pivot, Vector3 axis, float min, float max, int nu, int nt, int slot, float mass, MeshData? extra = null)
        {
            var mesh = patch.Panel(nu, nt, PanelLift, PanelThickness, pivot, slot, SlotLining, SlotCount);
            if (extra is not null) mesh.Append(extra, Vector3.Zero);
            var checks = new List<Vector3>();
            foreach (var (u, t) in new[] { (0.5f, 0.5f), (0.15f, 0.5f), (0.85f, 0.5f), (0.5f, 0.15f), (0.5f, 0.85f) })
                checks.Add(patch.Point(u, t, PanelLift) - pivot);
            return AddPanelObject(name, kind, mesh, pivot, axis, min, max, mass, checks.ToArray());
        }

        private GameObject AddPanelObject(string name, CarPanelKind kind, MeshData mesh, Vector3 pivot, Vector3 axis, float min, float max, float mass, Vector3[] checks)
        {
            var go = Child(Root, name, pivot);
            AttachMesh(go, mesh, name, dynamic: true, BodyMaterials());
            panels[name] = go;
            info.Panels.Add(new CarPanelInfo { Name = name, Kind = kind, Transform = go.transform, HingeAxis = axis, MinAngle = min, MaxAngle = max, Mass = mass, CheckPoints = checks });
            return go;
        }

        // ---------------------------------------------------------------- glass

        private void BuildGlass()
        {
            foreach (var g in glass)
            {
                var parent = g.Parent is not null && panels.TryGetValue(g.Parent, out var p) ? p : Root;
                float lenZ = MathF.Abs(g.Patch.Z1 - g.Patch.Z0);
                var origin = g.Patch.Centre(GlassLift);
                var go = Child(parent, g.Name, origin - (parent == Root ? Vector3.Zero : parent.transform.localPosition));
                var mesh = g.Patch.Skin(Cells(lenZ, 0.12f), g.Patch.Side == LoftSide.Across ? 12 : 6, GlassLift, origin);
                AttachMesh(go, mesh, g.Name, dynamic: false, [m.Glass]);
                info.Glass.Add(new CarGlassInfo { Transform = go.transform, MaterialIndex = 0, ShardsStrength = g.Name is "Glass_Front" or "Glass_Rear" ? 3 : 2 });
            }
        }

        // ---------------------------------------------------------------- lamps

        private void BuildLamps()
        {
            var rearLoft = cargo ?? main;
            float lampW = Math.Clamp(s.Width * 0.15f, 0.18f, 0.34f);
            foreach (bool isFront in new[] { true, false })
            {
                var loft = isFront ? main : rearLoft;
                float zEnd = isFront ? loft.ZFront : loft.ZRear;
                var c = loft.SectionAt(zEnd);
                float bumperTop = c.Y0 + s.BumperHeight;
                float band = MathF.Max(0.08f, c.YTop - bumperTop);
                float lampH = Math.Clamp(band * 0.55f, 0.07f, 0.16f);
                float y = MathF.Min(bumperTop + band * 0.5f, c.YTop - lampH * 0.5f - 0.02f);
                if (IsCommercial) y = MathF.Min(y, bumperTop + 0.25f);
                float dir = isFront ? 1 : -1;
                float zLamp = zEnd + dir * (loft.CapBulge * 0.6f + 0.02f);
                float zBumper = zEnd + dir * (loft.CapBulge + (IsCommercial ? 0.1f : 0.07f));
                float xOuter = c.W - lampW * 0.5f - 0.06f;
                foreach (float side in new[] { -1f, 1f })
                {
                    string lr = side < 0 ? "L" : "R";
                    if (isFront)
                    {
                        if (s.RoundHeadlights)
                        {
                            float d = MathF.Min(lampW, MathF.Max(lampH, MathF.Min(0.2f, band * 0.9f)));
                            Lamp($"Light_Head_{lr}", CarLampGroup.Main, new Vector3(side * (c.W - d * 0.5f - 0.1f), MathF.Min(y, c.YTop - d * 0.5f - 0.02f), zLamp), new Vector3(d, d, 0.05f), spot: true, round: true);
                        }
                        else Lamp($"Light_Head_{lr}", CarLampGroup.Main, new Vector3(side * xOuter, y, zLamp), new Vector3(lampW, lampH, 0.05f), spot: true);
                        Lamp($"Light_Turn_F{lr}", side < 0 ? CarLampGroup.TurnLeft : CarLampGroup.TurnRight,
                            new Vector3(side * (xOuter + lampW * 0.2f), bumperTop - 0.05f, zBumper), new Vector3(lampW * 0.4f, 0.045f, 0.03f));
                    }
                    else
                    {
                        Lamp($"Light_Brake_{lr}", CarLampGroup.Brake, new Vector3(side * xOuter, y, zLamp), new Vector3(lampW, lampH, 0.05f), point: true);
                        Lamp($"Light_Reverse_{lr}", CarLampGroup.Reverse, new Vector3(side * (xOuter - lampW * 0.5f - 0.07f), y, zLamp), new Vector3(0.1f, lampH * 0.6f, 0.04f));
                        Lamp($"Light_Turn_R{lr}", side < 0 ? CarLampGroup.TurnLeft : CarLampGroup.TurnRight,
                            new Vector3(side * xOuter, bumperTop - 0.05f, zBumper), new Vector3(lampW * 0.5f, 0.045f, 0.03f));
                    }
                }
            }
            if (s.PoliceLightBar) BuildLightBar();
        }

        private void BuildLightBar()
        {
            float z = (s.RoofFrontZ + s.RoofRearZ) * 0.5f + 0.1f;
            float y = main.Point(z, LoftSide.Right, 6).Y;
            var bar = Child(Root, "LightBar", new Vector3(0, y, z));
            var mesh = new MeshData(1);
            mesh.AddBox(0, new Vector3(0, 0.04f, 0), new Vector3(1.15f, 0.08f, 0.26f), 3);
            AttachMesh(bar, mesh, "LightBar", false, [m.Trim]);
            foreach (float side in new[] { -1f, 1f })
            {
                var (off, on) = m.PoliceLamp(side < 0);
                var lamp = Child(bar, side < 0 ? "Light_Police_L" : "Light_Police_R", new Vector3(side * 0.29f, 0.115f, 0));
                var lm = new MeshData(1);
                lm.AddBox(0, Vector3.Zero, new Vector3(0.5f, 0.07f, 0.2f), 2);
                AttachMesh(lamp, lm, lamp.name, false, [off]);
                info.Lamps.Add(new CarLampInfo { Transform = lamp.transform, Group = CarLampGroup.PoliceBar, OffMaterial = off, OnMaterial = on });
            }
        }

        private void Lamp(string name, CarLampGroup group, Vector3 at, Vector3 size, bool spot = false, bool point = false, bool round = false)
        {
            var go = Child(Root, name, at);
            var mesh = new MeshData(1);
            if (round)
            {
                // A short cylinder along Z with a domed lens at the front.
                float r = size.X * 0.5f, h = size.Z * 0.5f;
                var lens = new MeshData(1);
                lens.AddRevolved(0, [new(-h, 0.001f), new(-h, r), new(h * 0.6f, r), new(h, r * 0.7f), new(h * 1.2f, 0.001f)], 20);
                mesh = RotateToZ(lens);
            }
            else mesh.AddBox(0, Vector3.Zero, size, 2);
            var (off, on) = m.Lamp(group);
            AttachMesh(go, mesh, name, false, [off]);
            Light? light = null;
            if (spot || point)
            {
                var lo = Child(go, "Light", Vector3.Zero);
                light = lo.AddComponent<Light>();
                if (spot)
                {
                    light.type = LightType.Spot; light.range = 30; light.spotAngle = 60; light.intensity = 2; light.color = new Color(1f, 0.96f, 0.85f);
                    // Aim a little down the road.
                    lo.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 6 * Mathf.Deg2Rad);
                }
                else
                {
                    light.type = LightType.Point; light.range = 3; light.intensity = 0.8f; light.color = new Color(1f, 0.1f, 0.05f);
                }
                lo.SetActive(false);
            }
            info.Lamps.Add(new CarLampInfo { Transform = go.transform, Group = group, OffMaterial = off, OnMaterial = on, Light = light });
        }

        // ---------------------------------------------------------------- wheels

        private void BuildWheels()
        {
            float r = s.WheelRadius, w = s.WheelWidth;
            float rimShare = s.Style switch
            {
                CarBodyStyle.Jeep or CarBodyStyle.OffRoader or CarBodyStyle.Bus or CarBodyStyle.Truck or CarBodyStyle.Hauler => 0.56f,
                CarBodyStyle.Hatch when s.RearSpoiler => 0.72f,
                _ => 0.64f,
            };
            var tyre = WheelMeshes.Tyre(r, w, r * rimShare).ToMesh(s.Name + " Tyre", false);
            var rimRight = WheelMeshes.Rim(r * rimShare, w, s.RimSpokes);
            var rimR = rimRight.ToMesh(s.Name + " Rim R", false);
            var rimL = rimRight.MirroredX().ToMesh(s.Name + " Rim L", false);
            Material[] rimMats = [s.Style is CarBodyStyle.Limousine or CarBodyStyle.Hauler || s.ChromeBumpers ? m.Chrome : m.Alloy, m.Trim];
            foreach (var name in WheelNames)
            {
                bool front = name[0] == 'F', left = name[1] == 'L';
                var pos = new Vector3((left ? -1 : 1) * s.Track * 0.5f, r, front ? s.FrontAxleZ : s.RearAxleZ);
                var wheel = Child(Root, name, pos);
                var view = Child(wheel, "WheelView", Vector3.Zero);
                var tyreObj = Child(view, "Tyre", Vector3.Zero);
                tyreObj.AddComponent<MeshFilter>().sharedMesh = tyre;
                tyreObj.AddComponent<MeshRenderer>().sharedMaterials = [m.Rubber];
                var rimObj = Child(view, "Rim", Vector3.Zero);
                rimObj.AddComponent<MeshFilter>().sharedMesh = left ? rimL : rimR;
                rimObj.AddComponent<MeshRenderer>().sharedMaterials = rimMats;
                info.Wheels.Add(new CarWheelInfo { Wheel = wheel.transform, View = view.transform, Tyre = tyreObj.transform, Rim = rimObj.transform, Radius = r, Width = w, Front = front, Left = left });
                info.DeformIgnoreRoots.Add(wheel.transform);
            }
        }

        // ---------------------------------------------------------------- markers

        private void BuildMarkers()
        {
            float comY = s.RideHeight + (s.BeltHeight - s.RideHeight) * (IsCommercial ? 0.45f : 0.3f);
            info.CenterOfMass = Child(Root, "CenterOfMass", new Vector3(0, comY, s.WheelBase * 0.03f)).transform;

            float eyeY = s.Height - Math.Clamp(s.Height * 0.14f, 0.18f, 0.55f);
            float eyeZ = s.RoofFrontZ - (IsCommercial ? 0.45f : 0.4f);
            info.FirstPersonCameraPos = Child(Root, "FirstPersonCameraPos", new Vector3(-s.HalfWidth * 0.42f, eyeY, eyeZ)).transform;

            AddBox("MainCollider", main.ZRear, main.ZFront, s.RideHeight, MathF.Max(s.BeltHeight, s.BonnetHeight), s.Width);
            float cabinFront = s.RoofFrontZ + s.WindscreenRun * 0.5f, cabinRear = s.HasBootLid ? s.RoofRearZ - s.RearRun * 0.5f : main.ZRear;
            if (s.Height - s.BeltHeight > 0.1f)
                AddBox("Collider_Cabin", cabinRear, cabinFront, MathF.Max(s.BeltHeight, s.BonnetHeight), s.Height, s.Width - 2 * s.RoofInset);
            if (cargo is not null)
                AddBox("Collider_Cargo", cargo.ZRear, cargo.ZFront, cargo.Bottom.At(0), s.CargoHeight, s.Width + 0.04f);
        }

        private void AddBox(string name, float z0, float z1, float y0, float y1, float width)
        {
            var centre = new Vector3(0, (y0 + y1) * 0.5f, (z0 + z1) * 0.5f);
            var go = Child(Root, name, centre);
            info.ColliderBoxes.Add(new CarColliderBox { Marker = go.transform, Size = new Vector3(width, y1 - y0, z1 - z0) });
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
    }
}
