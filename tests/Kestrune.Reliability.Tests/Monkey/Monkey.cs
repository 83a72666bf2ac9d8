using System.Numerics;
using System.Text;
using Kestrune.Engine.Input;
using Kestrune.Engine.Runtime;
using Kestrune.Engine.Scene;
using Kestrune.Engine.UI;
using Kestrune.Game.Core;
using Kestrune.Game.Missions;

namespace Kestrune.Reliability.Tests.Monkey;

/// <summary>
/// Random pointer and key events for the headless game: mostly on the controls that are up, some anywhere (and off the
/// screen), drags, held keys, typed text of every kind, tilt, and now and then what a player does between screens
/// (finishing the mission being driven, levelling up, leaving the app and coming back).
/// </summary>
internal sealed class Monkey(HeadlessHost host, GameObject ui, int seed)
{
    private static readonly Key[] Keys = Enum.GetValues<Key>();
    private static readonly string[] Texts = ["Deniz", "İşçi Ağaoğlu", "ğüşıöçĞÜŞİÖÇ", "😀🚕", "\u0000\u0007\u001b[2J", "a\nb\tc", "' OR 1=1; --", "%s%n{0}", new string('x', 300), " ", ""];

    private readonly Random random = new(seed);
    private readonly List<(Vector2 Min, Vector2 Max)> targets = new();
    private readonly Vector2[] corners = new Vector2[4];
    private readonly HashSet<Key> held = new();
    private bool pointerHeld;

    /// <summary>Events sent so far: each pointer press, release and move, key press and release, typed text and tilt counts one.</summary>
    public int Events { get; private set; }

    /// <summary>What the last step did, for the report when something goes wrong.</summary>
    public string Last { get; private set; } = "";

    /// <summary>One random action, then one to four frames.</summary>
    public void Step(float frame)
    {
        var roll = random.NextDouble();
        if (roll < 0.45)
        {
            ClickAControl();
        }
        else if (roll < 0.55)
        {
            Drag();
        }
        else if (roll < 0.65)
        {
            PointerAnywhere();
        }
        else if (roll < 0.85)
        {
            KeyEvent();
        }
        else if (roll < 0.9)
        {
            Type();
        }
        else if (roll < 0.94)
        {
            Tilt();
        }
        else
        {
            PlayerStep();
        }
        host.Steps(random.Next(1, 3), frame);
    }

    /// <summary>Lets go of everything still held, so the game is left as a player would leave it.</summary>
    public void LetGo(float frame)
    {
        foreach (var key in held)
        {
            host.Input.Release(key);
            Events++;
        }
        held.Clear();
        if (pointerHeld)
        {
            host.Input.PointerUp(host.Input.PointerPosition);
            pointerHeld = false;
            Events++;
        }
        host.Steps(3, frame);
    }

    private void ClickAControl()
    {
        if (!PickTarget(out var p))
        {
            PointerAnywhere();
            return;
        }
        Last = $"click at {p}";
        host.Input.PointerDown(p);
        host.Steps(random.Next(1, 4), 0.02f);
        host.Input.PointerUp(p + Jitter(4f));
        pointerHeld = false;
        Events += 2;
    }

    private void Drag()
    {
        var p = PickTarget(out var start) ? start : Anywhere();
        Last = $"drag from {p}";
        host.Input.PointerDown(p);
        pointerHeld = true;
        Events++;
        var moves = random.Next(2, 12);
        for (var i = 0; i < moves; i++)
        {
            host.Step(0.02f);
            p += Jitter(80f);
            host.Input.PointerPosition = p;
            Events++;
        }
        if (random.NextDouble() < 0.8)
        {
            host.Step(0.02f);
            host.Input.PointerUp(p);
            pointerHeld = false;
            Events++;
        }
    }

    private void PointerAnywhere()
    {
        var p = Anywhere();
        if (pointerHeld)
        {
            Last = $"release at {p}";
            host.Input.PointerUp(p);
        }
        else
        {
            Last = $"press at {p}";
            host.Input.PointerDown(p);
        }
        pointerHeld = !pointerHeld;
        Events++;
    }

