// Lists the mutable static members of the game's assemblies, by folder (namespace), so hidden
// process-wide state is seen at a glance. Build the desktop program first, then:
//   dotnet run tools/list-statics.cs -- src/Mawpole/bin/Release/net10.0 [--all] [Other.Assembly ...]
// Counted: static fields that are not const or readonly, static auto-properties with a setter
// (their backing fields), static events, and readonly fields holding a collection or an object of
// the game's own that can change.
// Shown apart and not counted: [ThreadStatic] scratch buffers, concurrent per-type caches, and
// readonly arrays (lookup tables).
#:property PublishAot=false
#:property IsTrimmable=false
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Runtime.Loader;

// The folder is taken by position, so it has to come before the flags and assembly names.
var dir = args.Length > 0 ? args[0] : "src/Mawpole/bin/Release/net10.0";
var all = args.Contains("--all");
var context = new AssemblyLoadContext("statics");
// Raised only when the normal lookup finds nothing, so the framework comes from the running
// runtime and other dependencies from the build folder; null leaves the load to fail.
context.Resolving += (ctx, name) =>
{
    var path = Path.Combine(dir, name.Name + ".dll");
    return File.Exists(path) ? ctx.LoadFromAssemblyPath(Path.GetFullPath(path)) : null;
};

// DeclaredOnly ties each field to the type that declares it. It must stay a const, since the
// static local function IsEvent uses it and cannot capture a variable.
const BindingFlags Flags = BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
var counted = new List<(string Folder, string Member, string Kind)>();
var apart = new List<(string Folder, string Member, string Kind)>();
var named = args.Skip(1).Where(a => !a.StartsWith("--", StringComparison.Ordinal)).ToArray();
foreach (var name in named.Length > 0 ? named : ["Mawpole.Engine", "Mawpole.Game", "Mawpole"])
{
    var file = Path.Combine(dir, name + ".dll");
    if (!File.Exists(file))
    {
        // Passed over without a message, so the totals cover only the assemblies found.
        continue;
    }

    var assembly = context.LoadFromAssemblyPath(Path.GetFullPath(file));
    Type?[] types;
    try
    {
        types = assembly.GetTypes();
    }
    catch (ReflectionTypeLoadException e)
    {
        // When some types fail to load, the exception still carries the others, with null in the
        // place of each failure; the loop below skips those.
        types = e.Types;
    }

    foreach (var type in types)
    {
        if (type is null || IsGenerated(type))
        {
            continue;
        }

        // Mawpole.Game.world becomes Mawpole/Game/world; a type with no namespace goes under its
        // assembly's name.
        var folder = (type.Namespace ?? name).Replace('.', '/');
        foreach (var field in type.GetFields(Flags))
        {
            // Constants and enum members are static fields too, but not init-only, so without this
            // they would be counted as mutable.
            if (field.IsLiteral)
            {
                continue;
            }

            var member = $"{TypeName(type)}.{MemberName(field)}";
            var generated = field.IsDefined(typeof(CompilerGeneratedAttribute));
            // Of the compiler's own fields, only those behind auto-properties and events stand for
            // something declared in source.
            if (generated && !field.Name.EndsWith(">k__BackingField", StringComparison.Ordinal) && !IsEvent(type, field))
            {
                continue;
            }

            // Asked first, because a thread-static field that is not readonly would otherwise be
            // counted below.
            if (field.IsDefined(typeof(ThreadStaticAttribute)))
            {
                apart.Add((folder, member, "thread-static"));
            }
            else if (!field.IsInitOnly)
            {
                // A get-only auto-property has a readonly backing field, so it goes on to the
                // checks below and "property" here means one with a setter.
                counted.Add((folder, member, IsEvent(type, field) ? "event" : generated ? "property" : "field"));
            }
            else if (field.FieldType.IsArray)
            {
                apart.Add((folder, member, "readonly array"));
            }
            else if (field.FieldType.Namespace == "System.Collections.Concurrent")
            {
                // Has to come before IsChangingCollection, whose "System.Collections." prefix
                // matches these types as well.
                apart.Add((folder, member, "concurrent cache"));
            }
            else if (IsChangingCollection(field.FieldType))
            {
                counted.Add((folder, member, "readonly collection"));
            }
            else if (IsOwnMutableObject(field.FieldType))
            {
                // Readonly fields that match none of these checks, such as strings and numbers,
                // are left out of both lists.
                counted.Add((folder, member, "readonly object"));
            }
        }
    }
}

