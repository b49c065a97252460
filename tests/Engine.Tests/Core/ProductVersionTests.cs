/*
 * Splits a version text at the plus sign: a 40-character commit is cut to its first seven, while
 * local.build stays whole. Nothing after the plus gives a null commit, and empty or null text
 * gives 0.0.0.
 */
namespace Quenmarrow.Engine.Tests.Core;

/// <summary>The version shown in --version, the log and the settings popup.</summary>
public sealed class ProductVersionTests
{
    [Theory]
    [InlineData("1.0.0+2a9c0fa9c7622121eb306850e2b4e7b3dc360dc6", "1.0.0", "2a9c0fa")]
    [InlineData("1.2.3", "1.2.3", null)]
    [InlineData("1.2.3+", "1.2.3", null)]
    [InlineData("2.0.0-beta.1+abc", "2.0.0-beta.1", "abc")]
    [InlineData("1.0.0+local.build", "1.0.0", "local.build")]
    [InlineData("", "0.0.0", null)]
    [InlineData(null, "0.0.0", null)]
    public void Informational_version_splits_into_number_and_short_commit(string? informational, string number, string? commit)
    {
        Assert.Equal((number, commit), ProductVersion.Parse(informational));
    }
}
