using System.Reflection;
using System.Reflection.Emit;
using System.Reflection.Metadata;
using System.Reflection.PortableExecutable;

namespace Korvelle.Tests.Platform;

/// <summary>
/// The layers as the compiled assemblies show them: the game names neither the drawing nor the physics library, the
/// platform never the drawing library, and inside the platform only the physics code names the physics library.
/// </summary>
public class LibraryReferenceTests
{
    const string Raylib = "Raylib-cs";
    const string Jitter = "Jitter2";

    static string PathOf(string assembly) => Path.Combine(AppContext.BaseDirectory, assembly + ".dll");

    [Theory]
    [InlineData("korvelle", Raylib)]
    [InlineData("korvelle", Jitter)]
    [InlineData("Korvelle.Platform", Raylib)]
    public void An_assembly_does_not_reference_a_library_below_its_layer(string assembly, string library)
    {
        using var pe = new PEReader(File.OpenRead(PathOf(assembly)));
        var reader = pe.GetMetadataReader();
        var names = reader.AssemblyReferences.Select(h => reader.GetString(reader.GetAssemblyReference(h).Name)).ToList();
        // The list is read: every assembly references the runtime.
        Assert.Contains("System.Runtime", names);
        Assert.DoesNotContain(library, names);
    }

    [Fact]
    public void Only_the_platforms_physics_names_the_physics_library()
    {
        var users = TypesNaming(typeof(Korvelle.Platform.Physics.PhysicsWorld).Assembly, Jitter);
        // The scan finds what it looks for: the physics world is built on the library's world.
        Assert.Contains("Korvelle.Platform.Physics.PhysicsWorld", users);
        Assert.DoesNotContain(users, t => !t.StartsWith("Korvelle.Platform.Physics.", StringComparison.Ordinal));
    }

    const BindingFlags Declared = BindingFlags.DeclaredOnly | BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic;

    /// <summary>Top-level types whose base, interfaces, fields, signatures, locals or method bodies name a type of <paramref name="library"/>.</summary>
    static SortedSet<string> TypesNaming(Assembly assembly, string library)
    {
        var users = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var type in assembly.GetTypes())
        {
            bool names = Names(type.BaseType, library)
                || type.GetInterfaces().Any(i => Names(i, library))
                || type.GetFields(Declared).Any(f => Names(f.FieldType, library))
                || type.GetMethods(Declared).Cast<MethodBase>().Concat(type.GetConstructors(Declared)).Any(m => MethodNames(m, library));
            if (names) users.Add(TopLevel(type).FullName!);
        }
        return users;
    }

    static Type TopLevel(Type type)
    {
        while (type.DeclaringType is { } outer) type = outer;
        return type;
    }

    /// <summary>Whether a type is the library's or is built from one of its types (arrays, pointers, generic arguments).</summary>
    static bool Names(Type? type, string library)
    {
        if (type == null || type.IsGenericParameter) return false;
        if (type.HasElementType) return Names(type.GetElementType(), library);
        if (type.IsGenericType && !type.IsGenericTypeDefinition && type.GetGenericArguments().Any(a => Names(a, library))) return true;
        return type.Assembly.GetName().Name == library;
    }

    static bool Names(MemberInfo? member, string library) => member switch
    {
        null => false,
        Type type => Names(type, library),
        FieldInfo field => Names(field.DeclaringType, library) || Names(field.FieldType, library),
        MethodBase method => Names(method.DeclaringType, library)
            || (method is MethodInfo info && Names(info.ReturnType, library))
            || method.GetParameters().Any(p => Names(p.ParameterType, library))
            || (method.IsGenericMethod && method.GetGenericArguments().Any(a => Names(a, library))),
        _ => false,
    };

    static bool MethodNames(MethodBase method, string library)
    {
        if (Names(method, library)) return true;
        if (method.GetMethodBody() is not { } body) return false;
        if (body.LocalVariables.Any(l => Names(l.LocalType, library))) return true;
        var typeArguments = method.DeclaringType!.IsGenericType ? method.DeclaringType.GetGenericArguments() : null;
        var methodArguments = method.IsGenericMethod ? method.GetGenericArguments() : null;
        return Tokens(body.GetILAsByteArray()!)
            .Any(token => Names(method.Module.ResolveMember(token, typeArguments, methodArguments), library));
    }

    static readonly Dictionary<short, OperandType> Operands = typeof(OpCodes).GetFields()
        .Select(f => (OpCode)f.GetValue(null)!).ToDictionary(o => o.Value, o => o.OperandType);

    /// <summary>The tokens of the fields, methods and types the instructions of an IL body name.</summary>
    static IEnumerable<int> Tokens(byte[] il)
    {
        for (int i = 0; i < il.Length;)
        {
            short code = il[i] == 0xFE ? (short)(0xFE00 | il[i + 1]) : il[i];
            i += il[i] == 0xFE ? 2 : 1;
            var operand = Operands[code];
            if (operand is OperandType.InlineField or OperandType.InlineMethod or OperandType.InlineTok or OperandType.InlineType)
                yield return BitConverter.ToInt32(il, i);
            i += operand switch
            {
                OperandType.InlineNone => 0,
                OperandType.ShortInlineBrTarget or OperandType.ShortInlineI or OperandType.ShortInlineVar => 1,
                OperandType.InlineVar => 2,
                OperandType.InlineI8 or OperandType.InlineR => 8,
                OperandType.InlineSwitch => 4 + 4 * BitConverter.ToInt32(il, i),
                _ => 4,
            };
        }
    }
}
