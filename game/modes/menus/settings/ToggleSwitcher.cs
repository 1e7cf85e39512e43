/*
 * Keeps an index into the options and redraws the header and dots from it. Initialize has to come
 * before SetStartToggle, because an index set while the options are empty becomes 0. Arrow clicks
 * go through Move, which raises the event after the redraw, so listeners see the new CurrentIndex.
 * Initialize and SetStartToggle raise nothing, so their caller has to apply the starting choice
 * itself.
 */
using Engine;
using Engine.UI;

namespace Game.Ui.PauseMenu;

/// <summary>
/// A row choice with a left and a right arrow: the header shows the current option and a dot per option marks it.
/// The arrows wrap round and raise <see cref="OnOptionChanged"/>; <see cref="SetStartToggle"/> moves silently.
/// </summary>
public class ToggleSwitcher : Component
{
    public TextLabel? headerText;
    public Image? optionIndicator;
    public Transform? optionIndicatorsContainer;
    public Sprite? activeSprite;
    public Sprite? inactiveSprite;
    public Color activeColor = Color.white;
    public Color inactiveColor = new(1f, 1f, 1f, 0.35f);
    public Button? buttonLeft;
    public Button? buttonRight;
    public string[] options = [];

    private readonly List<Image> _statIndicators = new();
    private int _currentIndex;

    public int CurrentIndex => _currentIndex;

    public event Action<int>? OnOptionChanged;

    protected override void Start()
    {
        buttonLeft?.onClick.AddListener(PreviousOption);
        buttonRight?.onClick.AddListener(NextOption);
    }

    protected override void OnDestroy()
    {
        buttonLeft?.onClick.RemoveListener(PreviousOption);
        buttonRight?.onClick.RemoveListener(NextOption);
    }

    public void Initialize(string[] newOptions)
    {
        options = newOptions ?? [];
        foreach (var old in _statIndicators) if (old) Destroy(old.gameObject);
        _statIndicators.Clear();
        if (optionIndicator is not null && optionIndicatorsContainer is not null)
        {
            foreach (var _ in options)
            {
                var dot = Instantiate(optionIndicator, optionIndicatorsContainer);
                // On a second Initialize the template is already inactive and its copies start
                // that way too, so each one is switched on.
                dot.gameObject.SetActive(true);
                dot.sprite = inactiveSprite;
                _statIndicators.Add(dot);
            }
            optionIndicator.gameObject.SetActive(false);
        }
        // Keeps the current choice where the new list still has it; index 3 with two new options
        // becomes 1.
        _currentIndex = options.Length == 0 ? 0 : Math.Clamp(_currentIndex, 0, options.Length - 1);
        UpdateUI();
    }

    public void SetStartToggle(int index)
    {
        _currentIndex = options.Length == 0 ? 0 : Math.Clamp(index, 0, options.Length - 1);
        UpdateUI();
    }

    public void NextOption() => Move(1);

    /// <summary>
    /// Stepping forward by length minus one equals one step back without a negative remainder: with
    /// three options at index 0, (0 + 2) % 3 gives 2, the last.
    /// </summary>
    public void PreviousOption() => Move(options.Length - 1);

    private void Move(int step)
    {
        // Also guards the remainder below against division by zero.
        if (options.Length == 0) return;
        _currentIndex = (_currentIndex + step) % options.Length;
        UpdateUI();
        OnOptionChanged?.Invoke(_currentIndex);
    }

    public void UpdateUI()
    {
        if (headerText is not null) headerText.text = options.Length > 0 ? options[_currentIndex] : "";
        for (int i = 0; i < _statIndicators.Count; i++)
        {
            bool on = i == _currentIndex;
            _statIndicators[i].sprite = on ? activeSprite : inactiveSprite;
            _statIndicators[i].color = on ? activeColor : inactiveColor;
        }
    }
}
