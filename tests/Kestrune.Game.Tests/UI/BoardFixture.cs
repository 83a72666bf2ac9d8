/*
 * Sets up what tests of the mission board share: a mission world, advert wrappers over a scripted
 * provider, three mission types, the board itself and a clock that stands still until a test moves
 * it. A test makes a slot, shows it and then asks whether it is ready. The clock replaces a static
 * hook, so the fixture has to be disposed to give later tests the real time back.
 */
using Kestrune.Engine.Scene;
using Kestrune.Engine.Services;
using Kestrune.Engine.UI;
using Kestrune.Game.Core;
using Kestrune.Game.Services;
using Kestrune.Game.Tests.Missions;
using Kestrune.Game.UI;
using static Kestrune.Game.Core.Enums;
using static Kestrune.Game.UI.MissionPanel;

namespace Kestrune.Game.Tests.UI;

/// <summary>A mission scene with both advert wrappers, a board and slots built in code, on a clock the test sets.</summary>
internal sealed class BoardFixture : IDisposable
{
    public BoardFixture(IPreferences? preferences = null)
    {
        // Stored preferences go in before anything is spawned, so the wrappers and the board start
        // out with them. World already exists here, since property initialisers run before the
        // constructor body.
        if (preferences is not null)
        {
            World.Host.Services.Preferences = preferences;
        }
        Adverts = (ScriptedAdvertProvider)World.Host.Services.Adverts;
        // Set before the wrappers are spawned, so that even their first load succeeds.
        Adverts.InterstitialLoadSucceeds = true;
        World.Host.Spawn<AdmobAds>();
        World.Host.Spawn<VideoAds>();
        World.AddMissionType(CarType.Taxi, 1, 1f);
        World.AddMissionType(CarType.Bus, 2, 1f);
        World.AddMissionType(CarType.Ambulance, 3, 1f);
        Board = World.Host.Spawn<MissionPanel>("Board");
        // The lambda reads Now on each call, so setting the property later moves the clock without
        // installing it again.
        TimeData.UtcNow = () => Now;
        World.Step();
    }

    public MissionWorld World { get; } = new();

    public ScriptedAdvertProvider Adverts { get; }

    public MissionPanel Board { get; }

    public DateTime Now { get; set; } = new(2026, 3, 14, 10, 0, 0, DateTimeKind.Utc);

    public void Dispose() => TimeData.UtcNow = static () => DateTime.UtcNow;

    /// <summary>A slot with every part the operations touch; inactive until the test shows it.</summary>
    public ButtonReferance Slot(int id, int contractId = 0, PanelActive tab = PanelActive.panel, bool advert = false)
    {
        var obj = new GameObject("Slot" + id);
        var slot = obj.AddComponent<ButtonReferance>();
        slot.id = id;
        slot.contractId = contractId;
        slot.panelActive = tab;
        slot.adMission = advert;
        slot.missionPanel = Board;
        slot.button = obj.AddComponent<Button>();
        slot.carName = Child(obj, "CarName").AddComponent<Text>();
        slot.timePanel = Child(obj, "TimePanel");
        slot.timeText = Child(slot.timePanel, "TimeText").AddComponent<Text>();
        slot.carImage = Child(obj, "Picture").AddComponent<Image>();
        slot.adReady = Child(obj, "AdReady");
        slot.adNotReady = Child(obj, "AdNotReady");
        slot.taxi = new Sprite(SpriteShape.Rectangle, "taxi");
        slot.bus = new Sprite(SpriteShape.Rectangle, "bus");
        slot.ambulance = new Sprite(SpriteShape.Rectangle, "ambulance");
        // Switched off before it joins the host, so the slot's first activation is the one in
        // Show, when its fields are all set.
        obj.SetActive(false);
        World.Host.Add(obj);
        return slot;
    }

    /// <summary>
    /// The step lets the slot's components run once after activation, so a test can read the result
    /// straight away.
    /// </summary>
    public void Show(ButtonReferance slot)
    {
        slot.gameObject.SetActive(true);
        World.Step();
    }

    /// <summary>
    /// Ready means the mission is on offer, the button can be pressed, the countdown is hidden and
    /// the car name is shown. The advert markers play no part.
    /// </summary>
    public static bool Ready(ButtonReferance slot) =>
        slot.Missionstatus && slot.button!.interactable && !slot.timePanel!.activeSelf && slot.carName!.enabled;

    private static GameObject Child(GameObject parent, string name)
    {
        var child = new GameObject(name);
        child.transform.SetParent(parent.transform, false);
        return child;
    }
}
