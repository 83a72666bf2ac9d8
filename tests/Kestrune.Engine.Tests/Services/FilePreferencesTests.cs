/*
 * Tests FilePreferences, a typed key-value store held in memory and written to a JSON file. Set
 * calls change memory at once; the file follows when Tick finds the delay has passed, or when Save
 * is called, by way of a temporary file that is then renamed. Calling Open a second time reads the
 * file afresh and so plays the part of a restart. Damaged files are moved aside and failed writes
 * keep the data in memory, each at the cost of one log line. The last tests repeat parts of this
 * with writing on a background thread.
 */
using System.Text;
using Kestrune.Engine.Runtime;
using Kestrune.Engine.Services;

namespace Kestrune.Engine.Tests.Services;

public sealed class FilePreferencesTests : IDisposable
{
    /// <summary>
    /// A fixed clock makes the set-aside name predictable: 2024-01-02 03:04:05 becomes the suffix
    /// 20240102030405 in the name below.
    /// </summary>
    private static readonly DateTime SetAsideTime = new(2024, 1, 2, 3, 4, 5, DateTimeKind.Utc);
    private const string SetAsideName = "prefs.json.corrupt-20240102030405";

    private readonly TempFolder folder = new();
    private readonly RecordingLog log = new();

    private string PrefsPath => folder.File("prefs.json");

    public void Dispose() => folder.Dispose();

    /// <summary>
    /// Every store opened here shares one log, so a test that ends with an empty log has checked
    /// the reopening too.
    /// </summary>
    private FilePreferences Open() => new(PrefsPath, log, () => SetAsideTime);