Console.WriteLine($"mutable static members: {counted.Count}");
foreach (var g in counted.GroupBy(c => c.Folder).OrderBy(g => g.Key, StringComparer.Ordinal))
{
    Console.WriteLine($"  {g.Count(),4}  {g.Key}");
    if (all)
    {
        foreach (var c in g.OrderBy(c => c.Member, StringComparer.Ordinal))
        {
            Console.WriteLine($"          {c.Member} ({c.Kind})");
        }
    }
}

// The kinds are matched by their text, so these strings must stay the same as those added in the
// loop above.
Console.WriteLine($"not counted: {apart.Count(a => a.Kind == "thread-static")} thread-static scratch, {apart.Count(a => a.Kind == "concurrent cache")} concurrent caches, {apart.Count(a => a.Kind == "readonly array")} readonly arrays");
if (all)
{
    foreach (var a in apart.OrderBy(a => a.Member, StringComparer.Ordinal))
    {
        Console.WriteLine($"          {a.Member} ({a.Kind})");
    }
}

static bool IsGenerated(Type t)
{
    // Goes out through the enclosing types, since a type nested in a generated one may have an
    // ordinary name itself.
    for (var x = t; x is not null; x = x.DeclaringType)
    {
        if (x.Name.Contains('<', StringComparison.Ordinal) || x.IsDefined(typeof(CompilerGeneratedAttribute)))
        {
            return true;
        }
    }

    return false;
}

static string TypeName(Type t) => t.DeclaringType is null ? t.Name : TypeName(t.DeclaringType) + "." + t.Name;

// An auto-property's field "<Count>k__BackingField" is shown as "Count".
static string MemberName(FieldInfo f) =>
    f.Name.StartsWith('<') ? f.Name[1..f.Name.IndexOf('>', StringComparison.Ordinal)] : f.Name;

// An event declared without accessors keeps its handlers in a field of the same name.
static bool IsEvent(Type t, FieldInfo f) => t.GetEvent(f.Name, Flags) is not null;

// A class of the game's own with a field that can be written after construction.
static bool IsOwnMutableObject(Type t) =>
    t.IsClass && t.Assembly.GetName().Name?.StartsWith("Mawpole", StringComparison.Ordinal) == true
    && Hierarchy(t).Any(x => x.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly).Any(f => !f.IsInitOnly));

// Reflection does not return a base class's private fields from the derived type, so each level is
// looked at in turn, stopping short of object.
static IEnumerable<Type> Hierarchy(Type t)
{
    for (var x = t; x is not null && x != typeof(object); x = x.BaseType)
    {
        yield return x;
    }
}

static bool IsChangingCollection(Type t)
{
    // The open generic's name keeps type arguments out of the match: a List of any element gives
    // "System.Collections.Generic.List`1".
    var n = t.IsGenericType ? t.GetGenericTypeDefinition().FullName ?? t.Name : t.FullName ?? t.Name;
    // Judged by the field's declared type, not the object in it: a List held as IReadOnlyList is
    // not counted.
    return (n.StartsWith("System.Collections.", StringComparison.Ordinal)
            && !n.Contains("ReadOnly", StringComparison.Ordinal)
            && !n.Contains("Immutable", StringComparison.Ordinal)
            && !n.Contains("Frozen", StringComparison.Ordinal))
           || n is "System.Text.StringBuilder" or "System.Random";
}
