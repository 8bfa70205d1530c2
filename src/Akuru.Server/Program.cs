// Runs the leaderboard host; its result becomes the process's exit code.
return await Akuru.Server.Hosting.LeaderboardHost.RunAsync(args);
