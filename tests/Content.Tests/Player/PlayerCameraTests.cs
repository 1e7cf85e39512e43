/*
 * Runs real frames on the player rig and checks where the camera parent and the main camera end up
 * relative to the car. Some tests seed the stored index CameraIndex0 before the fixture starts,
 * because the controller picks its first preset from it; others press keys or call the controller
 * on a running rig. Presets count from 0 to 3, with 2 as the first-person view, and the stored
 * index is read back to tell remembered choices from temporary ones. The later tests disturb the
 * view with a wall, a mouse drag, reversing or bad numbers.
 */
using Content;
using Content.Player;
using Engine;
using Engine.Hosting;
using Tarvo;

namespace Content.Tests.Player;

public class PlayerCameraTests
{
    /// <summary>
    /// Reads the preset from the loaded rig resource instead of the running rig, whose markers are
    /// gone once the controller has taken their positions.
    /// </summary>
    private static CameraController.CameraPreset TemplatePreset(int index)
        => Resources.Load<GameObject>(PlayerContent.RigPath)!.GetComponentInChildren<CameraController>(true)!.CameraPresets[index];

    /// <summary>
    /// Projects p onto the line through a and b and clamps the share to the segment, so a point
    /// beyond an end is measured to that end. With a at the origin, b at (0,0,10) and p at
    /// (0,3,12), the share 1.2 becomes 1 and the distance is about 3.6.
    /// </summary>
    private static float DistanceToSegment(Vector3 p, Vector3 a, Vector3 b)
    {
        var ab = b - a;
        // Coinciding ends would divide by zero; the share 0 then measures the distance to a.
        float t = ab.LengthSquared() < 1e-12f ? 0f : Math.Clamp(Vector3.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
        return Vector3.Distance(p, a + ab * t);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(3)]
    public void Each_chase_preset_puts_the_camera_between_its_markers(int index)
    {
        using var t = new PlayerFixture(beforeStart: () => KeyValueStore.SetInt("CameraIndex0", index));
        t.Host.RunFrames(5);
        var cam = t.Camera;
        Assert.Equal(index, cam.ActivePresetIndex);
        var preset = TemplatePreset(index);
        var min = preset.MinCameraLocalPosition!.localPosition;
        var max = preset.MaxCameraLocalPosition!.localPosition;
        // Markers lying together would leave the segment test below with hardly any range to
        // check.
        Assert.True(Vector3.Distance(min, max) > 1f);
        var local = cam.CameraParentTransform!.localPosition;
        Assert.True(DistanceToSegment(local, min, max) < 0.05f, $"camera at {local}, markers {min} .. {max}");
        // The markers are read once and then removed from the rig.
        Assert.Null(GameObject.Find(preset.PresetName + "_Min"));
        // The camera looks at the car.
        var toCar = Vector3.Normalize(t.Car.transform.position - Camera.main!.transform.position);
        Assert.True(Vector3.Dot(Camera.main.transform.forward, toCar) > 0.9f);
    }

    [Fact]
    public void The_first_person_preset_sits_at_the_drivers_anchor()
    {
        using var t = new PlayerFixture(beforeStart: () => KeyValueStore.SetInt("CameraIndex0", 2));
        t.Host.RunFrames(5);
        Assert.True(t.Camera.ActivePreset!.IsFirstPerson);
        // The camera parent has no offset of its own here, so the anchor alone decides where the
        // view sits.
        Assert.Equal(Vector3.Zero, t.Camera.CameraParentTransform!.localPosition);
        Assert.True(Vector3.Distance(t.Car.FirstPersonCameraPos!.position, Camera.main!.transform.position) < 0.2f);
    }

    /// <summary>
    /// The index wraps over four presets in both directions: 7 leaves 3, -1 counts back to 3, and
    /// 2147483647 is 4 * 536870911 + 3. A plain remainder would keep -1 negative and index outside
    /// the array.
    /// </summary>
    [Theory]
    [InlineData(4, 0)]
    [InlineData(7, 3)]
    [InlineData(-1, 3)]
    [InlineData(int.MaxValue, 3)]
    public void A_stored_camera_index_outside_the_presets_is_wrapped(int stored, int expected)
    {
        using var t = new PlayerFixture(beforeStart: () => KeyValueStore.SetInt("CameraIndex0", stored));
        Assert.Equal(expected, t.Camera.ActivePresetIndex);
        Assert.Same(t.Camera.CameraPresets[expected], t.Camera.ActivePreset);
        Assert.DoesNotContain(t.Host.Log, l => l.IsError);
    }

    [Fact]
    public void The_view_key_cycles_the_presets_and_remembers_the_choice()
    {
        using var t = new PlayerFixture();
        var seen = new List<int>();
        for (int i = 0; i < 5; i++)
        {
            t.Host.Press(KeyCode.C);
            t.Host.Step();
            t.Host.Release(KeyCode.C);
            // The release gets a frame of its own so that the next press counts as a new one.
            t.Host.Step();
            seen.Add(t.Camera.ActivePresetIndex);
            Assert.Equal(t.Camera.ActivePresetIndex, KeyValueStore.GetInt("CameraIndex0", -1));
        }
        // Starting from preset 0, the fourth press wraps round to 0 and the fifth shows that the
        // cycle goes on.
        Assert.Equal([1, 2, 3, 0, 1], seen);

        // A preset chosen by name is not remembered.
        t.Camera.SetNextCamera("TopDown");
        Assert.Equal("TopDown", t.Camera.ActivePreset!.PresetName);
        Assert.Equal(1, KeyValueStore.GetInt("CameraIndex0", -1));
        // The soft move brings the camera to the preset's framing.
        t.Run(3f);
        Assert.True(Camera.main!.transform.position.Y - t.Car.transform.position.Y > 15f);
    }

    [Fact]
    public void The_view_choice_is_on_disk_at_the_end_of_its_frame_so_a_kill_does_not_lose_it()
    {
        using var t = new PlayerFixture();
        var file = t.Host.Runtime.Prefs.FilePath;
        t.Host.Press(KeyCode.C);
        t.Host.Step();
        t.Host.Release(KeyCode.C);
        Assert.Equal(1, t.Camera.ActivePresetIndex);
        // Parsing the file itself matters, since a read through the key-value store could be
        // answered from memory without anything having been written.
        var stored = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(file))!["entries"]!["CameraIndex0"]!["i"]!.GetValue<int>();
        Assert.Equal(1, stored);
    }

