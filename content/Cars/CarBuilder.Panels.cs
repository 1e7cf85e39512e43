/*
 * Cuts the movable parts out of the body's shape and registers each one under its name. The hood,
 * boot lid, tailgate and doors are LoftPatch pieces that go through AddPanel, while the bumpers
 * and the flat front flap bring their own mesh straight to AddPanelObject. There each becomes a
 * child of the root placed at its pivot and is entered in both panels and info.Panels. Vertices
 * and check points are therefore relative to the pivot, not to the car. The lofts must exist
 * before BuildPanels runs.
 */
using Engine;

namespace Content.Cars;

// The detachable panels: bonnet, boot lid or tailgate (with a spare wheel), bumpers and doors, each its own
// dynamic mesh with its hinge and damage check points.
public static partial class CarBuilder
{
    private sealed partial class Context
    {
        private void BuildPanels()
        {
            BuildHood();
            BuildTrunk();
            BuildBumper("Bumper_Front", main, true);
            // On a truck the rear bumper belongs to the cargo box, which is also where BuildLamps
            // puts the rear lamps.
            BuildBumper("Bumper_Rear", cargo ?? main, false);
            BuildDoors();
        }

        private void BuildHood()
        {
            if (s.BonnetLength > 0.4f)
            {
                // The hood stops short of the nose by a fifth of its length, at most 0.12 m: 0.1
                // for a 0.5 m bonnet, 0.12 for a 1.2 m one.
                float zRear = s.WindscreenBaseZ - 0.03f, zFront = s.ZFront - MathF.Min(0.12f, s.BonnetLength * 0.2f);
                var patch = new LoftPatch(main, zRear, zFront, LoftSide.Across, HoodS0, 6);
                // Point(0, 0.5) is the middle of the edge at the first z given. Passing zRear
                // first puts the hinge at the windscreen end.
                var pivot = patch.Point(0, 0.5f, PanelLift);
                AddPanel("Hood", CarPanelKind.Hood, patch, pivot, Vector3.UnitX, 0, 55, Cells(zFront - zRear, 0.07f), 18, SlotPaint, 18f);
                return;
            }
            // Flat-fronted vehicles: a front flap above the bumper, hinged at its top edge.
            var c = main.SectionAt(main.ZFront);
            // The flap starts 3 cm above the bumper and is at most 0.5 m high, less where the
            // section top is near.
            float bottom = c.Y0 + s.BumperHeight + 0.03f, top = MathF.Min(c.YTop - 0.05f, bottom + 0.5f);
            float half = c.W * 0.62f;
            var plate = new MeshData(SlotCount);
            var pv = new Vector3(0, top, main.ZFront + main.CapBulge + 0.01f);
            // Box centre and pivot share x and z, so after the subtraction the plate hangs
            // straight down from its hinge by half its height. The check points lie on that same
            // middle line.
            plate.AddBox(SlotTrim, new Vector3(0, (bottom + top) * 0.5f, main.ZFront + main.CapBulge + 0.01f) - pv, new Vector3(half * 2, top - bottom, 0.03f), 8);
            AddPanelObject("Hood", CarPanelKind.Hood, plate, pv, Vector3.UnitX, -60, 0, 25f,
                [new Vector3(0, -(top - bottom) * 0.5f, 0), new Vector3(-half * 0.7f, -(top - bottom) * 0.5f, 0), new Vector3(half * 0.7f, -(top - bottom) * 0.5f, 0)]);
        }

