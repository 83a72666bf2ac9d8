/*
 * Puts a preferences file, a settings file and an unrelated file into a temporary profile, runs a
 * headless game on them, quits it and then examines what lies on disk. One theory feeds content
 * the store cannot accept and expects default values plus a set-aside copy; the other feeds a
 * loadable store with odd values and expects the file to stay in place. The profile has to be
 * written before the game is constructed, and the folder is examined only after the loop has quit.
 * A second store opened on the same path then shows what a later start would find.
 */
using System.Text;
using Kestrune.Engine.Services;
using Kestrune.Game.Core;
using Kestrune.Reliability.Tests.Support;

namespace Kestrune.Reliability.Tests.Startup;

/// <summary>
/// The game started in the real city on a store file that is damaged or holds values the game does not expect:
/// it starts and plays, with defaults where needed; a damaged file is kept beside it and reported once, and no
/// other file is touched.
/// </summary>
public sealed class BadStoreStartupTests : IDisposable
{
    /// <summary>
    /// A file the game has no part in; finding its bytes unchanged at the end shows that handling
    /// the store leaves its neighbours alone.
    /// </summary>
    private const string OtherFile = "notes.txt";
    private static readonly byte[] Settings = "{ \"storePage\": \"https://example.com/kestrune\" }\n"u8.ToArray();
    private static readonly byte[] Notes = "kept as it is\n"u8.ToArray();

    /// <summary>
    /// xUnit builds a new instance of the class for each theory case, so each case gets its own
    /// folder and no file carries over from the case before.
    /// </summary>
    private readonly TempFolder profile = new();

    public void Dispose() => profile.Dispose();

    // Built on first use: the test names alone go through discovery, not four megabytes of content.
    private static readonly Dictionary<string, Func<byte[]>> Damaged = new()
    {
        ["empty"] = () => [],
        ["truncated in a value"] = () => Utf8("{\"version\":1,\"values\":{\"Level\":{\"int\":7},\"Name\":{\"string\":\"Ec"),
        ["truncated after an entry"] = () => Utf8("{\"version\":1,\"values\":{\"Level\":{\"int\":7},"),
        ["only white space"] = () => Utf8(" \n\t \n"),
        ["plain text"] = () => Utf8("Level=7\nName=Ece\n"),
        ["top level array"] = () => Utf8("[{\"Level\":7}]"),
        ["top level string"] = () => Utf8("\"Level\""),
        ["values is a string"] = () => Utf8("{\"version\":1,\"values\":\"Level=7\"}"),
        ["a bare number under a key"] = () => Utf8("{\"version\":1,\"values\":{\"Level\":7}}"),
        ["a null under a key"] = () => Utf8("{\"version\":1,\"values\":{\"Name\":null}}"),
        ["int written as a float"] = () => Utf8("{\"version\":1,\"values\":{\"Exp\":{\"int\":900.5}}}"),
        ["unknown version"] = () => Utf8("{\"version\":99,\"values\":{\"Level\":{\"int\":7}}}"),
        ["zero bytes"] = () => new byte[4096],
        ["random bytes"] = () => RandomBytes(3000),
        ["UTF-16 text"] = () => Encoding.Unicode.GetBytes("{\"version\":1,\"values\":{\"Level\":{\"int\":7}}}"),
        ["huge"] = Huge,
    };

    /// <summary>
    /// Hands out the keys only, and the test looks the content up by key. A new entry in the
    /// dictionary is therefore a new case with no other change.
    /// </summary>
    public static TheoryData<string> DamagedFiles() => new(Damaged.Keys);

