using System.ComponentModel;
using System.Diagnostics;

namespace Quillfern.TestSupport;

/// <summary>
/// Starts a program that is not part of the build (xdotool, ImageMagick, Xvfb...). On a machine without
/// it the test fails saying which program and which Debian package is missing, instead of with a bare
/// "No such file or directory"; .ci/run installs every package named here.
/// </summary>
public static class OutsideTool
{
    public static Process Start(ProcessStartInfo info, string package)
    {
        try
        {
            return Process.Start(info) ?? throw new InvalidOperationException($"'{info.FileName}' did not start.");
        }
        catch (Win32Exception e)
        {
            throw new InvalidOperationException(Missing(info.FileName, package) + $" ({e.Message})", e);
        }
    }

    /// <summary>The message for a program that is not installed.</summary>
    public static string Missing(string program, string package) =>
        $"The tests need the program '{program}', which is not installed here: install the Debian package '{package}' (apt-get install {package}).";
}
