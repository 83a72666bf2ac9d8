using System.Numerics;

namespace Kestrune.Desktop.Input;

/// <summary>
/// Stands in for a phone's tilt sensor in the touch build: Q and E tilt left and right (easing towards
/// full tilt while held and back when released), or the mouse's horizontal offset from the screen centre,
/// whichever was used last. The reading is a unit gravity vector whose x is the tilt, −1..1.
/// </summary>
internal sealed class VirtualAccelerometer
{
    /// <summary>Tilt units per second while Q or E is held, and on the way back.</summary>
    public const float KeyRate = 2.5f;

    private float keyTilt;
    private bool mouseMode;

    public float X { get; private set; }

    public Vector3 Reading => new(X, -MathF.Sqrt(Math.Max(0f, 1f - X * X)), 0f);

    /// <param name="dt">Real seconds since the last update.</param>
    /// <param name="left">Q held.</param>
    /// <param name="right">E held.</param>
    /// <param name="mouseMoved">The mouse moved since the last update.</param>
    /// <param name="mouseX">Mouse x in pixels.</param>
    /// <param name="width">Width of the screen in the same pixels.</param>
    public void Update(float dt, bool left, bool right, bool mouseMoved, float mouseX, float width)
    {
        var target = (right ? 1f : 0f) - (left ? 1f : 0f);
        if (left || right)
        {
            if (mouseMode)
            {
                // Carry on from where the mouse left the tilt.
                keyTilt = X;
                mouseMode = false;
            }
        }
        else if (mouseMoved)
        {
            mouseMode = true;
        }

        if (mouseMode)
        {
            var half = width * 0.5f;
            X = half > 0f ? Math.Clamp((mouseX - half) / half, -1f, 1f) : 0f;
            return;
        }
        var step = KeyRate * Math.Max(0f, dt);
        keyTilt = keyTilt < target ? Math.Min(target, keyTilt + step) : Math.Max(target, keyTilt - step);
        X = keyTilt;
    }
}