    /// <summary>
    /// Checks three things in turn: the values the running game sees, what was reported and where
    /// the damaged file went, and the bytes on disk after the game has quit.
    /// </summary>
    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_store_is_kept_aside_reported_once_and_the_game_plays_from_defaults(string damage)
    {
        // Built once and held, because the same array is compared with the set-aside file at the
        // end.
        var content = Damaged[damage]();
        WriteProfile(content);

        var game = new HeadlessGame(profile.Path, seed: 3);
        game.Run(3f);

        // Several damaged contents carry a level of 7, so reading 1 here also shows that nothing
        // was salvaged from a file that failed to load.
        Assert.Equal(1, LevelSystem.GetLevel());
        Assert.Equal(625, LevelSystem.GetExp());
        // No player is registered: the title leads to the registration.
        Assert.Equal("*", DB.GetString(Keys.Name, "*"));
        Assert.True(game.DriveATaxi() > 1f);
        game.AssertSoundIsSound();
        var aside = game.Store.SetAsidePath;
        Assert.NotNull(aside);
        // Exactly one line may name the preferences path: none would mean the damage was passed
        // over in silence, two that it was reported twice.
        Assert.Equal(1, game.LinesAbout(game.Paths.PrefsFile));
        // Single also fails on a second error of any kind. The one error has to name the set-aside
        // path, so a reader of the log can find the old data.
        Assert.Contains(aside, game.Log.Errors.Single());

        // What the game writes from now on goes to a fresh file; the damaged one and the others stay as they were.
        game.Host.Loop.Quit();
        var files = profile.Snapshot();
        // A byte comparison, not a parse: the damaged content must survive exactly, even where it
        // is empty or not text.
        Assert.Equal(content, files[Path.GetFileName(aside)]);
        Assert.Equal(Settings, files[ConfigPaths.SettingsFileName]);
        Assert.Equal(Notes, files[OtherFile]);
        AssertLoadsCleanly(game.Paths.PrefsFile);
        // Counted again after quitting, since the writes made while the game ran and shut down
        // must not add a second report.
        Assert.Equal(1, game.LinesAbout(game.Paths.PrefsFile));
    }

    /// <summary>A file the store reads, holding values the game reads as absent or cannot use.</summary>
    public static TheoryData<string, string> OddValues() => new()
    {
        { "level as text", "\"Level\":{\"string\":\"7\"}" },
        { "exp as a float", "\"Exp\":{\"float\":900}" },
        { "name as a number", "\"Name\":{\"int\":5}" },
        { "scheme as a number", "\"ControlType\":{\"int\":2}" },
        { "scheme in the wrong case", "\"ControlType\":{\"string\":\"steeringwheel\"}" },
        { "side that is no side", "\"ControlDirection\":{\"string\":\"Up\"}" },
        { "camera that is no view", "\"CameraType\":{\"string\":\"Drone\"}" },
        { "camera never written by the game", "\"CameraType\":{\"string\":\"Animation\"}" },
        { "refill time that is no date", "\"NextMission0\":{\"string\":\"half past never\"},\"MissionStatus0\":{\"int\":1}" },
        { "slot of an unknown type", "\"MissionType1\":{\"string\":\"Spaceship\"},\"MissionStatus1\":{\"int\":1}" },
        { "slot of a type with no mission", "\"MissionType2\":{\"string\":\"CargoShip\"},\"MissionStatus2\":{\"int\":1}" },
        { "client id as a number", "\"GUID\":{\"int\":12}" },
        { "negative level", "\"Level\":{\"int\":-3},\"Exp\":{\"int\":-100},\"NextLevelExp\":{\"int\":-5}" },
        { "largest level and exp", "\"Level\":{\"int\":2147483647},\"Exp\":{\"int\":2147483647},\"NextLevelExp\":{\"int\":2147483647}" },
        { "level marks equal", "\"PreviousExp\":{\"int\":625},\"NextLevelExp\":{\"int\":625},\"Exp\":{\"int\":625}" },
        { "volumes out of range", "\"SfxVolume\":{\"float\":-4},\"CarVolume\":{\"float\":1e30},\"AmbianceSound\":{\"float\":\"Infinity\"}" },
        { "volumes not a number", "\"SfxVolume\":{\"float\":\"NaN\"},\"CarVolume\":{\"float\":\"NaN\"},\"AmbianceSound\":{\"float\":\"NaN\"}" },
        { "sensitivity not a number", "\"ControlSensivity\":{\"float\":\"NaN\"}" },
        { "sensitivity not a number on the arrows", "\"ControlType\":{\"string\":\"Arrow\"},\"ControlSensivity\":{\"float\":\"NaN\"}" },
        { "sensitivity not a number on the wheel", "\"ControlType\":{\"string\":\"SteeringWheel\"},\"ControlSensivity\":{\"float\":\"NaN\"}" },
        { "sensitivity out of range", "\"ControlSensivity\":{\"float\":-1e30}" },
        { "rate level negative", "\"RateLevel\":{\"int\":-2147483648},\"RateUs\":{\"int\":7}" },
        { "long name", "\"Name\":{\"string\":\"" + new string('ğ', 20_000) + "\"}" },
        { "name with control characters", "\"Name\":{\"string\":\"\\u0000\\u001b[31m\\n\\r\"}" },
    };

