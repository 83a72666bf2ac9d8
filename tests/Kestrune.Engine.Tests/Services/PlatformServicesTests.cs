/*
 * Checks that a missing platform service is reported by name, both when a GameLoop is constructed
 * and when the unset property is read.
 */
using Kestrune.Engine.Runtime;
using Kestrune.Engine.Services;

namespace Kestrune.Engine.Tests.Services;

public sealed class PlatformServicesTests
{
    [Fact]
    public void A_loop_given_services_with_some_left_unset_fails_at_start_naming_each_of_them()
    {
        // These two are the ones absent from the expected message, which is compared whole, so the
        // order of the names counts too.
        var services = new PlatformServices { Preferences = new MemoryPreferences(), Log = new RecordingLog() };

        var failure = Assert.Throws<InvalidOperationException>(() => new GameLoop(new ManualClock(), services));

        Assert.Equal(
            "the host did not set these platform services: PlatformInfo, InputDevice, Settings, HttpClient, Timers, ScreenCapture, UrlOpener, Notifications, Adverts",
            failure.Message);
    }

    [Fact]
    public void Reading_an_unset_service_names_it_instead_of_handing_out_a_stand_in()
    {
        var failure = Assert.Throws<InvalidOperationException>(() => new PlatformServices().Adverts);
        Assert.Contains("Adverts", failure.Message);
    }
}
