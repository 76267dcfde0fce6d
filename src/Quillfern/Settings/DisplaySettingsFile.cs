/*
 * Converts the display settings to JSON text and back, using two lookup tables that serve both
 * directions. Load parses the whole file, then passes one property at a time to Read, which
 * changes a setting only when its value passes the checks. Problems are returned as messages
 * instead of logged, since DisplaySettingsSession loads before the log is up and reports them
 * later. Save builds its text by hand, so the names it writes must stay in step with the cases in
 * Read.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using Quillfern.Engine.Hosting;

namespace Quillfern.Settings;

/// <summary>
/// Reads and writes <see cref="DisplaySettings"/> as a small JSON file. A file that cannot be read as
/// the settings is renamed aside and the defaults are used, with one clear message; a single bad
/// value costs only its own setting. Writing replaces the file whole, so a kill never leaves half of one.
/// </summary>
public static class DisplaySettingsFile
{
    public const string FileName = "settings.json";

    /// <summary>The file under the user's configuration folder: <c>$XDG_CONFIG_HOME/quillfern/settings.json</c>.</summary>
    public static string DefaultPath() => Path.Combine(AppPaths.ConfigHome(), GameIdentity.ApplicationName.ToLowerInvariant(), FileName);

    /// <summary>
    /// Read looks up by key and Save by value, so every choice that can be set needs an entry:
    /// Save's First throws on a missing one. Keys match case-sensitively, so "Auto" is refused.
    /// </summary>
    private static readonly Dictionary<string, ShadowChoice> Shadows = new()
    {
        ["auto"] = ShadowChoice.Auto, ["off"] = ShadowChoice.Off, ["hard"] = ShadowChoice.Hard, ["soft"] = ShadowChoice.Soft,
    };

    private static readonly Dictionary<string, FrameRateChoice> FrameRates = new()
    {
        ["60"] = FrameRateChoice.Sixty, ["display"] = FrameRateChoice.Display, ["120"] = FrameRateChoice.OneTwenty, ["off"] = FrameRateChoice.Off,
    };

    /// <summary>The settings in <paramref name="path"/> (defaults when it is missing) and a message for each thing that was wrong with it.</summary>
    public static DisplaySettings Load(string path, out IReadOnlyList<string> problems)
    {
        var found = new List<string>();
        // The caller holds this same list, so messages added further down reach it on every return
        // path.
        problems = found;
        var settings = new DisplaySettings();
        if (!File.Exists(path)) return settings;
        try
        {
            var bytes = File.ReadAllBytes(path);
            using var document = JsonDocument.Parse(bytes, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
            // EnumerateObject on an array or number would throw InvalidOperationException, which
            // the catch below does not take; this JsonException leads there instead.
            if (document.RootElement.ValueKind != JsonValueKind.Object)
                throw new JsonException("it is not a JSON object");
            // Properties are applied in file order, so when a name is repeated the last valid
            // value wins.
            foreach (var property in document.RootElement.EnumerateObject())
                Read(settings, property, path, found);
            return settings;
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or DecoderFallbackException)
        {
            var aside = SetAside(path);
            found.Add($"The display settings file {path} is damaged ({FirstLine(e.Message)}); the default display settings are used"
                      + (aside != null ? $" and the file is kept as {aside}." : "."));
            // A fresh object, so nothing half read leaks into the defaults.
            return new DisplaySettings();
        }
    }

    private static void Read(DisplaySettings settings, JsonProperty property, string path, List<string> problems)
    {
        var value = property.Value;
        // Only reports; the setting is left untouched, which is how its default survives.
        void Bad(string expected) =>
            problems.Add($"The display settings file {path}: \"{property.Name}\" is {Shown(value)}, not {expected}; its default is used.");
        switch (property.Name)
        {
            case "Shadows":
                // The kind is tested first because GetString throws on a number or a boolean.
                if (value.ValueKind == JsonValueKind.String && Shadows.TryGetValue(value.GetString()!, out var shadows)) settings.Shadows = shadows;
                else Bad("one of \"auto\", \"off\", \"hard\", \"soft\"");
                break;
            case "FrameRate":
                // Only strings count: "60" is accepted, a bare 60 is reported.
                if (value.ValueKind == JsonValueKind.String && FrameRates.TryGetValue(value.GetString()!, out var rate)) settings.FrameRate = rate;
                else Bad("one of \"60\", \"display\", \"120\", \"off\"");
                break;
            case "Fullscreen":
                if (value.ValueKind is JsonValueKind.True or JsonValueKind.False) settings.Fullscreen = value.GetBoolean();
                else Bad("true or false");
                break;
            case "Window":
                if (ReadPlacement(value) is { } placement) settings.Window = placement;
                else Bad($"an object of whole numbers X, Y, Width and Height (each side at least {WindowPlacement.MinimumSide})");
                break;
            default:
                problems.Add($"The display settings file {path}: \"{property.Name}\" is not a display setting; it is ignored.");
                break;
        }
    }

    private static WindowPlacement? ReadPlacement(JsonElement value)
    {
        if (value.ValueKind != JsonValueKind.Object) return null;
        // A missing name, a string or a fraction such as 800.5 gives null, and one null among the
        // four rejects the whole placement.
        int? Get(string name) =>
            value.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var n) ? n : null;
        if (Get("X") is not { } x || Get("Y") is not { } y || Get("Width") is not { } w || Get("Height") is not { } h) return null;
        // The limit itself is allowed: a width of 100000 passes, 100001 does not. X and Y are
        // compared by magnitude, so a window at X -1920 is kept.
        const int limit = 100_000;
        if (w < WindowPlacement.MinimumSide || h < WindowPlacement.MinimumSide || w > limit || h > limit || Math.Abs(x) > limit || Math.Abs(y) > limit)
            return null;
        return new WindowPlacement(x, y, w, h);
    }

    /// <summary>Writes the settings whole (a new file put in place of the old); false, with a message, if it could not.</summary>
    public static bool Save(string path, DisplaySettings settings, out string? problem)
    {
        problem = null;
        var json = new StringBuilder();
        json.Append("{\n");
        json.Append(CultureInfo.InvariantCulture, $"  \"Shadows\": \"{Shadows.First(p => p.Value == settings.Shadows).Key}\",\n");
        json.Append(CultureInfo.InvariantCulture, $"  \"Fullscreen\": {(settings.Fullscreen ? "true" : "false")},\n");
        // No comma ends this line, because Window is optional and brings its own leading comma.
        json.Append(CultureInfo.InvariantCulture, $"  \"FrameRate\": \"{FrameRates.First(p => p.Value == settings.FrameRate).Key}\"");
        if (settings.Window is { } w)
            json.Append(CultureInfo.InvariantCulture, $",\n  \"Window\": {{ \"X\": {w.X}, \"Y\": {w.Y}, \"Width\": {w.Width}, \"Height\": {w.Height} }}");
        json.Append("\n}\n");
        // Kept beside the target so the move stays within one folder. Saves to the same path share
        // this name and must not overlap.
        var part = path + ".part";
        try
        {
            // GetFullPath gives a bare file name a folder to create.
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            File.WriteAllText(part, json.ToString());
            File.Move(part, path, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = $"Could not save the display settings to {path}: {e.Message}";
            // Clean-up is best effort; the caller still gets the first failure's message.
            try { File.Delete(part); } catch (Exception d) when (d is IOException or UnauthorizedAccessException) { }
            return false;
        }
    }

    private static string? SetAside(string path)
    {
        var target = path + ".damaged";
        // Takes the first free name (.damaged, .damaged-1, .damaged-2), so earlier kept files are
        // not overwritten.
        for (var n = 1; File.Exists(target); n++) target = $"{path}.damaged-{n}";
        try
        {
            File.Move(path, target);
            return target;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Null makes Load leave the "kept as" part out of its message.
            return null;
        }
    }

    private static string Shown(JsonElement value)
    {
        var text = value.GetRawText();
        // Raw text keeps a string's quotes; 61 characters or more are cut to 60 plus an ellipsis.
        return text.Length > 60 ? text[..60] + "…" : text;
    }

    private static string FirstLine(string message)
    {
        var end = message.IndexOfAny(['\r', '\n']);
        // The trailing full stop goes because the text lands inside brackets mid-sentence.
        return (end < 0 ? message : message[..end]).TrimEnd('.');
    }
}
