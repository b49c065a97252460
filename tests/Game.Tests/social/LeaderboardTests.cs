/*
 * Checks the leaderboard from its requests to its widgets, mostly through LeaderboardWorld, whose
 * transport answers from a queue and records the addresses asked for. A round sends a score update
 * first and asks for the range of nearby players second, so replies must be queued in that order,
 * followed by a few steps in which the answers are handled. Whatever the server says, the board
 * ends with the player and five opponents, with made-up ones in the empty places. The last tests
 * cover address building and settings, then the board inside the full game.
 */
using Quenmarrow.Engine;
using Quenmarrow.Engine.UI;
using Quenmarrow.Sdk.Social;

namespace Quenmarrow.Game.Tests;

/// <summary>
/// As the bodies here are read, a range answer holds the player's rank, score and entry count, each
/// followed by "~^", then the entries. Entries are parted by "@$" and their fields by "!&amp;", in
/// the order id, name, score. So "2~^50~^1~^7!&amp;Ann!&amp;51" means rank 2, score 50 and one
/// entry, Ann with id 7 at 51.
/// </summary>
public sealed class LeaderboardTests
{
    /// <summary>The board built from a range answer for a player at score 50: what is kept, what is made up.</summary>
    public static TheoryData<string, string, string> Bodies() => new()
    {
        // name, body, expected board (made-up opponents shown as "Player:?:score")
        { "no data", "", "fake5" },
        { "a network error", "NETWORK", "fake5" },
        { "a count of 0", "3~^50~^0~^", "fake5" },
        { "an error page", "<html><body>502 Bad Gateway</body></html>", "fake5" },
        { "fields that are no numbers", "x~^y~^z~^1!&A!&50", "fake5" },
        { "19 above is kept, 20 above is refused", "2~^50~^2~^7!&Ann!&69@$8!&Bob!&70", "Ann:7:69 + 4 fakes" },
        { "the player's own entry is skipped", "2~^50~^2~^100!&Me!&50@$7!&Ann!&55", "Ann:7:55 + 4 fakes" },
        { "ids with '-' and the name null are refused", "2~^50~^3~^a-b!&X!&50@$9!&null!&50@$7!&Ann!&51", "Ann:7:51 + 4 fakes" },
        { "three refusals stop the walk", "2~^50~^4~^1!&A!&500@$2!&B!&500@$3!&C!&500@$7!&Ann!&51", "fake5" },
        { "six near entries fill five slots", "2~^50~^6~^1!&A!&51@$2!&B!&52@$3!&C!&53@$4!&D!&54@$5!&E!&55@$6!&F!&56", "A:1:51 B:2:52 C:3:53 D:4:54 E:5:55" },
        { "a count larger than the entries", "2~^50~^9~^7!&Ann!&51", "Ann:7:51 + 4 fakes" },
        { "a short entry is refused", "2~^50~^2~^7!&Ann@$8!&Bob!&52", "Bob:8:52 + 4 fakes" },
    };

    [Theory]
    [MemberData(nameof(Bodies))]
    public void Range_answer_builds_a_full_board(string name, string body, string expected)
    {
        // The name only labels the case in the test list; the discard counts as a use of the
        // parameter.
        _ = name;
        using var w = new LeaderboardWorld();
        // The update takes this empty reply, so the body under test goes to the range request.
        w.Transport.Replies.Enqueue(LeaderboardReply.Ok(""));
        w.Transport.Replies.Enqueue(body == "NETWORK" ? LeaderboardReply.Failed("refused") : LeaderboardReply.Ok(body));

        w.Manager.InitLeaderboard(50);
        w.Step();

        var others = w.Others.ToList();
        Assert.Equal(6, w.Manager.LeaderboardData.Count);
        // Five different ids also show that a made-up opponent never shares an id with a real one.
        Assert.Equal(5, others.Select(e => e.fbProfieData.ID).Distinct().Count());
        // Made-up opponents are all named "Player", so any other name marks a real entry. Ids of
        // made-up ones vary, which is why they are counted and not listed. The rising score order
        // matches the expected strings.
        var real = others.Where(e => e.fbProfieData.Name != "Player").OrderBy(e => e.Score).Select(e => $"{e.fbProfieData.Name}:{e.fbProfieData.ID}:{e.Score}").ToList();
        int fakes = others.Count - real.Count;
        // With Ann kept and four places filled up, this gives "Ann:7:69 + 4 fakes"; with five real
        // entries the ending is dropped. Where "fake5" is expected, one entry wrongly kept would
        // give "fake4" and fail.
        string shown = expected.StartsWith("fake", StringComparison.Ordinal) ? "fake" + fakes : fakes == 0 ? string.Join(" ", real) : string.Join(" ", real) + " + " + fakes + " fakes";
        Assert.Equal(expected, shown);
        // Highest first, and every picture asked for by id.
        Assert.Equal(w.Manager.LeaderboardData.Select(e => e.Score).OrderByDescending(s => s), w.Manager.LeaderboardData.Select(e => e.Score));
        Assert.All(others, e => Assert.Contains(e.fbProfieData.ID, w.Social.Pictures));
    }

