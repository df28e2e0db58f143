using System.Collections;
using System.Reflection;
using System.Runtime.CompilerServices;
using Tallyvale.Desktop;
using Tallyvale.Engine;

namespace Tallyvale.Desktop.Tests.Architecture;

/// <summary>
/// Each host owns its state: neither the engine nor the desktop backend keeps anything in a static field that a
/// second host in the same process would see. Allowed are constants, read-only values of immutable kinds, and
/// thread-static scratch buffers (which hold nothing from one call to the next).
/// </summary>
public sealed class ProcessStateTests
{
    public static TheoryData<string> Assemblies => new() { typeof(EngineContext).Assembly.GetName().Name!, typeof(DesktopHost).Assembly.GetName().Name! };

    [Theory]
    [MemberData(nameof(Assemblies))]
    public void No_static_field_holds_state_between_hosts(string assembly)
    {
        var asm = AppDomain.CurrentDomain.GetAssemblies().Single(a => a.GetName().Name == assembly);
        var found = new List<string>();
        foreach (var type in asm.GetTypes())
        {
            // Lambda and method-group caches the compiler makes hold only delegates to static code.
            if (type.IsDefined(typeof(CompilerGeneratedAttribute), false)) continue;
            foreach (var f in type.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.IsLiteral || f.IsDefined(typeof(ThreadStaticAttribute))) continue;
                if (!f.IsInitOnly) found.Add($"{type.FullName}.{f.Name} is writable");
                else if (HoldsState(f.FieldType)) found.Add($"{type.FullName}.{f.Name} is a {f.FieldType.Name} that can change");
            }
        }
        Assert.True(found.Count == 0, string.Join("\n", found));
    }

    /// <summary>Kinds whose contents change under a read-only reference: collections (tables built once as arrays
    /// are allowed) and the assemblies' own classes with fields that can be written.</summary>
    private static bool HoldsState(Type t)
    {
        if (t.IsArray || t.IsValueType || t == typeof(string) || typeof(Delegate).IsAssignableFrom(t)) return false;
        if (typeof(IEnumerable).IsAssignableFrom(t) && !t.Name.StartsWith("IReadOnly", StringComparison.Ordinal) && !t.Name.StartsWith("Frozen", StringComparison.Ordinal)) return true;
        if (t.Assembly != typeof(EngineContext).Assembly && t.Assembly != typeof(DesktopHost).Assembly) return false;
        for (var c = t; c is not null && c != typeof(object); c = c.BaseType)
            foreach (var f in c.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if (!f.IsInitOnly || HoldsState(f.FieldType)) return true;
        return false;
    }
}
