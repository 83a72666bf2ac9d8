/*
 * Measures that building the graph, raycasting and dragging a slider allocate no managed memory
 * once they have run a few times. The test fills a masked, faded panel with rotated buttons and a
 * slider, presses on the slider and keeps the pointer down. Each measurement follows five
 * unmeasured passes of the same work, so one-time allocations stay out of the count. Assertions
 * come last, because they may allocate themselves.
 */
using System.Numerics;
using Kestrune.Engine.UI;

namespace Kestrune.Engine.Tests.UI;

public sealed class UiAllocationTests
{
    [Fact]
    public void Laying_out_hit_testing_and_dragging_allocate_nothing_once_warm()
    {
        var ui = new UiScene();
        var panel = ui.Box("panel", ui.Root, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(600f, 400f));
        panel.gameObject.AddComponent<RectMask2D>();
        panel.gameObject.AddComponent<CanvasGroup>().alpha = 0.8f;
        for (var i = 0; i < 20; i++)
        {
            var b = ui.Box("b" + i, panel.rectTransform, Vector2.Zero, new Vector2(i * 25f, i * 15f), new Vector2(60f, 40f));
            b.gameObject.AddComponent<Button>();
            b.rectTransform.localEulerAngles = new Vector3(0f, 0f, i * 7f);
        }
        var track = ui.Box("slider", panel.rectTransform, Vector2.Zero, new Vector2(20f, 350f), new Vector2(400f, 30f));
        track.gameObject.AddComponent<Slider>();
        var graph = new UiGraph();
        var loop = ui.Host.Loop;

        // The slider's track covers x 360 to 760 and y 180 to 210 on screen, so this press starts
        // the drag that the later moves continue.
        ui.Press(new Vector2(400f, 195f));
        for (var i = 0; i < 5; i++)
        {
            graph.Build(loop);
            graph.Raycast(new Vector2(600f, 300f));
            ui.Events.RaycastAt(new Vector2(640f, 360f));
        }
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++)
        {
            graph.Build(loop);
            graph.Raycast(new Vector2(300f + i, 200f + i));
            ui.Events.RaycastAt(new Vector2(640f, 360f));
        }
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // Whole frames of dragging the slider: the event system's pass and the handlers.
        for (var i = 0; i < 5; i++)
        {
            ui.MoveTo(new Vector2(400f + i, 195f));
        }
        var beforeDrag = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++)
        {
            ui.MoveTo(new Vector2(500f + i, 195f));
        }
        var dragAllocated = GC.GetAllocatedBytesForCurrentThread() - beforeDrag;

        // The panel, the 20 buttons and the slider's track make 22.
        Assert.True(graph.Count >= 22, $"{graph.Count} graphics");
        Assert.Equal(0, allocated);
        // Proves that the drag reached the slider: the last pointer x of 599 is about 0.6 along
        // the track, while the press was at 0.1.
        Assert.True(track.GetComponent<Slider>()!.value > 0.3f);
        Assert.Equal(0, dragAllocated);
    }
}
