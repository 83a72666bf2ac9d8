using Kestrune.Engine.Rendering;
using Kestrune.Engine.Scene;

namespace Kestrune.Engine.UI;

/// <summary>Something a canvas draws in a rectangle, and that the pointer can hit.</summary>
public abstract class Graphic : Behaviour
{
    private protected Graphic()
    {
    }

    public Color color = Color.White;

    /// <summary>When false the pointer passes through to whatever lies below.</summary>
    public bool raycastTarget = true;

    /// <summary>The tint of the owning control's state (pressed, disabled), multiplied with <see cref="color"/>.</summary>
    public Color stateTint { get; internal set; } = Color.White;

    public RectTransform rectTransform => RectTransform.Of(gameObject);

    /// <summary>The nearest canvas above, or null when the graphic is outside any.</summary>
    public Canvas? canvas => GetComponentInParent<Canvas>();

    /// <summary>The colour as drawn: own colour times the state tint.</summary>
    public Color drawColor => new(color.r * stateTint.r, color.g * stateTint.g, color.b * stateTint.b, color.a * stateTint.a);

    protected internal override void Awake() => RectTransform.Of(gameObject);
}
