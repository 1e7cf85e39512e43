/*
 * Turns the car's dimensions into lofts, one for the main body or cab and an optional one for a
 * cargo box, and builds them into a single mesh named Body. MainLoft and CargoLoft only describe
 * surfaces; BuildBody evaluates them, picks a material slot for each cell, and then lets the Add
 * methods put boxes and revolved shapes into the same mesh. The lofts and the glass list are
 * shared through Context. The glass must be planned before BuildBody runs, because BodySlot reads
 * that list to give the cells behind the panes the interior material.
 */
using Engine;

namespace Content.Cars;

// The body: the lofts (the main body and a truck's cargo box) that the shell, panels and panes are cut from, and
// the shell itself with its chassis, spoiler, wheel-arch flares and roof rails.
public static partial class CarBuilder
{
    private sealed partial class Context
    {
        private BodyLoft MainLoft()
        {
            // The loft ends at CabRearZ rather than ZRear, so on a vehicle with a separate cargo
            // box or open chassis it covers the cab alone. Z points forward, so the top-line
            // points added below run from high z to low.
            float zF = s.ZFront, zR = CabRearZ;
            float zWs = s.WindscreenBaseZ, zRF = s.RoofFrontZ, zRR = s.RoofRearZ;
            var top = new List<(float, float)>();
            // The nose curve takes 30% of the bonnet, capped at 0.15: a bonnet of 0.4 gives 0.12,
            // and from 0.5 upwards it stays at 0.15.
            float noseRun = MathF.Min(0.15f, s.BonnetLength * 0.3f);
            top.Add((zF, s.NoseHeight));
            if (s.BonnetLength > 0.2f)
            {
                // Three quarters of the climb happens within the nose run, which rounds the front
                // edge. With a nose at 0.7 and a bonnet at 0.9 this point lies at 0.85.
                top.Add((zF - noseRun, s.NoseHeight + (s.BonnetHeight - s.NoseHeight) * 0.75f));
                top.Add((zWs, s.BonnetHeight));
            }
            else top.Add((zWs, s.BonnetHeight));
            top.Add((zRF, s.Height));
            if (s.HasBootLid)
            {
                // With a boot lid the line drops from the roof to the boot, runs almost level, and
                // falls to the tail height in the last 8 cm. Without one it goes straight from the
                // roof's end to the tail.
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
            // The belt is lowered by the wedge at the front and raised by it at the rear, so 0.03
            // tilts it by 6 cm over the loft's length.
            float wedge = boxy || IsCommercial ? 0f : 0.03f;
            float rise = IsCommercial ? 0.1f : 0.12f;
            var arches = new List<BodyLoft.WheelArch>();
            // An arch is cut only if it fits wholly inside the loft with more than 10 cm to spare
            // at both ends. An axle behind the cab therefore leaves the cab floor uncut. Arch
            // centres sit at wheel-radius height, level with the axle.
            foreach (float axle in new[] { s.FrontAxleZ, s.RearAxleZ })
                if (axle - s.ArchRadius > zR + 0.1f && axle + s.ArchRadius < zF - 0.1f)
                    arches.Add(new(axle, s.WheelRadius, s.ArchRadius));
            // The station count follows the vehicle's full length, about one per 8.5 cm within 48
            // to 140: a length of 4.5 gives 52.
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
            // The floor clears both the ride height and the wheel tops, so the box needs no
            // arches. With a ride height of 0.4 and a wheel radius of 0.5 the choice is between
            // 0.9 and 1.08, and 1.08 wins.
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
            // The top line should pass y once between the two ends. If y is outside their range,
            // the search closes in on the end whose height is nearer. Thirty halvings shrink a 4 m
            // interval to a few nanometres.
            float a = zLow, b = zHigh;
            bool rising = loft.Top.At(b) > loft.Top.At(a);
            for (int i = 0; i < 30; i++)
            {
                float mid = (a + b) * 0.5f;
                bool above = loft.Top.At(mid) > y;
                // Comparing with the slope's direction keeps the crossing between a and b whether
                // the line rises or falls towards b.
                if (above == rising) b = mid; else a = mid;
            }
            return (a + b) * 0.5f;
        }

        private void BuildBody()
        {
            var mesh = new MeshData(SlotCount);
            bool chromeGrille = s.ChromeGrille || s.ChromeBumpers;
            float grilleHalf = s.HalfWidth * (s.Style is CarBodyStyle.Hauler or CarBodyStyle.Truck ? 0.62f : 0.38f);
            // The floor is raised at the nose, so the bumper height is measured from the front
            // section's own floor and not from the ride height.
            var front = main.SectionAt(main.ZFront);
            float bumperTopF = front.Y0 + s.BumperHeight;

            main.Build(mesh, (z, side, sc) => BodySlot(main, z, side, sc, SlotPaint), (p, isFront) =>
            {
                // The grille is tested before the bumper, so it wins in the 2 cm where the two
                // overlap.
                if (isFront && MathF.Abs(p.X) < grilleHalf && p.Y > bumperTopF - 0.02f && p.Y < front.YTop - 0.04f)
                    return chromeGrille ? SlotChrome : SlotTrim;
                // Both caps use the bumper top measured at the front.
                return p.Y < bumperTopF ? SlotTrim : SlotPaint;
            });
            // Section coordinates below 1.5 cover the floor and the first half of the lower
            // corner, leaving the livery to start partway round the edge.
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

        /// <summary>
        /// The first match wins: glass, then sill trim, then the bus stripe, then paint. The trim
        /// limit of 1.6 lies 60% of the way round the lower corner. The stripe covers 5% to 35% of
        /// the lower side's height.
        /// </summary>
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
            // Patches may run either way along z, so the sign makes both ends move outwards: 0.5
            // to -0.3 becomes 0.53 to -0.33. The margin also catches cells whose centre lies just
            // outside the pane, so paint does not show along its edge.
            float dz = 0.03f * MathF.Sign(p.Z1 - p.Z0);
            // An Across patch reaches the roof's centre line at its upper limit, so only the lower
            // limit S0 is widened, which acts on both sides of the car.
            return p.Side == LoftSide.Across
                ? p with { Z0 = p.Z0 - dz, Z1 = p.Z1 + dz, S0 = p.S0 - 0.08f }
                : p with { Z0 = p.Z0 - dz, Z1 = p.Z1 + dz, S0 = MathF.Min(p.S0, p.S1) - 0.05f, S1 = MathF.Max(p.S0, p.S1) + 0.05f };
        }

        /// <summary>
        /// A material's position here is its slot index in the body mesh, so the order must stay in
        /// step with the Slot constants.
        /// </summary>
        private Material[] BodyMaterials() => [m.Paint, m.Trim, m.Chrome, m.Livery, m.Interior, m.Lining];

        private void AddChassis(MeshData mesh)
        {
            float railTop = MathF.Max(s.RideHeight + 0.35f, s.WheelRadius * 1.25f);
            // The rails begin 0.3 inside the cab, so no gap shows behind it, and stop 0.1 short of
            // the rear end.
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
                    // Each pair is a distance along the axis and a radius. Starting and ending at
                    // 0.001 closes the ends almost to a point.
                    tank.AddRevolved(0, [new(-0.24f, 0.001f), new(-0.24f, 0.25f), new(-0.2f, 0.3f), new(0.2f, 0.3f), new(0.24f, 0.25f), new(0.24f, 0.001f)], 20);
                    // The tank is built in its own one-slot mesh so that it can be turned as a
                    // whole; the last argument maps its slot 0 to chrome.
                    mesh.Append(RotateToZ(tank), new Vector3(x * (s.HalfWidth - 0.35f), railTop - 0.25f, CabRearZ - 0.4f), [SlotChrome]);
                    var stack = new MeshData(1);
                    // The stack starts at railTop, so this length puts its tip 0.3 above the car's
                    // height: 3.5 high with rails at 0.9 gives a 2.9 pipe ending at 3.8.
                    stack.AddRevolved(0, [new(0, 0.001f), new(0, 0.09f), new(s.Height - railTop + 0.3f, 0.09f), new(s.Height - railTop + 0.3f, 0.001f)], 16);
                    mesh.Append(RotateToY(stack), new Vector3(x * (s.HalfWidth - 0.2f), railTop, CabRearZ - 0.06f), [SlotChrome]);
                }
            }
        }

