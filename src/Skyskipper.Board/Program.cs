using Skyskipper.Board;

// The board's service, or one of the operator's commands on the same store.
if (args.Length > 0 && Operator.IsCommand(args[0])) return await Operator.RunAsync(args);
WebApplication app;
try { app = await BoardApp.CreateAsync(args); }
catch (Exception e) when (e is System.Data.Common.DbException or InvalidOperationException or IOException or UnauthorizedAccessException or ArgumentException)
{
    // A store it cannot open or migrate: one line, not a stack.
    Console.Error.WriteLine($"The board cannot start: {Skyskipper.Platform.Log.Untrusted(e.Message, 300)}");
    return 1;
}
await using (app) await app.RunAsync();
return 0;
