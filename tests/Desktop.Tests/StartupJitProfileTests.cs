using Quenmarrow.Tests;

namespace Quenmarrow.Desktop.Tests;

/// <summary>The start-up compile profile: each start records into its own file and puts it in place once.</summary>
public sealed class StartupJitProfileTests
{
    [Fact]
    public void A_start_leaves_the_profile_in_place_and_drops_what_dead_starts_left()
    {
        string dir = TestFolders.New("jit-profile");
        // A start that died before its first frame, long ago, and one of another game starting right now.
        string dead = Path.Combine(dir, "window.1.jitprofile");
        string starting = Path.Combine(dir, "window.2.jitprofile");
        File.WriteAllBytes(dead, [1]);
        File.SetLastWriteTimeUtc(dead, DateTime.UtcNow.AddHours(-1));
        File.WriteAllBytes(starting, [2]);

        var profile = StartupJitProfile.Start(dir);
        Assert.NotNull(profile);
        profile.Stop();
        profile.Stop();

        Assert.True(File.Exists(Path.Combine(dir, StartupJitProfile.FileName)), "the profile is not in place");
        Assert.False(File.Exists(Path.Combine(dir, $"window.{Environment.ProcessId}.jitprofile")), "this start's own file stayed");
        Assert.False(File.Exists(dead), "a dead start's file stayed");
        Assert.True(File.Exists(starting), "another start's file was taken away");
        TestFolders.Delete(dir);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("file")]
    public void Without_a_usable_directory_nothing_is_recorded(string? where)
    {
        string? dir = where;
        if (where == "file")
        {
            // A file stands where the directory would be.
            dir = Path.Combine(TestFolders.New("jit-profile"), "taken");
            File.WriteAllBytes(dir, [0]);
        }
        Assert.Null(StartupJitProfile.Start(dir));
    }
}
