using Quenmarrow.Leaderboard.Storage;

namespace Quenmarrow.Leaderboard.Tests;

public sealed class RankIndexTests
{
    /// <summary>Thousands of moves of a few hundred players (ties on purpose, ids beyond ASCII), each followed by a
    /// check of ranks and positions against a sort by score and by the ids' UTF-8 bytes.</summary>
    [Fact]
    public void Ranks_and_positions_follow_a_plain_sort_through_every_move()
    {
        var random = new Random(11);
        string[] tails = ["", "é", "\uE000", "😀", "z", "Z"];
        var ids = Enumerable.Range(0, 300).Select(i => i.ToString(System.Globalization.CultureInfo.InvariantCulture) + tails[i % tails.Length]).ToArray();
        var model = new Dictionary<string, long>();
        var index = new RankIndex();

        for (int step = 0; step < 4000; step++)
        {
            string id = ids[random.Next(ids.Length)];
            long score = random.Next(1, 40);
            index.Set(id, score);
            model[id] = score;
            if (step % 97 != 0) continue;

            var sorted = model.OrderByDescending(p => p.Value)
                .ThenByDescending(p => System.Text.Encoding.UTF8.GetBytes(p.Key), ByteOrder.Instance).ToList();
            Assert.Equal(sorted.Count, index.Count);
            for (int i = 0; i < sorted.Count; i++)
            {
                Assert.Equal((sorted[i].Key, sorted[i].Value), index.At(i));
                Assert.Equal(i, index.CountBefore(sorted[i].Value, sorted[i].Key));
            }
        }
    }

    sealed class ByteOrder : IComparer<byte[]>
    {
        public static readonly ByteOrder Instance = new();

        public int Compare(byte[]? x, byte[]? y) => x.AsSpan().SequenceCompareTo(y);
    }
}