    /// <summary>
    /// Each case places its entries in an otherwise valid store next to two marker values, plays,
    /// quits, and then looks for the markers in the file the game leaves behind.
    /// </summary>
    [Theory]
    [MemberData(nameof(OddValues))]
    public void Odd_values_in_a_readable_store_leave_the_game_playing_and_the_other_values_kept(string name, string entries)
    {
        // The name only labels the case in the test results; the discard marks the parameter as
        // used.
        _ = name;
        // The entries are spliced in without a trailing comma, as the comma before Keep supplies
        // it. For example, "Exp":{"float":900} is followed directly by ,"Keep":{"string":"Ece"},
        // which keeps the whole text valid JSON.
        var content = Encoding.UTF8.GetBytes("{\"version\":1,\"values\":{" + entries + ",\"Keep\":{\"string\":\"Ece\"},\"KeepNumber\":{\"int\":42}}}");
        WriteProfile(content);

        // The phone build, so the stored control scheme is honoured.
        var game = new HeadlessGame(profile.Path, seed: 5, desktop: false);
        game.Run(3f);
        Assert.True(game.DriveATaxi() > 1f);
        game.AssertSoundIsSound();

        // Readable, so nothing is moved aside or reported.
        Assert.Null(game.Store.SetAsidePath);
        Assert.Equal(0, game.LinesAbout(game.Paths.PrefsFile));
        game.Host.Loop.Quit();
        // Read back through a new store, so the markers come from the file and not from the memory
        // of the game that has just quit.
        var again = AssertLoadsCleanly(game.Paths.PrefsFile);
        Assert.Equal("Ece", again.GetString("Keep", ""));
        Assert.Equal(42, again.GetInt("KeepNumber", 0));
        var files = profile.Snapshot();
        Assert.Equal(Settings, files[ConfigPaths.SettingsFileName]);
        Assert.Equal(Notes, files[OtherFile]);
        // The three are the preferences, settings and notes files; a set-aside copy or a leftover
        // temporary file would make it four.
        Assert.Equal(3, files.Count);
    }

    /// <summary>
    /// Has to run before the game is constructed on this folder. The preferences vary by case,
    /// while the other two files are the same each time, so they can be compared with the constants
    /// afterwards.
    /// </summary>
    private void WriteProfile(byte[] prefs)
    {
        File.WriteAllBytes(profile.File(ConfigPaths.PrefsFileName), prefs);
        File.WriteAllBytes(profile.File(ConfigPaths.SettingsFileName), Settings);
        File.WriteAllBytes(profile.File(OtherFile), Notes);
    }

    /// <summary>
    /// Opens the file with a log of its own, so a complaint made here cannot be confused with those
    /// the game logged. The store is returned so that the caller can check single values.
    /// </summary>
    private static FilePreferences AssertLoadsCleanly(string path)
    {
        var log = new RecordingLog();
        var store = new FilePreferences(path, log);
        Assert.Null(store.SetAsidePath);
        Assert.Empty(log.Lines);
        return store;
    }

    private static byte[] Utf8(string text) => Encoding.UTF8.GetBytes(text);

    /// <summary>
    /// The fixed seed gives the same bytes on each run, so a failure can be repeated.
    /// </summary>
    private static byte[] RandomBytes(int count)
    {
        var bytes = new byte[count];
        new Random(17).NextBytes(bytes);
        return bytes;
    }

    private static byte[] Huge()
    {
        // Valid JSON, but far beyond any store the game writes: refused without being read in.
        var builder = new StringBuilder("{\"version\":1,\"values\":{");
        // Stops at the first length above the limit. The text is pure ASCII, so the builder's
        // length in characters equals the length in bytes of the encoded file.
        for (var i = 0; builder.Length <= FilePreferences.MaxFileBytes; i++)
        {
            builder.Append("\"Key").Append(i).Append("\":{\"string\":\"").Append('x', 200).Append("\"},");
        }
        // The last entry has no trailing comma and closes the values and the root, so size is the
        // only reason to refuse the file. Its level of 7 would show up in the test if the file
        // were read after all.
        builder.Append("\"Level\":{\"int\":7}}}");
        return Encoding.UTF8.GetBytes(builder.ToString());
    }
}