        private void BuildTrunk()
        {
            if (s.HasBootLid)
            {
                float zFront = s.BootStartZ - 0.01f, zRear = s.ZRear + 0.06f;
                // The z order is the reverse of the hood's: the front edge comes first, so the lid
                // hinges at the cabin end.
                var patch = new LoftPatch(main, zFront, zRear, LoftSide.Across, HoodS0, 6);
                AddPanel("Trunk", CarPanelKind.Trunk, patch, patch.Point(0, 0.5f, PanelLift), Vector3.UnitX, -60, 0, Cells(zFront - zRear, 0.07f), 18, SlotPaint, 14f);
                return;
            }
            var loft = cargo ?? main;
            // A cargo box has a steep rear face, so its tailgate covers just 0.076 m of z (0.08 to
            // 0.004 ahead of the rear). Without a box the patch starts at the rear end of the
            // roof.
            float zTop = (cargo is not null ? loft.ZRear + 0.07f : s.RoofRearZ) + 0.01f, zBottom = loft.ZRear + 0.004f;
            var tail = new LoftPatch(loft, zTop, zBottom, LoftSide.Across, TailgateS0, 6);
            int slot = cargo is not null ? SlotLivery : SlotPaint;
            // The cell count is fixed at 16 because Cells works from the z length, which says
            // little about a steep panel: 0.076 m would give its minimum of 4.
            AddPanel("Trunk", CarPanelKind.Trunk, tail, tail.Point(0, 0.5f, PanelLift), Vector3.UnitX, -70, 0, 16, 18, slot, IsCommercial ? 40f : 20f);
            if (s.SpareWheel) AddSpareWheel(tail);
        }

        private void AddSpareWheel(LoftPatch tail)
        {
            // Works after BuildTrunk has added the panel; before that the lookup would throw.
            var trunk = panels["Trunk"];
            var centre = tail.Point(0.55f, 0.5f, 0);
            float r = s.WheelRadius * 0.95f;
            // The patch point is in the car's axes, so the trunk's pivot is taken off to get a
            // position local to the trunk. The wheel then moves back by half its width plus 2 cm
            // to clear the panel, and as a child it follows the tailgate.
            var spare = Child(trunk, "SpareWheel", centre - trunk.transform.localPosition + new Vector3(0, 0, -s.WheelWidth * 0.5f - 0.02f));
            spare.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI * 0.5f);
            // The inner radius, r * 0.6, must equal the radius passed to Rim below, or tyre and
            // rim would not meet.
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
            // The body can be wider a little way in from its end, so a section 0.25 m inside is
            // measured too and the wider one sets the bumper's width.
            var inner = loft.SectionAt(isFront ? zEnd - 0.25f : zEnd + 0.25f);
            float y0 = c.Y0 - 0.02f, y1 = c.Y0 + s.BumperHeight;
            float half = MathF.Max(c.W, inner.W) + 0.015f;
            float depth = IsCommercial ? 0.35f : 0.3f, stick = IsCommercial ? 0.1f : 0.07f;
            float zOut = isFront ? zEnd + stick + loft.CapBulge : zEnd - stick - loft.CapBulge;
            float zIn = isFront ? zEnd - depth : zEnd + depth;
            // At the front zOut is the larger z, at the rear the smaller, so Max and Min put the
            // ends in the right order. With zEnd -2, CapBulge 0.05 and a car's stick, zOut is
            // -2.12 and zIn -1.7, giving ZFront -1.7 and ZRear -2.12.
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
            // Chrome wins over style; then commercial and utility styles get trim, and the rest
            // body paint.
            int slot = s.ChromeBumpers ? SlotChrome : IsCommercial || s.Style is CarBodyStyle.Jeep or CarBodyStyle.OffRoader or CarBodyStyle.Van or CarBodyStyle.BoxVan ? SlotTrim : SlotPaint;
            var mesh = new MeshData(SlotCount);
            bar.Build(mesh, (_, _, _) => slot, (_, _) => slot);
            var pivot = new Vector3(0, (y0 + y1) * 0.5f, zEnd);
            // The loft was built in the car's axes. Without this shift the object's own position
            // at the pivot would be added a second time.
            mesh.Translate(-pivot);
            // One check point is at the middle of the outer face. The other two are at 80% of the
            // half width and half as far out, because the corners curve back.
            AddPanelObject(name, CarPanelKind.Bumper, mesh, pivot, Vector3.UnitY, -35, 35, IsCommercial ? 45f : 8f,
                [new Vector3(0, 0, zOut - zEnd), new Vector3(-half * 0.8f, 0, (zOut - zEnd) * 0.5f), new Vector3(half * 0.8f, 0, (zOut - zEnd) * 0.5f)]);
        }

