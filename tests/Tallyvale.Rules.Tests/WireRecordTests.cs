using System.Reflection;
using Tallyvale.Rules.Wire;

namespace Tallyvale.Rules.Tests;

/// <summary>The wire never carries a null text: every record starts with empty texts, which are written as "".</summary>
public sealed class WireRecordTests
{
    public static TheoryData<Type> Records()
    {
        var data = new TheoryData<Type>();
        foreach (var t in typeof(ErrorResponse).Assembly.GetTypes())
            if (t.Namespace == typeof(ErrorResponse).Namespace && t.IsClass && t.IsPublic) data.Add(t);
        return data;
    }

    [Theory]
    [MemberData(nameof(Records))]
    public void A_new_record_has_empty_texts(Type record)
    {
        var value = Activator.CreateInstance(record)!;
        foreach (var f in record.GetFields(BindingFlags.Public | BindingFlags.Instance))
            if (f.FieldType == typeof(string)) Assert.Equal("", (string?)f.GetValue(value));
    }
}
