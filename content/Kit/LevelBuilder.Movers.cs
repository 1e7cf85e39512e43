using Engine;
using Engine.UI;
using Game.Props;
using Tarvo;

namespace Content.Kit;

public sealed partial class LevelBuilder
{
    /// <summary>
    /// A platform shuttling between two places, its top face centred at <paramref name="from"/> and then at
    /// <paramref name="to"/>, <paramref name="size"/> big, at <paramref name="speed"/> metres a second. Cars drive on
    /// it (asphalt) and ride along; it moves through the physics step, so it carries and shoves at its own speed.
    /// </summary>
    public MoveRB Shuttle(string name, Vector3 from, Vector3 to, Vector3 size, float speed = 6f, float yaw = 0f)
    {
        var down = new Vector3(0, size.Y / 2, 0);
        var piece = Piece(name, from - down, Mathf.Euler(0, yaw, 0), layer: GroundLayer);
        PieceBox(piece, Vector3.Zero, size, Surface.Metal, name: "Deck")!.gameObject.AddComponent<ObjectGroundEntity>().GroundType = GroundType.Asphalt;
        foreach (int side in new[] { -1, 1 })
            PieceBox(piece, new Vector3(side * (size.X / 2 - 0.2f), size.Y / 2 + 0.01f, 0), new Vector3(0.4f, 0.02f, size.Z), Surface.Warning, solid: false);
        return Mover(piece, from - down, to - down, speed);
    }

    /// <summary>
    /// A press over the way at <paramref name="foot"/>: a heavy block of <paramref name="size"/> (x, z) between two
    /// guide posts, going up and down between its underside at <paramref name="low"/> and <paramref name="high"/>
    /// metres above the foot. A car it comes down on has its engine knocked. On small devices it stands still.
    /// </summary>
    public MoveRB Press(string name, Vector3 foot, float yaw, Vector2 size, float low = 1f, float high = 5f, float speed = 3f)
    {
        const float thick = 1.6f;
        var rot = Mathf.Euler(0, yaw, 0);
        var right = Vector3.Transform(Vector3.UnitX, rot);
        float top = high + thick + 1f;
        foreach (int side in new[] { -1, 1 })
            Box($"{name} Post", foot + right * side * (size.X / 2 + 0.5f) + new Vector3(0, top / 2, 0), new Vector3(0.8f, top, 0.8f), Surface.Warning, yaw);
        Box(null, foot + new Vector3(0, top + 0.3f, 0), new Vector3(size.X + 1.8f, 0.6f, 1f), Surface.Metal, yaw, solid: false);
        var lowAt = foot + new Vector3(0, low + thick / 2, 0);
        var piece = Piece(name, lowAt, rot);
        PieceBox(piece, Vector3.Zero, new Vector3(size.X, thick, size.Y), Tinted(Surface.Metal, new Color(0.55f, 0.58f, 0.62f)), Vector2.One, name: "Ram");
        PieceBox(piece, new Vector3(0, -thick / 2 - 0.05f, 0), new Vector3(size.X - 0.2f, 0.1f, size.Y - 0.2f), Surface.Warning, solid: false);
        var mover = Mover(piece, foot + new Vector3(0, high + thick / 2, 0), lowAt, speed);
        piece.AddComponent<PressActivator>().pressMoveRB = mover;
        return mover;
    }

    private MoveRB Mover(GameObject piece, Vector3 from, Vector3 to, float speed)
    {
        var body = piece.AddComponent<Rigidbody>();
        body.isKinematic = true;
        body.interpolation = RigidbodyInterpolation.Interpolate;
        var mover = piece.AddComponent<MoveRB>();
        var parent = piece.transform.parent;
        mover.StartPosition = parent is not null ? parent.InverseTransformPoint(from) : from;
        mover.EndPosition = parent is not null ? parent.InverseTransformPoint(to) : to;
        mover.Speed = speed;
        mover.UseRBMovePosition = true;
        return mover;
    }

    /// <summary>
    /// A sweeper: a bar <paramref name="length"/> metres long turning about a post at <paramref name="foot"/>,
    /// its underside <paramref name="height"/> above the ground, at <paramref name="degreesPerSecond"/>.
    /// </summary>
    public RotateRB Sweeper(string name, Vector3 foot, float length, float height = 0.5f, float degreesPerSecond = 60f)
    {
        Box($"{name} Post", foot + new Vector3(0, (height + 1.2f) / 2, 0), new Vector3(0.9f, height + 1.2f, 0.9f), Surface.Concrete);
        var piece = Piece(name, foot + new Vector3(0, height + 0.45f, 0), Quaternion.Identity);
        PieceBox(piece, Vector3.Zero, new Vector3(length, 0.9f, 0.7f), Surface.Warning, name: "Bar");
        PieceBox(piece, new Vector3(0, 0.5f, 0), new Vector3(1.4f, 0.2f, 1.4f), Surface.Metal, solid: false);
        var body = piece.AddComponent<Rigidbody>();
        body.isKinematic = true;
        body.interpolation = RigidbodyInterpolation.Interpolate;
        var rotate = piece.AddComponent<RotateRB>();
        rotate.RotateVelocity = new Vector3(0, degreesPerSecond, 0);
        return rotate;
    }

