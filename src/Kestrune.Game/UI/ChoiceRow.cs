using Kestrune.Engine.UI;

namespace Kestrune.Game.UI;

/// <summary>
/// One setting shown as its current choice between two arrows; the arrows step through the choices, and each step
/// is stored at once through <see cref="write"/>.
/// </summary>
public sealed class ChoiceRow : Behaviour, IAdjustable
{
    public Text? valueText;
    public string[] labels = [];

    /// <summary>The stored choice's index; re-read each time the row is shown.</summary>
    public Func<int>? read;
    public Action<int>? write;

    public int index;

    public void Next() => Step(1);

    public void Previous() => Step(-1);

    public void Step(int by)
    {
        if (labels.Length == 0)
        {
            return;
        }
        index = ((index + by) % labels.Length + labels.Length) % labels.Length;
        write?.Invoke(index);
        Show();
    }

    /// <summary>Reads the store again (another row or the host may have changed it meanwhile).</summary>
    public void Refresh()
    {
        index = Math.Clamp(read?.Invoke() ?? 0, 0, Math.Max(0, labels.Length - 1));
        Show();
    }

    protected override void OnEnable() => Refresh();

    private void Show()
    {
        if (valueText is not null && labels.Length > 0)
        {
            valueText.text = labels[index];
        }
    }
}
