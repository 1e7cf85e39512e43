/*
 * Tests how the camera frames a vehicle, and how the game binds a player's car. The preset tests
 * build a CameraPreset in code and ask it for the pose at a given vehicle size. The effect tests
 * run a PlayerFixture, step frames or hold keys, and then read the field of view, the car list or
 * the log.
 */
using Content;
using Engine;
using Tarvo;

namespace Content.Tests.Player;

public class CameraPresetTests
{
    /// <summary>
    /// The two poses differ in position and by 20 degrees of pitch, so the blend can be read from
    /// either one.
    /// </summary>
    private static CameraController.CameraPreset Preset() => new()
    {
        GetMinLocalPosition = new Vector3(0, 2, -6),
        GetMaxLocalPosition = new Vector3(0, 6, -22),
        GetMinLocalRotation = Quaternion.Identity,
        GetMaxLocalRotation = Mathf.Euler(20, 0, 0),
    };

    /// <summary>
    /// The rows fit a blend of (size - 5) / 35 held between 0 and 1: 22.5 gives 17.5 / 35 = 0.5,
    /// which is position (0, 4, -14) and 10 degrees. Sizes 0 and 90 stop at the ends, and NaN
    /// counts as the smallest size.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(5f, 0f)]
    [InlineData(22.5f, 0.5f)]
    [InlineData(40f, 1f)]
    [InlineData(90f, 1f)]
    [InlineData(float.NaN, 0f)]
    public void The_framing_follows_the_vehicle_size_between_the_two_poses(float size, float t)
    {
        var p = Preset();
        var expected = Vector3.Lerp(p.GetMinLocalPosition, p.GetMaxLocalPosition, t);
        Assert.True(Vector3.Distance(expected, p.GetLocalPosition(size)) < 1e-4f);
        Assert.Equal(20f * t, Mathf.Angle(Quaternion.Identity, p.GetLocalRotation(size)), 2);
    }

    [Fact]
    public void A_first_person_preset_has_no_offset()
    {
        var p = Preset();
        // First person overrides both poses; without the flag, size 20 would lie between them.
        p.IsFirstPerson = true;
        Assert.Equal(Vector3.Zero, p.GetLocalPosition(20f));
        Assert.Equal(Quaternion.Identity, p.GetLocalRotation(20f));
    }

    [Fact]
    public void A_preset_without_a_maximum_marker_uses_the_minimum_pose_for_every_size()
    {
        using var t = new PlayerFixture();
        var marker = new GameObject("m");
        marker.transform.localPosition = new Vector3(0, 3, -7);
        var p = new CameraController.CameraPreset { MinCameraLocalPosition = marker.transform };
        // Init takes the pose from the marker, so it must run before the preset is asked. Size 100
        // would otherwise call for the far end of the blend.
        p.Init();
        Assert.Equal(new Vector3(0, 3, -7), p.GetLocalPosition(100f));
    }
}

public class CameraEffectTests
{
    [Fact]
    public void Boost_and_speed_widen_the_view_and_standing_still_returns_it()
    {
        using var t = new PlayerFixture();
        var cam = Camera.main!;
        // Let the car settle on its springs: speed widens the view.
        t.Host.RunFrames(120);
        Assert.Equal(t.Camera.ActivePreset!.StandardFOV, cam.fieldOfView, 1);
        t.Host.Press(KeyCode.W);
        t.Host.Press(KeyCode.LeftShift);
        // Both keys stay held for the whole 4 seconds, so the view has time to widen by more than
        // 5 degrees.
        t.Run(4f);
        Assert.True(cam.fieldOfView > t.Camera.ActivePreset.StandardFOV + 5f, $"fov {cam.fieldOfView}");
        t.Host.Release(KeyCode.W);
        t.Host.Release(KeyCode.LeftShift);
    }

    [Fact]
    public void A_rig_bound_without_a_car_is_removed_and_nothing_is_tagged()
    {
        using var t = new PlayerFixture();
        int inits = 0;
        // Subscribed before the call, so an announcement made during the binding itself would be
        // counted too.
        t.Game.OnPlayerInit += () => inits++;
        var rig = t.Game.UpdateSelectedCar(null, null);
        // One step lets the removal of the rig take effect before the reference is tested.
        t.Host.Step();
        Assert.False(rig);
        Assert.Equal(0, inits);
        Assert.Contains(t.Host.Log, l => l.IsError && l.Message == "Error initialize player: Car is null");
    }

    [Fact]
    public void A_destroyed_car_listed_before_start_is_dropped()
    {
        // The callback builds the scene before the game controller starts, so the list can be
        // spoiled in time.
        using var t = new PlayerFixture("Listed", s =>
        {
            PrototypeScene.Build(s);
            // The track's cars without its bike.
            EngineObject.DestroyImmediate(GameObject.Find("Bike")!);
            var gone = EngineObject.Instantiate(Resources.Load<GameObject>(Content.Player.PlayerContent.DriveCarPath(PrototypeScene.DefaultCar))!);
            var gc = GameObject.Find("GameController")!.GetComponent<GameController>()!;
            // Listed first and destroyed right after, so the controller starts with a reference to
            // a dead car in its list. Only the default car may remain, and it becomes the
            // player's.
            gc.AllCars.Add(gone.GetComponent<CarController>());
            EngineObject.DestroyImmediate(gone);
        });
        Assert.Single(t.Game.AllCars);
        Assert.Equal(PrototypeScene.DefaultCar, t.Game.PlayerCar1!.name);
    }
}
