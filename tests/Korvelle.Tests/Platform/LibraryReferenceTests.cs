using System.Collections.Immutable;
using System.Reflection.Emit;
using System.Reflection.Metadata;
using System.Reflection.Metadata.Ecma335;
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
        var users = TypesNaming(PathOf("Korvelle.Platform"), Jitter);
        // The scan finds what it looks for: the physics world is built on the library's world.
        Assert.Contains("Korvelle.Platform.Physics.PhysicsWorld", users);
        Assert.DoesNotContain(users, t => !t.StartsWith("Korvelle.Platform.Physics.", StringComparison.Ordinal));
    }

    /// <summary>Top-level types whose base, fields, signatures or method bodies name a type of <paramref name="library"/>.</summary>
    static SortedSet<string> TypesNaming(string path, string library)
    {
        using var pe = new PEReader(File.OpenRead(path));
        var reader = pe.GetMetadataReader();
        var finder = new LibraryTypes(reader, library);
        var users = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var handle in reader.TypeDefinitions)
        {
            var type = reader.GetTypeDefinition(handle);
            bool names = finder.Names(type.BaseType)
                || type.GetInterfaceImplementations().Any(i => finder.Names(reader.GetInterfaceImplementation(i).Interface))
                || type.GetFields().Any(f => reader.GetFieldDefinition(f).DecodeSignature(finder, null))
                || type.GetMethods().Any(m => MethodNames(pe, reader, finder, reader.GetMethodDefinition(m)));
            if (names) users.Add(TopLevelName(reader, type));
        }
        return users;
    }

    static bool MethodNames(PEReader pe, MetadataReader reader, LibraryTypes finder, MethodDefinition method)
    {
        var signature = method.DecodeSignature(finder, null);
        if (signature.ReturnType || signature.ParameterTypes.Any(p => p)) return true;
        if (method.RelativeVirtualAddress == 0) return false;
        var body = pe.GetMethodBody(method.RelativeVirtualAddress);
        if (!body.LocalSignature.IsNil && reader.GetStandaloneSignature(body.LocalSignature).DecodeLocalSignature(finder, null).Any(l => l))
            return true;
        return Tokens(body.GetILBytes()!).Any(token => finder.Names(MetadataTokens.EntityHandle(token)));
    }

    static readonly Dictionary<short, OperandType> Operands = typeof(OpCodes).GetFields()
        .Select(f => (OpCode)f.GetValue(null)!).ToDictionary(o => o.Value, o => o.OperandType);

    /// <summary>The metadata tokens the instructions of an IL body name.</summary>
    static IEnumerable<int> Tokens(byte[] il)
    {
        for (int i = 0; i < il.Length;)
        {
            short code = il[i] == 0xFE ? (short)(0xFE00 | il[i + 1]) : il[i];
            i += il[i] == 0xFE ? 2 : 1;
            var operand = Operands[code];
            if (operand is OperandType.InlineField or OperandType.InlineMethod or OperandType.InlineTok or OperandType.InlineType or OperandType.InlineSig)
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

    static string TopLevelName(MetadataReader reader, TypeDefinition type)
    {
        while (type.IsNested) type = reader.GetTypeDefinition(type.GetDeclaringType());
        return $"{reader.GetString(type.Namespace)}.{reader.GetString(type.Name)}";
    }

    /// <summary>Answers whether a type, a member or a signature names a type of one referenced assembly.</summary>
    sealed class LibraryTypes(MetadataReader reader, string library) : ISignatureTypeProvider<bool, object?>
    {
        public bool Names(EntityHandle handle)
        {
            if (handle.IsNil) return false;
            switch (handle.Kind)
            {
                case HandleKind.TypeReference:
                    return FromLibrary((TypeReferenceHandle)handle);
                case HandleKind.TypeSpecification:
                    return reader.GetTypeSpecification((TypeSpecificationHandle)handle).DecodeSignature(this, null);
                case HandleKind.MemberReference:
                    var member = reader.GetMemberReference((MemberReferenceHandle)handle);
                    if (Names(member.Parent)) return true;
                    return member.GetKind() == MemberReferenceKind.Field
                        ? member.DecodeFieldSignature(this, null)
                        : member.DecodeMethodSignature(this, null) is var s && (s.ReturnType || s.ParameterTypes.Any(p => p));
                case HandleKind.MethodSpecification:
                    var spec = reader.GetMethodSpecification((MethodSpecificationHandle)handle);
                    return Names(spec.Method) || spec.DecodeSignature(this, null).Any(a => a);
                case HandleKind.StandaloneSignature:
                    var standalone = reader.GetStandaloneSignature((StandaloneSignatureHandle)handle);
                    return standalone.GetKind() == StandaloneSignatureKind.Method
                        && standalone.DecodeMethodSignature(this, null) is var m && (m.ReturnType || m.ParameterTypes.Any(p => p));
                default:
                    return false;
            }
        }

        bool FromLibrary(TypeReferenceHandle handle)
        {
            var scope = reader.GetTypeReference(handle).ResolutionScope;
            while (scope.Kind == HandleKind.TypeReference) scope = reader.GetTypeReference((TypeReferenceHandle)scope).ResolutionScope;
            return scope.Kind == HandleKind.AssemblyReference
                && reader.GetString(reader.GetAssemblyReference((AssemblyReferenceHandle)scope).Name) == library;
        }

        public bool GetTypeFromReference(MetadataReader r, TypeReferenceHandle handle, byte rawTypeKind) => FromLibrary(handle);
        public bool GetTypeFromDefinition(MetadataReader r, TypeDefinitionHandle handle, byte rawTypeKind) => false;
        public bool GetTypeFromSpecification(MetadataReader r, object? context, TypeSpecificationHandle handle, byte rawTypeKind) => Names(handle);
        public bool GetGenericInstantiation(bool genericType, ImmutableArray<bool> typeArguments) => genericType || typeArguments.Any(a => a);
        public bool GetArrayType(bool elementType, ArrayShape shape) => elementType;
        public bool GetSZArrayType(bool elementType) => elementType;
        public bool GetByReferenceType(bool elementType) => elementType;
        public bool GetPointerType(bool elementType) => elementType;
        public bool GetPinnedType(bool elementType) => elementType;
        public bool GetModifiedType(bool modifier, bool unmodifiedType, bool isRequired) => modifier || unmodifiedType;
        public bool GetFunctionPointerType(MethodSignature<bool> signature) => signature.ReturnType || signature.ParameterTypes.Any(p => p);
        public bool GetPrimitiveType(PrimitiveTypeCode typeCode) => false;
        public bool GetGenericMethodParameter(object? context, int index) => false;
        public bool GetGenericTypeParameter(object? context, int index) => false;
    }
}
