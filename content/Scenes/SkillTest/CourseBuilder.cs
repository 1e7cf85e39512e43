using Content.Kit;
using Content.Levels;
using Engine;
using Game.Environment.Boosters;
using Game.SkillTest;
using Tarvo;

namespace Content.Scenes.SkillTest;

/// <summary>
/// Lays one skill-test course out piece by piece from the start pad onwards with the level kit: raised road decks
/// of a given width, ramps (a jump when a gap follows), climbs to a higher deck, bends, pick-ups and the finish
/// gate with its trigger. A cursor keeps the position, heading and deck height where the next piece starts. The
/// course is a level of its own, so it shows and hides as one.
/// </summary>
internal sealed class CourseBuilder
{
    /// <summary>How thick the raised road decks are, metres.</summary>
    public const float DeckThickness = 1.2f;

    private readonly LevelBuilder level;
    private readonly Material chequer = CourseMaterials.ChequerMaterial();
    private Vector3 at;
    private float heading;
    private float top;

    public CourseBuilder(LevelBuilder level, Vector3 start, float deck = 0f)
    {
        this.level = level;
        at = start;
        top = deck;
    }

    public Transform Root => level.Root.transform;

    /// <summary>The level the course is laid in, for the pieces a course places beside its decks.</summary>
    public LevelBuilder Level => level;

    /// <summary>
    /// Places something at the cursor without moving it: <paramref name="place"/> gets the level, the point on the
    /// deck where the next piece starts, and the heading.
    /// </summary>
    public CourseBuilder Here(Action<LevelBuilder, Vector3, float> place)
    {
        place(level, Deck(at), heading);
        return this;
    }

    /// <summary>A point on the deck <paramref name="ahead"/> metres on and <paramref name="side"/> metres right of the cursor.</summary>
    public Vector3 Ahead(float ahead, float side = 0f) => Deck(at + Forward * ahead + Right * side);

    /// <summary>Where the next piece starts: on the deck, and the heading along it (degrees).</summary>
    public (Vector3 Position, float Heading) Cursor => (Deck(at), heading);

    private Vector3 Forward => new(MathF.Sin(heading * Mathf.Deg2Rad), 0f, MathF.Cos(heading * Mathf.Deg2Rad));
    private Vector3 Right => new(MathF.Cos(heading * Mathf.Deg2Rad), 0f, -MathF.Sin(heading * Mathf.Deg2Rad));
    private Vector3 Deck(Vector3 p) => new(p.X, top, p.Z);

    /// <summary>A straight deck of <paramref name="length"/> by <paramref name="width"/> with white edge lines and a concrete skirt.</summary>
    public CourseBuilder Road(float length, float width)
    {
        var centre = at + Forward * (length * 0.5f);
        level.Box(null, new Vector3(centre.X, top - DeckThickness * 0.5f, centre.Z), new Vector3(width, DeckThickness, length), Surface.Asphalt, heading,
            layer: LevelBuilder.GroundLayer, kind: GroundType.Asphalt);
        level.Box(null, new Vector3(centre.X, top - DeckThickness - 0.5f, centre.Z), new Vector3(width - 0.6f, 1f, length), Surface.Concrete, heading, solid: false);
        for (int side = -1; side <= 1; side += 2)
        {
            var edge = Right * (side * (width * 0.5f - 0.4f));
            level.Line(Deck(at + edge), Deck(at + Forward * length + edge), 0.25f);
        }
        at += Forward * length;
        return this;
    }

    /// <summary>
    /// A deck of <paramref name="length"/> by <paramref name="width"/> with concrete blocks standing on it, staggered
    /// left and right, that a car has to weave between.
    /// </summary>
    public CourseBuilder Blocks(float length, float width)
    {
        var start = at;
        Road(length, width);
        float block = MathF.Max(1.2f, width * 0.4f);
        for (int i = 0; i < 2; i++)
        {
            float side = (i == 0 ? -1f : 1f) * (width * 0.5f - block * 0.5f);
            var p = start + Forward * (length * (i + 1) / 3f) + Right * side;
            level.Box(null, new Vector3(p.X, top + 0.6f, p.Z), new Vector3(block, 1.2f, 1.2f), Surface.Warning, heading);
        }
        return this;
    }

    /// <summary>A ramp up by <paramref name="height"/> over <paramref name="length"/>; the deck stays where it was, so the car flies off its back edge.</summary>
    public CourseBuilder Ramp(float length, float height, float width)
    {
        level.Ramp(null, Deck(at), heading, width, length, height);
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
        level.Box(null, new Vector3(centre.X, top - DeckThickness * 0.5f, centre.Z), new Vector3(joint, DeckThickness, joint), Surface.Asphalt, heading + degrees * 0.5f,
            layer: LevelBuilder.GroundLayer, kind: GroundType.Asphalt);
        heading += degrees;
        return this;
    }

    /// <summary>A coin pick-up over the deck, <paramref name="ahead"/> metres on and <paramref name="side"/> metres right of the line.</summary>
    public CourseBuilder Coin(float ahead, float side = 0f)
    {
        Pickup(BoosterTemplates.MoneyPath, ahead, side);
        return this;
    }

    /// <summary>A nitro pick-up, shown only to cars that have nitro.</summary>
    public CourseBuilder Nitro(float ahead, float side = 0f)
    {
        Pickup(BoosterTemplates.NitroPath, ahead, side).gameObject.AddComponent<HideBoosters>().CheckNitro = true;
        return this;
    }

    public CourseBuilder Repair(float ahead, float side = 0f)
    {
        Pickup(BoosterTemplates.RepairPath, ahead, side);
        return this;
    }

    private Boosters Pickup(string path, float ahead, float side)
    {
        var p = at + Forward * ahead + Right * side;
        var booster = BoosterTemplates.Place<Boosters>(path, Deck(p));
        booster.transform.SetParent(Root, true);
        return booster;
    }

    /// <summary>The finish: a gate over a deck of <paramref name="width"/> with the finish trigger in it, a chequered line, and a run-out deck behind.</summary>
    public FinishTrigger Finish(float width)
    {
        Road(6f, width);
        var line = Deck(at - Forward * 3f);
        level.Box(null, line + new Vector3(0f, LevelBuilder.PaintLift * 0.5f, 0f), new Vector3(width - 0.2f, LevelBuilder.PaintLift, 1.2f), chequer, CourseMaterials.ChequerTile, heading, solid: false);
        var gate = level.Gate("FinishTrigger", line, heading, width + 1f, 4.5f);
        // The trigger reaches back along the way, so a fast car cannot pass it between two physics steps.
        gate.GetComponent<BoxCollider>()!.size = new Vector3(width + 1f, 4.5f, 4f);
        var finish = gate.AddComponent<FinishTrigger>();
        level.Box(null, line + new Vector3(0f, 5.3f, 0f), new Vector3(width + 1.8f, 0.6f, 0.45f), chequer, CourseMaterials.ChequerTile, heading, solid: false);
        Road(20f, width);
        return finish;
    }
}
