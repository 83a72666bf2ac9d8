namespace Kestrune.Game.UI;

/// <summary>A stepped bar of ten segments with minus and plus buttons; segment i is lit while i is below the value.</summary>
public sealed class MySlider : Behaviour, IAdjustable
{
    private const int Top = 10;

    private int value;

    public GameObject[] steps = [];

    /// <summary>0.0 to 1.0 in tenths; writing truncates towards zero, and a value outside 0..1 (or not a number) lands on the nearest end (0).</summary>
    public float Value
    {
        get => value / (float)Top;
        set
        {
            this.value = float.IsNaN(value) ? 0 : (int)(Math.Clamp(value, 0f, 1f) * Top);
            UpdateStep();
        }
    }

    public void Step(int by)
    {
        if (by > 0)
        {
            ValueUp();
        }
        else if (by < 0)
        {
            ValueDown();
        }
    }

    public void ValueUp()
    {
        if (value <= Top - 1)
        {
            value++;
            UpdateStep();
        }
    }

    public void ValueDown()
    {
        if (value >= 1)
        {
            value--;
            UpdateStep();
        }
    }

    private void UpdateStep()
    {
        for (var i = 0; i < steps.Length; i++)
        {
            steps[i]?.SetActive(i < value);
        }
    }
}
