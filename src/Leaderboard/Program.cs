using Quenmarrow.Leaderboard;
using Quenmarrow.Leaderboard.Storage;

// Exit status: 0 after a clean stop; 1 when the store cannot be opened (the log's last line says why) or the
// server cannot listen.
WebApplication app;
try
{
    app = LeaderboardServer.Build(args);
}
catch (StoreUnavailableException e)
{
    Console.Error.WriteLine("The leaderboard does not start: " + e.Message);
    return 1;
}

try
{
    await app.RunAsync();
}
catch (IOException e)
{
    Console.Error.WriteLine("The leaderboard cannot listen: " + e.Message);
    return 1;
}
return 0;
