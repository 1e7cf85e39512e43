using Engine;

/// <summary>
/// The older crossing controller: one scenery object per light code instead of light heads. It starts on a random
/// axis, turns once a second (the first time 0–3 s after it starts): an axis is green for 11 s, yellow for 3 s,
/// then all red for 3 s before the other axis.
/// </summary>
public class TrafficLights : Component
{
    /// <summary>The scenery of each code and the two stop colliders.</summary>
    [Serializable]
    public sealed class TrafficLightState
    {
        public int status;
        public GameObject? t31, t13, t21, t12, t11;
        public GameObject? stop31, stop13;
    }

    public float countTime;
    public int step;
    public TrafficLightState tState = new();

    protected override void Start()
    {
        countTime = 0f;
        step = 0;
        tState.status = Rand.Range(1, 8) < 4 ? 13 : 31;
        Show();
        InvokeRepeating(nameof(Semaforo), Rand.Range(0, 4), 1f);
    }

    /// <summary>One second of the cycle.</summary>
    public void Semaforo()
    {
        countTime += 1f;
        int s = tState.status;
        switch (step)
        {
            case 0 when countTime > 10f: Next(s == 13 ? 12 : 21, 1); break;
            case 1 when countTime >= 3f: Next(s == 12 ? 41 : 14, 2); break;
            case 2 when countTime >= 3f: Next(s == 14 ? 13 : 31, 0); break;
        }
    }

    private void Next(int status, int nextStep)
    {
        countTime = 0f;
        step = nextStep;
        tState.status = status;
        Show();
    }

    /// <summary>Shows the scenery of the current code.</summary>
    public void Show()
    {
        int s = tState.status;
        Set(tState.t12, s == 12);
        Set(tState.t21, s == 21);
        Set(tState.t13, s == 13);
        Set(tState.t31, s == 31);
        Set(tState.t11, s is 11 or 14 or 41);
        Set(tState.stop13, s != 31);
        Set(tState.stop31, s != 13);
    }

    private static void Set(GameObject? go, bool on)
    {
        if (go is not null && go && go.activeSelf != on) go.SetActive(on);
    }
}
