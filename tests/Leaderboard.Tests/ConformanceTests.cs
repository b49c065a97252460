/*
 * Checks the leaderboard's HTTP answers byte for byte, with the same expectations for the SQLite
 * and the Redis store. Rows pairs each store with each case name; the table test looks the case
 * up, starts a server, sends the setup queries in order and compares the answer to one raw
 * request. Two further tests cover what a fixed table row does not: a query picked for its Base64
 * form, and a server with changed settings. Each test starts its own server, and the expected
 * bodies count on a board without players from other tests.
 */
using static Quenmarrow.Leaderboard.Tests.ServerHandle;

namespace Quenmarrow.Leaderboard.Tests;

/// <summary>The wire protocol, run against a server on loopback for each store: one table of requests and the
/// exact bodies they must get.</summary>
[Collection(RedisCollection.Name)]
public sealed class ConformanceTests(RedisServer redis)
{
    /// <summary>
    /// A body is rank, score and number of entries, each closed by ~^, then the entries joined by
    /// @$, each with id, name and score split by !&amp;. "1~^10~^1~^a!&amp;Ann!&amp;10" is rank 1,
    /// score 10 and one entry. With no player to show, all three numbers are 0 and no entry
    /// follows. Refused requests get this same body, so only the status tells them from an empty
    /// board.
    /// </summary>
    const string Empty = "0~^0~^0~^";

    /// <summary>Setup queries are sent first (answers not checked); then the request, sent as raw query text
    /// (after "?"), must get the status and body.</summary>
    public sealed record Case(string[] Setup, string RawQuery, int Status, string Body, string Method = "GET", string Path = "/leaderboard");

    /// <summary>
    /// p1 to p9 score 10 to 90, so p9 is first and p5 fifth. Must stay above Cases: static fields
    /// are set in textual order, and Cases would otherwise store null as the setup.
    /// </summary>
    static readonly string[] NinePlayers = Enumerable.Range(1, 9).Select(i => Update("p" + i, i * 10, "P" + i)).ToArray();

