/*
 * Puts the four wheels on the car and adds plain marker objects for values that have a place but
 * no mesh. BuildWheels makes one tyre mesh and a right and a left rim mesh, then shares them among
 * the wheels. BuildMarkers sets the centre of mass and the camera, and passes the extents of body,
 * cabin and cargo to AddBox, which records them in info. It reads main and cargo, so the lofts
 * must be ready.
 */
using Engine;

namespace Content.Cars;

// The wheels (tyre and rim views under each wheel object) and the markers: centre of mass, first-person camera
// and the box-collider places.
public static partial class CarBuilder
{
    private sealed partial class Context
    {
        private void BuildWheels()
        {
            float r = s.WheelRadius, w = s.WheelWidth;
            // The rim's radius as a share of the wheel's; a smaller share leaves a thicker tyre.
            // At r = 0.32 the rim is 0.18 for 0.56 and 0.23 for 0.72.
            float rimShare = s.Style switch
            {
                CarBodyStyle.Jeep or CarBodyStyle.OffRoader or CarBodyStyle.Bus or CarBodyStyle.Truck or CarBodyStyle.Hauler => 0.56f,
                CarBodyStyle.Hatch when s.RearSpoiler => 0.72f,
                _ => 0.64f,
            };
            var tyre = WheelMeshes.Tyre(r, w, r * rimShare).ToMesh(s.Name + " Tyre", false);
            var rimRight = WheelMeshes.Rim(r * rimShare, w, s.RimSpokes);
            var rimR = rimRight.ToMesh(s.Name + " Rim R", false);
            // The rim's face points to +X, which is outward on the right side, so the left wheels
            // need a mirrored copy.
            var rimL = rimRight.MirroredX().ToMesh(s.Name + " Rim L", false);
            Material[] rimMats = [s.Style is CarBodyStyle.Limousine or CarBodyStyle.Hauler || s.ChromeBumpers ? m.Chrome : m.Alloy, m.Trim];
            foreach (var name in WheelNames)
            {
                // Reads the axle from the first letter and the side from the second, so WheelNames
                // must keep that pattern.
                bool front = name[0] == 'F', left = name[1] == 'L';
                // The centre is one radius up, so the tyre just touches the ground at y = 0.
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

        private void BuildMarkers()
        {
            // A share of the way from ride height to belt: 0.2 and 0.9 give 0.41 for a car. It
            // lies 3% of the wheelbase ahead of the midpoint.
            float comY = s.RideHeight + (s.BeltHeight - s.RideHeight) * (IsCommercial ? 0.45f : 0.3f);
            info.CenterOfMass = Child(Root, "CenterOfMass", new Vector3(0, comY, s.WheelBase * 0.03f)).transform;

            // The eye is 14% of the height below the roof, within 0.18 to 0.55 m: a 1.45 m car
            // gives about 1.25.
            float eyeY = s.Height - Math.Clamp(s.Height * 0.14f, 0.18f, 0.55f);
            float eyeZ = s.RoofFrontZ - (IsCommercial ? 0.45f : 0.4f);
            info.FirstPersonCameraPos = Child(Root, "FirstPersonCameraPos", new Vector3(-s.HalfWidth * 0.42f, eyeY, eyeZ)).transform;

            // The top is the higher of belt and bonnet, which is also where the cabin box starts,
            // so the two stack without overlapping.
            AddBox("MainCollider", main.ZRear, main.ZFront, s.RideHeight, MathF.Max(s.BeltHeight, s.BonnetHeight), s.Width);
            // Ending halfway along the sloping windscreen and rear window lets an upright box
            // stand in for the slanted cabin.
            float cabinFront = s.RoofFrontZ + s.WindscreenRun * 0.5f, cabinRear = s.HasBootLid ? s.RoofRearZ - s.RearRun * 0.5f : main.ZRear;
            if (s.Height - s.BeltHeight > 0.1f)
                AddBox("Collider_Cabin", cabinRear, cabinFront, MathF.Max(s.BeltHeight, s.BonnetHeight), s.Height, s.Width - 2 * s.RoofInset);
            if (cargo is not null)
                AddBox("Collider_Cargo", cargo.ZRear, cargo.ZFront, cargo.Bottom.At(0), s.CargoHeight, s.Width + 0.04f);
        }

        /// <summary>
        /// Give the lower z and y first, or the size turns negative. This records a marker and a
        /// size and adds no collider component.
        /// </summary>
        private void AddBox(string name, float z0, float z1, float y0, float y1, float width)
        {
            var centre = new Vector3(0, (y0 + y1) * 0.5f, (z0 + z1) * 0.5f);
            var go = Child(Root, name, centre);
            info.ColliderBoxes.Add(new CarColliderBox { Marker = go.transform, Size = new Vector3(width, y1 - y0, z1 - z0) });
        }
    }
}
