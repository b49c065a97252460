/*
 * Checks the analytics file writer: the exact form of a line, rotation by size, and how the
 * player's consent decides whether events are written, held or dropped. The tests share one
 * consent object with the writer and change it while the writer is live, then read the files back
 * from disk.
 */
using Quenmarrow.Sdk.Analytics;

namespace Quenmarrow.Game.Tests;

public sealed class AnalyticsFileTests
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so each gets its own directory and an
    /// undecided consent.
    /// </summary>
    private readonly string mDir = GameWorld.NewDirectory();
    private readonly AnalyticsConsent mConsent = new();

    /// <summary>
    /// The fixed clock makes the time in each line, and so its length, predictable.
    /// </summary>
    private AnalyticsFile NewFile(long maxBytes = AnalyticsFile.DefaultMaxBytes, int kept = 2) =>
        new(mDir, "vendor", mConsent, () => new DateTime(2026, 3, 2, 12, 0, 0, DateTimeKind.Utc), null, maxBytes, kept);

    private string Read(string name) => File.ReadAllText(Path.Combine(mDir, name));

    [Fact]
    public void A_line_is_one_json_object_with_time_event_params_and_the_vendors_fields()
    {
        mConsent.Set(true);
        NewFile().Append("level_end", new KeyValuePair<string, object?>[] { new("level", 3), new("name", "Ünïcödé 飞刀"), new("ok", true) },
            new KeyValuePair<string, object?>[] { new("valueToSum", 1.5) });
        // The vendor's own fields stand beside "params", not inside it, and letters outside ASCII
        // are written unescaped.
        Assert.Equal("{\"time\":\"2026-03-02T12:00:00.000Z\",\"event\":\"level_end\",\"params\":{\"level\":3,\"name\":\"Ünïcödé 飞刀\",\"ok\":true},\"valueToSum\":1.5}\n",
            Read("vendor.jsonl"));
    }

    [Fact]
    public void The_file_rotates_at_its_size_bound_and_keeps_only_the_newest_files()
    {
        mConsent.Set(true);
        var file = NewFile(maxBytes: 400, kept: 2);
        // A line such as e39 takes 50 bytes, so 400 bytes hold 8 lines and three files at most 24;
        // forty events must push the oldest out.
        for (int i = 0; i < 40; i++) file.Append("e" + i);
        var names = Directory.GetFiles(mDir).Select(Path.GetFileName).Order().ToArray();
        Assert.Equal(new[] { "vendor.1.jsonl", "vendor.2.jsonl", "vendor.jsonl" }, names);
        foreach (var n in names) Assert.InRange(new FileInfo(Path.Combine(mDir, n!)).Length, 1, 400);
        Assert.EndsWith("\"event\":\"e39\"}\n", Read("vendor.jsonl"));
        // The oldest lines are gone; what is kept runs on without a gap.
        var kept = string.Concat(Read("vendor.2.jsonl"), Read("vendor.1.jsonl"), Read("vendor.jsonl")).Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.DoesNotContain(kept, l => l.Contains("\"e0\"", StringComparison.Ordinal));
        for (int i = 1; i < kept.Length; i++)
        {
            // The last "e preceded by a quote opens the event's value, not the key "event", so
            // "e39" gives 39.
            int Number(string l) => int.Parse(l[(l.LastIndexOf("\"e", StringComparison.Ordinal) + 2)..l.LastIndexOf('"')], System.Globalization.CultureInfo.InvariantCulture);
            Assert.Equal(Number(kept[i - 1]) + 1, Number(kept[i]));
        }
    }

    [Theory]
    [InlineData(true, 2)]
    [InlineData(false, 0)]
    public void Lines_wait_until_the_players_choice_is_known_then_are_written_or_dropped(bool allowed, int expectedLines)
    {
        var file = NewFile();
        file.Append("before_settings_1");
        file.Append("before_settings_2");
        Assert.False(File.Exists(file.Path));

        mConsent.Set(allowed);
        file.Append("after");
        int lines = File.Exists(file.Path) ? File.ReadAllLines(file.Path).Length : 0;
        // The expected count covers just the two held lines; "after" adds one when allowed, giving
        // 3, while a refusal leaves no file.
        Assert.Equal(allowed ? expectedLines + 1 : 0, lines);
    }

    [Fact]
    public void Switched_off_nothing_is_written_and_switched_back_on_writing_goes_on()
    {
        mConsent.Set(false);
        var file = NewFile();
        file.Append("off");
        Assert.False(Directory.EnumerateFileSystemEntries(mDir).Any());
        mConsent.Set(true);
        file.Append("on");
        // A single line shows that "off" was dropped when it came and not held for later.
        Assert.Single(File.ReadAllLines(file.Path));
    }
}