    /// <summary>
    /// The 503, 403 and 200 replies share one well-formed body, so only the status and the error
    /// name can make the board treat them differently. Any other text becomes the body of a
    /// successful reply.
    /// </summary>
    private static LeaderboardReply Reply(string text) => text switch
    {
        "NETWORK" => LeaderboardReply.Failed("refused"),
        "503" => LeaderboardReply.Answered(503, "0~^0~^0~^", "StoreUnavailable"),
        "403" => LeaderboardReply.Answered(403, "0~^0~^0~^", "TokenMismatch"),
        "200" => LeaderboardReply.Ok("0~^0~^0~^"),
        _ => LeaderboardReply.Ok(text),
    };

    /// <summary>
    /// Five acceptable entries just above a score of 50 take every opponent's place, so no sample
    /// is needed and the board has no note.
    /// </summary>
    private const string FullBoard = "2~^50~^5~^1!&A!&51@$2!&B!&52@$3!&C!&53@$4!&D!&54@$5!&E!&55";

    /// <summary>What the board says about itself after the update's and the range's answers.</summary>
    public static TheoryData<string, string, string, LeaderboardStatus, eLocalizationID?> Answers() => new()
    {
        // name, update reply, range reply, status, the note over the entries
        { "no server", "", "", LeaderboardStatus.Offline, eLocalizationID.BOARD_OFFLINE },
        { "no network", "NETWORK", "NETWORK", LeaderboardStatus.Offline, eLocalizationID.BOARD_OFFLINE },
        { "a server whose store is down", "503", "503", LeaderboardStatus.Offline, eLocalizationID.BOARD_OFFLINE },
        { "a score another install holds", "403", "3~^60~^1~^7!&Ann!&55", LeaderboardStatus.HeldElsewhere, eLocalizationID.BOARD_HELD_ELSEWHERE },
        { "a board with room for samples", "200", "3~^50~^1~^7!&Ann!&55", LeaderboardStatus.Live, eLocalizationID.BOARD_SAMPLES },
        { "a full board", "200", FullBoard, LeaderboardStatus.Live, null },
    };

    [Theory]
    [MemberData(nameof(Answers))]
    public void The_board_says_when_it_is_offline_or_the_score_is_held_elsewhere_and_greys_made_up_opponents(string name, string update, string range, LeaderboardStatus status, eLocalizationID? note)
    {
        // Only the first case runs without an address. Nothing is sent then, and the two queued
        // replies stay unused.
        using var w = new LeaderboardWorld(serverUrl: name == "no server" ? null : "http://127.0.0.1:1/leaderboard?");
        w.Transport.Replies.Enqueue(Reply(update));
        // This player has no account, so a 403 is not followed by a second update with another
        // token, and the range request takes the second reply.
        w.Transport.Replies.Enqueue(Reply(range));
        w.Manager.InitLeaderboard(50);
        w.Step();

        Assert.Equal(status, w.Manager.Status);
        // A full live board has a null note, which Text turns into the empty string that Note must
        // return.
        Assert.Equal(Text(note), LeaderboardRankView.Note(w.Manager.Status, w.Manager.ShowsSamples));
        // Exactly the made-up opponents are greyed, and offline every opponent is made up.
        Assert.All(w.Others, e => Assert.Equal(e.fbProfieData.Name == "Player", e.IsSample));
        if (status == LeaderboardStatus.Offline) Assert.All(w.Others, e => Assert.True(e.IsSample));
    }