        private void AddSpoiler(MeshData mesh)
        {
            // The blade is 0.3 deep, so this centre makes it overlap the roof by 0.1 and overhang
            // its rear end by 0.2.
            float z = s.RoofRearZ - 0.05f;
            mesh.AddBox(SlotPaint, new Vector3(0, s.Height + 0.03f, z), new Vector3(s.Width - 2 * s.RoofInset - 0.1f, 0.04f, 0.3f), 4);
        }

        private void AddFlares(MeshData mesh)
        {
            // Square wheel-arch flares in dark plastic: the off-roaders' signature.
            foreach (float axle in new[] { s.FrontAxleZ, s.RearAxleZ })
                foreach (float side in new[] { -1f, 1f })
                {
                    // The arch's crown is at wheel radius plus arch radius. The bar is centred 2
                    // cm above that and is 8 cm thick, so it hides the crown's edge.
                    float y = s.WheelRadius + s.ArchRadius + 0.02f;
                    mesh.AddBox(SlotTrim, new Vector3(side * (s.HalfWidth + 0.03f), y, axle), new Vector3(0.08f, 0.08f, s.ArchRadius * 2 + 0.16f), 4);
                }
        }

        private void AddRoofRails(MeshData mesh)
        {
            float z0 = s.RoofFrontZ - 0.1f, z1 = s.RoofRearZ + 0.05f;
            float x = s.HalfWidth - s.RoofInset - s.TopRadius * 0.6f;
            // The height is read once from the roof corner at mid-length, so the rail is straight
            // and level and does not follow the roof line.
            float y = main.Point((z0 + z1) * 0.5f, LoftSide.Right, 4.6f).Y + 0.04f;
            foreach (float side in new[] { -1f, 1f })
            {
                mesh.AddBox(SlotTrim, new Vector3(side * x, y, (z0 + z1) * 0.5f), new Vector3(0.04f, 0.035f, z0 - z1), 6);
                // The feet reach 6 cm below the rail's centre while the sampled roof is 4 cm below
                // it, so they sink 2 cm into the surface there.
                foreach (float z in new[] { z0 - 0.05f, z1 + 0.05f })
                    mesh.AddBox(SlotTrim, new Vector3(side * x, y - 0.035f, z), new Vector3(0.05f, 0.05f, 0.08f), 1);
            }
        }
    }
}
