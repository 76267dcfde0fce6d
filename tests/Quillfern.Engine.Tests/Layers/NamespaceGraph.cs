/*
 * Builds a graph of which namespaces of one assembly use which, for the layer tests to query. The
 * constructor runs every type through Read, which hands signature types to AddType and passes each
 * method to ReadBody, which walks the IL and hands over the types it names. AddType alone writes
 * _edges, so its filters decide what counts as a use. Uses and Cycles only read the finished
 * graph.
 */
using System.Reflection;
using System.Reflection.Emit;

namespace Quillfern.Engine.Tests.Layers;

/// <summary>
/// Which of an assembly's namespaces use which, read from the compiled types: base types, interfaces,
/// fields, signatures, attributes and every type, method and field the method bodies name (closures and
/// state machines count for the type that holds them). Each edge keeps one example for the message.
/// </summary>
public sealed class NamespaceGraph
{
    /// <summary>
    /// Opcodes by their encoded byte: OneByte by the byte itself, TwoByte by the byte that follows
    /// the 0xfe prefix.
    /// </summary>
    private static readonly OpCode[] OneByte = new OpCode[0x100];
    private static readonly OpCode[] TwoByte = new OpCode[0x100];
    /// <summary>
    /// DeclaredOnly leaves an inherited member to the type that declares it, so a base type's uses
    /// are not charged to the derived type's namespace.
    /// </summary>
    private const BindingFlags Everything =
        BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;

    private readonly Assembly _assembly;
    private readonly Dictionary<string, Dictionary<string, string>> _edges = new();

    static NamespaceGraph()
    {
        foreach (var f in typeof(OpCodes).GetFields(BindingFlags.Public | BindingFlags.Static))
        {
            var op = (OpCode)f.GetValue(null)!;
            // Value is a signed short, negative for two-byte opcodes; without the cast to ushort
            // they would pass the test below and index out of range.
            var v = (ushort)op.Value;
            if (v < 0x100) OneByte[v] = op;
            else if ((v & 0xff00) == 0xfe00) TwoByte[v & 0xff] = op;
        }
    }

    public NamespaceGraph(Assembly assembly)
    {
        _assembly = assembly;
        foreach (var t in assembly.GetTypes()) Read(t);
    }

    /// <summary>
    /// Holds only namespaces with at least one edge out; one that uses no other namespace of the
    /// assembly is missing here, though it may appear as a key in Uses.
    /// </summary>
    public IEnumerable<string> Namespaces => _edges.Keys;

    /// <summary>The namespaces <paramref name="from"/> uses directly, each with one place that shows it.</summary>
    public IReadOnlyDictionary<string, string> Uses(string from) =>
        _edges.TryGetValue(from, out var to) ? to : new Dictionary<string, string>();

    /// <summary>Groups of two or more namespaces that reach one another (Tarjan's strongly connected components).</summary>
    public List<List<string>> Cycles()
    {
        var index = new Dictionary<string, int>();
        var low = new Dictionary<string, int>();
        var stack = new Stack<string>();
        var onStack = new HashSet<string>();
        var found = new List<List<string>>();
        var next = 0;

        // For A -> B, B -> A and C -> A: A gets index 0 and B index 1, B's low drops to 0 through
        // A, and A closes the group {A, B}. C then finds A off the stack, keeps its own low and
        // forms a group of one, which is dropped.
        void Visit(string v)
        {
            index[v] = low[v] = next++;
            stack.Push(v);
            onStack.Add(v);
            foreach (var w in Uses(v).Keys)
            {
                if (!index.ContainsKey(w)) { Visit(w); low[v] = Math.Min(low[v], low[w]); }
                else if (onStack.Contains(w)) low[v] = Math.Min(low[v], index[w]);
            }
            if (low[v] != index[v]) return;
            var group = new List<string>();
            string x;
            do { x = stack.Pop(); onStack.Remove(x); group.Add(x); } while (x != v);
            if (group.Count > 1) found.Add(group.Order(StringComparer.Ordinal).ToList());
        }

        // One start reaches only what it uses, so every namespace not yet indexed starts a search
        // of its own.
        foreach (var v in _edges.Keys.Order(StringComparer.Ordinal).ToList())
            if (!index.ContainsKey(v)) Visit(v);
        return found;
    }