    [Fact]
    public void A_board_back_online_drops_its_offline_note()
    {
        using var w = new LeaderboardWorld();
        w.Transport.Replies.Enqueue(Reply("NETWORK"));
        // Both requests of the first round fail, which leaves the board offline and filled with
        // samples.
        w.Transport.Replies.Enqueue(Reply("NETWORK"));
        w.Manager.InitLeaderboard(50);
        w.Step();
        Assert.Equal(LeaderboardStatus.Offline, w.Manager.Status);

        w.Transport.Replies.Enqueue(Reply("200"));
        w.Transport.Replies.Enqueue(Reply(FullBoard));
        // The score stays at 50, so the board's recovery comes from the two new answers alone. A
        // submission also runs the whole round, update and then range.
        w.Manager.SubmitScore(50, true);
        w.Step();
        Assert.Equal(LeaderboardStatus.Live, w.Manager.Status);
        Assert.False(w.Manager.ShowsSamples);
    }

    [Fact]
    public void A_logged_in_account_sends_the_token_its_provider_keeps_and_proposes_the_installs_own()
    {
        using var w = new LeaderboardWorld();
        w.Social.IsAccount = true;
        // The provider already holds a token, so the one this install proposes must lose to it.
        w.Social.KeptToken = new string('k', 43);
        w.Manager.InitLeaderboard(50);
        w.Step();
        // A second submission shows whether the provider's answer is remembered or asked for
        // again.
        w.Manager.SubmitScore(51, false);
        w.Step();

        string install = w.World.Services.Preferences.GetString(LeaderboardManager.sTokenKey);
        Assert.Equal([install], w.Social.Proposed); // asked once, then remembered
        // Range requests carry no token, so only the updates are compared.
        var updates = w.Transport.Urls.Where(u => LeaderboardWorld.QueryOf(u).StartsWith("request=update", StringComparison.Ordinal)).ToList();
        Assert.Equal(2, updates.Count);
        Assert.All(updates, u => Assert.Equal(w.Social.KeptToken, LeaderboardWorld.TokenOf(u)));
    }

    [Theory]
    [InlineData("200", LeaderboardStatus.Live)]
    [InlineData("403", LeaderboardStatus.HeldElsewhere)]
    public void An_account_entry_bound_to_this_installs_token_is_kept_and_the_provider_learns_it(string installReply, LeaderboardStatus status)
    {
        // The account's entry went out from an install before the account kept a token; another install's token is
        // what the provider keeps now.
        using var w = new LeaderboardWorld();
        w.Social.IsAccount = true;
        string other = new('o', 43);
        w.Social.KeptToken = other;
        // The provider's token is refused first, the install's own token is tried next, and the
        // range request comes last. The queue must follow that order.
        w.Transport.Replies.Enqueue(Reply("403"));
        w.Transport.Replies.Enqueue(Reply(installReply));
        w.Transport.Replies.Enqueue(Reply(FullBoard));
        w.Manager.InitLeaderboard(50);
        w.Step();

        string install = w.World.Services.Preferences.GetString(LeaderboardManager.sTokenKey);
        // Only the first two requests are updates with a token; the third is the range request.
        Assert.Equal([other, install], w.Transport.Urls.Take(2).Select(LeaderboardWorld.TokenOf));
        Assert.Equal(status, w.Manager.Status);
        // Only a token the server took replaces the provider's.
        Assert.Equal(status == LeaderboardStatus.Live ? install : other, w.Social.KeptToken);
    }

    [Fact]
    public void Without_data_one_opponent_is_just_below_and_four_at_distinct_distances_above()
    {
        using var w = new LeaderboardWorld(serverUrl: null);
        w.Manager.InitLeaderboard(50);
        w.Step();

        // In rising order the first score is the opponent below the player, and the other four are
        // those above.
        var scores = w.Others.Select(e => e.Score).OrderBy(s => s).ToList();
        Assert.Equal(49, scores[0]);
        // Four different scores between 51 and 55 leave exactly one of those five values unused.
        Assert.Equal(4, scores.Skip(1).Distinct().Count());
        Assert.All(scores.Skip(1), s => Assert.InRange(s, 51, 55));
        Assert.All(w.Others, e => Assert.Equal("Player", e.fbProfieData.Name));
        // Without an address no request is even tried.
        Assert.Empty(w.Transport.Urls);
    }

