using Kestrune.Desktop.CommandLine;
using Kestrune.Engine.Rendering;

namespace Kestrune.Desktop.Tests.UI;

/// <summary>The sample canvas drawn in a real window, checked at pixels whose colour the layout fixes.</summary>
public sealed class UiDrawingTests : IDisposable
{
    private readonly string profile = Directory.CreateTempSubdirectory("kestrune-ui-").FullName;

    public void Dispose() => Directory.Delete(profile, recursive: true);

    [SkippableFact]
    public void The_sample_canvas_draws_in_order_with_alpha_fill_rotation_and_cut_text()
    {
        using var display = VirtualDisplay.Open(out var reason);
        Skip.If(display is null, reason);
        // Opening a window without a reachable display ends the process, so make sure first.
        var problem = Platform.DisplayProbe.FindProblem();
        Skip.If(problem is not null, problem);
        var shot = Path.Combine(profile, "ui.png");
        var options = new LaunchOptions { ProfileDirectory = profile, Frames = 20, ScreenshotFile = shot, Seed = 3 };

        var exit = DesktopApp.Run(options, SampleCanvas.Build);

        var log = File.ReadAllText(Path.Combine(profile, "kestrune.log"));
        Assert.True(exit == Program.ExitOk, log);
        Assert.DoesNotContain("[error]", log);
        var image = PngImage.Load(shot);
        Assert.Equal((1280, 720), (image.Width, image.Height));
        var background = Pixel(image, 1270, 710);

        // The higher canvas's square lies over the probe, which shows around it.
        AssertColour(SampleCanvas.Front, Pixel(image, 640, 680));
        AssertColour(SampleCanvas.Probe, Pixel(image, 624, 664));

        // Half-transparent white over the sky.
        var half = Pixel(image, 440, 680);
        Assert.InRange(half.R, (background.R + 255) / 2 - 4, (background.R + 255) / 2 + 4);

        // A quarter of the filled bar, from the left.
        AssertColour(SampleCanvas.FillColour, Pixel(image, 800, 680));
        Assert.Equal(background, Pixel(image, 870, 680));

        // The bar turned a quarter about its centre (140, 360) stands upright.
        AssertColour(SampleCanvas.BarColour, Pixel(image, 140, 300));
        Assert.Equal(background, Pixel(image, 200, 360));

        // The long text shows inside its box and nothing of it beyond the right edge.
        var (x, y, w, h) = SampleCanvas.ClippedText;
        var panel = Pixel(image, x + w + 2, y + h / 2);
        var inside = 0;
        for (var py = y; py < y + h; py++)
        {
            for (var px = x + w + 2; px < x + w + 40; px++)
            {
                Assert.Equal(panel, Pixel(image, px, py));
            }
            for (var px = x; px < x + w; px++)
            {
                inside += Pixel(image, px, py).R > 200 ? 1 : 0;
            }
        }
        Assert.True(inside > 100, $"only {inside} light pixels of text inside the box");
    }

    private static (byte R, byte G, byte B) Pixel(PngImage image, int x, int y)
    {
        var i = (y * image.Width + x) * 4;
        return (image.Rgba[i], image.Rgba[i + 1], image.Rgba[i + 2]);
    }

    private static void AssertColour(Color expected, (byte R, byte G, byte B) actual)
    {
        Assert.InRange(actual.R, expected.r * 255 - 3, expected.r * 255 + 3);
        Assert.InRange(actual.G, expected.g * 255 - 3, expected.g * 255 + 3);
        Assert.InRange(actual.B, expected.b * 255 - 3, expected.b * 255 + 3);
    }
}
