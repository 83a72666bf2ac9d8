using Kestrune.Desktop.Platform;

namespace Kestrune.Desktop.Tests;

public sealed class FramePacerTests
{
    // Microsecond ticks; 60 fps is a period of 16,666 ticks.
    private const long Frequency = 1_000_000;
    private const long Period = Frequency / 60;

    /// <summary>A clock that moves a microsecond a read, and a sleep that wakes <see cref="oversleep"/> late, as on a busy machine.</summary>
    private sealed class Machine
    {
        public long Now;
        public long Oversleep;
        public readonly FramePacer Pacer;

        public Machine(long oversleep, int fps = 60)
        {
            Oversleep = oversleep;
            Pacer = new FramePacer(() => ++Now, d => Now += (long)(d.TotalSeconds * Frequency) + Oversleep, Frequency);
            Pacer.SetRate(fps);
        }

        /// <summary>Runs a frame that works this long, and returns when it was presented.</summary>
        public long Frame(long work)
        {
            Now += work;
            Pacer.WaitForDeadline();
            return Now;
        }
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1_500)] // a sleep that wakes 1.5 ms late, inside the spun stretch
    public void Frames_that_fit_are_presented_on_the_grid_however_late_the_sleep_wakes(long oversleep)
    {
        var machine = new Machine(oversleep);
        var first = machine.Frame(work: 3_000);
        for (var i = 1; i <= 120; i++)
        {
            // Work that swings between 1 and 12 ms must not show in the presents.
            var present = machine.Frame(work: i % 3 == 0 ? 12_000 : 1_000);
            Assert.InRange(present - (first + i * Period), 0, 20);
        }
        Assert.Equal(0, machine.Pacer.LateFrames);
    }

    [Fact]
    public void A_late_frame_takes_its_time_from_the_next_and_leaves_later_deadlines_where_they_were()
    {
        var machine = new Machine(oversleep: 0);
        var first = machine.Frame(work: 1_000);
        machine.Frame(work: 1_000);
        var late = machine.Frame(work: 22_000);
        var next = machine.Frame(work: 1_000);
        var after = machine.Frame(work: 1_000);

        Assert.True(late > first + 2 * Period, "the long frame is presented late");
        Assert.InRange(next - (first + 3 * Period), 0, 20);
        Assert.InRange(after - (first + 4 * Period), 0, 20);
        Assert.Equal(1, machine.Pacer.LateFrames);
    }

    [Fact]
    public void A_frame_more_than_a_period_late_starts_the_grid_again_instead_of_a_burst_of_short_frames()
    {
        var machine = new Machine(oversleep: 0);
        machine.Frame(work: 1_000);
        var stalled = machine.Frame(work: 60_000);
        var next = machine.Frame(work: 1_000);
        Assert.InRange(next - (stalled + Period), 0, 20);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)] // vertical sync off, or a display slower than the cap: the pacer keeps the pace
    public void A_display_seen_holding_the_present_keeps_the_pace_alone(bool displayMayHold, bool holds)
    {
        var machine = new Machine(oversleep: 0);
        for (var i = 0; i < 30; i++)
        {
            machine.Frame(work: 1_000);
            machine.Now += 12_000; // the present waited for the display
            machine.Pacer.Presented(12_000, displayMayHold);
        }
        Assert.Equal(holds, machine.Pacer.DisplayHolds);

        var before = machine.Now;
        machine.Frame(work: 1_000);
        Assert.Equal(holds, machine.Now - before < 2_000);
    }

    [Fact]
    public void Without_a_cap_no_frame_waits()
    {
        var machine = new Machine(oversleep: 0, fps: 0);
        var before = machine.Now;
        machine.Frame(work: 1_000);
        machine.Frame(work: 1_000);
        Assert.False(machine.Pacer.Paces);
        Assert.InRange(machine.Now - before, 2_000, 2_010);
    }
}
