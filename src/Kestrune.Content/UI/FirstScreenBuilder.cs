using Kestrune.Engine.Rendering;
using Kestrune.Engine.UI;
using Kestrune.Game.UI;

namespace Kestrune.Content.UI;

/// <summary>The title screen over the city tour: the name, a line about the game, and the prompt to go on.</summary>
internal static class FirstScreenBuilder
{
    /// <param name="keyboardHost">The desktop build: the prompt names the mouse and keys instead of a tap.</param>
    public static FirstScreen Build(RectTransform canvas, bool keyboardHost)
    {
        var screen = Ui.Fill(canvas, "FirstScreen");
        var first = screen.gameObject.AddComponent<FirstScreen>();
        // The whole screen is the button: a click anywhere goes on.
        Ui.Button(screen, Palette.Veil, null, first.Tap);

        var band = Ui.Centered(screen, "Band", 0f, 40f, 1280f, 260f);
        Ui.Box(band, new Color(0.02f, 0.04f, 0.08f, 0.55f));
        Ui.Label(Ui.Centered(band, "Title", 0f, 30f, 900f, 130f), "Kestrune", 104, Palette.Text, TextAnchor.MiddleCenter);
        Ui.Box(Ui.Centered(band, "Rule", 0f, -46f, 120f, 4f), Palette.Accent, Palette.Pill);
        Ui.Label(Ui.Centered(band, "Subtitle", 0f, -86f, 900f, 40f), "Drive the city's service vehicles", Palette.Heading, Palette.Muted, TextAnchor.MiddleCenter);

        // On a dark pill, so the prompt reads over a bright street as well.
        var pill = Ui.Centered(screen, "Prompt", 0f, -250f, keyboardHost ? 440f : 320f, 56f);
        Ui.Box(pill, new Color(0.02f, 0.04f, 0.08f, 0.6f), Palette.Pill);
        var ready = keyboardHost ? "Click or press any key" : "tap to continue";
        var prompt = Ui.Label(Ui.Fill(pill, "Text", 6f), ready, Palette.Heading, Palette.Text, TextAnchor.MiddleCenter);
        first.prompt = prompt;
        first.readyPrompt = ready;
        var pulse = screen.gameObject.AddComponent<Pulse>();
        pulse.target = prompt;
        return first;
    }
}
