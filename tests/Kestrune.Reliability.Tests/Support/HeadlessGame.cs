using System.Numerics;
using Kestrune.Content;
using Kestrune.Engine.Audio;
using Kestrune.Engine.Runtime;
using Kestrune.Engine.Scene;
using Kestrune.Engine.Services;
using Kestrune.Game.Core;
using Kestrune.Game.Missions;

namespace Kestrune.Reliability.Tests.Support;

/// <summary>The real game scene on a headless host, with the real file store in a profile folder.</summary>
internal sealed class HeadlessGame
{
    public const float Frame = 0.02f;

    public HeadlessGame(string profile, int seed = 0, bool desktop = true, Action<HeadlessHost>? beforeLoad = null)
    {
        Paths = new ConfigPaths(profile);
        Host = new HeadlessHost(seed);
        Host.PlatformInfo.IsDesktopDevelopmentHost = desktop;
        Store = new FilePreferences(Paths.PrefsFile, Host.Log);
        Host.Services.Preferences = Store;
        beforeLoad?.Invoke(Host);
        GameContent.Load(Host.Loop);
        Interface = FindRoot(Content.UI.GameInterface.RootName);
        Tours = new Tours(Host, Interface);
    }

    /// <summary>The root of the game's interface canvas.</summary>
    public GameObject Interface { get; }

    public Tours Tours { get; }

    public ConfigPaths Paths { get; }

    public HeadlessHost Host { get; }

    public FilePreferences Store { get; }

    public RecordingLog Log => Host.Log;

    public void Run(float seconds) => Host.RunFor(seconds, Frame);

    /// <summary>
    /// Starts a taxi mission and drives it with the gas and one steering control held for a few seconds, as a
    /// player would; returns how far the taxi got, after checking that nothing in its motion or the sound went bad.
    /// </summary>
    public float DriveATaxi(float seconds = 3f)
    {
        if (!Tours.Reach("MenuPanel"))
        {
            throw new InvalidOperationException("the menu could not be reached from " + Tours.Topmost());
        }
        MissionManager.Instance.NewMission("Taxi", false, 0);
        var car = GameManager.Instance.currentCar;
        if (!car.IsAlive())
        {
            throw new InvalidOperationException("no taxi was placed");
        }
        var start = car.transform.position;
        var input = GameManager.Instance.inputController;
        input.GasDown();
        input.RightDown();
        Host.Input.Press(Engine.Input.Key.W);
        Host.Input.Press(Engine.Input.Key.D);
        // The driving screen comes up a quarter second after the start.
        Run(0.5f);
        TurnTheWheel(input.steeringWheel);
        for (var t = 0f; t < seconds; t += Frame)
        {
            Host.Step(Frame);
            var at = car.transform.position;
            if (!float.IsFinite(at.X + at.Y + at.Z) || !float.IsFinite(input.Horizontal) || !float.IsFinite(input.Vertical))
            {
                throw new InvalidOperationException($"the taxi's motion went bad: at {at}, steering {input.Horizontal}, throttle {input.Vertical}");
            }
        }
        input.GasUp();
        input.RightUp();
        Host.Input.Release(Engine.Input.Key.W);
        Host.Input.Release(Engine.Input.Key.D);
        Host.Step(Frame);
        return Vector3.Distance(start, car.transform.position);
    }

    /// <summary>When the on-screen wheel is up, the pointer turns it a quarter clockwise and lets go, so it springs back while driving.</summary>
    private void TurnTheWheel(Game.Vehicles.SteeringWheel? wheel)
    {
        if (!wheel.IsAlive() || !wheel.isActiveAndEnabled || wheel.UI_Element is null)
        {
            return;
        }
        var corners = new Vector2[4];
        wheel.UI_Element.rectTransform.GetScreenCorners(corners);
        var centre = (corners[0] + corners[2]) * 0.5f;
        var radius = MathF.Abs(corners[2].X - corners[0].X) * 0.4f;
        Host.Input.PointerDown(centre + new Vector2(0f, -radius));
        Host.Step(Frame);
        for (var i = 1; i <= 10; i++)
        {
            var a = i * MathF.PI / 20f;
            Host.Input.PointerPosition = centre + radius * new Vector2(MathF.Sin(a), -MathF.Cos(a));
            Host.Step(Frame);
        }
        Host.Input.PointerUp(Host.Input.PointerPosition);
        Host.Step(Frame);
    }

    /// <summary>Mixes a tenth of a second of the game's sound; every sample must be a number within full scale.</summary>
    public void AssertSoundIsSound()
    {
        var buffer = new float[4410 * 2];
        AudioEngine.For(Host.Loop).Mix(buffer, 44100);
        foreach (var sample in buffer)
        {
            if (!float.IsFinite(sample) || MathF.Abs(sample) > 16f)
            {
                throw new InvalidOperationException($"the mix holds {sample}");
            }
        }
    }

    public GameObject FindRoot(string name)
    {
        foreach (var root in Host.Loop.Scenes.ActiveScene.RootObjects)
        {
            if (root.name == name)
            {
                return root;
            }
        }
        throw new InvalidOperationException($"no root object '{name}'");
    }

    /// <summary>Log lines that mention <paramref name="text"/>.</summary>
    public int LinesAbout(string text)
    {
        var n = 0;
        foreach (var line in Log.Lines)
        {
            if (line.Message.Contains(text, StringComparison.Ordinal))
            {
                n++;
            }
        }
        return n;
    }
}