    [Fact]
    public void The_tunnel_view_switches_to_top_down_and_back_to_the_second_preset_without_being_stored()
    {
        using var t = new PlayerFixture();
        t.Camera.SetCameraDown(true);
        Assert.Equal("TopDown", t.Camera.ActivePreset!.PresetName);
        t.Camera.SetCameraDown(false);
        // The rig started on preset 0, so leaving the tunnel goes to index 1 and not to the view
        // that was active before.
        Assert.Equal(1, t.Camera.ActivePresetIndex);
        t.Camera.SetNextCamera("NoSuchView");
        // An unknown name logs an error and leaves the active preset as it was.
        Assert.Equal(1, t.Camera.ActivePresetIndex);
        Assert.Contains(t.Host.Log, l => l.IsError && l.Message.Contains("NoSuchView"));
        // The fallback -1 comes back, so none of these switches wrote the key.
        Assert.Equal(-1, KeyValueStore.GetInt("CameraIndex0", -1));
    }

    [Fact]
    public void A_first_person_preset_is_skipped_for_a_car_without_a_drivers_anchor()
    {
        using var t = new PlayerFixture(beforeStart: () => KeyValueStore.SetInt("CameraIndex0", 1));
        // The anchor is taken away while the camera is unbound, so the controller meets a car
        // without one when it binds again.
        t.Camera.Uninitialize();
        t.Car.FirstPersonCameraPos = null;
        t.Camera.Initialize(t.Car);
        t.Camera.SetNextCamera();
        // The step from 1 would land on first-person preset 2; it moves on to 3, and that final
        // index is the one stored.
        Assert.Equal(3, t.Camera.ActivePresetIndex);
        Assert.Equal(3, KeyValueStore.GetInt("CameraIndex0", -1));
    }

    [Fact]
    public void Reversing_turns_the_chase_view_to_look_back()
    {
        using var t = new PlayerFixture();
        var car = t.Car;
        t.Host.Press(KeyCode.S);
        // The car has to be in reverse gear and moving faster than 6 before the view is judged, as
        // holding the key takes time to get it there.
        bool reached = t.Host.RunUntil(() => car.CurrentGear < 0 && car.CurrentSpeed > 6f, 600, 0.02);
        Assert.True(reached, $"gear {car.CurrentGear}, speed {car.CurrentSpeed:0.0}");
        t.Run(1.5f);
        Assert.Equal(180f, t.Camera.TargetHorizontalRotation);
        // The camera is now ahead of the car, looking back along its path.
        var cam = Camera.main!.transform;
        Assert.True(Vector3.Dot(cam.position - car.transform.position, car.transform.forward) > 2f);
        t.Host.Release(KeyCode.S);
    }

