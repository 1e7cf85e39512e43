using System.Collections;
using Engine;
using Engine.Tasks;

namespace Game.WipeOut;

/// <summary>
/// A row of flamethrowers with a travelling gap: from the start detector all of them burn, then one after another
/// goes out for a while, the one before it showing its warning flicker and lighting again <see cref="offTime"/>
/// later, round and round until the stop detector puts every fire out.
/// </summary>
public class FlamethrowerChain : Component
{
    public float offTime = 1f;
    public float onTime = 1f;
    public PlayerDetectTrigger? startTrigger;
    public PlayerDetectTrigger? stopTrigger;
    public List<Flamethrower> flamethrowers = new();

    private Coroutine? _chain;

    protected override void OnEnable()
    {
        if (startTrigger is not null && startTrigger) startTrigger.OnPlayerDetected += ActivateChain;
        if (stopTrigger is not null && stopTrigger) stopTrigger.OnPlayerDetected += DiasbleChain;
    }

    protected override void OnDisable()
    {
        if (startTrigger is not null && startTrigger) startTrigger.OnPlayerDetected -= ActivateChain;
        if (stopTrigger is not null && stopTrigger) stopTrigger.OnPlayerDetected -= DiasbleChain;
    }

    public bool Running => _chain is not null;

    public void ActivateChain(Collider? other)
    {
        foreach (var f in flamethrowers) f.SetFireActive(true);
        if (_chain is not null) StopCoroutine(_chain);
        _chain = flamethrowers.Count > 0 ? StartCoroutine(Chain()) : null;
    }

    public void DiasbleChain(Collider? other)
    {
        if (_chain is not null)
        {
            StopCoroutine(_chain);
            _chain = null;
        }
        foreach (var f in flamethrowers) f.SetFireActive(false);
    }

    private IEnumerator Chain()
    {
        int n = flamethrowers.Count;
        int index = 0;
        bool firstLoop = true;
        while (true)
        {
            var current = flamethrowers[index];
            yield return new WaitForSeconds(onTime);
            current.SetFireActive(false);
            if (firstLoop && index == 0) yield return new WaitForSeconds(offTime);
            else
            {
                var previous = flamethrowers[index == 0 ? n - 1 : index - 1];
                previous.SetPrepareEffectActive(true);
                yield return new WaitForSeconds(offTime);
                previous.SetPrepareEffectActive(false);
                previous.SetFireActive(true);
            }
            index++;
            if (index == n)
            {
                index = 0;
                firstLoop = false;
            }
            Debug.Log($"Flamethrower chain '{name}': next {index}");
        }
    }
}
