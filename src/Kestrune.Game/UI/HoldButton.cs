using Kestrune.Engine.Rendering;
using Kestrune.Engine.UI;

namespace Kestrune.Game.UI;

/// <summary>A control held down rather than clicked (a pedal, the horn): one event on press, one on release, in another colour while held.</summary>
public sealed class HoldButton : Behaviour, IPointerDownHandler, IPointerUpHandler
{
    public Graphic? targetGraphic;
    /// <summary>The graphic's colour while held; its own colour comes back on release.</summary>
    public Color pressedColor = new(0.3f, 0.36f, 0.48f, 0.75f);

    public UiEvent onDown { get; } = new();

    public UiEvent onUp { get; } = new();

    public bool isHeld { get; private set; }

    private Color normalColor = Color.White;

    public void OnPointerDown(PointerEventData eventData)
    {
        isHeld = true;
        Tint();
        onDown.Invoke();
    }

    public void OnPointerUp(PointerEventData eventData) => Let();

    protected override void Awake()
    {
        targetGraphic ??= GetComponent<Graphic>();
        if (targetGraphic is not null)
        {
            normalColor = targetGraphic.color;
        }
    }

    // Hidden while held (a checkpoint scene starts): let go, or the pedal would stay pressed.
    protected override void OnDisable() => Let();

    private void Let()
    {
        if (!isHeld)
        {
            return;
        }
        isHeld = false;
        Tint();
        onUp.Invoke();
    }

    private void Tint()
    {
        if (targetGraphic is not null)
        {
            targetGraphic.color = isHeld ? pressedColor : normalColor;
        }
    }
}
