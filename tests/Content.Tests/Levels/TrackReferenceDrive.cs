using Content.Scenes.DriftTracks;
using Engine;
using Tarvo;

namespace Content.Tests.Levels;

/// <summary>
/// A scripted lap of a drift track, as a steady human would drive it: on each straight hold the middle of the lane
/// at full throttle, brake hard in time for the bend, then turn in with a fixed lock at the bend speed until the car
/// points along the next straight. Anticlockwise, the way the start line faces.
/// </summary>
internal sealed class TrackReferenceDrive
{
    public const float BendSpeed = 11f, Braking = 6f, TurnRadius = 13f;

    private readonly Vector3 centre;
    private readonly float hx, hz, lane;
    private int leg;

    public TrackReferenceDrive(int track)
    {
        (centre, var outer, lane) = DriftTracksScene.Tracks[track - 1];
        hx = outer.X * 0.5f;
        hz = outer.Y * 0.5f;
    }

    // Legs: east along the south side, north up the east side, west along the north side, south down the west side.
    private static readonly float[] Headings = [90f, 0f, 270f, 180f];

    /// <summary>Sets the driver's controls for this physics step from where the car is.</summary>
    public void Step(CarController car, ScriptedDriver driver)
    {
        var p = car.transform.position - centre;
        float heading = Headings[leg], next = Headings[(leg + 1) % 4];
        var forward = new Vector3(MathF.Sin(heading * Mathf.Deg2Rad), 0f, MathF.Cos(heading * Mathf.Deg2Rad));
        var right = new Vector3(forward.Z, 0f, -forward.X);
        // The middle of this leg's lane, and the point where the next leg's lane middle crosses it.
        float line = leg switch { 0 => -(hz - lane * 0.5f), 1 => hx - lane * 0.5f, 2 => hz - lane * 0.5f, _ => -(hx - lane * 0.5f) };
        float cornerAlong = leg switch { 0 => hx - lane * 0.5f, 1 => hz - lane * 0.5f, 2 => hx - lane * 0.5f, _ => hz - lane * 0.5f };
        float along = Vector3.Dot(p, forward);
        float across = leg % 2 == 0 ? p.Z - line : p.X - line;
        float side = Vector3.Dot(new Vector3(leg % 2 == 0 ? 0f : 1f, 0f, leg % 2 == 0 ? 1f : 0f), right);
        float lateral = across * side; // metres right of the lane's middle
        float yawError = Mathf.DeltaAngle(heading, car.transform.eulerAngles.Y);
        float v = car.CurrentSpeed;
        float toTurnIn = cornerAlong - TurnRadius - along;

        driver.HandBrake = false;
        if (toTurnIn > 0f)
        {
            float brakeAt = MathF.Max(0f, (v * v - BendSpeed * BendSpeed) / (2f * Braking));
            bool braking = v > BendSpeed && toTurnIn <= brakeAt + 2f;
            driver.Acceleration = braking ? 0f : 1f;
            driver.BrakeReverse = braking ? 1f : 0f;
            driver.Horizontal = Math.Clamp(-0.08f * lateral - 0.03f * yawError, -0.5f, 0.5f);
            return;
        }
        // The bend: a left turn at a fixed lock, holding the bend speed, until the car points along the next leg.
        driver.BrakeReverse = v > BendSpeed + 1f ? 0.5f : 0f;
        driver.Acceleration = v < BendSpeed ? 0.6f : 0f;
        driver.Horizontal = -0.9f;
        if (MathF.Abs(Mathf.DeltaAngle(next, car.transform.eulerAngles.Y)) < 12f) leg = (leg + 1) % 4;
    }
}
