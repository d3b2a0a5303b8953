using System.Reflection;
using System.Runtime.CompilerServices;

namespace Stillshot.Game.Tests;

/// <summary>
/// The game keeps no mutable state in statics: class-wide values live in the engine's <see cref="GameValues"/>, so
/// engines side by side (the tests run in parallel) never see each other's.
/// </summary>
public class NoStaticStateTests
{
    const BindingFlags Statics = BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    static bool Generated(MemberInfo m) => m.IsDefined(typeof(CompilerGeneratedAttribute), false);

    // Written once when the type loads and only read after; arrays are the content's tables.
    static bool MutableCollection(Type t)
        => !t.IsArray && (typeof(System.Collections.ICollection).IsAssignableFrom(t)
            || t.GetInterfaces().Any(i => i.IsGenericType && i.GetGenericTypeDefinition() == typeof(ICollection<>)));

    [Fact]
    public void No_type_of_the_game_has_a_static_field_or_property_that_can_change()
    {
        var found = new List<string>();
        foreach (var type in typeof(GameValues).Assembly.GetTypes())
        {
            // The compiler's own caches (lambdas, iterators) hold no game state.
            if (Generated(type)) continue;
            foreach (var f in type.GetFields(Statics))
            {
                if (f.IsLiteral) continue;
                bool backing = f.Name.EndsWith(">k__BackingField", StringComparison.Ordinal);
                if (Generated(f) && !backing) continue;
                if (!f.IsInitOnly) found.Add($"{type.FullName}.{f.Name} is a static field that is not read-only");
                else if (MutableCollection(f.FieldType)) found.Add($"{type.FullName}.{f.Name} is a static collection that can grow");
                if (f.IsDefined(typeof(ThreadStaticAttribute), false)) found.Add($"{type.FullName}.{f.Name} is thread-static");
            }
            foreach (var p in type.GetProperties(Statics))
                if (p.SetMethod != null) found.Add($"{type.FullName}.{p.Name} is a static property with a setter");
        }
        Assert.Empty(found);
    }
}
