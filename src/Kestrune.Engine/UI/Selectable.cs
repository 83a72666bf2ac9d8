using Kestrune.Engine.Rendering;
using Kestrune.Engine.Scene;

namespace Kestrune.Engine.UI;

/// <summary>The tints a control gives its target graphic by state.</summary>
public struct ColorBlock
{
    public Color normalColor;
    public Color pressedColor;
    public Color disabledColor;

    public static ColorBlock defaultColorBlock => new()
    {
        normalColor = Color.White,
        pressedColor = new Color(0.78f, 0.78f, 0.78f),
        disabledColor = new Color(0.78f, 0.78f, 0.78f, 0.5f),
    };
}

/// <summary>A control the pointer works: it can be switched off, and it tints its graphic while pressed or off.</summary>
public abstract class Selectable : Behaviour, IPointerDownHandler, IPointerUpHandler
{
    private protected Selectable()
    {
    }

    private bool interactableSelf = true;
    private bool held;

    /// <summary>The graphic that shows the state; by default the first graphic on the control's object.</summary>
    public Graphic? targetGraphic;

    public ColorBlock colors = ColorBlock.defaultColorBlock;

    public bool interactable
    {
        get => interactableSelf;
        set
        {
            interactableSelf = value;
            if (!value)
            {
                held = false;
            }
            RefreshTint();
        }
    }

    /// <summary>Held down by the pointer right now.</summary>
    public bool isPressed => held;

    /// <summary>Own flag, and no canvas group above turns the controls off.</summary>
    public bool IsInteractable()
    {
        if (!interactableSelf)
        {
            return false;
        }
        for (var t = transform; t is not null; t = t.parent)
        {
            var group = t.gameObject.GetComponent<CanvasGroup>();
            if (group is not null && group.isActiveAndEnabled && !group.interactable)
            {
                return false;
            }
        }
        return true;
    }

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (IsInteractable())
        {
            held = true;
            RefreshTint();
        }
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        held = false;
        RefreshTint();
    }

    protected internal override void Awake()
    {
        RectTransform.Of(gameObject);
        targetGraphic ??= GetComponent<Graphic>();
    }

    protected internal override void OnEnable() => RefreshTint();

    protected internal override void OnDisable()
    {
        held = false;
        RefreshTint();
    }

    private protected void RefreshTint()
    {
        if (targetGraphic is null)
        {
            return;
        }
        targetGraphic.stateTint = !IsInteractable() ? colors.disabledColor : held ? colors.pressedColor : colors.normalColor;
    }
}

/// <summary>A push button: a press and a release over it, while it is interactable, raise <see cref="onClick"/>.</summary>
public sealed class Button : Selectable, IPointerClickHandler
{
    public UiEvent onClick { get; } = new();

    public void OnPointerClick(PointerEventData eventData) => Press();

    /// <summary>A press from the keyboard or a pad (Enter, A): the same as a click, while interactable.</summary>
    public void Press()
    {
        if (IsInteractable() && isActiveAndEnabled)
        {
            onClick.Invoke();
        }
    }
}
