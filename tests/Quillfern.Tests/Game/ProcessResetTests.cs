using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Runtime.Loader;
using Quillfern.Engine.Core;
using Quillfern.Player;

namespace Quillfern.Tests.Game;

/// <summary>
/// The process reset puts every class-level field of the game and the engine back to its start value, so
/// no test or tool run sees another's leftovers. The start values come from a fresh copy of both
/// assemblies in a load context of its own, where nothing has run yet; the values to compare are this
/// process's, after plays that touch most of the game and then the reset.
/// </summary>
public sealed class ProcessResetTests
{
    private static readonly string[] Copied = ["Quillfern", "Quillfern.Engine"];

    /// <summary>
    /// Fields that may keep what they hold across a reset, each for its reason. Everything else must be
    /// back at its start value.
    /// </summary>
    private static readonly Dictionary<string, string> MayKeep = new()
    {
        // The resets themselves, registered once per process by the code that keeps the fields.
        ["Quillfern.Engine.Core.ProcessState.Resets"] = "the registered resets",
        // What a type's named operations are, found once by reflection: the same for every game.
        ["Quillfern.Engine.Scenes.OperationCache.Cache"] = "operations by name",
        ["Quillfern.Engine.Scenes.OperationCache.Routines"] = "sequences by name",
        // Whether the physics library's per-thread parts were made on this thread; they serve every world.
        ["Quillfern.Engine.Physics.JitterPrewarm._threadIsWarm"] = "per-thread physics set-up",
        // Each type's place in a runtime's table of parts, numbered as types are first asked for: the same for every engine.
        ["Quillfern.Engine.Core.RuntimeSlots._count"] = "part slots by type",
        // The scores' texts, made ahead once so a score change makes no string; the same strings for every game.
        ["Quillfern.Progress.ScoreCheck._scoreTexts"] = "score texts",
        ["Quillfern.Progress.ScoreCheck._bestTexts"] = "best score texts",
    };

    [Fact]
    public void After_plays_the_reset_returns_every_class_level_field_to_its_start_value()
    {
        var start = FreshCopy();
        try
        {
            Play();
            ProcessState.ResetAll();
            var now = Snapshot(Copied.Select(n => Assembly.Load(n)));
            var kept = start.Values
                .Where(f => !MayKeep.ContainsKey(f.Name) && now.TryGetValue(f.Name, out var v) && v.Value != f.Value)
                .Select(f => $"{f.Name}: {f.Value} at start, {now[f.Name].Value} after the reset")
                .ToList();
            Assert.True(kept.Count == 0, "Not reset:\n" + string.Join("\n", kept));
            // Both sides saw the same fields: none was missed by the fresh copy.
            Assert.Empty(now.Keys.Except(start.Keys));
            Assert.True(start.Count > 50, $"only {start.Count} class-level fields found");
        }
        finally { _context?.Unload(); }
    }

    /// <summary>Plays that set most class-level fields: a won level, a new player's tutorial, the bonus round.</summary>
    private static void Play()
    {
        Assert.True(AutopilotRun.Play(2).Won);
        Assert.True(AutopilotRun.Play(1, newPlayer: true).Won);
        using var s = new GameSession(1);
        s.LoadPlayScene();
        s.Tap(new Vector2(85f, 220f)); // BONUS
        Assert.True(s.RunUntil(() => HoleController.Instance != null, 2f), "no bonus round");
        s.Tap(new Vector2(270f, 600f));
        s.Frames(120);
    }

    private AssemblyLoadContext? _context;

    /// <summary>Every class-level field of a copy of the assemblies loaded apart, its class constructors run and nothing else.</summary>
    private Dictionary<string, Field> FreshCopy()
    {
        var main = Path.Combine(AppContext.BaseDirectory, "Quillfern.dll");
        var resolver = new AssemblyDependencyResolver(main);
        _context = new FreshContext(resolver);
        var copies = Copied.Select(n => _context.LoadFromAssemblyPath(Path.Combine(AppContext.BaseDirectory, n + ".dll"))).ToList();
        return Snapshot(copies);
    }

    private sealed class FreshContext(AssemblyDependencyResolver resolver) : AssemblyLoadContext("process start", isCollectible: true)
    {
        protected override Assembly? Load(AssemblyName name)
        {
            // Only the game and the engine are copied; every other assembly is the one this process shares.
            if (!Copied.Contains(name.Name)) return null;
            return resolver.ResolveAssemblyToPath(name) is { } path ? LoadFromAssemblyPath(path) : null;
        }
    }

    private sealed record Field(string Name, string Value);

    private static Dictionary<string, Field> Snapshot(IEnumerable<Assembly> assemblies)
    {
        var all = new Dictionary<string, Field>();
        foreach (var type in assemblies.SelectMany(a => a.GetTypes()))
        {
            // The compiler's own caches (of lambdas and the like) fill as code runs and hold no state.
            if (type.IsGenericTypeDefinition || IsCompilerMade(type)) continue;
            var fields = type.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly)
                .Where(f => !f.IsLiteral && !IsCompilerMade(f)).ToList();
            if (fields.Count == 0) continue;
            RuntimeHelpers.RunClassConstructor(type.TypeHandle);
            foreach (var f in fields)
            {
                var name = $"{type.FullName}.{FieldName(f)}";
                all[name] = new Field(name, Describe(f.GetValue(null), depth: 0));
            }
        }
        return all;
    }

    private static bool IsCompilerMade(MemberInfo m) =>
        m.IsDefined(typeof(CompilerGeneratedAttribute)) && !m.Name.EndsWith(">k__BackingField", StringComparison.Ordinal)
        || m is Type { DeclaringType: { } outer } nested && IsCompilerMade(outer);

    /// <summary>An auto-property's field is named after the property.</summary>
    private static string FieldName(FieldInfo f) =>
        f.Name.StartsWith('<') && f.Name.EndsWith(">k__BackingField", StringComparison.Ordinal) ? f.Name[1..f.Name.IndexOf('>')] : f.Name;

    /// <summary>
    /// A value as text that is the same in both copies when the value is the same: numbers and text as
    /// they are, collections by their contents, events by their number of handlers, a game or engine
    /// structure by its fields, any other object only as being there.
    /// </summary>
    private static string Describe(object? value, int depth)
    {
        switch (value)
        {
            case null: return "null";
            case string s: return "\"" + s + "\"";
            case Enum e: return Convert.ToInt64(e, CultureInfo.InvariantCulture).ToString(CultureInfo.InvariantCulture);
            case IFormattable f when value.GetType().IsPrimitive || value is decimal or Vector2 or Vector3 or Vector4 or Quaternion or Matrix4x4:
                return f.ToString(null, CultureInfo.InvariantCulture);
            case bool b: return b ? "true" : "false";
            case Delegate d: return $"{d.GetInvocationList().Length} handler(s)";
            case IDictionary dictionary: return $"{dictionary.Count} entries";
            case ICollection collection: return $"{collection.Count} items";
        }
        var type = value.GetType();
        if (type.IsValueType && depth < 3 && Copied.Contains(type.Assembly.GetName().Name))
            return "{" + string.Join(", ", type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic)
                .Select(f => FieldName(f) + " " + Describe(f.GetValue(value), depth + 1))) + "}";
        // Lazy values, locks, pools and other holders: the same kind of object in both.
        return type.IsValueType ? value.ToString() ?? type.Name : "a " + type.Name;
    }
}
