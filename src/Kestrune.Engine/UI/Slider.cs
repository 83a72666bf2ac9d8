using System.Numerics;

namespace Kestrune.Engine.UI;

/// <summary>A value between two bounds, shown by a fill (and an optional handle) and set by pressing or dragging along it.</summary>
public sealed class Slider : Selectable, IDragHandler
{
    private float current;

    public float minValue;

    public float maxValue = 1f;

    public bool wholeNumbers;

    /// <summary>Stretched from the left edge to the value: its anchors are set, its size delta left alone.</summary>
    public RectTransform? fillRect;

    /// <summary>Placed at the value: its horizontal anchors are set to the value's fraction.</summary>
    public RectTransform? handleRect;

    public UiEvent<float> onValueChanged { get; } = new();

    public float value
    {
        get => current;
        set => Set(value, notify: true);
    }

    /// <summary>The value as a fraction from <see cref="minValue"/> to <see cref="maxValue"/>.</summary>
    public float normalizedValue
    {
        get => maxValue == minValue ? 0f : Math.Clamp((current - minValue) / (maxValue - minValue), 0f, 1f);
        set => this.value = minValue + (maxValue - minValue) * Math.Clamp(value, 0f, 1f);
    }

    public void SetValueWithoutNotify(float input) => Set(input, notify: false);

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        FollowPointer(eventData.position);
    }

    public void OnDrag(PointerEventData eventData) => FollowPointer(eventData.position);

    protected internal override void OnEnable()
    {
        base.OnEnable();
        UpdateVisuals();
    }

    private void FollowPointer(Vector2 screenPoint)
    {
        if (!IsInteractable())
        {
            return;
        }
        // The track is the fill's parent when there is one, else the slider itself.
        var track = fillRect?.parentRect ?? RectTransform.Of(gameObject);
        if (RectTransformUtility.ScreenPointToLocalPointInRectangle(track, screenPoint, null, out var local))
        {
            var r = track.rect;
            normalizedValue = r.width <= 0f ? 0f : (local.X - r.xMin) / r.width;
        }
    }

    private void Set(float input, bool notify)
    {
        var lo = Math.Min(minValue, maxValue);
        var hi = Math.Max(minValue, maxValue);
        var next = Math.Clamp(input, lo, hi);
        if (wholeNumbers)
        {
            next = MathF.Round(next);
        }
        if (next == current)
        {
            UpdateVisuals();
            return;
        }
        current = next;
        UpdateVisuals();
        if (notify)
        {
            onValueChanged.Invoke(current);
        }
    }

    private void UpdateVisuals()
    {
        var t = normalizedValue;
        if (fillRect is not null)
        {
            fillRect.anchorMin = new Vector2(0f, fillRect.anchorMin.Y);
            fillRect.anchorMax = new Vector2(t, fillRect.anchorMax.Y);
        }
        if (handleRect is not null)
        {
            handleRect.anchorMin = new Vector2(t, handleRect.anchorMin.Y);
            handleRect.anchorMax = new Vector2(t, handleRect.anchorMax.Y);
        }
    }
}
