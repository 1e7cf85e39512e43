/*
 * Plans where the panes lie on the main loft and later builds them as separate objects. PlanGlass
 * takes door positions from DoorSpans, or from the two bus door properties, and fills the shared
 * glass list with patches and the name of the panel that carries each one. The body shell reads
 * the same list to colour the cells behind the panes, so planning has to come before the shell is
 * built. BuildGlass then makes the meshes, and needs the panels to exist already so that door and
 * tailgate panes can be hung on them.
 */
using Engine;

namespace Content.Cars;

// Where the doors and panes lie on the lofts, and the panes built from that plan (on the root, or on the door or
// tailgate that carries them).
public static partial class CarBuilder
{
    /// <summary>
    /// A null Parent means the pane is fixed to the body; otherwise it is the key of a door or
    /// tailgate in the panels lookup.
    /// </summary>
    private readonly record struct GlassPlan(string Name, LoftPatch Patch, string? Parent);

    private sealed partial class Context
    {
        private (float z0, float z1)[] DoorSpans()
        {
            // Front edge first (the hinge), rear edge second.
            float zDF = MathF.Min(s.WindscreenBaseZ - 0.03f, s.FrontAxleZ - s.ArchRadius - 0.03f);
            switch (s.Style)
            {
                // The bus has no spans here, so the result must not be indexed for it. Its doors
                // come from BusFrontDoor and BusMiddleDoor.
                case CarBodyStyle.Bus:
                    return [];
                case CarBodyStyle.Truck:
                {
                    float front = s.WindscreenBaseZ - 0.12f, rear = s.ZFront - s.CabLength + 0.22f;
                    // A truck has one door length, returned twice so that both entries are valid.
                    return [(front, rear), (front, rear)];
                }
                case CarBodyStyle.Hauler:
                {
                    float front = s.WindscreenBaseZ - 0.08f, rear = front - 1.15f;
                    // PlanGlass uses the second span to place the sleeper window, not a door pane.
                    return [(front, rear), (rear - 0.08f, CabRearZ + 0.18f)];
                }
                case CarBodyStyle.Van or CarBodyStyle.BoxVan:
                {
                    float b = zDF - 1.0f;
                    // The front door is 0.975 long and the second span 1.275, with a 5 cm gap
                    // between them.
                    return [(zDF, b + 0.025f), (b - 0.025f, b - 1.3f)];
                }
            }
            // The rear edge is the further forward of two limits: a point just ahead of the rear
            // axle, which lets the door cut into the arch, and a point just ahead of the roof's
            // end.
            float zDR = MathF.Max(s.RearAxleZ + s.ArchRadius * 0.35f, s.RoofRearZ + (HatchRear ? 0.05f : 0.15f));
            float span = zDF - zDR;
            if (s.MiddleSection > 0)
            {
                // The middle section is taken out first and the rest is halved: a span of 3 with a
                // middle of 1 leaves two doors of 1 with 1 between them.
                float each = (span - s.MiddleSection) * 0.5f;
                return [(zDF, zDF - each), (zDR + each, zDR)];
            }
            // Four doors share the span equally; otherwise the front one gets 62%. For a span of 2
            // that puts the split 1.24 behind the front edge, and the second span is still
            // returned for the rear side pane.
            float zB = zDF - span * (s.Doors == 4 ? 0.5f : 0.62f);
            return [(zDF, zB + 0.025f), (zB - 0.025f, zDR)];
        }

        private void PlanGlass()
        {
            float zWs = s.WindscreenBaseZ, zRF = s.RoofFrontZ, zRR = s.RoofRearZ;
            // Screens are listed from their upper edge to their lower one, so this patch runs
            // forwards in z while the side panes run backwards.
            glass.Add(new("Glass_Front", new LoftPatch(main, zRF + 0.04f, zWs - 0.03f, LoftSide.Across, ScreenS0, 6), null));

            // Rear window: on the body above a boot lid, else in the upper part of the tailgate.
            if (s.HasBootLid)
                glass.Add(new("Glass_Rear", new LoftPatch(main, zRR - 0.04f, s.BootStartZ + 0.04f, LoftSide.Across, ScreenS0, 6), null));
            else if (s.Style is not (CarBodyStyle.Truck or CarBodyStyle.Hauler))
            {
                float tail = s.TailHeight, h = s.Height;
                // The window's edges are chosen as heights and turned into z on the sloping
                // tailgate. With a tail at 0.9 and a roof at 1.4 the lower edge is at 1.11 and the
                // upper at 1.34.
                float zLow = ZAtTop(main, tail + (h - tail) * 0.42f, s.ZRear, zRR);
                float zHigh = ZAtTop(main, h - 0.06f, s.ZRear, zRR);
                glass.Add(new("Glass_Rear", new LoftPatch(main, zHigh, zLow, LoftSide.Across, 4.15f, 6), "Trunk"));
            }

            var doors = DoorSpans();
            // This return must come before the code below that indexes doors, since the bus list
            // is empty.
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
                // The van's second span stays a closed panel, so it gets no pane.
                if (!vanCargo)
                    glass.Add(new("Glass_R" + l, new LoftPatch(main, doors[1].z0 - 0.05f, doors[1].z1 + 0.05f, side, SideGlassS0, SideGlassS1), "Door_R" + l));
                // Fixed panes: the limousine's middle section, and quarter windows behind the rear doors.
                if (s.MiddleSection > 0)
                    glass.Add(new("Glass_" + l + "1", new LoftPatch(main, doors[0].z1 - 0.08f, doors[1].z0 + 0.08f, side, SideGlassS0, SideGlassS1), null));
                float quarterEnd = s.HasBootLid ? s.RoofRearZ + 0.05f : s.RoofRearZ + 0.12f;
                // A quarter window needs more than 0.2 of free length. A door that ends near the
                // roof's end leaves too little, so the pane appears where the rear arch has pushed
                // the door's edge forward.
                if (!vanCargo && s.Style is CarBodyStyle.BoxVan or CarBodyStyle.OffRoader or CarBodyStyle.Jeep or CarBodyStyle.Hatch && doors[1].z1 - 0.07f - quarterEnd > 0.2f)
                    glass.Add(new("Glass_" + l + "2", new LoftPatch(main, doors[1].z1 - 0.07f, quarterEnd, side, SideGlassS0, SideGlassS1 - 0.05f), null));
            }
        }

