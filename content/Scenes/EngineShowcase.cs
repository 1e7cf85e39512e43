using Additions.CurveEditor.BezierCurveEditor.Runtime;
using CameraStaff;
using Engine;
using Engine.Scenes;
using Engine.UI;
using Game.Utilities;

namespace Content;

/// <summary>
/// A small lit scene that shows the engine at work: a camera flies through it along a Bezier curve and fades to
/// black at the end of each flight, then flies again; a yard of crates and a row of posts, built from many boxes,
/// are each merged into one object per parent when the scene starts; a sign sprite turns to the camera; a debug
/// panel switches the quality level.
/// </summary>
public static class EngineShowcase
{
    public static void Build(Scene scene)
    {
        RenderSettings.skyColor = new Color(0.36f, 0.58f, 0.86f);
        RenderSettings.horizonColor = new Color(0.86f, 0.9f, 0.95f);
        RenderSettings.ambientLight = new Color(0.42f, 0.45f, 0.52f);
        RenderSettings.fog = true;
        RenderSettings.fogColor = new Color(0.86f, 0.9f, 0.95f);
        RenderSettings.fogDensity = 0.018f;
        RenderSettings.groundGrid = true;

        var ground = Solid("Ground", PrimitiveMeshes.Plane(400, 400, 20), new Material(new Color(0.45f, 0.55f, 0.42f)) { smoothness = 0.15f });
        ground.transform.position = new Vector3(0, -0.01f, 0);

        var box = PrimitiveMeshes.Box(Vector3.One);
        (Vector3 pos, Vector3 size, float yaw, Color color, float metal, float smooth)[] boxes =
        [
            (new(-3.2f, 0.75f, 0.5f), new(1.5f, 1.5f, 1.5f), 20f, new Color(0.86f, 0.22f, 0.2f), 0f, 0.55f),
            (new(0f, 0.5f, 2.6f), new(3f, 1f, 1.4f), -10f, new Color(0.2f, 0.45f, 0.9f), 0.6f, 0.8f),
            (new(3.4f, 1.1f, -0.4f), new(1.2f, 2.2f, 1.2f), 35f, new Color(0.95f, 0.75f, 0.2f), 0.1f, 0.4f),
            (new(1.2f, 0.35f, -2.8f), new(0.7f, 0.7f, 0.7f), 60f, new Color(0.3f, 0.8f, 0.45f), 0f, 0.3f),
            (new(-1.6f, 0.3f, -2.2f), new(1.8f, 0.6f, 0.9f), -25f, new Color(0.85f, 0.85f, 0.88f), 0.9f, 0.85f),
        ];
        int i = 0;
        foreach (var (pos, size, yaw, color, metal, smooth) in boxes)
        {
            var b = Solid($"Box {++i}", box, new Material(color) { metallic = metal, smoothness = smooth });
            b.transform.position = pos;
            b.transform.localScale = size;
            b.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * Mathf.Deg2Rad);
        }

        var ball = Solid("Ball", PrimitiveMeshes.Sphere(0.8f, 20, 32), new Material(new Color(0.9f, 0.35f, 0.75f)) { smoothness = 0.9f });
        ball.transform.position = new Vector3(-0.6f, 0.8f, -0.1f);
        var pillar = Solid("Pillar", PrimitiveMeshes.Cylinder(0.35f, 3f, 28), new Material(new Color(0.75f, 0.72f, 0.68f)) { smoothness = 0.2f });
        pillar.transform.position = new Vector3(4.6f, 1.5f, 3.4f);
        var lamp = Solid("Lamp", PrimitiveMeshes.Sphere(0.18f, 8, 12), new Material(new Color(1f, 0.8f, 0.5f)) { emissionColor = new Color(1f, 0.7f, 0.4f), unlit = true });
        lamp.transform.position = new Vector3(1.6f, 2.2f, 0.6f);

        var crates = CrateYard(box, new Vector3(-21, 0, 0));
        var posts = PostRow(box, new Vector3(9, 0, -6));
        new GameObject("Mesh Combiner").AddComponent<ShowcaseCombiner>().parents = [crates, posts];

        Sign(new Vector3(-7, 3.2f, -3));

        var sun = new GameObject("Sun");
        var sunLight = sun.AddComponent<Light>();
        sunLight.type = LightType.Directional;
        sunLight.color = new Color(1f, 0.95f, 0.85f);
        sunLight.intensity = 0.9f;
        sunLight.shadows = true;
        sun.transform.rotation = Quaternion.CreateFromYawPitchRoll(-35f * Mathf.Deg2Rad, 50f * Mathf.Deg2Rad, 0);

        var glow = new GameObject("Warm Light");
        var point = glow.AddComponent<Light>();
        point.type = LightType.Point;
        point.color = new Color(1f, 0.65f, 0.35f);
        point.intensity = 1.6f;
        point.range = 7f;
        glow.transform.position = lamp.transform.position;

