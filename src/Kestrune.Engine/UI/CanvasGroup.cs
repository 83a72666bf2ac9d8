namespace Kestrune.Engine.UI;

/// <summary>Fades and switches off the pointer for everything below it at once.</summary>
public sealed class CanvasGroup : Scene.Behaviour
{
    private float groupAlpha = 1f;

    public float alpha
    {
        get => groupAlpha;
        set => groupAlpha = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>When false nothing below is hit by the pointer.</summary>
    public bool blocksRaycasts = true;

    /// <summary>When false the controls below ignore the pointer, though they still catch it.</summary>
    public bool interactable = true;
}
