namespace Kestrune.Game.UI;

/// <summary>A control whose value the focus's left and right keys step (a stepped bar, a choice row).</summary>
public interface IAdjustable
{
    void Step(int by);
}
