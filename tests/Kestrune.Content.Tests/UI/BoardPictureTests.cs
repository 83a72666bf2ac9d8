using Kestrune.Content.Vehicles;
using Kestrune.Engine.Services;
using Kestrune.Engine.UI;
using Kestrune.Game.Core;
using Kestrune.Game.UI;
using static Kestrune.Game.Core.Enums;

namespace Kestrune.Content.Tests.UI;

/// <summary>The mission board's vehicle pictures, asked of the backend as renderings of the vehicle templates.</summary>
public sealed class BoardPictureTests
{
    [Fact]
    public void Every_slot_shows_its_own_types_template_and_the_board_asks_for_one_picture_per_template()
    {
        // Slots stored with every road type, so each picture is on show somewhere.
        var store = new MemoryPreferences();
        var types = VehicleTemplates.RoadTypes;
        for (var id = 0; id < 9; id++)
        {
            store.SetInt(Keys.MissionStatus(id), 1);
            store.SetString(Keys.MissionType(id), types[id % types.Length].ToString());
        }
        var game = new MenuGame(store);
        var slots = game.FindAll<ButtonReferance>();
        Assert.Equal(9, slots.Length);

        var pictures = TemplatePictures.Find(game.Host.Loop);
        Assert.NotNull(pictures);
        Assert.Equal(types.Length, pictures.Count);
        foreach (var slot in slots)
        {
            var shown = Assert.IsType<TemplatePicture>(slot.carImage!.sprite!.texture);
            Assert.Equal(VehicleTemplates.PathPrefix + slot.carType, shown.templatePath);
            Assert.NotNull(game.Host.Loop.Resources.Load(shown.templatePath));
            // From in front, to one side and above: the front three-quarter view.
            Assert.True(shown.viewDirection is { Z: > 0.3f, Y: > 0.2f } && MathF.Abs(shown.viewDirection.X) > 0.3f, shown.viewDirection.ToString());
            Assert.True(slot.carImage.preserveAspect);
            // No backend here: nothing is rendered and nothing is drawn.
            Assert.Null(shown.texture);
        }
        for (var i = 0; i < pictures.Count; i++)
        {
            Assert.Equal(VehicleTemplates.PathPrefix + types[i], pictures[i].templatePath);
        }
    }
}
