namespace Quillfern.Settings;

/// <summary>The settings, and one message for each source or value that was passed over.</summary>
public sealed record GameSettingsLoadResult(GameSettings Settings, IReadOnlyList<string> Problems);
