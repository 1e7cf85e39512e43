/*
 * Works out where each lamp goes from the end section of the body loft, then builds it and lists
 * it in info.Lamps. BuildLamps takes the front end and then the rear, measures the strip between
 * bumper top and section top, and calls Lamp for both sides. BuildLightBar makes its two lamps
 * itself, since they hang under the bar and not under the root. Run must have set info and the
 * lofts before this, and lamps start in the off state.
 */
using Engine;

namespace Content.Cars;

// Head, brake, reverse and turn lamps with their off and on materials and lights, and the police light bar.
public static partial class CarBuilder
{
    private sealed partial class Context
    {
        private void BuildLamps()
        {
            // Run makes a cargo loft just for the Truck style, so a truck carries its rear lamps
            // on the box and other styles on the main body.
            var rearLoft = cargo ?? main;
            float lampW = Math.Clamp(s.Width * 0.15f, 0.18f, 0.34f);
            foreach (bool isFront in new[] { true, false })
            {
                var loft = isFront ? main : rearLoft;
                float zEnd = isFront ? loft.ZFront : loft.ZRear;
                var c = loft.SectionAt(zEnd);
                float bumperTop = c.Y0 + s.BumperHeight;
                float band = MathF.Max(0.08f, c.YTop - bumperTop);
                // A band of 0.2 m gives a lamp 0.11 m high; from about 0.29 m upwards the 0.16 m
                // limit holds.
                float lampH = Math.Clamp(band * 0.55f, 0.07f, 0.16f);
                // The second term keeps the lamp's top 2 cm below the section top. With the
                // smallest band, 0.08, lampH is 0.07, so the middle would be 0.04 above the bumper
                // but the cap lowers it to 0.025.
                float y = MathF.Min(bumperTop + band * 0.5f, c.YTop - lampH * 0.5f - 0.02f);
                // On tall flat ends the middle of the band would be far up the face, so the lamps
                // stay within 0.25 m of the bumper top.
                if (IsCommercial) y = MathF.Min(y, bumperTop + 0.25f);
                float dir = isFront ? 1 : -1;
                float zLamp = zEnd + dir * (loft.CapBulge * 0.6f + 0.02f);
                // Same sum as zOut in BuildBumper, so the turn lamps sit on the bumper's outer
                // face; change the two together.
                float zBumper = zEnd + dir * (loft.CapBulge + (IsCommercial ? 0.1f : 0.07f));
                float xOuter = c.W - lampW * 0.5f - 0.06f;
                foreach (float side in new[] { -1f, 1f })
                {
                    string lr = side < 0 ? "L" : "R";
                    if (isFront)
                    {
                        if (s.RoundHeadlights)
                        {
                            // The diameter may grow past lampH to 0.2 m where the band allows, but
                            // not past lampW. With lampW 0.24 and band 0.25, lampH is 0.1375 and d
                            // becomes 0.2, which is why y is capped again below with d.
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
                        // The brake lamp ends at xOuter - lampW / 2 and this one is 0.1 wide, so
                        // the 0.07 offset leaves a 2 cm gap between them.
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
            // Just the height is taken from the loft point; the bar itself stays on the centre
            // line.
            float y = main.Point(z, LoftSide.Right, 6).Y;
            var bar = Child(Root, "LightBar", new Vector3(0, y, z));
            var mesh = new MeshData(1);
            mesh.AddBox(0, new Vector3(0, 0.04f, 0), new Vector3(1.15f, 0.08f, 0.26f), 3);
            AttachMesh(bar, mesh, "LightBar", false, [m.Trim]);
            foreach (float side in new[] { -1f, 1f })
            {
                var (off, on) = m.PoliceLamp(side < 0);
                // The base is 0.08 high and the lamp 0.07, so a centre at 0.115 rests it on the
                // base. At x = 0.29 and 0.5 wide, each lamp runs from 0.04 to 0.54.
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
                // The profile pairs are position along X and radius, so the lens is built around X
                // and then turned to face +Z. For a 0.2 m lamp 0.05 deep, r is 0.1 and h 0.025,
                // and the dome ends at 0.03.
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
                // The light gets its own child so that it can be switched with SetActive while the
                // lamp's mesh stays visible.
                var lo = Child(go, "Light", Vector3.Zero);
                light = lo.AddComponent<Light>();
                if (spot)
                {
                    // Bright and aimed a little down the road: light from lamp height meets the road at a grazing angle.
                    light.type = LightType.Spot; light.range = 45; light.spotAngle = 70; light.intensity = 7; light.color = new Color(1f, 0.96f, 0.85f);
                    // A positive turn about X tips +Z downwards; from a lamp 0.7 m high the beam's
                    // axis meets the road about 5 m ahead.
                    lo.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 8 * Mathf.Deg2Rad);
                }
                else
                {
                    light.type = LightType.Point; light.range = 3; light.intensity = 0.8f; light.color = new Color(1f, 0.1f, 0.05f);
                }
                lo.SetActive(false);
            }
            // Light stays null for lamps built with neither spot nor point, here the turn and
            // reverse lamps, so readers of the list must allow for that.
            info.Lamps.Add(new CarLampInfo { Transform = go.transform, Group = group, OffMaterial = off, OnMaterial = on, Light = light });
        }
    }
}
