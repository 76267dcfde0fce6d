using System.Diagnostics;
using System.Globalization;
using Quillfern.Engine.Diagnostics;

namespace Quillfern.Engine.UI;

/// <summary>
/// Draws, on worker threads, the font atlases that the last start drew in its first second, so this start's
/// first frame only uploads them. The window host begins it before the window opens (opening takes long and
/// needs no font). The sizes are kept between runs in a small text file, a line each such as "bold 80"; the
/// file is rewritten when a start draws other ones. A missing or damaged file only means nothing is drawn ahead.
/// </summary>
internal static class FontAtlasPrefetch
{
    private const int MostListed = 8;
    private static readonly TimeSpan NotingTime = TimeSpan.FromSeconds(1);
    private static readonly object Gate = new();
    private static readonly Dictionary<(bool Bold, int Size), Task<RasterisedFont?>> Pending = new();
    private static readonly HashSet<(bool Bold, int Size)> Noted = new();
    private static HashSet<(bool Bold, int Size)> _listed = new();
    private static string? _file;
    private static long _began;

    /// <summary>Starts drawing the atlases listed in <paramref name="file"/>; with no file, only notes nothing.</summary>
    public static void Begin(string? file, IReadOnlyCollection<int> sizes, int[] codepoints)
    {
        End();
        lock (Gate)
        {
            _file = file;
            _began = Stopwatch.GetTimestamp();
            Noted.Clear();
            _listed = file == null ? new() : Read(file, sizes);
            if (_listed.Count == 0) return;
            var fonts = SystemFonts.Lookup;
            foreach (var key in _listed)
                Pending[key] = fonts.ContinueWith(t =>
                {
                    var (regular, bold) = t.Result;
                    var path = key.Bold ? bold ?? regular : regular;
                    return path == null ? null : RasterisedFont.Make(path, key.Size, codepoints);
                }, TaskScheduler.Default);
        }
    }

    /// <summary>The atlas drawn ahead for this style and size, waiting for it if it is still being drawn; null if none was.</summary>
    public static RasterisedFont? Take(bool bold, int size)
    {
        Task<RasterisedFont?>? pending;
        lock (Gate)
            if (!Pending.Remove((bold, size), out pending)) return null;
        try { return pending.GetAwaiter().GetResult(); }
        catch (Exception e)
        {
            Log.Info($"A font atlas drawn ahead failed ({e.Message}); it is drawn now instead.");
            return null;
        }
    }

    /// <summary>Notes an atlas the window made: those of the first second are listed for the next start.</summary>
    public static void Note(bool bold, int size)
    {
        lock (Gate)
            if (_file != null && Stopwatch.GetElapsedTime(_began) <= NotingTime) Noted.Add((bold, size));
    }

    /// <summary>At the window's close: frees atlases never asked for and lists this start's, if they changed.</summary>
    public static void End()
    {
        lock (Gate)
        {
            foreach (var task in Pending.Values)
                task.ContinueWith(t => { if (t.IsCompletedSuccessfully) t.Result?.Free(); }, TaskScheduler.Default);
            Pending.Clear();
            if (_file != null && !Noted.SetEquals(_listed)) Write(_file, Noted);
            _file = null;
            Noted.Clear();
            _listed = new();
        }
    }

    private static HashSet<(bool Bold, int Size)> Read(string file, IReadOnlyCollection<int> sizes)
    {
        var keys = new HashSet<(bool Bold, int Size)>();
        string[] lines;
        try
        {
            if (!File.Exists(file)) return keys;
            lines = File.ReadAllLines(file);
        }
        catch (IOException) { return keys; }
        catch (UnauthorizedAccessException) { return keys; }
        foreach (var line in lines)
        {
            var parts = line.Split(' ', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
            // Only the sizes the library makes: a damaged line must not ask for a huge atlas.
            if (parts.Length != 2 || parts[0] is not ("regular" or "bold")) continue;
            if (!int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var size) || !sizes.Contains(size)) continue;
            keys.Add((parts[0] == "bold", size));
            if (keys.Count == MostListed) break;
        }
        return keys;
    }

    private static void Write(string file, IEnumerable<(bool Bold, int Size)> keys)
    {
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(file));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            // Written aside and moved over, so a start never reads half a list.
            var temporary = file + ".new";
            File.WriteAllLines(temporary, keys.OrderBy(k => k.Bold).ThenBy(k => k.Size).Take(MostListed)
                .Select(k => (k.Bold ? "bold " : "regular ") + k.Size.ToString(CultureInfo.InvariantCulture)));
            File.Move(temporary, file, overwrite: true);
        }
        catch (IOException e) { Log.Info($"Could not note the start-up's fonts in {file}: {e.Message}"); }
        catch (UnauthorizedAccessException e) { Log.Info($"Could not note the start-up's fonts in {file}: {e.Message}"); }
    }
}
