using Kestrune.Engine.UI;

namespace Kestrune.Game.UI;

/// <summary>
/// Closes the gaps the licence leaves where it hid a row: the rows still shown are stacked from the top, and the
/// card's open height follows their number. Placed after the licence on its object, so it runs once the licence
/// has decided which rows show.
/// </summary>
public sealed class LockedRowStack : Behaviour
{
    public DriverLicense? license;
    public GameObject? emptyNote;
    public float top;
    public float rowHeight;
    public float heightWithoutRows;

    protected override void OnEnable()
    {
        if (license is null)
        {
            return;
        }
        var shown = 0;
        var rows = license.lockedCar;
        for (var i = 0; i < rows.Length; i++)
        {
            if (rows[i] is null || !rows[i].gameObject.activeSelf)
            {
                continue;
            }
            var rect = RectTransform.Of(rows[i].gameObject);
            rect.anchoredPosition = new Vector2(rect.anchoredPosition.X, -(top + shown * rowHeight));
            shown++;
        }
        emptyNote?.SetActive(shown == 0);
        license.openHeight = heightWithoutRows + Math.Max(1, shown) * rowHeight;
    }
}