        private (float z0, float z1) BusFrontDoor => (s.ZFront - 0.3f, s.ZFront - 1.5f);
        /// <summary>
        /// Measured from the front edge of the rear arch, so the 1.35 m door keeps clear of the
        /// wheel wherever the axle is.
        /// </summary>
        private (float z0, float z1) BusMiddleDoor => (s.RearAxleZ + s.ArchRadius + 1.7f, s.RearAxleZ + s.ArchRadius + 0.35f);

        private void PlanBusGlass()
        {
            // The door panes start 0.45 lower in the section coordinate than the side windows,
            // giving deeper glass.
            glass.Add(new("Glass_FR", new LoftPatch(main, BusFrontDoor.z0 - 0.06f, BusFrontDoor.z1 + 0.06f, LoftSide.Right, SideGlassS0 - 0.45f, SideGlassS1), "Door_FR"));
            glass.Add(new("Glass_RR", new LoftPatch(main, BusMiddleDoor.z0 - 0.06f, BusMiddleDoor.z1 + 0.06f, LoftSide.Right, SideGlassS0 - 0.45f, SideGlassS1), "Door_RR"));
            float start = s.RoofFrontZ - 0.1f, end = s.RoofRearZ + 0.25f;
            const float bay = 1.25f, pillar = 0.1f;
            foreach (var (side, l) in new[] { (LoftSide.Left, "L"), (LoftSide.Right, "R") })
            {
                int n = 1;
                // The last bay may overrun the end by up to 0.3, and its pane is then cut off at
                // the end: with 1.0 left the pane is 1.0 long instead of the usual 1.15.
                for (float z = start; z - bay > end - 0.3f; z -= bay)
                {
                    float z0 = z, z1 = MathF.Max(end, z - bay + pillar);
                    if (z0 - z1 < 0.4f) break;
                    // Both doors are on the right, so only that side skips bays. A skipped bay
                    // uses up no number, so equal numbers on the two sides need not face each
                    // other.
                    if (side == LoftSide.Right && (Overlaps(z0, z1, BusFrontDoor) || Overlaps(z0, z1, BusMiddleDoor))) continue;
                    glass.Add(new($"Glass_{l}{n++}", new LoftPatch(main, z0, z1, side, SideGlassS0, SideGlassS1), null));
                }
            }
        }

        /// <summary>
        /// Accepts either order of ends and adds a 5 cm margin: with a door from 5.0 to 3.8, a pane
        /// starting at 3.77 still counts as overlapping.
        /// </summary>
        private static bool Overlaps(float a0, float a1, (float z0, float z1) door)
            => MathF.Min(a0, a1) < MathF.Max(door.z0, door.z1) + 0.05f && MathF.Max(a0, a1) > MathF.Min(door.z0, door.z1) - 0.05f;

        private void BuildGlass()
        {
            foreach (var g in glass)
            {
                // A pane whose named panel was not built falls back to the root and becomes a
                // fixed window.
                var parent = g.Parent is not null && panels.TryGetValue(g.Parent, out var p) ? p : Root;
                float lenZ = MathF.Abs(g.Patch.Z1 - g.Patch.Z0);
                var origin = g.Patch.Centre(GlassLift);
                // The patch centre is in the car's space, so the panel's own offset is taken off.
                // This relies on panels being unrotated direct children of Root at this point.
                var go = Child(parent, g.Name, origin - (parent == Root ? Vector3.Zero : parent.transform.localPosition));
                // Passing the same origin to the mesh keeps its vertices relative to the pane's
                // centre, matching the object's position.
                var mesh = g.Patch.Skin(Cells(lenZ, 0.12f), g.Patch.Side == LoftSide.Across ? 12 : 6, GlassLift, origin);
                AttachMesh(go, mesh, g.Name, dynamic: false, [m.Glass]);
                info.Glass.Add(new CarGlassInfo { Transform = go.transform, MaterialIndex = 0, ShardsStrength = g.Name is "Glass_Front" or "Glass_Rear" ? 3 : 2 });
            }
        }
    }
}
