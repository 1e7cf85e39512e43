using Engine;

namespace Game.Scripts.UI.InternetConnectionError;

/// <summary>Shows its object (the no-connection panel's retry button) within a second of the network state matching <see cref="_onConnectionOn"/>, and hides it otherwise.</summary>
public class InternetConnectionItem : Component
{
    public GameObject? m_confirmButton;
    public bool _onConnectionOn = true;
    public float timer = 1f;

    protected override void Update()
    {
        timer -= Time.deltaTime;
        if (timer >= 0f) return;
        timer = 1f;
        bool online = Application.internetReachability != NetworkReachability.NotReachable;
        if (m_confirmButton is not null && m_confirmButton) m_confirmButton.SetActive(online == _onConnectionOn);
    }
}
