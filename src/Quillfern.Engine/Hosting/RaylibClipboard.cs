using Quillfern.Engine.Platform;
using Raylib_cs;

namespace Quillfern.Engine.Hosting;

/// <summary>The window's own clipboard (GLFW's), for desktops without a clipboard tool. Main thread only, window open.</summary>
internal sealed class RaylibClipboard : IClipboard
{
    public bool SetText(string text)
    {
        Raylib.SetClipboardText(text);
        return true;
    }
}