    /// <summary>
    /// A row of <paramref name="count"/> throwing arms side by side at <paramref name="foot"/> (the middle of the
    /// row's back edge), each with a trigger over its back half; a car standing on one sees a START button, which
    /// fires that arm a second later.
    /// </summary>
    public Catapults CatapultRow(string name, Vector3 foot, float yaw, int count = 3, float length = 9f, float width = 4.4f)
    {
        if (count < 1) throw new ArgumentOutOfRangeException(nameof(count), "A row has at least one catapult.");
        var rot = Mathf.Euler(0, yaw, 0);
        var fwd = Vector3.Transform(Vector3.UnitZ, rot);
        var right = Vector3.Transform(Vector3.UnitX, rot);
        var row = Piece(name, foot, rot);
        var catapults = row.AddComponent<Catapults>();
        var button = StartButton(name);
        catapults.butStart = button;
        catapults.hj = new HingeJoint[count];
        catapults.Trigger = new GameObject[count];
        float spacing = width + 1.2f;
        for (int i = 0; i < count; i++)
        {
            var at = foot + right * ((i - (count - 1) / 2f) * spacing);
            var arm = CatapultArm($"{name} Arm {i}", at, yaw, length, width);
            catapults.hj[i] = arm.GetComponent<HingeJoint>()!;
            var pad = Trigger($"{name} Pad {i}", at + fwd * (length * 0.3f) + new Vector3(0, CatapultDeck + 1.2f, 0), new Vector3(width - 0.6f, 2f, length * 0.5f), yaw);
            var onOff = pad.AddComponent<OnOffButStartCat>();
            onOff.butStart = button.gameObject;
            onOff.nCatapults = i;
            catapults.Trigger[i] = pad;
        }
        return catapults;
    }

    /// <summary>The hinged arm of a catapult and what it rests on (see <see cref="Catapult"/>).</summary>
    private GameObject CatapultArm(string name, Vector3 foot, float yaw, float length, float width)
    {
        var rot = Mathf.Euler(0, yaw, 0);
        var fwd = Vector3.Transform(Vector3.UnitZ, rot);
        var frameTop = CatapultDeck - 0.35f;
        Ramp($"{name} Ramp", foot - fwd * 3.2f, yaw, width, 3.2f, CatapultDeck - 0.05f, Surface.Warning);
        Box($"{name} Frame", foot + fwd * (length * 0.3f) + new Vector3(0, frameTop / 2, 0), new Vector3(width - 0.6f, frameTop, length * 0.5f), Surface.Metal, yaw);
        Box($"{name} Pivot", foot + fwd * (length - 0.3f) + new Vector3(0, frameTop / 2, 0), new Vector3(width + 1f, frameTop, 0.8f), Surface.Concrete, yaw);
        var arm = Piece(name, foot + fwd * (length / 2) + new Vector3(0, CatapultDeck - 0.175f, 0), rot, layer: GroundLayer);
        var plank = Tinted(Surface.Metal, new Color(0.95f, 0.55f, 0.12f));
        PieceBox(arm, Vector3.Zero, new Vector3(width, 0.35f, length), plank, new Vector2(2, 2), name: "Plank")!.gameObject.AddComponent<ObjectGroundEntity>().GroundType = GroundType.Asphalt;
        // Side rails that keep the car on the arm as it rises.
        PieceBox(arm, new Vector3(-width / 2 + 0.15f, 0.35f, 0), new Vector3(0.3f, 0.4f, length), Surface.Warning);
        PieceBox(arm, new Vector3(width / 2 - 0.15f, 0.35f, 0), new Vector3(0.3f, 0.4f, length), Surface.Warning);
        var body = arm.AddComponent<Rigidbody>();
        body.mass = 6000f;
        body.angularDrag = 0.5f;
        var hinge = arm.AddComponent<HingeJoint>();
        hinge.anchor = new Vector3(0, -0.175f, length / 2);
        hinge.axis = Vector3.UnitX;
        hinge.limits = new JointLimits { min = -2f, max = 65f };
        hinge.useLimits = true;
        var launch = PropSounds.Source(arm, PropSounds.Launch, volume: 0.9f);
        var cue = arm.AddComponent<SoundCue>();
        cue.Source = launch;
        cue.Active = () => hinge is not null && hinge && hinge.useMotor;
        return arm;
    }

