using Engine;

namespace Ostrel;

/// <summary>
/// A crossing's light controller: the north and south heads show the first digit of its two-digit code, east and
/// west the second. One axis is green for 17 s and yellow for 5 s, then every car light is red with the
/// pedestrians' green for 7 s, and the other axis follows. It starts on a random axis, with its first turn 0–3 s
/// after it starts and then one turn a second.
/// </summary>
public class TrafficLights2 : Component
{
    public float countTime;
    public int step;
    /// <summary>The shown code: first digit for north and south, second for east and west (1 red, 2 yellow, 3 green, 4 pedestrians).</summary>
    public int status;
    public TrafficLight? trafficLight_N;
    public TrafficLight? trafficLight_S;
    public TrafficLight? trafficLight_E;
    public TrafficLight? trafficLight_W;

    protected override void Start()
    {
        countTime = 0f;
        step = 0;
        status = Rand.Range(1, 8) < 4 ? 13 : 31;
        Show(status);
        InvokeRepeating(nameof(TrafficLightTurn), Rand.Range(0, 4), 1f);
    }

    /// <summary>One second of the cycle.</summary>
    public void TrafficLightTurn()
    {
        countTime += 1f;
        switch (step)
        {
            case 0 when countTime > 16f:
                status = status == 13 ? 12 : 21;
                Next(status, 1);
                break;
            case 1 when countTime >= 5f:
                status = status == 12 ? 41 : 14;
                Next(44, 2);
                break;
            case 2 when countTime >= 7f:
                status = status == 14 ? 13 : 31;
                Next(status, 0);
                break;
        }
    }

    private void Next(int shown, int nextStep)
    {
        countTime = 0f;
        step = nextStep;
        Show(shown);
    }

    /// <summary>Sets every present head from the two digits of <paramref name="code"/>.</summary>
    public void Show(int code)
    {
        var text = code.ToString(System.Globalization.CultureInfo.InvariantCulture);
        string ns = text.Length > 0 ? text[0].ToString() : "1";
        string ew = text.Length > 1 ? text[1].ToString() : "1";
        trafficLight_N?.SetStatus(ns);
        trafficLight_S?.SetStatus(ns);
        trafficLight_E?.SetStatus(ew);
        trafficLight_W?.SetStatus(ew);
    }
}
