using Engine;

namespace Game.Props;

/// <summary>
/// Sends trains along the tracks: <see cref="timeInvoke"/> seconds after the level starts, and then every
/// <see cref="timeGo"/> + <see cref="timeInvoke"/> seconds, a train from each side that has positions (the left
/// ones turned by <see cref="lTrainQ"/>), cycling through the first three positions of each side.
/// </summary>
public class Train : Component
{
    public const int PositionsInCycle = 3;

    public GameObject? rTrain;
    public Vector3[] rPos = [];
    public Vector3[] lPos = [];
    public float timeInvoke = 10f;
    public float timeGo;
    public Quaternion lTrainQ = Mathf.Euler(0f, 180f, 0f);
    public Quaternion rTrainQ = Quaternion.Identity;
    public int i;

    protected override void Start() => Invoke(nameof(CreateTrain), timeInvoke);

    public void CreateTrain()
    {
        if (lPos.Length > 0) Spawn(lPos, lTrainQ);
        if (rPos.Length > 0) Spawn(rPos, rTrainQ);
        i = (i + 1) % PositionsInCycle;
        Invoke(nameof(CreateTrain), timeGo + timeInvoke);
    }

    private void Spawn(Vector3[] positions, Quaternion rotation)
    {
        if (rTrain is null || !rTrain) return;
        // A side needs three positions; a shorter list skips its missing turns.
        if (i >= positions.Length)
        {
            Debug.LogWarning($"Train '{name}': no position {i} on a side of {positions.Length}.");
            return;
        }
        var train = Instantiate(rTrain, positions[i], rotation);
        train.SetActive(true);
    }
}