    /// <summary>A round START button low in the middle of the screen, hidden until a car stands on a catapult.</summary>
    private static Button StartButton(string name)
    {
        var ui = new UiBuilder();
        var canvas = ui.Screen($"{name} Canvas", 20);
        var rt = UiBuilder.Node("Start", canvas.transform, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0, 150), new Vector2(220, 220));
        var img = rt.gameObject.AddComponent<Image>();
        img.sprite = UiSprites.Disc(128);
        img.color = new Color(0.9f, 0.2f, 0.15f, 0.95f);
        var button = rt.gameObject.AddComponent<Button>();
        button.targetGraphic = img;
        ui.Label(rt, "START", 44, TextAnchor.MiddleCenter, Color.white);
        rt.gameObject.SetActive(false);
        return button;
    }

    /// <summary>A pillar standing on <paramref name="foot"/> that swells and springs a car back when a vehicle hits it.</summary>
    public PushingPillar Pillar(string name, Vector3 foot, float radius = 1.1f, float height = 3.2f)
    {
        var piece = Piece(name, foot + new Vector3(0, height / 2, 0), Quaternion.Identity);
        var red = Tinted(Surface.Metal, new Color(0.9f, 0.2f, 0.25f), new Color(0.25f, 0.02f, 0.02f));
        PieceCylinder(piece, Vector3.Zero, Vector3.UnitY, radius, height, red, Vector2.One, 16);
        PieceCylinder(piece, new Vector3(0, height / 2 - 0.3f, 0), Vector3.UnitY, radius + 0.06f, 0.25f, Material(Surface.Warning), Vector2.One, 16);
        var box = piece.AddComponent<BoxCollider>();
        box.size = new Vector3(radius * 1.8f, height, radius * 1.8f);
        box.sharedMaterial = new PhysicMaterial { bounciness = 0.8f };
        var pillar = piece.AddComponent<PushingPillar>();
        pillar.bouncePart = piece.transform;
        return pillar;
    }

    /// <summary>
    /// A heap of crates (a pyramid <paramref name="rows"/> high) at <paramref name="foot"/>, inside a trigger a little
    /// larger than the heap: the player car crashing in makes the crates float up for a second and burst away.
    /// </summary>
    public GravityOff CrateHeap(string name, Vector3 foot, float yaw = 0f, int rows = 4, float crate = 1f)
    {
        var rot = Mathf.Euler(0, yaw, 0);
        float span = rows * crate * 1.05f;
        var heap = Trigger(name, foot + new Vector3(0, rows * crate / 2 + 0.5f, 0), new Vector3(span + 3f, rows * crate + 1f, span + 3f), yaw);
        var gravity = heap.AddComponent<GravityOff>();
        gravity._velocityScaler = 25f;
        var wood = Tinted(Surface.Bark, new Color(0.9f, 0.7f, 0.45f));
        var painted = Tinted(Surface.Metal, new Color(0.25f, 0.55f, 0.9f));
        int k = 0;
        for (int level = 0; level < rows; level++)
            for (int i = 0; i < rows - level; i++)
                for (int j = 0; j < rows - level; j++)
                {
                    float o = (rows - level - 1) * crate * 1.05f / 2;
                    var local = new Vector3(i * crate * 1.05f - o, crate / 2 + level * crate, j * crate * 1.05f - o);
                    var box = Piece($"{name} Crate {k}", foot + Vector3.Transform(local, rot), rot, heap.transform);
                    PieceBox(box, Vector3.Zero, new Vector3(crate * 0.98f), (k++ % 3 == 0) ? painted : wood, new Vector2(crate, crate), name: "Crate");
                    box.AddComponent<Rigidbody>().mass = 15f;
                }
        return gravity;
    }

    /// <summary>
    /// A railway across the way at <paramref name="centre"/>, running along <paramref name="yaw"/>, with
    /// <paramref name="tracks"/> (1 or 2) tracks <paramref name="length"/> metres long: trains set off from the track
    /// ends every <paramref name="interval"/> seconds (the first after <paramref name="firstAfter"/>), on the second
    /// track the other way, at <paramref name="speed"/> metres a second, and are gone at the far end.
    /// </summary>
    public Train Railway(string name, Vector3 centre, float yaw, float length = 240f, int tracks = 2, float speed = 22f, float interval = 9f, float firstAfter = 2f, int cars = 3)
    {
        var rot = Mathf.Euler(0, yaw, 0);
        var along = Vector3.Transform(Vector3.UnitZ, rot);
        var right = Vector3.Transform(Vector3.UnitX, rot);
        const float gauge = 1.5f, spacing = 5f;
        var steel = Material(Surface.Metal);
        var sleepers = Tinted(Surface.Bark, new Color(0.55f, 0.42f, 0.32f));
        var offsets = tracks >= 2 ? new[] { -spacing / 2, spacing / 2 } : new[] { 0f };
        foreach (float off in offsets)
        {
            var c = centre + right * off;
            Box(null, c + new Vector3(0, 0.04f, 0), new Vector3(3.2f, 0.08f, length), Surface.Gravel, yaw, solid: false);
            for (float s = -length / 2 + 0.6f; s < length / 2; s += 1.2f)
                Box(null, c + along * s + new Vector3(0, 0.1f, 0), new Vector3(2.6f, 0.08f, 0.3f), sleepers, Vector2.One, yaw, solid: false);
            foreach (int side in new[] { -1, 1 })
                Box(null, c + right * side * gauge / 2 + new Vector3(0, 0.18f, 0), new Vector3(0.1f, 0.12f, length), steel, Vector2.One, yaw, solid: false);
        }
        var holder = Piece(name, centre, rot);
        var train = holder.AddComponent<Train>();
        train.rTrain = TrainTemplate($"{name} Train", holder.transform, speed, length / speed + 4f, cars);
        float start = length / 2 - 2f;
        var first = centre + right * offsets[^1] - along * start;
        train.rPos = [first, first, first];
        train.rTrainQ = rot;
        if (offsets.Length > 1)
        {
            var second = centre + right * offsets[0] + along * start;
            train.lPos = [second, second, second];
            train.lTrainQ = rot * Mathf.Euler(0, 180f, 0);
        }
        train.timeInvoke = firstAfter;
        train.timeGo = MathF.Max(0f, interval - firstAfter);
        return train;
    }

    /// <summary>An inactive train (locomotive and cars along its +Z) that <see cref="Train"/> copies.</summary>
    private GameObject TrainTemplate(string name, Transform parent, float speed, float life, int cars)
    {
        var go = Piece(name, Vector3.Zero, Quaternion.Identity, parent);
        var loco = Tinted(Surface.Metal, new Color(0.85f, 0.15f, 0.12f));
        var wagon = Tinted(Surface.Metal, new Color(0.22f, 0.35f, 0.6f));
        var dark = Tinted(Surface.Metal, new Color(0.12f, 0.12f, 0.13f));
        const float carLength = 13f, gap = 1.2f;
        for (int i = 0; i <= cars; i++)
        {
            float z = -i * (carLength + gap) - carLength / 2;
            var look = i == 0 ? loco : wagon;
            PieceBox(go, new Vector3(0, 2.35f, z), new Vector3(3f, 3.3f, carLength), look, new Vector2(2, 2), name: i == 0 ? "Locomotive" : $"Car {i}");
            PieceBox(go, new Vector3(0, 0.6f, z), new Vector3(2.6f, 0.8f, carLength - 1.5f), dark, Vector2.One, solid: false);
            PieceBox(go, new Vector3(0, 4.1f, z), new Vector3(2.6f, 0.2f, carLength - 1f), dark, Vector2.One, solid: false);
        }
        // Head lamps.
        PieceBox(go, new Vector3(0, 3.3f, 0.02f), new Vector3(1.6f, 0.5f, 0.1f), Tinted(Surface.Metal, Color.white, new Color(1f, 0.95f, 0.7f)), Vector2.One, solid: false);
        var body = go.AddComponent<Rigidbody>();
        body.mass = 60000f;
        body.useGravity = false;
        body.constraints = RigidbodyConstraints.FreezeRotation | RigidbodyConstraints.FreezePositionY;
        var run = go.AddComponent<TrainStart>();
        run.speed = speed;
        run.rg = body;
        run.destroyTime = (int)MathF.Ceiling(life);
        go.SetActive(false);
        return go;
    }

    /// <summary>A box of <paramref name="size"/> standing on <paramref name="foot"/> and sliding <paramref name="distance"/> metres along the world's x and back, <paramref name="seconds"/> each way.</summary>
    public SkillTestBoxMover SlidingBox(string name, Vector3 foot, Vector3 size, float distance = 6f, float seconds = 3f)
    {
        var piece = Piece(name, foot + new Vector3(0, size.Y / 2, 0), Quaternion.Identity);
        PieceBox(piece, Vector3.Zero, size, Tinted(Surface.Warning, new Color(1f, 0.85f, 0.8f)), new Vector2(1.5f, 1.5f), name: "Box");
        var body = piece.AddComponent<Rigidbody>();
        body.isKinematic = true;
        body.interpolation = RigidbodyInterpolation.Interpolate;
        var mover = piece.AddComponent<SkillTestBoxMover>();
        mover.moveDist = distance;
        mover.time = seconds;
        return mover;
    }
}
