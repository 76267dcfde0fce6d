namespace Quillfern.Player;

/// <summary>A frame of play that allocated: its number counted from the start tap, its bytes, and where in the frame they were made.</summary>
public sealed record AllocatingFrame(int Frame, long Bytes, string Where);
