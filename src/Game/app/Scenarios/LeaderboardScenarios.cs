/*
 * Shows the leaderboard screen with no server, with a failing one and with one that refuses the
 * score. For the last two, AnsweringServer replaces the board's transport with a scripted one, so
 * a function of the request address supplies each reply and no network is used. That step must
 * come before the click on the podium, so that the opened board already talks to the script.
 */
using System.Collections;
using Quenmarrow.Engine;
using Quenmarrow.Leaderboard.Protocol;

namespace Quenmarrow;

/// <summary>The board's screen: opened by its podium button, at a level with some progress; with no server, with a
/// server whose store is down, and with a server that refuses the player's score.</summary>
internal sealed class LeaderboardScenarios : IScenarioSet
{
    public IEnumerable<Scenario> Scenarios =>
    [
        new("leaderboard", "level 12: the board opened by the podium under the gear (no server: offline, grey sample opponents; --leaderboard URL for real ones)",
            ScenarioStep.StartAtLevel(12), ScenarioStep.Wait(1f), ScenarioStep.Click(Podium), ScenarioStep.Wait(0.5f)),
        new("leaderboard-offline", "level 12: the board's server answers 503 (its store is down): \"Board offline\" over grey sample opponents",
            ScenarioStep.StartAtLevel(12), new AnsweringServer(_ => LeaderboardReply.Answered(503, EmptyBoard, "StoreUnavailable")),
            ScenarioStep.Wait(1f), ScenarioStep.Click(Podium), ScenarioStep.Wait(1f)),
        new("leaderboard-held", "level 12: the server refuses the score, another install holds the player's id: the board says so over its real neighbours",
            ScenarioStep.StartAtLevel(12), new AnsweringServer(HeldElsewhere), ScenarioStep.Wait(1f), ScenarioStep.Click(Podium), ScenarioStep.Wait(1f)),
    ];

    private const string Podium = "Canvas/MainMenu/LeaderboardButton";

    /// <summary>
    /// The body sent with both failure replies, so that they carry a board text as well as a status
    /// and an error name.
    /// </summary>
    private const string EmptyBoard = "0~^0~^0~^";

    /// <summary>
    /// Tells reads from other requests by the decoded query. A range request gets a board with
    /// neighbours, anything else a 403 with the token mismatch. The closing "&amp;" in the compared
    /// text keeps a longer request name with the same beginning from matching, and the request key
    /// has to be the first parameter.
    /// </summary>
    private static LeaderboardReply HeldElsewhere(string url) =>
        QueryOf(url).StartsWith(WireText.KeyRequest + "=" + WireText.RangeRequest + "&", StringComparison.Ordinal)
            ? LeaderboardReply.Ok("41~^15~^4~^9001!&Ann!&17@$9002!&Bob!&14@$9003!&Cem!&12@$9004!&Dee!&11")
            : LeaderboardReply.Answered(403, EmptyBoard, WireText.TokenMismatch);

    /// <summary>The query text of a request address (Base64 after the prefix).</summary>
    private static string QueryOf(string url)
    {
        int at = url.IndexOf(WireText.QueryPrefix, StringComparison.Ordinal);
        try
        {
            // Decoding starts right behind the prefix: a prefix of 3 characters found at index 10
            // gives text from index 13. Malformed Base64 is caught below, so the script can still
            // answer.
            return at < 0 ? "" : System.Text.Encoding.UTF8.GetString(Convert.FromBase64String(url[(at + WireText.QueryPrefix.Length)..]));
        }
        catch (FormatException)
        {
            return "";
        }
    }

    /// <summary>Points the board at a server on loopback that answers every request with <paramref name="answer"/>.</summary>
    private sealed class AnsweringServer(Func<string, LeaderboardReply> answer) : ScenarioStep
    {
        public override string Describe() => "the board's server answers from a script";

        public override IEnumerator Run(Scene scene)
        {
            var board = LeaderboardManager.instance;
            // Without a board the step warns and stops, and the scenario's later steps are still
            // left to run.
            if (board is null)
            {
                Log.Warning("Scenario: no leaderboard in this scene");
                yield break;
            }
            board.LEADERBOARD_SERVER_URL = LeaderboardRequests.ServerUrl("http://127.0.0.1:5080");
            // Set before OnBoardOpened, so that requests made from there on go to the script.
            board.Transport = new ScriptedTransport(answer);
            board.OnBoardOpened();
            yield return null;
        }
    }

    private sealed class ScriptedTransport(Func<string, LeaderboardReply> answer) : ILeaderboardTransport
    {
        /// <summary>
        /// Runs the script on the caller's thread and returns a finished task, so awaiting it does
        /// not wait.
        /// </summary>
        public Task<LeaderboardReply> GetAsync(string url) => Task.FromResult(answer(url));
    }
}
