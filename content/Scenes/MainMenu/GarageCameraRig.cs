using Engine;

namespace Content.Scenes.MainMenu;

/// <summary>
/// The garage's cameras: the main camera follows the live view (<see cref="CameraBrain"/>); the garage view sits
/// between two poses, close for the smallest car and further off for the largest, and the paint and drive views
/// take over (switched on) while their screens are open.
/// </summary>
internal sealed class GarageCameraRig
{
    public required Transform Root { get; init; }
    public required Transform GarageView { get; init; }
    public required Transform MinPose { get; init; }
    public required Transform MaxPose { get; init; }
    public required GameObject PaintView { get; init; }
    public required GameObject DriveView { get; init; }
    public required Camera Camera { get; init; }

    public static GarageCameraRig Build(Vector3 spot)
    {
        var cam = new GameObject("Main Camera") { tag = "MainCamera" };
        var camera = cam.AddComponent<Camera>();
        camera.fieldOfView = 50f;
        camera.farClipPlane = 400f;
        camera.clearFlags = CameraClearFlags.Skybox;
        cam.AddComponent<CameraBrain>();
        cam.AddComponent<Engine.Audio.AudioListener>();

        var root = new GameObject("Camera Rig").transform;
        root.position = spot;
        var target = new Vector3(0, 0.75f, 0);
        var min = Pose(root, "Min Pose", new Vector3(-3.6f, 1.55f, 4.6f), target + new Vector3(0.4f, -0.1f, 0));
        var max = Pose(root, "Max Pose", new Vector3(-6.8f, 2.6f, 8.6f), target + new Vector3(0.8f, 0.2f, 0));
        var garage = View(root, "Garage View", min.localPosition, target + new Vector3(0.4f, -0.1f, 0), 10, true);
        // The paint and drive screens' panels stand on the right: these views look past the car so it shows on the left.
        var paint = View(root, "Paint View", new Vector3(-7.6f, 1.7f, 1.2f), new Vector3(0, 0.7f, -2.6f), 20, false);
        var drive = View(root, "Drive View", new Vector3(6.2f, 2.1f, 6.4f), new Vector3(-2.4f, 0.6f, 1.6f), 20, false);
        cam.transform.SetPositionAndRotation(garage.position, garage.rotation);
        return new GarageCameraRig { Root = root, GarageView = garage, MinPose = min, MaxPose = max, PaintView = paint.gameObject, DriveView = drive.gameObject, Camera = camera };
    }

    private static Transform Pose(Transform root, string name, Vector3 local, Vector3 lookAt)
    {
        var t = new GameObject(name).transform;
        t.SetParent(root, false);
        t.localPosition = local;
        t.LookAt(root.position + lookAt);
        return t;
    }

    private static Transform View(Transform root, string name, Vector3 local, Vector3 lookAt, int priority, bool on)
    {
        var go = new GameObject(name);
        go.transform.SetParent(root, false);
        go.transform.localPosition = local;
        go.transform.LookAt(root.position + lookAt);
        var view = go.AddComponent<VirtualCamera>();
        view.priority = priority;
        view.fieldOfView = 50f;
        go.SetActive(on);
        return go.transform;
    }
}