        private void BuildDoors()
        {
            // Bus doors on the right reach to 3.92, past the top of the side glass; those on the
            // left end at 2.85, below its start at 3.08.
            if (s.Style == CarBodyStyle.Bus)
            {
                Door("Door_FR", main, LoftSide.Right, BusFrontDoor, DoorS0, SideGlassS1 + 0.02f);
                Door("Door_RR", main, LoftSide.Right, BusMiddleDoor, DoorS0, SideGlassS1 + 0.02f);
                Door("Door_FL", main, LoftSide.Left, (s.ZFront - 0.45f, s.ZFront - 1.35f), DoorS0, 2.85f);
                float zr = s.RearAxleZ - s.ArchRadius - 0.2f;
                Door("Door_RL", main, LoftSide.Left, (zr, zr - 1.2f), DoorS0, 2.85f);
                return;
            }
            // Every style below uses the first span, but trucks take their rear doors from the
            // box, so just the others need a second one.
            var spans = DoorSpans();
            if (s.Style == CarBodyStyle.Truck)
            {
                Door("Door_FL", main, LoftSide.Left, spans[0], DoorS0, DoorS1);
                Door("Door_FR", main, LoftSide.Right, spans[0], DoorS0, DoorS1);
                // Not null here, because Run builds the cargo loft for exactly this style.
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

        /// <summary>
        /// The span must be given front end first: z0 becomes the hinge edge, and the mirror is
        /// placed 0.12 m behind it.
        /// </summary>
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
                // The arm reaches 4 cm out from the door and the housing begins there, hence 0.04
                // plus half its size. On a livery door the housing takes plain paint.
                extra.AddBox(slot == SlotLivery ? SlotPaint : slot, top + new Vector3(dir * (0.04f + size * 0.5f), size * 0.4f + 0.02f, -0.02f) - pivot, new Vector3(size, size * 0.7f, 0.08f), 2);
            }
            AddPanel(name, CarPanelKind.Door, patch, pivot, Vector3.UnitY, side == LoftSide.Left ? -70 : 0, side == LoftSide.Left ? 0 : 70,
                Cells(MathF.Abs(span.z0 - span.z1), 0.07f), 12, slot, IsCommercial ? 45f : 22f, extra);
        }

        /// <summary>
        /// Rounds up so that no cell is longer than asked, within 4 to 40. A 1.2 m door at 0.07
        /// gets 18 cells, a 0.2 m length is raised from 3 to 4, and the upper limit is reached at
        /// about 2.8 m.
        /// </summary>
        private static int Cells(float length, float cell) => Math.Clamp((int)MathF.Ceiling(length / cell), 4, 40);

        private GameObject AddPanel(string name, CarPanelKind kind, LoftPatch patch, Vector3 pivot, Vector3 axis, float min, float max, int nu, int nt, int slot, float mass, MeshData? extra = null)
        {
            var mesh = patch.Panel(nu, nt, PanelLift, PanelThickness, pivot, slot, SlotLining, SlotCount);
            // The extra mesh needs no offset, as the caller has already made it relative to the
            // same pivot; it must also have SlotCount submeshes for its slots to match.
            if (extra is not null) mesh.Append(extra, Vector3.Zero);
            var checks = new List<Vector3>();
            // The centre and four points 15% in from the edges, as shares of the patch, so they
            // follow the curve of the panel whatever its size.
            foreach (var (u, t) in new[] { (0.5f, 0.5f), (0.15f, 0.5f), (0.85f, 0.5f), (0.5f, 0.15f), (0.5f, 0.85f) })
                checks.Add(patch.Point(u, t, PanelLift) - pivot);
            return AddPanelObject(name, kind, mesh, pivot, axis, min, max, mass, checks.ToArray());
        }

        private GameObject AddPanelObject(string name, CarPanelKind kind, MeshData mesh, Vector3 pivot, Vector3 axis, float min, float max, float mass, Vector3[] checks)
        {
            var go = Child(Root, name, pivot);
            // BodyMaterials is indexed by the Slot constants, so a panel mesh must number its
            // submeshes by them.
            AttachMesh(go, mesh, name, dynamic: true, BodyMaterials());
            panels[name] = go;
            info.Panels.Add(new CarPanelInfo { Name = name, Kind = kind, Transform = go.transform, HingeAxis = axis, MinAngle = min, MaxAngle = max, Mass = mass, CheckPoints = checks });
            return go;
        }
    }
}
