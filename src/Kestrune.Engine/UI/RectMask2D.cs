namespace Kestrune.Engine.UI;

/// <summary>Cuts drawing and hits of everything below to this rectangle's screen bounds (a collapsing panel).</summary>
public sealed class RectMask2D : Scene.Behaviour
{
    public RectTransform rectTransform => RectTransform.Of(gameObject);
}
