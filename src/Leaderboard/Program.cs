/*
 * Builds the server from the command line and runs it until shutdown.
 */
using Quenmarrow.Leaderboard;

await LeaderboardServer.Build(args).RunAsync();