        var path = FlightPath();
        var cam = new GameObject("Main Camera") { tag = "MainCamera" };
        var camera = cam.AddComponent<Camera>();
        camera.fieldOfView = 55f;
        camera.depth = -1;   // ahead of the overview while it flies
        cam.transform.position = path.GetPointAt(0);
        cam.transform.rotation = Mathf.LookRotation(path.GetTangentAt(0));

        var mover = new GameObject("Fly-through").AddComponent<CameraPathMover>();
        mover.bezierCurve = path;
        mover.Camera = camera;
        mover.fade = FadeOverlay();
        mover.gameObject.AddComponent<FlightLoop>();

        // Between flights the overview shows the scene from above the south side.
        var overview = new GameObject("Overview Camera") { tag = "MainCamera" };
        overview.AddComponent<Camera>().fieldOfView = 50f;
        overview.transform.position = new Vector3(6, 9, -18);
        overview.transform.LookAt(new Vector3(-1, 0.5f, 1));

        new GameObject("Quality Panel").AddComponent<QualityPanel>();

        var label = new GameObject("Label").AddComponent<ScreenText>();
        label.text = "Engine showcase";
        label.position = new Vector2(20, 18);
        label.size = 28;
    }

    private static GameObject Solid(string name, Mesh mesh, Material material)
    {
        var go = new GameObject(name);
        go.AddComponent<MeshFilter>().sharedMesh = mesh;
        go.AddComponent<MeshRenderer>().sharedMaterial = material;
        return go;
    }

    /// <summary>Stacks of crates in two woods: 4 × 5 stacks of one to three crates.</summary>
    private static GameObject CrateYard(Mesh box, Vector3 at)
    {
        var yard = new GameObject("Crate Yard");
        yard.transform.position = at;
        var light = new Material(new Color(0.72f, 0.55f, 0.34f)) { name = "Pine", smoothness = 0.2f };
        var dark = new Material(new Color(0.45f, 0.3f, 0.18f)) { name = "Oak", smoothness = 0.25f };
        for (int x = 0; x < 4; x++)
            for (int z = 0; z < 5; z++)
            {
                int height = 1 + (x * 7 + z * 3) % 3;
                for (int y = 0; y < height; y++)
                {
                    var c = Solid($"Crate {x}.{z}.{y}", box, (x + z + y) % 2 == 0 ? light : dark);
                    c.transform.SetParent(yard.transform, false);
                    c.transform.localPosition = new Vector3(x * 1.3f, 0.5f + y * 1.02f, z * 1.3f);
                    c.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, ((x * 13 + z * 29 + y * 7) % 17 - 8) * Mathf.Deg2Rad);
                }
            }
        return yard;
    }

    /// <summary>A row of striped posts, each a post and two bands.</summary>
    private static GameObject PostRow(Mesh box, Vector3 at)
    {
        var row = new GameObject("Post Row");
        row.transform.position = at;
        row.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 20 * Mathf.Deg2Rad);
        var white = new Material(new Color(0.92f, 0.92f, 0.9f)) { name = "Paint", smoothness = 0.5f };
        var red = new Material(new Color(0.85f, 0.15f, 0.12f)) { name = "Band", smoothness = 0.5f };
        for (int k = 0; k < 16; k++)
        {
            var post = Solid($"Post {k}", box, white);
            post.transform.SetParent(row.transform, false);
            post.transform.localPosition = new Vector3(0, 0.6f, k * 1.5f);
            post.transform.localScale = new Vector3(0.2f, 1.2f, 0.2f);
            for (int band = 0; band < 2; band++)
            {
                var b = Solid($"Band {k}.{band}", box, red);
                b.transform.SetParent(row.transform, false);
                b.transform.localPosition = new Vector3(0, 0.45f + band * 0.45f, k * 1.5f);
                b.transform.localScale = new Vector3(0.22f, 0.15f, 0.22f);
            }
        }
        return row;
    }

    /// <summary>An arrow sign on a pole whose face turns to the camera.</summary>
    private static void Sign(Vector3 at)
    {
        // The pole ends at the sign's lower edge: the sign turns, so a pole through it would show in front.
        float top = at.Y - 0.5f;
        var pole = Solid("Sign Pole", PrimitiveMeshes.Cylinder(0.06f, top, 10), new Material(new Color(0.4f, 0.42f, 0.45f)) { metallic = 0.8f, smoothness = 0.6f });
        pole.transform.position = at with { Y = top / 2 };
        var face = new GameObject("Sign");
        face.transform.position = at;
        var sr = face.AddComponent<SpriteRenderer>();
        sr.sprite = Sprite.Create(SignTexture(), new Rect(0, 0, 64, 32), new Vector2(0.5f, 0.5f), 32f);
        face.AddComponent<FaceCamera>();
    }

    private static Texture2D SignTexture()
    {
        var tex = new Texture2D(64, 32) { name = "Sign" };
        var px = new Color32[64 * 32];
        for (int y = 0; y < 32; y++)
            for (int x = 0; x < 64; x++)
            {
                bool border = x < 2 || y < 2 || x > 61 || y > 29;
                // A right-pointing arrow: a shaft and a head.
                bool shaft = x >= 10 && x < 40 && y >= 12 && y < 20;
                bool head = x >= 40 && x < 54 && Math.Abs(y - 16) <= (54 - x) * 0.8f;
                var c = border ? new Color(0.1f, 0.1f, 0.12f) : shaft || head ? Color.white : new Color(0.1f, 0.45f, 0.85f);
                px[y * 64 + x] = c;
            }
        tex.SetPixels32(px);
        tex.Apply();
        return tex;
    }

    /// <summary>The flight: in high from the north-east, down past the crate yard, round by the sign and slowly in towards the boxes.</summary>
    private static BezierCurve FlightPath()
    {
        var curve = new GameObject("Flight Path").AddComponent<BezierCurve>();
        curve.drawColor = new Color(1f, 0.85f, 0.2f);
        (Vector3 at, Vector3 handle)[] anchors =
        [
            (new(24, 10, 30), new(-6, -1.5f, -3)),
            (new(2, 5, 19), new(-4.7f, -0.9f, -3.8f)),
            (new(-13, 3.2f, 1), new(0.6f, -0.2f, -4.5f)),
            (new(-11, 2.6f, -10), new(4, -0.2f, 1.8f)),
            (new(-3.5f, 2.1f, -4.5f), new(3, -0.2f, 2.6f)),
        ];
        foreach (var (at, handle) in anchors)
        {
            var p = curve.AddPointAt(at);
            p.handleStyle = BezierPoint.HandleStyle.Connected;
            p.handle2 = handle;
        }
        curve.version = 2;   // made now: its resolution already counts per unit of length
        curve.resolution = 2f;
        return curve;
    }

    /// <summary>A full-screen black image, clear until the fly-through fades.</summary>
    private static Image FadeOverlay()
    {
        var canvasObject = new GameObject("Fade Canvas", typeof(RectTransform));
        canvasObject.AddComponent<Canvas>().sortingOrder = 100;
        var go = new GameObject("Fade", typeof(RectTransform));
        var rt = (RectTransform)go.transform;
        rt.SetParent(canvasObject.transform, false);
        rt.anchorMin = Vector2.Zero;
        rt.anchorMax = Vector2.One;
        rt.sizeDelta = Vector2.Zero;
        var image = go.AddComponent<Image>();
        image.color = new Color(0, 0, 0, 0);
        image.raycastTarget = false;
        return image;
    }

    /// <summary>Starts the fly-through and, once it has faded out and back to the overview, flies again after a pause.</summary>
    public sealed class FlightLoop : Component
    {
        public const float PauseSeconds = 2f;

        public int Flights { get; private set; }

        protected override void Start() => Fly();

        private void Fly()
        {
            var mover = GetComponent<CameraPathMover>()!;
            mover.Camera?.gameObject.SetActive(true);
            Flights++;
            mover.Move(() => Invoke(nameof(Fly), PauseSeconds));
        }
    }

    /// <summary>Merges the yard and the post row into one object each when the scene starts.</summary>
    public sealed class ShowcaseCombiner : Component
    {
        public GameObject[] parents = [];

        protected override void Start()
        {
            var combiner = gameObject.AddComponent<MeshCombiner>();
            foreach (var parent in parents)
            {
                var children = Enumerable.Range(0, parent.transform.childCount).Select(k => parent.transform.GetChild(k).gameObject).ToList();
                combiner.CombineMeshes(children, parent);
            }
        }
    }

    /// <summary>A debug panel at the top right: the quality levels as buttons, the current one lit, and the frame rate.</summary>
    public sealed class QualityPanel : Component
    {
        private float fps;

        protected override void Update()
        {
            if (Time.unscaledDeltaTime > 0) fps = fps <= 0 ? 1 / Time.unscaledDeltaTime : fps * 0.95f + 0.05f / Time.unscaledDeltaTime;
        }

        protected override void OnGUI()
        {
            var names = QualitySettings.names;
            float w = 96, x = Screen.width - names.Length * (w + 6) - 14;
            GUI.Box(new Rect(x - 8, 10, names.Length * (w + 6) + 14, 70), "");
            for (int k = 0; k < names.Length; k++)
            {
                bool current = QualitySettings.GetQualityLevel() == k;
                if (GUI.Toggle(new Rect(x + k * (w + 6), 16, w, 28), current, names[k], GUI.skin.button) && !current)
                    QualitySettings.SetQualityLevel(k);
            }
            GUI.Label(new Rect(x, 48, 300, 24), $"<b>{fps:0}</b> fps");
        }
    }
}
