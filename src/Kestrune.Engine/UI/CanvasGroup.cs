namespace Kestrune.Engine.UI;

/// <summary>Fades and switches off the pointer for everything below it at once.</summary>
public sealed class CanvasGroup : Scene.Behaviour
{
    private float groupAlpha = 1f;

    public float alpha
    {
        get => groupAlpha;
        set
        {
            var clamped = Math.Clamp(value, 0f, 1f);
            if (clamped != groupAlpha)
            {
                groupAlpha = clamped;
                UiChanges.Note();
            }
        }
    }

    private bool ownBlocksRaycasts = true;
    private bool ownInteractable = true;

    /// <summary>When false nothing below is hit by the pointer.</summary>
    public bool blocksRaycasts
    {
        get => ownBlocksRaycasts;
        set
        {
            if (value != ownBlocksRaycasts)
            {
                ownBlocksRaycasts = value;
                UiChanges.Note();
            }
        }
    }

    /// <summary>When false the controls below ignore the pointer, though they still catch it.</summary>
    public bool interactable
    {
        get => ownInteractable;
        set
        {
            if (value != ownInteractable)
            {
                ownInteractable = value;
                UiChanges.Note();
            }
        }
    }

}
