using Engine;
using Tarvo;

namespace Testing;

/// <summary>
/// A control source for any car that reads an <see cref="ICarControl"/>: the values are set by hand, or played from
/// a script of timed legs (throttle, brake, steer, handbrake, boost) counted in physics steps from
/// <see cref="Play"/>. After the last leg the pedals are released. Add it to the car's object and hand it to the car
/// (<c>car.CarControl = driver</c>).
/// </summary>
[ExecutionOrder(-500)]
public sealed class ScriptedDriver : Component, ICarControl
{
    /// <summary>One leg of a script: the controls held for <paramref name="Seconds"/> of game time.</summary>
    public readonly record struct Leg(float Seconds, float Throttle = 0f, float Brake = 0f, float Steer = 0f, bool HandBrake = false, bool Boost = false);

    private Leg[] script = [];
    private int leg;
    private float legTime;

    public float Acceleration { get; set; }
    public float BrakeReverse { get; set; }
    public float Horizontal { get; set; }
    public float Pitch { get; set; }
    public bool HandBrake { get; set; }
    public bool Boost { get; set; }

    /// <summary>True while a script is playing.</summary>
    public bool Playing => leg < script.Length;

    /// <summary>Game seconds the script lasts.</summary>
    public float ScriptSeconds => script.Sum(l => l.Seconds);

    public void Release()
    {
        Acceleration = BrakeReverse = Horizontal = Pitch = 0f;
        HandBrake = Boost = false;
    }

    /// <summary>Starts a script (replacing one that plays); the first leg's controls hold from now on.</summary>
    public ScriptedDriver Play(params Leg[] legs)
    {
        script = legs;
        leg = 0;
        legTime = 0f;
        Apply();
        return this;
    }

    // Runs before the car reads its controls in the same step, so a leg's controls hold for exactly its steps.
    protected override void FixedUpdate()
    {
        if (!Playing) return;
        while (Playing && legTime >= script[leg].Seconds - 1e-5f)
        {
            legTime -= script[leg].Seconds;
            leg++;
        }
        Apply();
        legTime += Time.fixedDeltaTime;
    }

    private void Apply()
    {
        if (!Playing)
        {
            Release();
            return;
        }
        var l = script[leg];
        Acceleration = l.Throttle;
        BrakeReverse = l.Brake;
        Horizontal = l.Steer;
        HandBrake = l.HandBrake;
        Boost = l.Boost;
    }
}