    [Fact]
    public void Made_up_ids_never_run_out_offline()
    {
        using var w = new LeaderboardWorld(serverUrl: null);
        w.Manager.InitLeaderboard(10);
        // Sixty refreshes with five opponents each need 300 ids, three times the pool of 100, so
        // ids have to go back when opponents are replaced.
        for (int i = 0; i < 60; i++) w.Manager.RefreshLeaderboard(false, "");

        Assert.Equal(6, w.Manager.LeaderboardData.Count);
        Assert.Equal(5, w.Others.Select(e => e.fbProfieData.ID).Distinct().Count());
        // The ids still in the pool and the five on the board add up to 100, so none was lost or
        // returned twice.
        Assert.Equal(100, w.Manager.LEADERBOARD_DEFAULT_FBID.Count + 5);
    }

    [Theory]
    [InlineData(80, 80)]
    [InlineData(20, 50)]
    public void A_higher_server_score_replaces_the_local_one(long server, long shown)
    {
        using var w = new LeaderboardWorld();
        w.Transport.Replies.Enqueue(LeaderboardReply.Ok(""));
        // The answer gives rank 4, the server's score and no entries. A server score of 80 beats
        // the local 50, while 20 leaves 50 in place; the rank is taken in both cases.
        w.Transport.Replies.Enqueue(LeaderboardReply.Ok($"4~^{server}~^0~^"));
        w.Manager.InitLeaderboard(50);
        w.Step();

        Assert.Equal(shown, w.Manager.MyLeaderboardEntry!.Score);
        Assert.Equal(4, w.Manager.lastScoreRank);
    }

    [Fact]
    public void A_second_submission_in_flight_shows_its_score_but_sends_nothing()
    {
        using var w = new LeaderboardWorld();
        // With Hold set, the first update stays unanswered and the second submission arrives while
        // it is in flight.
        w.Transport.Hold = new TaskCompletionSource<LeaderboardReply>();
        w.Manager.InitLeaderboard(50);
        w.Step();
        w.Manager.SubmitScore(51, false);
        w.Step();

        Assert.Single(w.Transport.Urls);
        // The new score shows at once although only the request with 50 has gone out.
        Assert.Equal(51, w.Manager.MyLeaderboardEntry!.Score);
        Assert.True(w.Manager.isWaitingSubmitScoreDone);

        w.Transport.Hold.SetResult(LeaderboardReply.Ok(""));
        // Cleared so that later requests get an ordinary reply and not this finished one.
        w.Transport.Hold = null;
        w.Step();
        Assert.False(w.Manager.isWaitingSubmitScoreDone);
        // The second address is the range request that follows the first update. The score of 51
        // is still not sent.
        Assert.Equal(2, w.Transport.Urls.Count);
        Assert.Contains("request=getrangerank", LeaderboardWorld.QueryOf(w.Transport.Urls[1]), StringComparison.Ordinal);
    }

    [Fact]
    public void Requests_carry_the_pairs_in_order_with_escaped_values_and_the_install_token_last()
    {
        using var w = new LeaderboardWorld();
        // Without escaping, this id would break out of its value and add a second user_score pair
        // to the query.
        w.Social.MyProfile.m_id = "1&user_score=999";
        w.Manager.InitLeaderboard(7);
        w.Step();

        string update = LeaderboardWorld.QueryOf(w.Transport.Urls[0]);
        string token = w.World.Services.Preferences.GetString(LeaderboardManager.sTokenKey);
        // The ampersand and equals sign in the id and the spaces and ampersand in the name all
        // arrive percent-encoded, so the query keeps its pairs. The token is compared with the one
        // saved in the preferences.
        Assert.Equal("request=update&package_game_name=quenmarrow&user_id=1%26user_score%3D999&user_score=7&type=3&user_name=Me%20%26%20You&score_overwrite=1&user_params=1&token=" + token, update);
        Assert.True(token.Length >= 32);
        // The range request leaves out score, name and token, since it only reads.
        Assert.Equal("request=getrangerank&package_game_name=quenmarrow&user_id=1%26user_score%3D999&type=3", LeaderboardWorld.QueryOf(w.Transport.Urls[1]));
        // The "!&;" marks where the Base64 text of the query begins, and QueryOf cuts there.
        Assert.StartsWith("http://127.0.0.1:1/leaderboard?!&;", w.Transport.Urls[0], StringComparison.Ordinal);
    }

