using Skyskipper.Board;

// The board's service, or one of the operator's commands on the same store.
if (args.Length > 0 && Operator.IsCommand(args[0])) return await Operator.RunAsync(args);
await using var app = await BoardApp.CreateAsync(args);
await app.RunAsync();
return 0;
