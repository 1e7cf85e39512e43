using System.Collections;
using Engine;
using Engine.Tasks;
using Engine.UI;

namespace Tarvo;

/// <summary>
/// A label with a trigger collider that fades out over <see cref="DisappearTime"/> once a collider enters the
/// trigger (or leaves it), and then removes its object. A second trigger during the fade changes nothing.
/// </summary>
public class DisappearingText : Component
{
    public enum DisappearAction { OnEnter = 0, OnExit = 1 }

    public TextLabel? Text;
    public float DisappearTime = 3f;
    public DisappearAction Action;
    [NonSerialized] private Coroutine? DisappearCoroutine;

    public bool IsFading => DisappearCoroutine is not null;

    protected override void OnTriggerEnter(Collider other)
    {
        if (Action == DisappearAction.OnEnter) StartFade();
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (Action == DisappearAction.OnExit) StartFade();
    }

    private void StartFade()
    {
        if (DisappearCoroutine is not null) return;
        DisappearCoroutine = StartCoroutine(Fade());
    }

    private IEnumerator Fade()
    {
        float timer = DisappearTime;
        while (true)
        {
            timer -= Time.deltaTime;
            if (Text is not null && Text)
            {
                var c = Text.color;
                Text.color = new Color(c.r, c.g, c.b, DisappearTime > 0f ? Mathf.Clamp01(timer / DisappearTime) : 0f);
            }
            if (timer <= 0f) break;
            yield return null;
        }
        Destroy(gameObject);
    }
}