    [Fact]
    public void What_the_server_sends_reaches_the_log_escaped_and_cut_short()
    {
        using var w = new LeaderboardWorld();
        w.Transport.Replies.Enqueue(LeaderboardReply.Ok(""));
        // The text mixes a null, an escape sequence and a line break with a long tail, to try both
        // the escaping and the cut.
        w.Transport.Replies.Enqueue(LeaderboardReply.Ok("\0\u001b[2J\r\nFAKE LINE" + new string('z', 1000)));
        var lines = new List<string>();
        void Listen(LogLevel level, string text)
        {
            // The lock keeps the list whole should lines be written from more than one thread.
            if (text.StartsWith("Received: ", StringComparison.Ordinal)) lock (lines) lines.Add(text);
        }
        w.World.Services.Log.Written += Listen;
        try
        {
            w.Manager.InitLeaderboard(7);
            w.Step();
        }
        finally
        {
            // Removed even when the steps throw, so the listener does not outlast the test.
            w.World.Services.Log.Written -= Listen;
        }
        string line = Assert.Single(lines, l => l.Contains("FAKE LINE", StringComparison.Ordinal));
        Assert.StartsWith("Received: \\u0000\\u001b[2J\\u000d\\u000aFAKE LINE", line, StringComparison.Ordinal);
        // The reply had over 1000 characters; fewer than 330 reach the log, prefix and escapes
        // included, and none is a control character.
        Assert.True(line.Length < 330 && !line.Any(char.IsControl), line);
    }

    [Fact]
    public void Widgets_of_players_with_no_score_stay_hidden()
    {
        using var w = new LeaderboardWorld(serverUrl: null);
        // At score 1 the opponent just below has 0.
        w.Manager.InitLeaderboard(1);
        w.Step();

        // Looks at the five opponent widgets themselves, since an entry can be on the board and
        // still be hidden.
        var hidden = w.Manager.OtherLeaderboardEntry.Where(e => !e.GameObject.ActiveSelf).ToList();
        Assert.Single(hidden);
        Assert.Equal(0, hidden[0].Score);
    }

    [Fact]
    public void The_players_entry_is_marked_and_goes_first_among_equals()
    {
        using var w = new LeaderboardWorld();
        w.Transport.Replies.Enqueue(LeaderboardReply.Ok(""));
        // Ann has the player's exact score, so only the rule for equals decides who stands first.
        w.Transport.Replies.Enqueue(LeaderboardReply.Ok("1~^50~^1~^7!&Ann!&50"));
        w.Manager.InitLeaderboard(50);
        w.Step();

        var me = w.Manager.MyLeaderboardEntry!;
        Assert.Equal(1, me.IsUser);
        Assert.Equal(1.25f, me.Transform.LocalScale.X, 3);
        int mine = w.Manager.LeaderboardData.IndexOf(me);
        int ann = w.Manager.LeaderboardData.FindIndex(e => e.fbProfieData.ID == "7");
        Assert.True(mine < ann);
        // The widget's place among its siblings must match its place in the list, or the drawn
        // order would differ from the ranking.
        Assert.Equal(mine, me.Transform.GetSiblingIndex());
    }

    /// <summary>
    /// The id must stay a single path segment: a slash becomes %2F and a question mark %3F, so
    /// neither can alter the path or start the query early.
    /// </summary>
    [Theory]
    [InlineData("12345", "/v3.1/12345/picture?")]
    [InlineData("../../../etc/passwd", "/v3.1/..%2F..%2F..%2Fetc%2Fpasswd/picture?")]
    [InlineData("1?x=y#z", "/v3.1/1%3Fx%3Dy%23z/picture?")]
    public void Picture_addresses_escape_the_id(string id, string path) =>
        Assert.Equal(SocialSdk.GraphHost + path + "width=128&height=128", FBHelper.PictureAddress(id, 128));

