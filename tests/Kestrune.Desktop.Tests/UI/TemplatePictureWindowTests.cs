/*
 * Runs the desktop app for a few frames on a virtual or real display and checks the saved
 * screenshot pixel by pixel. Build is handed to DesktopApp.Run and fills the loop with a camera, a
 * registered template of two blocks and a canvas holding two pictures: one of that template and
 * one of a template that doesn't exist. The run leaves a log and a screenshot in the profile
 * directory, and the test reads both only after Run has returned. The block colours and the
 * camera's background are shared constants, so the scene and the checks can't drift apart.
 */
using System.Numerics;
using Kestrune.Desktop.CommandLine;
using Kestrune.Engine.Rendering;
using Kestrune.Engine.Runtime;
using Kestrune.Engine.Scene;
using Kestrune.Engine.UI;
using Kestrune.Game.Settings;
using Color = Kestrune.Engine.Rendering.Color;
using Image = Kestrune.Engine.UI.Image;

namespace Kestrune.Desktop.Tests.UI;

/// <summary>A template rendered off-screen by the window and shown by an image, upright, on a clear background.</summary>
public sealed class TemplatePictureWindowTests : IDisposable
{
    private static readonly Color Sky = new(0.2f, 0.3f, 0.4f);
    private static readonly Color Top = new(1f, 0f, 0f);
    private static readonly Color Bottom = new(0f, 0f, 1f);

    /// <summary>
    /// xUnit makes a new instance for each test, so a run starts with an empty profile, which
    /// Dispose then removes.
    /// </summary>
    private readonly string profile = Directory.CreateTempSubdirectory("kestrune-picture-").FullName;

    public void Dispose() => Directory.Delete(profile, recursive: true);

    [SkippableFact]
    public void The_picture_shows_the_template_the_right_way_up_and_a_missing_template_shows_nothing()
    {
        using var display = VirtualDisplay.Open(out var reason);
        Skip.If(display is null, reason);
        // Probed after Open, which may have just pointed DISPLAY at a server of its own.
        var problem = Platform.DisplayProbe.FindProblem();
        Skip.If(problem is not null, problem);
        var shot = Path.Combine(profile, "picture.png");
        // The plain look clears to the camera's colour exactly; the richer looks paint a gradient sky over it.
        var options = new LaunchOptions { ProfileDirectory = profile, Frames = 10, ScreenshotFile = shot, Seed = 3, Quality = GraphicsQuality.Low };

        var exit = DesktopApp.Run(options, Build);

        // Read before the exit code is checked, so that a failed run shows its log as the
        // assertion message.
        var log = File.ReadAllText(Path.Combine(profile, "kestrune.log"));
        Assert.True(exit == Program.ExitOk, log);
        Assert.DoesNotContain("[error]", log);
        // Together with the line above: a missing template is logged, but not as an error.
        Assert.Contains("no template 'Test/Missing'", log);
        var image = PngImage.Load(shot);
        // The picture fills 440..840 × 260..460; its template stands in the middle, the red block over the blue.
        AssertColour(Top, image, 640, 330);
        // The two samples lie 30 pixels above and below the centre at y = 360, so a picture drawn
        // upside down would swap red and blue.
        AssertColour(Bottom, image, 640, 390);
        // Its clear background lets the sky through, as does the picture that has no template.
        AssertColour(Sky, image, 460, 280);
        // The centre of the second picture: 260 below the middle of the screen, 360 + 260 = 620.
        AssertColour(Sky, image, 640, 620);
    }

    private static void Build(GameLoop loop)
    {
        var camera = new GameObject("Camera");
        camera.AddComponent<Camera>().backgroundColor = Sky;
        loop.Objects.AddRoot(camera);
        // Unlit blocks, so their colours come through exactly.
        loop.Resources.Register(new Template("Test/Blocks", () =>
        {
            var root = new GameObject("Blocks");
            Block(root, new Vector3(0f, 1f, 0f), Top);
            Block(root, new Vector3(0f, -1f, 0f), Bottom);
            return root;
        }));

        var canvasObj = new GameObject("Canvas");
        var canvas = canvasObj.AddComponent<Canvas>();
        var pictures = TemplatePictures.For(loop);
        // The picture is asked for at the size it is shown, 400 by 200.
        Show(canvas.rectTransform, pictures.Get("Test/Blocks", Vector3.UnitZ, 400, 200, Color.Clear), Vector2.Zero, new Vector2(400f, 200f));
        Show(canvas.rectTransform, pictures.Get("Test/Missing", Vector3.UnitZ, 200, 100, Color.Clear), new Vector2(0f, -260f), new Vector2(200f, 100f));
        loop.Objects.AddRoot(canvasObj);
    }

    private static void Block(GameObject root, Vector3 centre, Color colour)
    {
        var builder = new MeshBuilder();
        // The box is white, so the colour seen is the material's.
        builder.AddBox(Vector3.Zero, Vector3.One, Color.White);
        var block = new GameObject("Block");
        block.transform.SetParent(root.transform, false);
        block.transform.localPosition = centre;
        block.AddComponent<MeshFilter>().mesh = builder.Build("Block");
        block.AddComponent<MeshRenderer>().material = new Material(colour, "Block") { Emissive = true };
    }

    private static void Show(RectTransform parent, TemplatePicture picture, Vector2 position, Vector2 size)
    {
        var rect = RectTransform.Create(picture.templatePath, parent);
        // With anchors and pivot all in the middle, position is the offset of the picture's centre
        // from the canvas's centre, y upwards, and sizeDelta is its full size.
        rect.anchorMin = rect.anchorMax = rect.pivot = new Vector2(0.5f, 0.5f);
        rect.anchoredPosition = position;
        rect.sizeDelta = size;
        rect.gameObject.AddComponent<Image>().sprite = picture.sprite;
    }

    private static void AssertColour(Color expected, PngImage image, int x, int y)
    {
        // Four bytes a pixel, rows from the top: (640, 330) in a 1280 wide image starts at byte
        // (330 * 1280 + 640) * 4 = 1692160.
        var i = (y * image.Width + x) * 4;
        var actual = (image.Rgba[i], image.Rgba[i + 1], image.Rgba[i + 2]);
        // Scaled to bytes and rounded: 0.2 becomes (int)51.5 = 51. Each channel may then be off by
        // up to 4.
        var wanted = ((int)(expected.r * 255f + 0.5f), (int)(expected.g * 255f + 0.5f), (int)(expected.b * 255f + 0.5f));
        Assert.True(Math.Abs(actual.Item1 - wanted.Item1) <= 4 && Math.Abs(actual.Item2 - wanted.Item2) <= 4 && Math.Abs(actual.Item3 - wanted.Item3) <= 4,
            $"at ({x}, {y}) saw {actual}, wanted {wanted}");
    }
}