    /// <summary>
    /// Keys are the case names shown in test results and must be unique. Around p5 the range holds
    /// three above, the player and three below, 7 entries; p9 has nobody above, so 4. Names are
    /// cleaned and still accepted, while ids with the same characters are refused with 400:
    /// "A~^n@$n!&amp;a" becomes "Anna", and "Jo &amp; co" loses its &amp; but keeps both spaces. A
    /// wrong token gives 403, a missing or malformed one 400, too long a query 414. Setup entries
    /// and the argument of Encode are plain queries; RawQuery is already encoded.
    /// </summary>
    public static readonly Dictionary<string, Case> Cases = new()
    {
        ["a lone player is first"] = new([Update("a", 10, "Ann")], Encode(Range("a")), 200, "1~^10~^1~^a!&Ann!&10"),
        ["the range holds three on each side in rank order"] = new(NinePlayers, Encode(Range("p5")), 200,
            "5~^50~^7~^p8!&P8!&80@$p7!&P7!&70@$p6!&P6!&60@$p5!&P5!&50@$p4!&P4!&40@$p3!&P3!&30@$p2!&P2!&20"),
        ["the range is cut at the top"] = new(NinePlayers, Encode(Range("p9")), 200,
            "1~^90~^4~^p9!&P9!&90@$p8!&P8!&80@$p7!&P7!&70@$p6!&P6!&60"),
        ["the range is cut at the bottom"] = new(NinePlayers, Encode(Range("p1")), 200,
            "9~^10~^4~^p4!&P4!&40@$p3!&P3!&30@$p2!&P2!&20@$p1!&P1!&10"),
        // Redis orders equal scores by the ids' UTF-8 bytes: "é" (C3 A9) after "z", U+E000 (EE 80 80) before "😀" (F0 9F 98 80),
        // though in UTF-16 the emoji's surrogates come first.
        ["equal scores rank ids by their UTF-8 bytes"] = new([Update("z", 5, "Z"), Update("%C3%A9", 5, "E", Token("e")), Update("%EE%80%80", 5, "P", Token("p")), Update("%F0%9F%98%80", 5, "S", Token("s"))], Encode(Range("z")), 200,
            "4~^5~^4~^😀!&S!&5@$\uE000!&P!&5@$é!&E!&5@$z!&Z!&5"),
        ["equal scores rank the greater id first"] = new([Update("a", 5, "A"), Update("c", 5, "C"), Update("b", 5, "B")], Encode(Range("b")), 200,
            "2~^5~^3~^c!&C!&5@$b!&B!&5@$a!&A!&5"),
        ["a lower score keeps the best"] = new([Update("a", 10, "Ann"), Update("a", 4, "Ann")], Encode(Range("a")), 200, "1~^10~^1~^a!&Ann!&10"),
        ["a later update renames"] = new([Update("a", 10, "Ann"), Update("a", 3, "Bea")], Encode(Range("a")), 200, "1~^10~^1~^a!&Bea!&10"),
        ["an unknown player gets an empty board"] = new([Update("a", 10, "Ann")], Encode(Range("zz")), 200, Empty),
        ["percent-escaped Base64 reads the same"] = new([Update("a", 10, "Ann")], "!&;" + Uri.EscapeDataString(Encode(Range("a"))[3..]), 200, "1~^10~^1~^a!&Ann!&10"),
        ["separators are taken out of names"] = new([Update("a", 10, Uri.EscapeDataString("A~^n@$n!&a"))], Encode(Range("a")), 200, "1~^10~^1~^a!&Anna!&10"),
        ["percent-encoded names decode, a plus stays a plus"] = new([Update("a", 10, "Ren%C3%A9e+Jo%20%26%20co")], Encode(Range("a")), 200, "1~^10~^1~^a!&Renée+Jo  co!&10"),
        ["long names are cut"] = new([Update("a", 10, new string('x', 40))], Encode(Range("a")), 200, "1~^10~^1~^a!&" + new string('x', 24) + "!&10"),
        ["SQL in a name is only text"] = new([Update("a", 10, "x%27)%3B%20DROP%20TABLE%20s%3B--")], Encode(Range("a")), 200, "1~^10~^1~^a!&x'); DROP TABLE s;--!&10"),
        ["an accepted update answers an empty board"] = new([], Encode(Update("a", 10, "Ann")), 200, Empty),

        ["the first token binds: another one is refused"] = new([Update("a", 10, "Ann")], Encode(Update("a", 50, "Eve", Token("eve"))), 403, Empty),
        ["a refused update changes nothing"] = new([Update("a", 10, "Ann"), Update("a", 50, "Eve", Token("eve"))], Encode(Range("a")), 200, "1~^10~^1~^a!&Ann!&10"),
        ["the bound token still updates"] = new([Update("a", 10, "Ann"), Update("a", 70, "Ann")], Encode(Range("a")), 200, "1~^70~^1~^a!&Ann!&70"),
        ["an update without a token is refused"] = new([], Encode(Update("a", 10, "Ann", null)), 400, Empty),
        ["a token of bad characters is refused"] = new([], Encode(Update("a", 10, "Ann", "not a token at all!!")), 400, Empty),

        ["no query"] = new([], "", 400, Empty),
        ["no prefix"] = new([], Convert.ToBase64String("request=getrangerank"u8), 400, Empty),
        ["not Base64"] = new([], "!&;@@@@", 400, Empty),
        ["not UTF-8"] = new([], "!&;" + Convert.ToBase64String(new byte[] { 0xFF, 0xFE, 0x3D }), 400, Empty),
        ["a pair without a key"] = new([], Encode("request=getrangerank&=x&package_game_name=quenmarrow&user_id=a&type=3"), 400, Empty),
        ["a key given twice"] = new([], Encode(Range("a") + "&user_id=b"), 400, Empty),
        ["an unknown request"] = new([], Encode("request=delete&package_game_name=quenmarrow&user_id=a&type=3"), 400, Empty),
        ["an unknown package"] = new([], Encode("request=getrangerank&package_game_name=other&user_id=a&type=3"), 400, Empty),
        ["another board type"] = new([], Encode("request=getrangerank&package_game_name=quenmarrow&user_id=a&type=1"), 400, Empty),
        ["an empty user id"] = new([], Encode(Range("")), 400, Empty),
        // Ids holding a separator are refused, never merged with the id they would read as once cleaned.
        ["an id with separators is refused, not merged"] = new([Update("4444", 10, "Ann")], Encode(Update(Uri.EscapeDataString("44~^4@$4"), 90, "Eve", Token("eve"))), 400, Empty),
        ["an id with separators changes nothing"] = new([Update("4444", 10, "Ann"), Update(Uri.EscapeDataString("44~^4@$4"), 90, "Eve", Token("eve"))], Encode(Range("4444")), 200, "1~^10~^1~^4444!&Ann!&10"),
        ["an id with the entry delimiter is refused"] = new([], Encode(Range(Uri.EscapeDataString("a!&b"))), 400, Empty),
        ["an id with a control character is refused"] = new([], Encode(Range("a%01")), 400, Empty),
        ["an id with a bidi control is refused"] = new([], Encode(Range("4%E2%80%AE2")), 400, Empty),
        ["an id with spaces around it is refused"] = new([Update("42", 10, "Ann")], Encode(Range("%2042")), 400, Empty),
        ["bidi controls are taken out of names"] = new([Update("a", 10, Uri.EscapeDataString("\u202EAn\u2066n\u200Fa\u2069"))], Encode(Range("a")), 200, "1~^10~^1~^a!&Anna!&10"),
        ["a user id that is too long"] = new([], Encode(Range(new string('1', 65))), 400, Empty),
        ["a score of 0"] = new([], Encode(Update("a", 0, "Ann")), 400, Empty),
        ["a negative score"] = new([], Encode(Update("a", -5, "Ann")), 400, Empty),
        ["a score above the bound"] = new([], Encode(Update("a", 1_000_001, "Ann")), 400, Empty),
        ["a score that is no number"] = new([], Encode(Update("a", 12, "Ann").Replace("user_score=12", "user_score=1e3", StringComparison.Ordinal)), 400, Empty),
        ["an oversized query"] = new([], Encode(Range("a") + "&pad=" + new string('x', 3000)), 414, Empty),
        ["another method"] = new([], Encode(Range("a")), 405, Empty, "POST"),
        ["another path"] = new([], "", 404, Empty, "GET", "/admin"),
    };