    /// <summary>
    /// A host alone gets the leaderboard path and question mark, with or without a slash at its
    /// end, and a complete address is kept as it is. Empty text, another scheme or text that is no
    /// address gives null, which the board treats as having no server.
    /// </summary>
    [Theory]
    [InlineData(null, null)]
    [InlineData("", null)]
    [InlineData("ftp://host", null)]
    [InlineData("not a url", null)]
    [InlineData("http://127.0.0.1:5080", "http://127.0.0.1:5080/leaderboard?")]
    [InlineData("https://board.example.org/", "https://board.example.org/leaderboard?")]
    [InlineData("http://h:1/leaderboard?", "http://h:1/leaderboard?")]
    public void Server_address_from_configuration(string? configured, string? url) =>
        Assert.Equal(url, LeaderboardRequests.ServerUrl(configured));

    [Fact]
    public void The_settings_file_names_the_server_and_a_damaged_one_names_none()
    {
        string dir = GameWorld.NewDirectory();
        // A missing file counts as no server and is not an error.
        Assert.Null(LeaderboardSettings.ReadAddress(dir));
        File.WriteAllText(Path.Combine(dir, "settings.json"), "{\"LeaderboardUrl\": \"http://127.0.0.1:5080\"}");
        Assert.Equal("http://127.0.0.1:5080", LeaderboardSettings.ReadAddress(dir));
        // The JSON stops before its value, so reading must give null and not throw.
        File.WriteAllText(Path.Combine(dir, "settings.json"), "{\"LeaderboardUrl\": ");
        Assert.Null(LeaderboardSettings.ReadAddress(dir));
    }

    [Fact]
    public void In_the_game_the_board_fills_at_start_without_opening_and_follows_level_ups()
    {
        // Three frames are enough to fill the board, with no click. The score is 1 at the first
        // level and becomes 2 after one level-up.
        using var w = new GameWorld(frames: 3);
        var board = LeaderboardManager.instance!;
        Assert.Equal(6, board.LeaderboardData.Count);
        Assert.Equal(1, board.MyLeaderboardEntry!.Score);
        Assert.False(board.leaderboardScrollView!.ActiveSelf);

        w.GM.LevelUp();
        w.Step(2);
        Assert.Equal(2, board.MyLeaderboardEntry.Score);

        // The button is a sibling of the manager's object, so it is looked up through their common
        // parent.
        w.Click(w.Menu.leaderboardManager!.Transform.Parent!.Find("LeaderboardButton")!.GameObject);
        w.Step();
        Assert.True(board.leaderboardScrollView.ActiveSelf);
    }

    [Theory]
    [InlineData("leaderboard", 12, eLocalizationID.BOARD_OFFLINE, "")]
    [InlineData("leaderboard-offline", 12, eLocalizationID.BOARD_OFFLINE, "")]
    [InlineData("leaderboard-held", 15, eLocalizationID.BOARD_HELD_ELSEWHERE, "#41")]
    public void The_board_scenarios_open_the_board_at_the_players_score_under_its_note(string scenario, long score, eLocalizationID note, string rank)
    {
        using var w = new GameWorld(seed: 1);
        var runner = Scenario.Find(scenario)!.Start(w.Scene);
        // The scenario plays over frames, and the board is checked only when the runner reports it
        // is done.
        Assert.True(w.StepUntil(() => runner.IsDone, 1200));

        var board = LeaderboardManager.instance!;
        Assert.True(board.leaderboardScrollView!.ActiveSelf);
        Assert.Equal(score, board.MyLeaderboardEntry!.Score);
        Assert.Equal(6, board.LeaderboardData.Count);
        var card = board.leaderboardScrollView.Transform;
        var status = card.Find("Status")!.GameObject.GetComponent<Label>()!;
        Assert.Equal(Text(note), status.Text);
        // Offline there is no server rank and the label stays empty; with the score held elsewhere
        // the rank is still shown.
        Assert.Equal(rank, card.Find("Rank")!.GameObject.GetComponent<Label>()!.Text);

        // The note follows a change of language at once.
        var english = status.Text;
        LocalizationManager.instance.ChangeLanguage("DE");
        w.Step();
        // Text is evaluated again here, so the expected note is now in the new language; the check
        // below rules out a label that merely stayed the same.
        Assert.Equal(Text(note), status.Text);
        Assert.NotEqual(english, status.Text);
    }

    /// <summary>
    /// A null id stands for no note and gives an empty string, matching what the board shows when
    /// it has nothing to say.
    /// </summary>
    private static string Text(eLocalizationID? id) => id is { } i ? LocalizationManager.instance.GetString(i, null) : "";
}
