/*
 * Calls the game's analytics and checks both results of each event: the record kept by the
 * service, with its typed parameters, and the log line printed from the same entries. Values come
 * from the call's arguments and from PlayerData, which tests set before the call. Level starts and
 * level ends must flush the service once, and the other events must not. The last two tests check
 * the map printing by itself.
 */
using Platform.Logging;
using Platform.Services.Analytics;

namespace Game.Tests.Services;

public sealed class AnalyticsTests : IDisposable
{
    private readonly GameHost _host = GameHosts.Spine();

    private AnalyticsService Service => _host.Engine.Analytics;

    public void Dispose() => _host.Dispose();

    [Fact]
    public void A_level_start_sends_the_nine_level_entries_then_flushes_and_logs_them()
    {
        PlayerData.Instance.LevelsCount = 5;
        PlayerData.Instance.CameraABValue = 2;
        // The current and the displayed level are equal, which keeps level_random false.
        PlayerData.Instance.CurrentLevel = 3;
        PlayerData.Instance.CurrentDisplayedLevel = 3;
        // Taken just before the call, so flushes made during start-up do not count.
        var flushes = Service.FlushCount;

        Analytics.LevelStarted(3);

        var sent = Service.Reported[^1];
        Assert.Equal("level_start", sent.Name);
        Assert.Equal(
            new AnalyticsParameters
            {
                { "level_number", 3 },
                { "level_name", "Level3" },
                { "level_count", 5 },
                { "level_diff", "Regular" },
                { "level_loop", 1 },
                { "level_random", false },
                { "level_type", "Normal" },
                { "game_mode", "Classic" },
                { "camera_number", 2 },
            },
            sent.Parameters!);
        Assert.Equal(flushes + 1, Service.FlushCount);
        // The line fixes the order of the entries as well as their values; booleans print in
        // .NET's form, as True and False.
        Assert.Equal(
            "level_start: {level_number=3,level_name=Level3,level_count=5,level_diff=Regular,level_loop=1,level_random=False,level_type=Normal,game_mode=Classic,camera_number=2}",
            _host.LastLine());
        Assert.Equal(LogLevel.Info, _host.Engine.Log.Entries[^1].Level);
    }

    /// <summary>
    /// The three rows cover ahead, equal and behind: 2 against 1 sets the flag, while 1 against 1
    /// and 1 against 2 do not, so the comparison is strict.
    /// </summary>
    [Theory]
    [InlineData(2, 1, true)]
    [InlineData(1, 1, false)]
    [InlineData(1, 2, false)]
    public void The_random_flag_is_set_when_the_displayed_level_runs_ahead(int displayed, int current, bool random)
    {
        PlayerData.Instance.CurrentDisplayedLevel = displayed;
        PlayerData.Instance.CurrentLevel = current;

        var map = Analytics.GetLogParams(current, false, 100, false, 0, 0);

        // Single throws when the key is missing or appears twice, so the flag must be present
        // exactly once.
        Assert.Equal(AnalyticsValue.Of(random), map.Single(kv => kv.Key == "level_random").Value);
    }

    /// <summary>
    /// PlayerData is left as it starts, hence level_count=0 and camera_number=0 in both lines.
    /// </summary>
    [Theory]
    [InlineData(false, "level_finish: {level_number=4,level_name=Level4,level_count=0,level_diff=Regular,level_loop=1,level_random=False,level_type=Normal,game_mode=Classic,camera_number=0,result=Win,time=15,collected_mobs=2,continue=0,points=0}")]
    [InlineData(true, "level_finish: {level_number=4,level_name=Level4,level_count=0,level_diff=Regular,level_loop=1,level_random=False,level_type=Normal,game_mode=Classic,camera_number=0,result=Loose,time=15,collected_mobs=2,continue=0,points=0}")]
    public void A_level_end_adds_the_five_result_entries_and_flushes(bool loose, string line)
    {
        var flushes = Service.FlushCount;

        if (loose)
        {
            // The argument order differs between the two calls: here the mobs (2) come before the
            // time (15), while LevelCompleted takes the time first. Both must end in time=15 and
            // collected_mobs=2.
            Analytics.Loose(4, 2, 15);
        }
        else
        {
            Analytics.LevelCompleted(4, 15, 2, false, 0);
        }

        var sent = Service.Reported[^1];
        Assert.Equal("level_finish", sent.Name);
        // Nine level entries plus five result entries. The result sits at index 9, so index 10 is
        // the time and index 12 is continue.
        Assert.Equal(14, sent.Parameters!.Count);
        Assert.Equal(AnalyticsValue.Of(15), sent.Parameters[10].Value);
        // The continue entry is sent as the text "0", not as a number; the log line prints both
        // alike, so only this check tells them apart.
        Assert.Equal(AnalyticsValue.Of("0"), sent.Parameters[12].Value);
        Assert.Equal(flushes + 1, Service.FlushCount);
        Assert.Equal(line, _host.LastLine());
    }

