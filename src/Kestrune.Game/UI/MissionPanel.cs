using Kestrune.Engine.UI;
using Kestrune.Game.Core;

namespace Kestrune.Game.UI;

/// <summary>The mission board: its expand and collapse, and which of its three tab cards is in front.</summary>
/// <remarks>Every animated value moves half way to its target each frame tick, with no time factor.</remarks>
public sealed class MissionPanel : Behaviour
{
    public enum PanelActive
    {
        panel = 0,
        panel1 = 1,
        panel2 = 2,
    }

    public RectTransform? missionPanel;
    public RectTransform? Panel1;
    public RectTransform? Panel2;
    public RectTransform? missionPanelStatusImage;
    public RectTransform? panelStatusImage;
    public RectTransform? panel1StatusImage;
    public RectTransform? panel2StatusImage;
    public Vector3 panel1Open;
    public Vector3 panel1Close;
    public Vector3 panel2Open;
    public Vector3 panel2Close;
    public PanelActive panelActive;
    public bool panelOpen;
    public float closeHeight;
    public float openHeight;

    public static MissionPanel Instance = null!;

    protected override void Awake() => Instance = this;

    /// <summary>A tab button: "panel", "panel1" or "panel2"; any other text leaves the front tab as it is.</summary>
    public void SetPanel(string enumkey)
    {
        if (Enums.TryParse<PanelActive>(enumkey, out var tab))
        {
            panelActive = tab;
        }
    }

    public void SetMainPanel() => panelOpen = !panelOpen;

    protected override void Update()
    {
        Expand.Height(missionPanel, panelOpen ? openHeight : closeHeight);
        Expand.Turn(missionPanelStatusImage, panelOpen ? 180f : 0f);
        switch (panelActive)
        {
            case PanelActive.panel:
                Cards(panel1Open, panel2Open, 180f, 0f, 0f);
                break;
            case PanelActive.panel1:
                Cards(panel1Close, panel2Open, 0f, 180f, 0f);
                break;
            case PanelActive.panel2:
                Cards(panel1Close, panel2Close, 0f, 0f, 180f);
                break;
        }
    }

    private void Cards(Vector3 card1, Vector3 card2, float arrow, float arrow1, float arrow2)
    {
        Expand.Move(Panel1, card1);
        Expand.Move(Panel2, card2);
        Expand.Turn(panelStatusImage, arrow);
        Expand.Turn(panel1StatusImage, arrow1);
        Expand.Turn(panel2StatusImage, arrow2);
    }
}

/// <summary>The halving steps the board and the licence card share.</summary>
internal static class Expand
{
    public const float Factor = 0.5f;

    /// <summary>The height half way to its target; the width is left alone.</summary>
    public static void Height(RectTransform? rect, float target)
    {
        if (rect is null)
        {
            return;
        }
        var height = rect.rect.height;
        rect.SetSizeWithCurrentAnchors(RectAxis.Vertical, height + (target - height) * Factor);
    }

    /// <summary>The anchored position half way to x and y of the target (z is not used).</summary>
    public static void Move(RectTransform? rect, Vector3 target)
    {
        if (rect is null)
        {
            return;
        }
        var p = rect.anchoredPosition;
        rect.anchoredPosition = new Vector2(p.X + (target.X - p.X) * Factor, p.Y + (target.Y - p.Y) * Factor);
    }

    /// <summary>Set outright, not eased: degrees about the screen axis.</summary>
    public static void Turn(RectTransform? rect, float degrees)
    {
        if (rect is not null)
        {
            rect.localRotation = QuaternionUtil.Euler(0f, 0f, degrees);
        }
    }
}