    [Fact]
    public void Every_type_round_trips_through_the_file_and_floats_keep_their_bits()
    {
        float[] floats = [0.1f, 1f / 3f, -0f, float.Epsilon, float.MaxValue, float.MinValue, 16777216f, float.NaN, float.PositiveInfinity, float.NegativeInfinity];
        string[] texts = ["", "Ali Yılmaz İşçi ğüöç", "quote \" backslash \\ tab\t newline\n", "12/31/2024 23:59:59", "😀"];
        var store = Open();
        for (var i = 0; i < floats.Length; i++)
        {
            store.SetFloat("F" + i, floats[i]);
        }
        for (var i = 0; i < texts.Length; i++)
        {
            store.SetString("S" + i, texts[i]);
        }
        store.SetInt("Level", 7);
        store.SetInt("Min", int.MinValue);
        store.SetInt("Max", int.MaxValue);
        store.Save();

        var again = Open();
        for (var i = 0; i < floats.Length; i++)
        {
            // Compared as bits because -0f equals 0f as a number, which would hide a lost sign.
            // The default 99 is not among the values, so a missing key cannot pass.
            Assert.Equal(BitConverter.SingleToInt32Bits(floats[i]), BitConverter.SingleToInt32Bits(again.GetFloat("F" + i, 99f)));
        }
        for (var i = 0; i < texts.Length; i++)
        {
            Assert.Equal(texts[i], again.GetString("S" + i, "default"));
        }
        Assert.Equal(7, again.GetInt("Level", 1));
        Assert.Equal(int.MinValue, again.GetInt("Min", 0));
        Assert.Equal(int.MaxValue, again.GetInt("Max", 0));
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void Every_read_names_its_default_and_a_value_of_another_type_reads_as_the_default()
    {
        var store = Open();
        Assert.Equal(1, store.GetInt("Level", 1));
        Assert.Equal(0, store.GetInt("Level", 0));
        Assert.Equal("*", store.GetString("Name", "*"));

        // Visible at once, before anything is written.
        store.SetString("Level", "3");
        // The types are now swapped: Level holds text and Name a number. The text "3" is not
        // converted, so GetInt still returns its default of 1.
        store.SetInt("Name", 5);
        Assert.Equal(1, store.GetInt("Level", 1));
        Assert.Equal(2.5f, store.GetFloat("Level", 2.5f));
        Assert.Equal("3", store.GetString("Level", "x"));
        Assert.Equal("name", store.GetString("Name", "name"));
        Assert.False(File.Exists(PrefsPath));

        // Across a restart too, and the stored type is kept rather than thrown away.
        store.Save();
        var again = Open();
        Assert.Equal(1, again.GetInt("Level", 1));
        Assert.Equal("3", again.GetString("Level", "x"));
        Assert.Equal(5, again.GetInt("Name", 0));
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void A_change_is_written_by_tick_within_a_second_and_not_before()
    {
        var store = Open();
        // Gives the store a time before the change. The change made next is due at 10.0 plus the
        // delay, so a tick 0.01 short of that must not write.
        store.Tick(10.0);
        store.SetInt("Exp", 900);
        store.Tick(10.02);
        store.Tick(10.0 + FilePreferences.FlushDelaySeconds - 0.01);
        Assert.False(File.Exists(PrefsPath));

        store.Tick(10.0 + FilePreferences.FlushDelaySeconds);
        Assert.Equal(900, Open().GetInt("Exp", 0));
        Assert.False(store.HasUnsavedChanges);
    }

    [Fact]
    public void Steady_writes_do_not_postpone_the_flush()
    {
        var store = Open();
        var t = 0.0;
        for (var frame = 0; frame < 60 && !File.Exists(PrefsPath); frame++)
        {
            store.SetInt("Exp", frame);
            // Each frame adds 0.02 s, so 60 frames reach 1.2 s at most. The value changes every
            // frame; if each change restarted the delay, the file would not appear within the
            // loop.
            t += 0.02;
            store.Tick(t);
        }
        Assert.True(File.Exists(PrefsPath));
        Assert.True(t <= 1.0);
    }

    [Fact]
    public void Nothing_is_written_when_nothing_changed()
    {
        var store = Open();
        store.SetInt("Level", 2);
        store.Save();
        // With the file gone, any later write would show as its return. Setting Level to the 2 it
        // already holds is no change, so neither the ticks nor Save may write.
        File.Delete(PrefsPath);

        store.SetInt("Level", 2);
        store.Tick(5.0);
        store.Tick(9.0);
        store.Save();
        Assert.False(File.Exists(PrefsPath));
    }

    [Fact]
    public void Save_writes_at_once()
    {
        var store = Open();
        store.SetFloat("SfxVolume", 0.3f);
        store.Save();
        Assert.Equal(0.3f, Open().GetFloat("SfxVolume", 1f));
    }

    [Fact]
    public void The_loop_flushes_the_store_within_a_second_and_saves_on_pause()
    {
        var store = Open();
        // The host is given the store and drives its ticks, so this test never calls Tick or Save
        // itself.
        var host = new HeadlessHost(preferences: store);
        host.Step();
        store.SetInt("Level", 4);
        host.Step();
        Assert.False(File.Exists(PrefsPath));
        host.RunFor(1f);
        Assert.Equal(4, Open().GetInt("Level", 1));

        store.SetInt("Level", 5);
        // No step runs between the change and the pause, so the write can only come from the
        // pause.
        host.Loop.SetApplicationPaused(true);
        Assert.Equal(5, Open().GetInt("Level", 1));
    }

    [Fact]
    public void A_save_goes_through_the_temp_file_so_a_failed_write_leaves_the_old_file_whole()
    {
        var store = Open();
        store.SetInt("Level", 3);
        store.Save();
        var before = File.ReadAllBytes(PrefsPath);

        // The temp name taken by a folder makes the write fail before the rename.
        Directory.CreateDirectory(store.TempPath);
        store.SetInt("Level", 9);
        store.Save();
        Assert.Equal(before, File.ReadAllBytes(PrefsPath));
        // IsPersistent reports that the write failed, while the new value 9 remains readable from
        // memory.
        Assert.False(store.IsPersistent);
        Assert.Equal(9, store.GetInt("Level", 1));
        Assert.Single(log.Errors);

        Directory.Delete(store.TempPath);
        // Nothing was set since the failure, yet this call writes 9: a failed save leaves its
        // changes pending for the next attempt.
        store.Save();
        Assert.True(store.IsPersistent);
        Assert.Equal(9, Open().GetInt("Level", 1));
        // Only the real file may remain; a leftover temporary file would show up here.
        Assert.Equal(["prefs.json"], folder.Snapshot().Keys);
    }

    [Fact]
    public void A_temp_file_left_by_a_crash_is_ignored_and_cleaned()
    {
        var store = Open();
        store.SetInt("Level", 6);
        store.Save();
        // Half-written JSON, as an interrupted write would leave it. Opening must delete it
        // without reading it as data or logging it.
        File.WriteAllText(store.TempPath, "{\"version\":1,\"values\":{\"Level\":{\"int\":");

        var again = Open();
        Assert.Equal(6, again.GetInt("Level", 1));
        Assert.False(File.Exists(again.TempPath));
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void A_missing_file_is_a_fresh_install()
    {
        var store = Open();
        Assert.Equal(625, store.GetInt("Exp", 625));
        store.Tick(100);
        store.Save();
        Assert.Empty(log.Lines);
        // Reading with a default does not store it, so the tick and the save have nothing to write
        // and the folder stays empty.
        Assert.Empty(folder.Snapshot());
        Assert.True(store.IsPersistent);
    }

    public static TheoryData<string, byte[]> BadFiles()
    {
        var data = new TheoryData<string, byte[]>();
        void Add(string name, string text) => data.Add(name, Encoding.UTF8.GetBytes(text));
        Add("empty", "");
        Add("garbage", "\u0000\u0001 not json at all");
        Add("truncated", "{\"version\":1,\"values\":{\"Level\":{\"int\":3},\"Exp\":{\"in");
        // A complete document followed by more text: a reader that stopped after the first object
        // would accept it.
        Add("trailing garbage", "{\"version\":1,\"values\":{}} {\"version\":1");
        Add("top level array", "[1,2,3]");
        Add("no version", "{\"values\":{}}");
        Add("other version", "{\"version\":2,\"values\":{}}");
        Add("values not an object", "{\"version\":1,\"values\":[]}");
        Add("bare value", "{\"version\":1,\"values\":{\"Level\":3}}");
        Add("int given as text", "{\"version\":1,\"values\":{\"Level\":{\"int\":\"three\"}}}");
        Add("int with a fraction", "{\"version\":1,\"values\":{\"Level\":{\"int\":3.5}}}");
        // The number is 2 to the power 32, which would become 0 if it were cut down to 32 bits.
        Add("int out of range", "{\"version\":1,\"values\":{\"Exp\":{\"int\":4294967296}}}");
        // The largest float is about 3.4e38, so this would turn into infinity if it were converted
        // without a check.
        Add("float out of range", "{\"version\":1,\"values\":{\"SfxVolume\":{\"float\":1e39}}}");
        Add("unknown type tag", "{\"version\":1,\"values\":{\"Level\":{\"long\":3}}}");
        Add("two type tags", "{\"version\":1,\"values\":{\"Level\":{\"int\":3,\"string\":\"3\"}}}");
        data.Add("huge", HugeFile());
        return data;
    }

    /// <summary>
    /// A valid, empty document padded with spaces to one byte over the limit. JSON allows trailing
    /// spaces, so only the size check can reject it.
    /// </summary>
    private static byte[] HugeFile()
    {
        var bytes = new byte[FilePreferences.MaxFileBytes + 1];
        bytes.AsSpan().Fill((byte)' ');
        "{\"version\":1,\"values\":{}}"u8.CopyTo(bytes);
        return bytes;
    }

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_bad_file_is_kept_aside_reported_once_and_the_store_starts_from_defaults(string name, byte[] content)
    {
        // The name only labels the row in the test output.
        _ = name;
        File.WriteAllBytes(PrefsPath, content);
        // A neighbouring file that must come through the set-aside and the saves unchanged.
        File.WriteAllText(folder.File("settings.json"), "{}");

        var store = Open();
        Assert.Equal(1, store.GetInt("Level", 1));
        Assert.Equal(1f, store.GetFloat("SfxVolume", 1f));
        var line = Assert.Single(log.Lines);
        Assert.Equal(LogLevel.Error, line.Level);
        Assert.Contains(PrefsPath, line.Message);
        Assert.Equal(folder.File(SetAsideName), store.SetAsidePath);

        store.SetInt("Level", 2);
        store.Save();
        // The repeated save must not disturb the set-aside copy, which is compared with the
        // original bytes below.
        store.Save();
        var files = folder.Snapshot();
        Assert.Equal(content, files[SetAsideName]);
        Assert.Equal("{}"u8.ToArray(), files["settings.json"]);
        Assert.Equal(2, Open().GetInt("Level", 1));
        // Still one line after the reopening above, so the newly written file was read without
        // complaint.
        Assert.Single(log.Lines);
    }

    [Theory]
    [InlineData("a link to an endless device")]
    [InlineData("a named pipe")]
    public void A_store_that_is_not_a_regular_file_is_never_read_and_is_kept_aside_like_a_damaged_one(string kind)
    {
        if (kind == "a named pipe")
        {
            // Opening a pipe with no writer would wait for ever.
            using var mkfifo = System.Diagnostics.Process.Start("mkfifo", [PrefsPath])!;
            mkfifo.WaitForExit();
        }
        else
        {
            // The device behind the link supplies bytes without end, so the kind of file must be
            // checked before any reading.
            File.CreateSymbolicLink(PrefsPath, "/dev/zero");
        }

        var store = Open();

        var line = Assert.Single(log.Lines);
        Assert.Equal(LogLevel.Error, line.Level);
        Assert.Contains("it is not a regular file", line.Message);
        Assert.Equal(folder.File(SetAsideName), store.SetAsidePath);
        store.SetInt("Level", 2);
        store.Save();
        // Moving the odd entry aside frees the path, so the save can put a regular file there and
        // a new store can read it.
        Assert.Equal(2, Open().GetInt("Level", 1));
    }

    [Fact]
    public void An_earlier_bad_file_from_the_same_second_is_not_overwritten()
    {
        File.WriteAllText(folder.File(SetAsideName), "first");
        File.WriteAllText(PrefsPath, "second");

        var store = Open();
        // The fixed clock gives both files the same timestamp, so the second gets the ending -2
        // instead of replacing the first.
        Assert.Equal(folder.File(SetAsideName + "-2"), store.SetAsidePath);
        Assert.Equal("first", File.ReadAllText(folder.File(SetAsideName)));
        Assert.Equal("second", File.ReadAllText(folder.File(SetAsideName + "-2")));
    }

    [Fact]
    public void An_unwritable_folder_costs_one_log_line_and_the_game_goes_on_in_memory()
    {
        // A regular file where the folder should be cannot be written into, even by root.
        File.WriteAllText(folder.File("blocker"), "");
        var path = Path.Combine(folder.File("blocker"), "kestrune", "prefs.json");
        var store = new FilePreferences(path, log);

        store.SetInt("Level", 3);
        store.Tick(0);
        store.Tick(2);
        store.Save();
        store.SetInt("Level", 4);
        store.Save();

        Assert.Equal(4, store.GetInt("Level", 1));
        Assert.False(store.IsPersistent);
        // The ticks and both saves meet the same blocked path, but the failure is reported once,
        // not on each attempt.
        Assert.Single(log.Lines);
    }

    [Fact]
    public void In_the_background_a_tick_hands_the_write_over_and_save_waits_for_it()
    {
        using var store = new FilePreferences(PrefsPath, log, () => SetAsideTime, writeInBackground: true);
        store.Tick(0);
        store.SetInt("Exp", 900);
        // The delay is reached here, so this tick hands Exp over to the background writer.
        store.Tick(FilePreferences.FlushDelaySeconds);
        // A change while the write may still run goes into the next one.
        store.SetInt("Level", 3);
        // Holds whether or not the first write has finished, because Level was set after the
        // handover and is not part of it.
        Assert.True(store.HasUnsavedChanges);

        // Save returns only when the running write is done and the remaining change is on disk
        // too, so both keys can be read back straight away.
        store.Save();
        Assert.False(store.HasUnsavedChanges);
        var again = Open();
        Assert.Equal(900, again.GetInt("Exp", 0));
        Assert.Equal(3, again.GetInt("Level", 1));
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void In_the_background_an_unwritable_folder_costs_one_log_line_and_the_game_goes_on_in_memory()
    {
        File.WriteAllText(folder.File("blocker"), "");
        var path = Path.Combine(folder.File("blocker"), "kestrune", "prefs.json");
        using var store = new FilePreferences(path, log, writeInBackground: true);

        store.SetInt("Level", 3);
        store.Tick(0);
        store.Tick(2);
        store.Save();
        store.Tick(4);
        store.SetInt("Level", 4);
        store.Save();

        Assert.Equal(4, store.GetInt("Level", 1));
        Assert.False(store.IsPersistent);
        // A failed background write must not mark its changes as saved, or a later save would have
        // nothing to retry.
        Assert.True(store.HasUnsavedChanges);
        Assert.Single(log.Lines);
    }

    [Fact]
    public void A_save_handed_to_the_background_allocates_nothing_in_the_frame()
    {
        using var store = new FilePreferences(PrefsPath, log, writeInBackground: true);
        store.SetString("Name", "Ali Yılmaz");
        store.SetFloat("SfxVolume", 0.3f);
        store.SetInt("Exp", 1);
        store.Tick(0);
        store.Tick(1);
        // The first round goes through the whole write path before anything is measured, so
        // one-time allocations are not counted. Save also waits, so no earlier write is still
        // running.
        store.Save();

        store.SetInt("Exp", 2);
        // This counter covers only the calling thread, so it shows what the tick costs the frame
        // and leaves out what the background writer allocates.
        var before = GC.GetAllocatedBytesForCurrentThread();
        store.Tick(2);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // Comes after the measurement, because it waits for the write and its own allocations are
        // not under test.
        store.Save();
        Assert.Equal(0, allocated);
        Assert.Equal(2, Open().GetInt("Exp", 0));
        Assert.Equal("Ali Yılmaz", Open().GetString("Name", ""));
    }

    [Fact]
    public void A_file_written_with_a_byte_order_mark_is_read()
    {
        // The three leading bytes are the UTF-8 byte order mark, which some editors add. They must
        // be skipped, not taken for damage, and the empty log shows that the file was not set
        // aside.
        File.WriteAllBytes(PrefsPath, [0xEF, 0xBB, 0xBF, .. "{\"version\":1,\"values\":{\"Name\":{\"string\":\"Ece\"}}}"u8]);
        Assert.Equal("Ece", Open().GetString("Name", "*"));
        Assert.Empty(log.Lines);
    }
}
