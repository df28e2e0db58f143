/*
 * Builds a graph of which namespace folders use which others, by reflection and by reading method
 * bodies byte by byte, and looks for a cycle in it. Of takes each type of the assembly, collects
 * what it names through TypesUsedBy and turns both ends into folders with FolderOf; FindCycle then
 * searches the finished graph. TypesUsedBy keeps types of other assemblies too, so it also serves
 * a caller that looks for use of the base library. Only the read-only opcode table is shared
 * between calls.
 */
using System.Reflection;
using System.Reflection.Emit;

namespace Tallyvale.Tests.Architecture;

/// <summary>
/// Which of an assembly's folders (namespaces under its root) name types of which others: through base types,
/// interfaces, fields, properties, method signatures, attributes and every type, method and field a method body uses.
/// </summary>
public static class FolderDependencies
{
    /// <summary>
    /// Gives BodyReferences the operand kind of each instruction, and so its length. One-byte
    /// opcodes are keyed by the byte itself, two-byte ones by both bytes as a signed short: FE 01
    /// is -511.
    /// </summary>
    private static readonly Dictionary<short, OpCode> OpCodesByValue = typeof(OpCodes)
        .GetFields(BindingFlags.Public | BindingFlags.Static)
        .Select(f => (OpCode)f.GetValue(null)!)
        .ToDictionary(o => o.Value);

    /// <summary>
    /// DeclaredOnly leaves inherited members to the type that declares them, so a folder is not
    /// charged for what its base types name.
    /// </summary>
    private const BindingFlags Declared = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance |
                                          BindingFlags.Static | BindingFlags.DeclaredOnly;

    /// <summary>Folder → the other folders it depends on, for the namespaces directly under root.</summary>
    public static SortedDictionary<string, SortedSet<string>> Of(Assembly assembly, string root)
    {
        // Ordinal sorting keeps the order of folders, and so the cycle that is reported, the same
        // from run to run.
        var graph = new SortedDictionary<string, SortedSet<string>>(StringComparer.Ordinal);
        // Nested types are listed here as well and report the namespace of their outer type, so
        // their use counts for the same folder.
        foreach (var type in assembly.GetTypes())
        {
            string? from = FolderOf(type, assembly, root);
            if (from is null) continue;
            // A folder gets an entry even when it depends on no other.
            if (!graph.TryGetValue(from, out var edges)) graph[from] = edges = new SortedSet<string>(StringComparer.Ordinal);
            // Types outside the root have no folder, and use within one folder is left out, as it
            // would otherwise count as a cycle of one.
            foreach (var used in TypesUsedBy(type))
                if (FolderOf(used, assembly, root) is { } to && to != from) edges.Add(to);
        }
        return graph;
    }

    /// <summary>One cycle as a path that starts and ends in the same folder, or null when there is none.</summary>
    public static IReadOnlyList<string>? FindCycle(IReadOnlyDictionary<string, SortedSet<string>> graph)
    {
        // Depth-first search state: absent or 0 is not yet visited, 1 is on the current path, 2 is
        // finished with no cycle reachable from it.
        var state = new Dictionary<string, int>();
        var path = new List<string>();
        foreach (var start in graph.Keys)
            if (Visit(start) is { } cycle) return cycle;
        return null;

        List<string>? Visit(string node)
        {
            state.TryGetValue(node, out int s);
            if (s == 2) return null;
            // Meeting a folder already on the path closes a cycle. With the path A, B, C and an
            // edge from C to B, the folders before B are dropped and the result is B, C, B.
            if (s == 1) return path.SkipWhile(n => n != node).Append(node).ToList();
            state[node] = 1;
            path.Add(node);
            if (graph.TryGetValue(node, out var next))
                foreach (var n in next)
                    if (Visit(n) is { } c) return c;
            // Reached only when no edge led to a cycle, so the folder leaves the path and later
            // visits return at once.
            path.RemoveAt(path.Count - 1);
            state[node] = 2;
            return null;
        }
    }

    /// <summary>
    /// Returns the first namespace part below root, or null for a type of another assembly or one
    /// directly in root. With root "Tallyvale.Rules", "Tallyvale.Rules.A.B" gives "A". The dot
    /// added to root keeps out names that only begin with the same letters.
    /// </summary>
    private static string? FolderOf(Type type, Assembly assembly, string root)
    {
        while (type.IsArray || type.IsByRef || type.IsPointer) type = type.GetElementType()!;
        if (type.Assembly != assembly) return null;
        string? ns = type.Namespace;
        if (ns is null || !ns.StartsWith(root + ".", StringComparison.Ordinal)) return null;
        string rest = ns[(root.Length + 1)..];
        int dot = rest.IndexOf('.');
        return dot < 0 ? rest : rest[..dot];
    }

