using System.Text.Json;
using Quenmarrow.Engine;

namespace Quenmarrow.Game.Tests;

public class DataWarmUpTests
{
    // A file renamed or moved would leave the read-ahead reading nothing, and the start-up slow again without a sign.
    [Fact]
    public void Every_file_read_ahead_is_there_and_reads_as_its_type()
    {
        var resources = new Resources(Resources.DefaultDataRoot());
        foreach (var (type, path) in DataWarmUp.Files)
        {
            string? file = resources.FullPath(path, ".json");
            Assert.True(file is not null && File.Exists(file), $"{path} is not in the data folder");
            Assert.NotNull(JsonSerializer.Deserialize(File.ReadAllText(file), type, Resources.JsonOptions));
        }
    }
}