    private void KeyEvent()
    {
        var key = Keys[random.Next(Keys.Length)];
        if (held.Remove(key))
        {
            Last = $"release {key}";
            host.Input.Release(key);
        }
        else
        {
            Last = $"press {key}";
            host.Input.Press(key);
            // Most presses are let go within a few frames; some are held across later events.
            if (random.NextDouble() < 0.3)
            {
                held.Add(key);
            }
            else
            {
                host.Steps(random.Next(1, 6), 0.02f);
                host.Input.Release(key);
                Events++;
            }
        }
        Events++;
    }

    private void Type()
    {
        var text = random.NextDouble() < 0.5 ? Texts[random.Next(Texts.Length)] : RandomText();
        Last = $"type {text.Length} chars";
        host.Input.Type(text);
        Events++;
    }

    private void Tilt()
    {
        var extreme = random.NextDouble() < 0.1;
        var a = extreme ? new Vector3(1e6f, -1e6f, 0f) : new Vector3(Signed(1.5f), Signed(1.5f), Signed(1.5f));
        Last = $"tilt {a}";
        host.Input.Acceleration = a;
        Events++;
    }

    /// <summary>What players do that no pointer reaches here: finish a drive, level up, leave the app.</summary>
    private void PlayerStep()
    {
        var roll = random.NextDouble();
        if (roll < 0.5 && GameManager.Instance.currentCar.IsAlive() && MissionManager.Instance.currentMission is not null)
        {
            Last = "finish the mission";
            MissionManager.Instance.MissionCompleted();
        }
        else if (roll < 0.6)
        {
            Last = "level up";
            var level = LevelSystem.GetLevel() + random.Next(1, 4);
            DB.SetInt(Game.Core.Keys.Level, level);
            DB.SetInt(Game.Core.Keys.PreviousExp, 625 * (level - 1) * (level - 1));
            DB.SetInt(Game.Core.Keys.NextLevelExp, 625 * level * level);
            DB.SetInt(Game.Core.Keys.Exp, 625 * (level - 1) * (level - 1) + 10);
        }
        else
        {
            Last = "leave the app and come back";
            host.Loop.SetApplicationPaused(true);
            host.Step(0.02f);
            host.Loop.SetApplicationPaused(false);
        }
        Events++;
    }

    /// <summary>A point inside a control that is up now; false when none is.</summary>
    private bool PickTarget(out Vector2 point)
    {
        targets.Clear();
        foreach (var control in ui.GetComponentsInChildren<Selectable>())
        {
            if (control.isActiveAndEnabled && control.IsInteractable())
            {
                AddTarget(control);
            }
        }
        foreach (var trigger in ui.GetComponentsInChildren<EventTrigger>())
        {
            if (trigger.isActiveAndEnabled)
            {
                AddTarget(trigger);
            }
        }
        if (targets.Count == 0)
        {
            point = default;
            return false;
        }
        var (min, max) = targets[random.Next(targets.Count)];
        point = new Vector2(Lerp(min.X, max.X), Lerp(min.Y, max.Y));
        return true;
    }

    private void AddTarget(Component control)
    {
        RectTransform.Of(control.gameObject).GetScreenCorners(corners);
        var min = Vector2.Min(Vector2.Min(corners[0], corners[1]), Vector2.Min(corners[2], corners[3]));
        var max = Vector2.Max(Vector2.Max(corners[0], corners[1]), Vector2.Max(corners[2], corners[3]));
        targets.Add((min, max));
    }

    private Vector2 Anywhere()
    {
        if (random.NextDouble() < 0.1)
        {
            // Off the window: a pointer dragged out of it, or a screen that is not the size we think.
            return new Vector2(Signed(5000f), Signed(5000f));
        }
        return new Vector2((float)random.NextDouble() * Screen.width, (float)random.NextDouble() * Screen.height);
    }

    private string RandomText()
    {
        var builder = new StringBuilder();
        var length = random.Next(1, 40);
        for (var i = 0; i < length; i++)
        {
            builder.Append((char)random.Next(0, 0x3000));
        }
        return builder.ToString();
    }

    private Vector2 Jitter(float size) => new(Signed(size), Signed(size));

    private float Signed(float size) => (float)(random.NextDouble() * 2 - 1) * size;

    private float Lerp(float a, float b) => a + (b - a) * (float)random.NextDouble();
}