    private void Read(Type type)
    {
        var from = NamespaceOf(type);
        if (from == null) return;
        var where = Outermost(type).Name;
        void Use(Type? t, string how) => AddType(from, t, $"{where} {how}");

        Use(type.BaseType, "derives from it");
        foreach (var i in type.GetInterfaces()) Use(i, "implements it");
        foreach (var a in type.GetCustomAttributesData()) Use(a.AttributeType, "is marked with it");
        foreach (var f in type.GetFields(Everything)) Use(f.FieldType, $"field {f.Name}");
        foreach (var p in type.GetProperties(Everything)) Use(p.PropertyType, $"property {p.Name}");
        foreach (var e in type.GetEvents(Everything)) Use(e.EventHandlerType, $"event {e.Name}");
        foreach (var m in type.GetMethods(Everything).Cast<MethodBase>().Concat(type.GetConstructors(Everything)))
        {
            if (m is MethodInfo mi) Use(mi.ReturnType, $"{m.Name} returns it");
            foreach (var p in m.GetParameters()) Use(p.ParameterType, $"{m.Name} takes it");
            ReadBody(from, m, $"{where}.{m.Name}");
        }
    }

    private void ReadBody(string from, MethodBase method, string where)
    {
        var il = method.GetMethodBody()?.GetILAsByteArray();
        if (il == null) return;
        var module = method.Module;
        // Tokens in generic code can refer to type parameters; ResolveMember needs the arguments
        // of both the type and the method to resolve them.
        var typeArgs = method.DeclaringType is { IsGenericType: true } d ? d.GetGenericArguments() : null;
        var methodArgs = method.IsGenericMethod ? method.GetGenericArguments() : null;
        for (var i = 0; i < il.Length;)
        {
            // For a two-byte opcode ++i steps onto the second byte; the i++ below then leaves i at
            // the operand in both cases.
            var op = il[i] == 0xfe ? TwoByte[il[++i]] : OneByte[il[i]];
            i++;
            switch (op.OperandType)
            {
                case OperandType.InlineNone: break;
                case OperandType.ShortInlineBrTarget or OperandType.ShortInlineI or OperandType.ShortInlineVar: i += 1; break;
                case OperandType.InlineVar: i += 2; break;
                case OperandType.InlineI8 or OperandType.InlineR: i += 8; break;
                // A switch holds a count and then that many 4-byte targets: three targets take 4 +
                // 4 * 3 = 16 bytes. A wrong size here would make operand bytes read as opcodes.
                case OperandType.InlineSwitch: i += 4 + 4 * BitConverter.ToInt32(il, i); break;
                case OperandType.InlineField or OperandType.InlineMethod or OperandType.InlineTok or OperandType.InlineType:
                    var member = module.ResolveMember(BitConverter.ToInt32(il, i), typeArgs, methodArgs);
                    switch (member)
                    {
                        case Type t: AddType(from, t, $"{where} names it"); break;
                        case MethodBase m:
                            AddType(from, m.DeclaringType, $"{where} calls {m.Name}");
                            // The check also keeps constructors out, for which GetGenericArguments
                            // throws.
                            if (m.IsGenericMethod)
                                foreach (var a in m.GetGenericArguments()) AddType(from, a, $"{where} calls {m.Name}");
                            break;
                        case FieldInfo f: AddType(from, f.DeclaringType, $"{where} reads {f.Name}"); break;
                    }
                    i += 4;
                    break;
                // The remaining operands, such as long branches, int and float constants and
                // string tokens, take 4 bytes.
                default: i += 4; break;
            }
        }
    }

    /// <summary>
    /// Arrays, by-refs and pointers are unwrapped and constructed generics split, so a List of an
    /// engine type still counts as a use of that type's namespace although List itself lies outside
    /// the assembly.
    /// </summary>
    private void AddType(string from, Type? type, string why)
    {
        if (type == null || type.IsGenericParameter) return;
        if (type.HasElementType) { AddType(from, type.GetElementType(), why); return; }
        if (type.IsGenericType && !type.IsGenericTypeDefinition)
        {
            foreach (var a in type.GetGenericArguments()) AddType(from, a, why);
            type = type.GetGenericTypeDefinition();
        }
        var to = NamespaceOf(type);
        if (to == null || to == from) return;
        if (!_edges.TryGetValue(from, out var uses)) _edges[from] = uses = new Dictionary<string, string>();
        // TryAdd keeps the first example found for an edge; later uses change nothing.
        uses.TryAdd(to, $"{why} ({Outermost(type).Name})");
    }

    /// <summary>
    /// Null for types of other assemblies and for types in no namespace; callers skip both.
    /// </summary>
    private string? NamespaceOf(Type type) =>
        type.Assembly == _assembly ? Outermost(type).Namespace : null;

    private static Type Outermost(Type type)
    {
        while (type.DeclaringType != null) type = type.DeclaringType;
        return type;
    }
}
