using Quillfern.Engine.Hosting;
using Quillfern.Settings;

namespace Quillfern;

/// <summary>What a host needs to run the game: where its files are, its settings, and how long to run.</summary>
/// <param name="Frames">Frames to run before exiting; null runs until the player quits.</param>
/// <param name="ScreenshotPath">Where to save a picture of the last frame; window only.</param>
/// <param name="Autoplay">The autopilot plays, through the same finger input a player gives.</param>
/// <param name="RecordPath">Where to write the play (stored start, seed, frame times and input) when the game ends.</param>
/// <param name="ReplayPath">A recorded play (from --record) or an input file to play instead of the mouse.</param>
/// <param name="Unpaced">A window run of a replay or the autopilot draws each frame as soon as the last is shown.</param>
public sealed record LaunchOptions(AppPaths Paths, GameSettings Settings, int? Frames, string? ScreenshotPath, TextWriter Out, string? ReplayPath = null, int ScreenshotEvery = 0, bool Autoplay = false, string? RecordPath = null, bool Unpaced = false);