    /// <summary>Every type one type names, in its signatures, attributes and method bodies.</summary>
    public static IReadOnlySet<Type> TypesUsedBy(Type type)
    {
        var found = new HashSet<Type>();
        // Adds a type and what it is built from: a list of Foo arrays gives the list, the array
        // and Foo. The set is also the guard that stops the recursion at a type already seen.
        void Add(Type? t)
        {
            if (t is null || !found.Add(t)) return;
            if (t.HasElementType) Add(t.GetElementType());
            if (t.IsGenericType && !t.IsGenericTypeDefinition) foreach (var a in t.GetGenericArguments()) Add(a);
        }

        Add(type.BaseType);
        foreach (var i in type.GetInterfaces()) Add(i);
        foreach (var a in type.CustomAttributes) Add(a.AttributeType);
        foreach (var f in type.GetFields(Declared)) Add(f.FieldType);
        foreach (var p in type.GetProperties(Declared)) Add(p.PropertyType);
        foreach (var e in type.GetEvents(Declared)) Add(e.EventHandlerType);
        // Property and event accessors are among the methods, so their bodies are read too.
        foreach (var m in type.GetMethods(Declared).Cast<MethodBase>().Concat(type.GetConstructors(Declared)))
        {
            if (m is MethodInfo mi) Add(mi.ReturnType);
            foreach (var p in m.GetParameters()) Add(p.ParameterType);
            var body = m.GetMethodBody();
            // Abstract and external methods have no body, but their signatures have been counted
            // by now.
            if (body is null) continue;
            foreach (var l in body.LocalVariables) Add(l.LocalType);
            foreach (var t in BodyReferences(m, body.GetILAsByteArray() ?? Array.Empty<byte>())) Add(t);
        }
        return found;
    }

    /// <summary>The declaring types of the members and the types an IL stream names.</summary>
    private static IEnumerable<Type> BodyReferences(MethodBase method, byte[] il)
    {
        var module = method.Module;
        // Tokens in generic code can refer to type parameters, and ResolveMember needs these
        // arguments to resolve them.
        Type[]? typeArgs = method.DeclaringType is { IsGenericType: true } d ? d.GetGenericArguments() : null;
        Type[]? methodArgs = method.IsGenericMethod ? method.GetGenericArguments() : null;
        int at = 0;
        while (at < il.Length)
        {
            // 0xFE is the prefix of the two-byte opcodes; any other first byte is the whole
            // opcode.
            short value = il[at] == 0xFE ? (short)(0xFE00 | il[at + 1]) : il[at];
            at += il[at] == 0xFE ? 2 : 1;
            var op = OpCodesByValue[value];
            // Each case moves past its operand, because one wrong length would make later bytes be
            // read as the wrong opcodes. Instructions without an operand match no case and need no
            // move.
            switch (op.OperandType)
            {
                case OperandType.InlineField:
                case OperandType.InlineMethod:
                case OperandType.InlineType:
                case OperandType.InlineTok:
                    var member = module.ResolveMember(BitConverter.ToInt32(il, at), typeArgs, methodArgs);
                    if (member is Type t) yield return t;
                    else if (member is not null)
                    {
                        if (member.DeclaringType is { } owner) yield return owner;
                        if (member is FieldInfo f) yield return f.FieldType;
                        if (member is MethodInfo m)
                        {
                            yield return m.ReturnType;
                            foreach (var a in m.IsGenericMethod ? m.GetGenericArguments() : Type.EmptyTypes) yield return a;
                        }
                    }
                    at += 4;
                    break;
                case OperandType.InlineSwitch:
                    // A switch holds a count and then that many four-byte targets, so three
                    // targets take 4 + 12 = 16 bytes. The count is read at the old position,
                    // before at changes.
                    at += 4 + 4 * BitConverter.ToInt32(il, at);
                    break;
                case OperandType.InlineI8:
                case OperandType.InlineR:
                    at += 8;
                    break;
                case OperandType.InlineBrTarget:
                case OperandType.InlineI:
                case OperandType.InlineSig:
                case OperandType.InlineString:
                // A four-byte float, unlike the other short forms, which take one byte.
                case OperandType.ShortInlineR:
                    at += 4;
                    break;
                case OperandType.InlineVar:
                    at += 2;
                    break;
                case OperandType.ShortInlineBrTarget:
                case OperandType.ShortInlineI:
                case OperandType.ShortInlineVar:
                    at += 1;
                    break;
            }
        }
    }
}