    /// <summary>
    /// The trailing kinds give the expected parameter types in order; a row without them expects an
    /// event with no parameters. The death row prints 4 but must still be sent as a float.
    /// </summary>
    [Theory]
    [InlineData("death", "Death", "Death: {level_number=4}", AnalyticsValueKind.Float)]
    [InlineData("retry", "TryAgainAfterDeath", "TryAgainAfterDeath: {level_number=1.5}", AnalyticsValueKind.Float)]
    [InlineData("upgrade", "Upgrade", "UpgradeItem: {UpgradeItem=Strength,Level=2}", AnalyticsValueKind.String, AnalyticsValueKind.Int)]
    [InlineData("vibration", "vibration_toggled", "vibration_toggled: {LevelsCount=6}", AnalyticsValueKind.Int)]
    [InlineData("plain", "tutorial_seen", "tutorial_seen")]
    public void The_other_events_are_sent_without_a_flush(string operation, string name, string line, params AnalyticsValueKind[] kinds)
    {
        PlayerData.Instance.LevelsCount = 6;
        var flushes = Service.FlushCount;

        switch (operation)
        {
            case "death":
                Analytics.TrackValueEvent(AnalyticsEvent.Death, 4f);
                break;
            case "retry":
                Analytics.TrackValueEvent(AnalyticsEvent.TryAgainAfterDeath, 1.5f);
                break;
            case "upgrade":
                Analytics.TrackUpgrade(Enums.UpgradeItem.Strength, 2);
                break;
            case "vibration":
                Analytics.TrackVibrationToggle();
                break;
            default:
                // The expected name doubles as the argument, so an event without a case of its own
                // must pass through unchanged.
                Analytics.TrackEvent(name);
                break;
        }

        var sent = Service.Reported[^1];
        Assert.Equal(name, sent.Name);
        Assert.Equal(kinds, sent.Parameters?.Select(kv => kv.Value.Kind) ?? Array.Empty<AnalyticsValueKind>());
        // The line above treats absent parameters as an empty list. This one demands that they are
        // null exactly when no kinds are expected, so an empty map does not pass for none.
        Assert.Equal(kinds.Length == 0, sent.Parameters is null);
        Assert.Equal(flushes, Service.FlushCount);
        Assert.Equal(line, _host.LastLine());
    }

    /// <summary>
    /// The shortest text that still reads back as the same float, with a dot whatever the culture:
    /// 0.1 gains no stray digits, and 1e-7 switches to exponent form.
    /// </summary>
    [Theory]
    [InlineData(4f, "{v=4}")]
    [InlineData(-2.25f, "{v=-2.25}")]
    [InlineData(0.1f, "{v=0.1}")]
    [InlineData(1e-7f, "{v=1E-07}")]
    public void Floats_print_in_their_shortest_invariant_form(float value, string text)
    {
        Assert.Equal(text, Analytics.MapText(new AnalyticsParameters { { "v", value } }));
    }

    [Fact]
    public void Map_text_joins_entries_in_order_and_prints_an_absent_string_as_nothing()
    {
        // The cast gives the bare null a type, so that it enters the map as a string entry.
        var map = new AnalyticsParameters { { "b", true }, { "s", (string)null! }, { "i", -3 } };

        Assert.Equal("{b=True,s=,i=-3}", Analytics.MapText(map));
        // An empty map still prints its braces, unlike an event sent without a map, which logs
        // only its name.
        Assert.Equal("{}", Analytics.MapText(new AnalyticsParameters()));
    }
}