    /// <summary>
    /// Passes the case name and not the Case itself, so a row is two plain strings that the test
    /// runner can show and tell apart. A case added to the table runs on both stores without
    /// further change.
    /// </summary>
    public static TheoryData<string, string> Rows()
    {
        var rows = new TheoryData<string, string>();
        foreach (var store in new[] { "sqlite", "redis" })
            foreach (var name in Cases.Keys) rows.Add(store, name);
        return rows;
    }

    [StoreTheory]
    [MemberData(nameof(Rows))]
    public async Task Request_gets_its_body(string store, string caseName)
    {
        var c = Cases[caseName];
        // Started anew for each row, since many cases reuse the id "a" and the first token sent
        // for an id binds it.
        await using var server = await StartAsync(store, redis);
        // Sent one after another because order decides the result: Ann's update must bind the
        // token before Eve's is tried. Some setup queries are meant to be refused, which is why
        // their answers are not checked here.
        foreach (var setup in c.Setup) await server.SendAsync(setup);

        // Sends the query text untouched, so malformed prefixes, bad Base64 and escaped characters
        // reach the server just as the case spells them.
        var (status, body) = await server.GetRawAsync(c.RawQuery, new HttpMethod(c.Method), c.Path);

        Assert.Equal(c.Body, body);
        Assert.Equal(c.Status, status);
    }

    /// <summary>
    /// A plus appears only for some byte alignments, so names of growing length are tried. The byte
    /// of '&gt;' ends in the six bits 111110, value 62, which Base64 writes as '+' when that byte
    /// is third in its group. If no length gave a plus, First would throw, so the test cannot pass
    /// without one.
    /// </summary>
    [StoreTheory]
    [InlineData("sqlite")]
    [InlineData("redis")]
    public async Task Base64_plus_and_slash_are_read_as_sent(string store)
    {
        // Find a name whose query encodes with a '+', the character form decoding would turn into a space.
        string name = Enumerable.Range(0, 64).Select(i => "K>" + new string('i', i)).First(n => Encode(Update("a", 10, n)).Contains('+', StringComparison.Ordinal));
        await using var server = await StartAsync(store, redis);

        Assert.Equal((200, Empty), await server.SendAsync(Update("a", 10, name)));
        // Reading the name back shows that the query was decoded whole; a plus turned into a space
        // would have spoilt the Base64 text.
        Assert.Equal((200, $"1~^10~^1~^a!&{name}!&10"), await server.SendAsync(Range("a")));
    }

    [StoreTheory]
    [InlineData("sqlite")]
    [InlineData("redis")]
    public async Task Without_required_tokens_only_unclaimed_ids_update_without_one(string store)
    {
        // By default an update without a token gets 400, as the table shows. This setting lifts
        // that demand but must not open ids that a token has already bound.
        await using var server = await StartAsync(store, redis, new Dictionary<string, string?> { ["Leaderboard:RequireToken"] = "false" });

        Assert.Equal(200, (await server.SendAsync(Update("free", 10, "Free", null))).Status);
        // Leaving the token argument out sends the default one, which binds "claimed"; null sends
        // none.
        Assert.Equal(200, (await server.SendAsync(Update("claimed", 10, "Ann"))).Status);
        // 403 and not 400: the missing token is acceptable in itself here, but the id belongs to
        // another.
        Assert.Equal(403, (await server.SendAsync(Update("claimed", 90, "Eve", null))).Status);

        // Both scores are 10, so the greater id comes first and "claimed" ranks second. Its score
        // is still 10 and its name Ann, so the refused update with 90 left no trace.
        Assert.Equal("2~^10~^2~^free!&Free!&10@$claimed!&Ann!&10", (await server.SendAsync(Range("claimed"))).Body);
    }
}