    [Fact]
    public void A_wall_between_car_and_camera_pulls_the_camera_in_front_of_it()
    {
        using var t = new PlayerFixture();
        t.Host.RunFrames(5);
        var cam = t.Camera;
        var pivot = cam.transform.position;
        var free = Vector3.Distance(pivot, cam.CameraParentTransform!.position);
        // The wall goes 3 units behind the pivot, so it blocks the view only if the camera
        // normally sits farther back than that.
        Assert.True(free > 5f);

        var back = -t.Car.transform.forward;
        var wall = new GameObject("Wall");
        wall.transform.position = pivot + back * 3f;
        wall.transform.rotation = t.Car.transform.rotation;
        wall.AddComponent<BoxCollider>().size = new Vector3(8, 8, 0.2f);
        t.Host.RunFrames(3);

        var camPos = cam.CameraParentTransform.position;
        // On the car's side of the wall's near face, about the kept gap away from it.
        float fromFace = Vector3.Dot(camPos - (wall.transform.position - back * 0.1f), -back);
        Assert.InRange(fromFace, 0f, 0.12f);
        Assert.True(Vector3.Distance(pivot, camPos) < 3.5f);

        EngineObject.Destroy(wall);
        t.Host.RunFrames(3);
        // With the wall destroyed the camera must return to its long distance, so the shortening
        // may not stick.
        Assert.True(Vector3.Distance(cam.transform.position, cam.CameraParentTransform.position) > 5f);
    }

    [Theory]
    [InlineData(PlatformProfile.Desktop)]
    [InlineData(PlatformProfile.Phone)]
    public void Dragging_with_the_left_mouse_button_turns_the_view_and_it_holds_while_the_car_stands(PlatformProfile profile)
    {
        using var t = new PlayerFixture(profile: profile);
        t.Host.MoveMouse(400, 300);
        // The pointer reaches its start position in a frame before the button goes down, keeping
        // that jump out of the drag.
        t.Host.Step();
        t.Host.Press(KeyCode.Mouse0);
        // Ten steps of 20 move the pointer from 400 to 600, spread over frames as a real drag
        // would be.
        for (int i = 0; i < 10; i++)
        {
            t.Host.MoveMouse(400 + (i + 1) * 20, 300);
            t.Host.Step();
        }
        t.Host.Release(KeyCode.Mouse0);
        t.Host.Step();
        float turned = t.Camera.TargetHorizontalRotation;
        Assert.True(MathF.Abs(turned) > 5f, $"turned {turned}");
        // Six seconds is longer than the return delay, so an unchanged angle shows that waiting
        // alone does not bring the view back while the car stands.
        t.Run(6f);
        Assert.Equal(turned, t.Camera.TargetHorizontalRotation);

        // Five seconds of driving later the view is back behind the car.
        t.Host.Press(KeyCode.W);
        t.Run(7f);
        t.Host.Release(KeyCode.W);
        Assert.True(MathF.Abs(t.Camera.TargetHorizontalRotation) < 10f, $"yaw {t.Camera.TargetHorizontalRotation}");
    }

    [Fact]
    public void A_non_finite_step_keeps_the_camera_where_it_was_and_is_reported_once()
    {
        using var t = new PlayerFixture();
        t.Host.RunFrames(10);
        var main = Camera.main!;
        var before = main.transform.position;
        float fov = main.fieldOfView;
        // This is the live preset, so the bad values reach the running controller at once; the
        // good ones are kept for restoring.
        var preset = t.Camera.ActivePreset!;
        float speed = preset.SetRotationSpeed, standard = preset.StandardFOV;
        preset.SetRotationSpeed = float.NaN;   // one bad value upstream
        preset.StandardFOV = float.NaN;
        t.Host.RunFrames(30);
        Assert.Equal(before, main.transform.position);
        Assert.Equal(fov, main.fieldOfView);
        // Thirty bad frames may leave a single log entry, not one per frame.
        Assert.Single(t.Host.Log, l => l.IsError && l.Message.StartsWith("CameraController:"));

        // Once the value is good again the camera follows the car as before.
        preset.SetRotationSpeed = speed;
        preset.StandardFOV = standard;
        // The car jumps 5 units along Z, and the camera must cover more than 4 of them, which it
        // could not do if bad numbers had stayed in its smoothing state.
        t.Car.RB.position += new Vector3(0, 0, 5);
        t.Host.RunFrames(30);
        Assert.True(main.transform.position.Z > before.Z + 4f, $"the camera stayed at {main.transform.position}");
        var toCar = Vector3.Normalize(t.Car.transform.position - main.transform.position);
        Assert.True(Vector3.Dot(main.transform.forward, toCar) > 0.9f);
    }
}
