// Builds the server, then creates missing tables before requests or queue work start.
var app = ServerApp.Build(args);
await ServerApp.MigrateAsync(app);
await app.RunAsync();
