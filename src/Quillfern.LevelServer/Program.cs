/*
 * Builds the level server and runs it until shutdown.
 */
using Quillfern.LevelServer;

var app = LevelServerApp.Build(args);
app.Run();
