using Kestrune.Engine.Input;
using Kestrune.Engine.UI;

namespace Kestrune.Game.UI;

/// <summary>
/// Works the front panel by keyboard and pad: Tab and the arrows (or the d-pad and stick) move a visible focus ring
/// through its controls in reading order, left and right step a bar or a choice, Enter (or A) presses, and Esc (or
/// B) goes back out of the settings. The ring shows once the keys are used and goes when the pointer is.
/// </summary>
/// <remarks>The controls are gathered only when a key asks for them, so an idle frame allocates nothing.</remarks>
public sealed class FocusNavigator : Behaviour
{
    /// <summary>The panels, in drawing order: the front one is the last shown.</summary>
    public Transform? panels;

    /// <summary>The driving screen: while it is in front the keys drive and nothing is focused.</summary>
    public GameObject? drivingScreen;

    /// <summary>The title screen is one big button that any key passes; it has nothing to focus.</summary>
    public GameObject? titleScreen;

    public PauseMenu? pauseMenu;
    public MiniSetting? settings;
    public SettingsPages? settingsPages;

    /// <summary>An outline moved onto the focused control.</summary>
    public RectTransform? ring;

    public Selectable? focused;

    private readonly List<Selectable> controls = new();
    private readonly List<Selectable> found = new();
    private GameObject? focusPanel;

    protected override void Update()
    {
        var front = FrontPanel();
        if (front is null || !ReferenceEquals(front, focusPanel) || (focused is not null && !Usable(focused)))
        {
            focusPanel = front;
            Focus(null);
        }
        if (front is null || (settingsPages is { capturing: true }))
        {
            return;
        }
        if (GameInput.GetPointerDown())
        {
            Focus(null);
            return;
        }
        if (GameInput.GetKeyDown(Key.Tab) || GameInput.GetKeyDown(Key.DownArrow))
        {
            Move(front, 1);
        }
        else if (GameInput.GetKeyDown(Key.UpArrow))
        {
            Move(front, -1);
        }
        else if (GameInput.GetKeyDown(Key.LeftArrow) || GameInput.GetKeyDown(Key.RightArrow))
        {
            var by = GameInput.GetKeyDown(Key.RightArrow) ? 1 : -1;
            if (focused is not null && Adjustable(focused) is IAdjustable adjustable)
            {
                adjustable.Step(by);
            }
            else
            {
                Move(front, by);
            }
        }
        else if (GameInput.GetKeyDown(Key.Enter))
        {
            if (focused is Button button)
            {
                button.Press();
            }
            else if (focused is null)
            {
                // Enter or A with nothing focused shows where the focus is, rather than doing nothing.
                Move(front, 1);
            }
        }
        else if ((GameInput.GetKeyDown(Key.Escape) || GameInput.GetKeyDown(Key.Back)) && !(pauseMenu is { paused: true }))
        {
            Back(front);
        }
    }

    /// <summary>Every control Tab reaches on the front panel, in order; one stop per bar or choice row.</summary>
    public IReadOnlyList<Selectable> Reachable()
    {
        var front = FrontPanel();
        if (front is not null)
        {
            Gather(front);
        }
        else
        {
            controls.Clear();
        }
        return controls;
    }

    private void Move(GameObject front, int by)
    {
        Gather(front);
        if (controls.Count == 0)
        {
            return;
        }
        var at = focused is null ? -1 : controls.IndexOf(focused);
        if (at < 0)
        {
            // The first press shows the ring on the first control rather than skipping it.
            Focus(controls[by > 0 ? 0 : controls.Count - 1]);
            return;
        }
        Focus(controls[((at + by) % controls.Count + controls.Count) % controls.Count]);
    }

    private void Gather(GameObject front)
    {
        controls.Clear();
        found.Clear();
        front.GetComponentsInChildren(found, includeInactive: false);
        IAdjustable? last = null;
        for (var i = 0; i < found.Count; i++)
        {
            var control = found[i];
            if (!Usable(control))
            {
                continue;
            }
            var adjustable = Adjustable(control);
            if (adjustable is not null && ReferenceEquals(adjustable, last))
            {
                continue;
            }
            last = adjustable;
            controls.Add(control);
        }
    }

    private void Focus(Selectable? control)
    {
        focused = control;
        if (ring is not null)
        {
            if (control is null)
            {
                ring.gameObject.SetActive(false);
            }
            else
            {
                ring.transform.SetParent(control.transform, false);
                ring.gameObject.SetActive(true);
            }
        }
        if (control is InputField field)
        {
            field.ActivateInputField();
        }
    }

    private void Back(GameObject front)
    {
        if (settings is not null && ReferenceEquals(front, settings.gameObject))
        {
            if (settingsPages is null || !settingsPages.Back())
            {
                UIManager.Instance.PanelClose(settings.gameObject);
            }
        }
    }

    private GameObject? FrontPanel()
    {
        if (panels is null)
        {
            return null;
        }
        for (var i = panels.childCount - 1; i >= 0; i--)
        {
            var panel = panels.GetChild(i).gameObject;
            if (panel.activeSelf)
            {
                return ReferenceEquals(panel, drivingScreen) || ReferenceEquals(panel, titleScreen) ? null : panel;
            }
        }
        return null;
    }

    private static bool Usable(Selectable control) => control.isActiveAndEnabled && control.IsInteractable();

    private static IAdjustable? Adjustable(Selectable control) =>
        control.transform.parent?.gameObject.GetComponent<IAdjustable>();
}
