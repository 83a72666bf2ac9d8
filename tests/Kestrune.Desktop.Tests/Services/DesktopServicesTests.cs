/*
 * Builds the desktop services against a throwaway settings folder, then checks that none is
 * missing, that the given log is the one in use, and that no listed service is a test double.
 */
using Kestrune.Desktop.CommandLine;
using Kestrune.Desktop.Platform;
using Kestrune.Engine.Services;

namespace Kestrune.Desktop.Tests.Services;

public sealed class DesktopServicesTests
{
    [Fact]
    public void The_desktop_composition_root_sets_every_service_with_a_real_one()
    {
        var folder = Directory.CreateTempSubdirectory("kestrune-services-");
        try
        {
            var log = new RecordingLog();
            // Disposed when the try block ends, so before the finally block deletes the folder the
            // services were set up with.
            using var desktop = DesktopServices.Create(new LaunchOptions(), ConfigPaths.Resolve(folder.FullName), log);
            var services = desktop.Services;

            Assert.Empty(services.Missing());
            Assert.Same(log, services.Log);
            object[] used = [services.Preferences, services.PlatformInfo, services.InputDevice, services.HttpClient,
                services.Timers, services.ScreenCapture, services.UrlOpener, services.Notifications, services.Adverts];
            Assert.All(used, service => Assert.NotEqual("Kestrune.Engine.Testing", service.GetType().Namespace));
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }
}
