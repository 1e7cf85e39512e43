using Content.Levels;
using Engine;
using Game.Environment.Boosters;
using Game.SkillTest;
using Tarvo;

namespace Content.Scenes.SkillTest;

/// <summary>
/// Lays one skill-test course out piece by piece from the start pad onwards: raised roads of a given width, ramps
/// (a jump when a gap follows), climbs to a higher deck, bends, pick-ups and the finish gate with its trigger. A
/// cursor keeps the position, heading and deck height where the next piece starts.
/// </summary>
internal sealed class CourseBuilder
{
    /// <summary>How thick the raised road decks are, metres.</summary>
    public const float DeckThickness = 1.2f;

    private readonly Transform root;
    private readonly CourseMaterials m;
    private Vector3 at;
    private float heading;
    private float top;
    private int piece;

    public CourseBuilder(Transform root, CourseMaterials materials, Vector3 start, float deck = 0f)
    {
        this.root = root;
        m = materials;
        at = start;
        top = deck;
    }

    private Vector3 Forward => new(MathF.Sin(heading * Mathf.Deg2Rad), 0f, MathF.Cos(heading * Mathf.Deg2Rad));
    private Vector3 Right => new(MathF.Cos(heading * Mathf.Deg2Rad), 0f, -MathF.Sin(heading * Mathf.Deg2Rad));

    /// <summary>Where the next piece starts, at deck height.</summary>
    public Vector3 Cursor => new(at.X, top, at.Z);

    private string Name(string kind) => $"{kind}{piece++}";

    /// <summary>A straight deck of <paramref name="length"/> by <paramref name="width"/> with white edge lines.</summary>
    public CourseBuilder Road(float length, float width)
    {
        var centre = at + Forward * (length * 0.5f);
        LevelPieces.Box(Name("Road"), new Vector3(centre.X, top - DeckThickness * 0.5f, centre.Z), new Vector3(width, DeckThickness, length), m.Asphalt, yaw: heading, parent: root)
            .AddComponent<ObjectGroundEntity>().GroundType = GroundType.Asphalt;
        for (int side = -1; side <= 1; side += 2)
        {
            var line = centre + Right * (side * (width * 0.5f - 0.35f));
            LevelPieces.Box(Name("Edge"), new Vector3(line.X, top + 0.006f, line.Z), new Vector3(0.25f, 0.012f, length), m.Paint, collide: false, yaw: heading, parent: root);
        }
        // The deck's concrete skirt, seen from the side and from below.
        LevelPieces.Box(Name("Skirt"), new Vector3(centre.X, top - DeckThickness - 0.6f, centre.Z), new Vector3(width - 0.4f, 1.2f, length), m.Concrete, collide: false, yaw: heading, parent: root);
        at += Forward * length;
        return this;
    }

    /// <summary>A ramp up by <paramref name="height"/> over <paramref name="length"/>; the deck stays where it was, so the car flies off its back edge.</summary>
    public CourseBuilder Ramp(float length, float height, float width)
    {
        var ramp = Content.Kit.Ramp.Build(Name("Ramp"), new Vector3(at.X, top, at.Z), heading, width, length, height, m.RampPaint);
        ramp.transform.SetParent(root, true);
        at += Forward * length;
        return this;
    }

    /// <summary>A climb to a deck <paramref name="rise"/> higher: a ramp whose back edge meets the next deck.</summary>
    public CourseBuilder Climb(float length, float rise, float width)
    {
        Ramp(length, rise, width);
        top += rise;
        return this;
    }

    /// <summary>Empty air the car has to jump.</summary>
    public CourseBuilder Gap(float length)
    {
        at += Forward * length;
        return this;
    }

    /// <summary>A bend of <paramref name="degrees"/> (positive to the right) on a square joint as wide as the road.</summary>
    public CourseBuilder Turn(float degrees, float width)
    {
        var centre = at + Forward * (width * 0.25f);
        float joint = width * 1.2f;
        LevelPieces.Box(Name("Joint"), new Vector3(centre.X, top - DeckThickness * 0.5f, centre.Z), new Vector3(joint, DeckThickness, joint), m.Asphalt, yaw: heading + degrees * 0.5f, parent: root)
            .AddComponent<ObjectGroundEntity>().GroundType = GroundType.Asphalt;
        heading += degrees;
        return this;
    }

    /// <summary>A coin pick-up over the deck, <paramref name="ahead"/> metres on and <paramref name="side"/> metres right of the line.</summary>
    public CourseBuilder Coin(float ahead, float side = 0f) => Pickup(BoosterTemplates.MoneyPath, ahead, side);

    /// <summary>A nitro pick-up, shown only to cars that have nitro.</summary>
    public CourseBuilder Nitro(float ahead, float side = 0f)
    {
        Pickup(BoosterTemplates.NitroPath, ahead, side).last!.gameObject.AddComponent<HideBoosters>().CheckNitro = true;
        return this;
    }

    public CourseBuilder Repair(float ahead, float side = 0f) => Pickup(BoosterTemplates.RepairPath, ahead, side);

    private Boosters? last;

    private CourseBuilder Pickup(string path, float ahead, float side)
    {
        var p = at + Forward * ahead + Right * side;
        last = BoosterTemplates.Place<Boosters>(path, new Vector3(p.X, top, p.Z));
        last.transform.SetParent(root, true);
        return this;
    }

    /// <summary>The finish: a chequered gate over a deck of <paramref name="width"/>, its trigger, and a run-out deck behind it.</summary>
    public FinishTrigger Finish(float width)
    {
        Road(6f, width);
        var line = at - Forward * 3f;
        float half = width * 0.5f + 0.6f;
        for (int side = -1; side <= 1; side += 2)
        {
            var post = line + Right * (side * half);
            LevelPieces.Box(Name("GatePost"), new Vector3(post.X, top + 2.4f, post.Z), new Vector3(0.5f, 4.8f, 0.5f), m.GatePost, yaw: heading, parent: root);
        }
        LevelPieces.Box(Name("Banner"), new Vector3(line.X, top + 4.4f, line.Z), new Vector3(half * 2f + 0.5f, 1f, 0.3f), m.Chequer, collide: false, yaw: heading, parent: root);
        LevelPieces.Box(Name("FinishLine"), new Vector3(line.X, top + 0.008f, line.Z), new Vector3(width, 0.014f, 1.2f), m.Chequer, collide: false, yaw: heading, parent: root);
        var trigger = new GameObject("FinishTrigger");
        trigger.transform.SetParent(root, false);
        trigger.transform.localPosition = new Vector3(line.X, top + 1.5f, line.Z);
        trigger.transform.localRotation = Mathf.Euler(0f, heading, 0f);
        var box = trigger.AddComponent<BoxCollider>();
        box.size = new Vector3(width + 1f, 3f, 4f);
        box.isTrigger = true;
        var finish = trigger.AddComponent<FinishTrigger>();
        Road(20f, width);
        return finish;
    }
}
