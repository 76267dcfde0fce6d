namespace Quillfern.Engine.Platform;

/// <summary>The desktop's clipboard, as far as the game needs it: putting a text on it.</summary>
public interface IClipboard
{
    /// <summary>Puts <paramref name="text"/> on the clipboard; false if it could not.</summary>
    bool SetText(string text);
}
