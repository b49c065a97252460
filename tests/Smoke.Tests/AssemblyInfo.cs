namespace Quenmarrow.Smoke.Tests;

/// <summary>
/// Each window test starts its own virtual display and game process; they run one at a time, after the parallel
/// tests, so that two displays never race for the same number and a loaded machine never starves a window of frames.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class DesktopWindows
{
    public const string Name = "desktop windows";
}
