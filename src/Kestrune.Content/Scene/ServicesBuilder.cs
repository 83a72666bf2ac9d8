using Kestrune.Engine.Runtime;
using Kestrune.Engine.Scene;
using Kestrune.Game.Services;

namespace Kestrune.Content.Scene;

/// <summary>The advert wrappers, the analytics client and the reminder, each on an object of its own.</summary>
public static class ServicesBuilder
{
    public static void Build(GameLoop loop)
    {
        var admob = new GameObject("AdmobAds");
        admob.AddComponent<AdmobAds>();

        var videoObject = new GameObject("VideoAds");
        var video = videoObject.AddComponent<VideoAds>();
        // The scene's test-mode flag follows the deployment, so one settings file switches both networks.
        video.testMode = loop.Services.Settings.Adverts.TestMode;

        // Its own root: the analytics object outlives scene changes and must not take others with it.
        var analytics = new GameObject("Ganalytics");
        analytics.AddComponent<Ganalytics>();

        var reminder = new GameObject("NotificationManager");
        reminder.AddComponent<NotificationManager>();

        foreach (var root in new[] { admob, videoObject, analytics, reminder })
        {
            loop.Objects.AddRoot(root);
        }
    }
}
