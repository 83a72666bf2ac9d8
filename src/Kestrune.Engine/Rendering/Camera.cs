using Kestrune.Engine.Scene;

namespace Kestrune.Engine.Rendering;

/// <summary>The view the backend draws from; the enabled camera added last is the main one.</summary>
public sealed class Camera : Behaviour
{
    private static Camera? mainCamera;

    public float fieldOfView = 60f;
    public float nearClipPlane = 0.3f;
    public float farClipPlane = 400f;
    public Color backgroundColor = new(0.55f, 0.72f, 0.9f);

    public static Camera? main => mainCamera.IsAlive() && mainCamera.isActiveAndEnabled ? mainCamera : null;

    protected internal override void OnEnable() => mainCamera = this;

    protected internal override void OnDisable()
    {
        if (ReferenceEquals(mainCamera, this))
        {
            mainCamera = null;
        }
    }
}
