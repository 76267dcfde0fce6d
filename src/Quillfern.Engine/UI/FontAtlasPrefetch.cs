using System.Diagnostics;
using System.Globalization;
using Quillfern.Engine.Diagnostics;

namespace Quillfern.Engine.UI;

/// <summary>
/// Draws, on worker threads, the font atlases that the last start drew in its first second of text (counted
/// from its first atlas, so a slow window does not shorten it), so this start's first frame only uploads
/// them. The window host begins it before the window opens (opening takes long and needs no font). The sizes
/// are kept between runs in a small text file, a line each such as "bold 80"; the file is rewritten when a
/// start draws other ones. A missing or damaged file only means nothing is drawn ahead.
/// </summary>
internal static class FontAtlasPrefetch
{
    private const int MostListed = 8;
    private static readonly TimeSpan NotingTime = TimeSpan.FromSeconds(1);
    private static readonly object Gate = new();
    // Keyed by Key(bold, size); the list is read and the drawing started on a worker, off the window's thread.
    private static Task<Dictionary<int, Task<RasterisedFont?>>> _pending = Task.FromResult(new Dictionary<int, Task<RasterisedFont?>>());
    private static HashSet<int> _noted = new();
    private static HashSet<int>? _listed;
    private static string? _file;
    private static long _firstNote;

    /// <summary>Starts drawing the atlases listed in <paramref name="file"/> (of the given sizes only); with no file, only notes nothing.</summary>
    public static void Begin(string? file, Func<IReadOnlyCollection<int>> sizes, Func<int[]> codepoints)
    {
        End();
        lock (Gate)
        {
            _file = file;
            _firstNote = 0;
            if (file == null) return;
            _pending = Task.Run(() => Start(file, sizes(), codepoints()));
        }
    }

    private static Dictionary<int, Task<RasterisedFont?>> Start(string file, IReadOnlyCollection<int> sizes, int[] codepoints)
    {
        var listed = Read(file, sizes);
        lock (Gate) _listed = listed;
        var pending = new Dictionary<int, Task<RasterisedFont?>>();
        if (listed.Count == 0) return pending;
        var fonts = SystemFonts.Lookup;
        foreach (var key in listed)
            pending[key] = fonts.ContinueWith(t =>
            {
                var (regular, bold) = t.Result;
                var path = IsBold(key) ? bold ?? regular : regular;
                return path == null ? null : RasterisedFont.Make(path, SizeOf(key), codepoints);
            }, TaskScheduler.Default);
        return pending;
    }

    /// <summary>The atlas drawn ahead for this style and size, waiting for it if it is still being drawn; null if none was.</summary>
    public static RasterisedFont? Take(bool bold, int size)
    {
        Task<RasterisedFont?>? atlas;
        try
        {
            var pending = _pending.GetAwaiter().GetResult();
            lock (Gate)
                if (!pending.Remove(Key(bold, size), out atlas)) return null;
            return atlas.GetAwaiter().GetResult();
        }
        catch (Exception e)
        {
            Log.Info($"A font atlas drawn ahead failed ({e.Message}); it is drawn now instead.");
            return null;
        }
    }

    /// <summary>Notes an atlas the window made: those of the first second from the first one are listed for the next start.</summary>
    public static void Note(bool bold, int size)
    {
        lock (Gate)
        {
            if (_file == null) return;
            if (_firstNote == 0) _firstNote = Stopwatch.GetTimestamp();
            if (Stopwatch.GetElapsedTime(_firstNote) <= NotingTime) _noted.Add(Key(bold, size));
        }
    }

    /// <summary>At the window's close: frees atlases never asked for and lists this start's, if they changed.</summary>
    public static void End()
    {
        Dictionary<int, Task<RasterisedFont?>> pending;
        try { pending = _pending.GetAwaiter().GetResult(); }
        catch (Exception) { pending = new(); }
        lock (Gate)
        {
            foreach (var task in pending.Values)
                task.ContinueWith(t => { if (t.IsCompletedSuccessfully) t.Result?.Free(); }, TaskScheduler.Default);
            pending.Clear();
            if (_file != null && !_noted.SetEquals(_listed ?? [])) Write(_file, _noted);
            _file = null;
            _noted = new();
            _listed = null;
        }
    }

    private static int Key(bool bold, int size) => size * 2 + (bold ? 1 : 0);
    private static bool IsBold(int key) => (key & 1) == 1;
    private static int SizeOf(int key) => key / 2;

    private static HashSet<int> Read(string file, IReadOnlyCollection<int> sizes)
    {
        var keys = new HashSet<int>();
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
            keys.Add(Key(parts[0] == "bold", size));
            if (keys.Count == MostListed) break;
        }
        return keys;
    }

    private static void Write(string file, IEnumerable<int> keys)
    {
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(file));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            // Written aside and moved over, so a start never reads half a list.
            var temporary = file + ".new";
            File.WriteAllLines(temporary, keys.OrderBy(k => IsBold(k)).ThenBy(SizeOf).Take(MostListed)
                .Select(k => (IsBold(k) ? "bold " : "regular ") + SizeOf(k).ToString(CultureInfo.InvariantCulture)));
            File.Move(temporary, file, overwrite: true);
        }
        catch (IOException e) { Log.Info($"Could not note the start-up's fonts in {file}: {e.Message}"); }
        catch (UnauthorizedAccessException e) { Log.Info($"Could not note the start-up's fonts in {file}: {e.Message}"); }
    }
}
