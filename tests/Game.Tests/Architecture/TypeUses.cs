using System.Collections.Immutable;
using System.Reflection;
using System.Reflection.Emit;
using System.Reflection.Metadata;
using System.Reflection.Metadata.Ecma335;
using System.Reflection.PortableExecutable;
using System.Text.RegularExpressions;

namespace Emberfist.Tests.Architecture;

/// <summary>Where in the compiled metadata one type names another.</summary>
public enum UseKind
{
    BaseType,
    Interface,
    Constraint,
    Field,
    Signature,
    Local,
    Code,
    Attribute,
}

/// <summary>
/// <see cref="From"/> names <see cref="To"/> in <see cref="Member"/> (empty for the type itself). Types are full
/// names, nested ones with '+'; the namespaces are those the types count for.
/// </summary>
public readonly record struct TypeUse(string From, string FromNamespace, string To, string ToNamespace, UseKind Kind, string Member)
{
    public override string ToString() =>
        $"{From}{(Member.Length > 0 ? "." + Member : "")} uses {To} ({Kind.ToString().ToLowerInvariant()})";
}

/// <summary>
/// Reads which types of one compiled assembly name which of its other types, from the metadata and the IL alone:
/// base types, interfaces, constraints, field, method, property and event signatures, locals, attributes (their
/// constructors and the types in their arguments) and every token and catch clause of every method body. Inside one
/// assembly these are definitions, not references, so they are decoded rather than read off the reference table.
/// A compiler-made type (closure, state machine) counts as the type that declares it; a nested type counts for the
/// namespace of its outermost type. Constants leave nothing to read: the compiler folds them into the code.
/// </summary>
public static class TypeUses
{
    /// <summary>Uses between different namespaces for which <paramref name="counts"/> is true.</summary>
    public static IReadOnlyList<TypeUse> Read(string assemblyPath, Func<string, bool> counts)
    {
        using var stream = File.OpenRead(assemblyPath);
        using var pe = new PEReader(stream);
        return new Walker(pe, counts).Walk();
    }

    private sealed class Walker(PEReader pe, Func<string, bool> counts) : ISignatureTypeProvider<string?, object?>, ICustomAttributeTypeProvider<string?>
    {
        private readonly MetadataReader _md = pe.GetMetadataReader();
        private readonly Dictionary<TypeDefinitionHandle, (string User, string Namespace)> _owners = new();
        private readonly Dictionary<string, TypeDefinitionHandle> _byName = new(StringComparer.Ordinal);
        private readonly HashSet<TypeUse> _uses = new();
        private (string Type, string Namespace, UseKind Kind, string Member) _at;

        public IReadOnlyList<TypeUse> Walk()
        {
            foreach (var h in _md.TypeDefinitions) _byName[FullName(h)] = h;
            foreach (var h in _md.TypeDefinitions)
            {
                var (user, ns) = Owner(h);
                // <Module>, <PrivateImplementationDetails>, inline arrays and anonymous types are the whole assembly's, in
                // no namespace; they name our types only as generic arguments, which are read where they are used.
                if (counts(ns)) WalkType(h, user, ns);
            }
            return [.. _uses.OrderBy(u => u.From, StringComparer.Ordinal).ThenBy(u => u.To, StringComparer.Ordinal).ThenBy(u => u.Kind).ThenBy(u => u.Member, StringComparer.Ordinal)];
        }

        private void WalkType(TypeDefinitionHandle h, string user, string ns)
        {
            var type = _md.GetTypeDefinition(h);
            var madeFor = MadeFor(h);
            void At(UseKind kind, string member = "") => _at = (user, ns, kind, Readable(member) ?? madeFor ?? member);

            At(UseKind.BaseType);
            Visit(type.BaseType);
            At(UseKind.Attribute);
            Attributes(type.GetCustomAttributes());
            foreach (var i in type.GetInterfaceImplementations())
            {
                var impl = _md.GetInterfaceImplementation(i);
                At(UseKind.Interface);
                Visit(impl.Interface);
                At(UseKind.Attribute);
                Attributes(impl.GetCustomAttributes());
            }
            foreach (var m in type.GetMethodImplementations())
            {
                At(UseKind.Interface);
                Visit(_md.GetMethodImplementation(m).MethodDeclaration);
            }
            GenericParameters(type.GetGenericParameters(), kind => At(kind));

            void Member(StringHandle name, UseKind kind, Action decode, CustomAttributeHandleCollection attributes)
            {
                At(kind, _md.GetString(name));
                decode();
                At(UseKind.Attribute, _md.GetString(name));
                Attributes(attributes);
            }
            foreach (var f in type.GetFields())
            {
                var field = _md.GetFieldDefinition(f);
                Member(field.Name, UseKind.Field, () => field.DecodeSignature(this, null), field.GetCustomAttributes());
            }
            foreach (var p in type.GetProperties())
            {
                var property = _md.GetPropertyDefinition(p);
                Member(property.Name, UseKind.Signature, () => property.DecodeSignature(this, null), property.GetCustomAttributes());
            }
            foreach (var e in type.GetEvents())
            {
                var ev = _md.GetEventDefinition(e);
                Member(ev.Name, UseKind.Signature, () => Visit(ev.Type), ev.GetCustomAttributes());
            }
            foreach (var m in type.GetMethods())
            {
                var method = _md.GetMethodDefinition(m);
                var name = _md.GetString(method.Name);
                At(UseKind.Signature, name);
                method.DecodeSignature(this, null);
                At(UseKind.Attribute, name);
                Attributes(method.GetCustomAttributes());
                foreach (var p in method.GetParameters()) Attributes(_md.GetParameter(p).GetCustomAttributes());
                GenericParameters(method.GetGenericParameters(), kind => At(kind, name));
                if (method.RelativeVirtualAddress == 0) continue;

                var body = pe.GetMethodBody(method.RelativeVirtualAddress);
                if (!body.LocalSignature.IsNil)
                {
                    At(UseKind.Local, name);
                    _md.GetStandaloneSignature(body.LocalSignature).DecodeLocalSignature(this, null);
                }
                At(UseKind.Code, name);
                foreach (var region in body.ExceptionRegions) Visit(region.CatchType);
                Code(body.GetILReader());
            }
        }

        private void GenericParameters(GenericParameterHandleCollection parameters, Action<UseKind> at)
        {
            foreach (var g in parameters)
            {
                var parameter = _md.GetGenericParameter(g);
                at(UseKind.Attribute);
                Attributes(parameter.GetCustomAttributes());
                foreach (var c in parameter.GetConstraints())
                {
                    var constraint = _md.GetGenericParameterConstraint(c);
                    at(UseKind.Constraint);
                    Visit(constraint.Type);
                    at(UseKind.Attribute);
                    Attributes(constraint.GetCustomAttributes());
                }
            }
        }

        private void Attributes(CustomAttributeHandleCollection attributes)
        {
            foreach (var a in attributes)
            {
                var attribute = _md.GetCustomAttribute(a);
                Visit(attribute.Constructor);
                // The arguments: enum types through the constructor's signature, typeof(...) by their serialized names.
                attribute.DecodeValue(this);
            }
        }

        // Every operand that is a metadata token: call, newobj, ldfld, ldsfld, ldtoken, box, castclass, isinst, calli, ...
        private void Code(BlobReader il)
        {
            while (il.RemainingBytes > 0)
            {
                var code = il.ReadByte();
                var operand = code == 0xFE ? Opcodes.TwoByte[il.ReadByte()] : Opcodes.OneByte[code];
                switch (operand ?? throw new BadImageFormatException($"Unknown IL opcode 0x{code:X2} at {il.Offset - 1}."))
                {
                    case OperandType.InlineNone:
                        break;
                    case OperandType.ShortInlineBrTarget or OperandType.ShortInlineI or OperandType.ShortInlineVar:
                        il.ReadByte();
                        break;
                    case OperandType.InlineVar:
                        il.ReadInt16();
                        break;
                    case OperandType.InlineBrTarget or OperandType.InlineI or OperandType.ShortInlineR or OperandType.InlineString:
                        il.ReadInt32();
                        break;
                    case OperandType.InlineI8 or OperandType.InlineR:
                        il.ReadInt64();
                        break;
                    case OperandType.InlineSwitch:
                        var targets = il.ReadInt32();
                        il.Offset += 4 * targets;
                        break;
                    case OperandType.InlineField or OperandType.InlineMethod or OperandType.InlineType or OperandType.InlineTok or OperandType.InlineSig:
                        Visit(MetadataTokens.EntityHandle(il.ReadInt32()));
                        break;
                    default:
                        throw new BadImageFormatException($"IL operand {operand} at {il.Offset} is not read.");
                }
            }
        }

        private void Visit(EntityHandle handle)
        {
            if (handle.IsNil) return;
            switch (handle.Kind)
            {
                case HandleKind.TypeDefinition:
                    Use((TypeDefinitionHandle)handle);
                    break;
                case HandleKind.TypeReference:
                    UseReference((TypeReferenceHandle)handle);
                    break;
                case HandleKind.TypeSpecification:
                    _md.GetTypeSpecification((TypeSpecificationHandle)handle).DecodeSignature(this, null);
                    break;
                case HandleKind.MethodDefinition:
                    Use(_md.GetMethodDefinition((MethodDefinitionHandle)handle).GetDeclaringType());
                    break;
                case HandleKind.FieldDefinition:
                    Use(_md.GetFieldDefinition((FieldDefinitionHandle)handle).GetDeclaringType());
                    break;
                case HandleKind.MemberReference:
                    var member = _md.GetMemberReference((MemberReferenceHandle)handle);
                    Visit(member.Parent);
                    if (member.GetKind() == MemberReferenceKind.Method) member.DecodeMethodSignature(this, null);
                    else member.DecodeFieldSignature(this, null);
                    break;
                case HandleKind.MethodSpecification:
                    var instantiation = _md.GetMethodSpecification((MethodSpecificationHandle)handle);
                    Visit(instantiation.Method);
                    instantiation.DecodeSignature(this, null);
                    break;
                case HandleKind.StandaloneSignature:
                    var signature = _md.GetStandaloneSignature((StandaloneSignatureHandle)handle);
                    if (signature.GetKind() == StandaloneSignatureKind.Method) signature.DecodeMethodSignature(this, null);
                    else signature.DecodeLocalSignature(this, null);
                    break;
            }
        }

        private void Use(TypeDefinitionHandle target)
        {
            var (user, ns) = Owner(target);
            if (ns != _at.Namespace && counts(ns)) _uses.Add(new TypeUse(_at.Type, _at.Namespace, user, ns, _at.Kind, _at.Member));
        }

        // A reference into this same module (rare, but legal) is a use; one into another assembly is not ours.
        private string UseReference(TypeReferenceHandle handle)
        {
            var reference = _md.GetTypeReference(handle);
            var name = ReferenceName(reference);
            var outer = reference;
            while (outer.ResolutionScope.Kind == HandleKind.TypeReference) outer = _md.GetTypeReference((TypeReferenceHandle)outer.ResolutionScope);
            if (outer.ResolutionScope.Kind is HandleKind.ModuleDefinition && _byName.TryGetValue(name, out var local)) Use(local);
            return name;
        }

        private string ReferenceName(TypeReference reference) =>
            reference.ResolutionScope.Kind == HandleKind.TypeReference
                ? ReferenceName(_md.GetTypeReference((TypeReferenceHandle)reference.ResolutionScope)) + "+" + _md.GetString(reference.Name)
                : Join(_md.GetString(reference.Namespace), _md.GetString(reference.Name));

        private string FullName(TypeDefinitionHandle h)
        {
            var type = _md.GetTypeDefinition(h);
            var declaring = type.GetDeclaringType();
            return declaring.IsNil ? Join(_md.GetString(type.Namespace), _md.GetString(type.Name)) : FullName(declaring) + "+" + _md.GetString(type.Name);
        }

        // What a compiler-made name was made for: "<Run>d__12" a state machine of Run, "<Build>b__0_0" a lambda in Build.
        private static string? Readable(string name) =>
            name.StartsWith('<') && name.IndexOf('>', StringComparison.Ordinal) is > 1 and var end ? name[1..end] : null;

        // The nearest compiler-made type around h that says which member it was made for.
        private string? MadeFor(TypeDefinitionHandle h)
        {
            for (var t = _md.GetTypeDefinition(h); _md.GetString(t.Name).StartsWith('<'); t = _md.GetTypeDefinition(t.GetDeclaringType()))
            {
                if (Readable(_md.GetString(t.Name)) is { } member) return member;
                if (!t.IsNested) break;
            }
            return null;
        }

        private static string Join(string ns, string name) => ns.Length > 0 ? ns + "." + name : name;

        // The type a maintainer would look for (closures and state machines are their declaring type's), and the
        // namespace of the outermost type.
        private (string User, string Namespace) Owner(TypeDefinitionHandle h)
        {
            if (_owners.TryGetValue(h, out var owner)) return owner;
            var user = h;
            while (_md.GetTypeDefinition(user) is var t && t.IsNested && _md.GetString(t.Name).StartsWith('<')) user = t.GetDeclaringType();
            var outer = h;
            while (_md.GetTypeDefinition(outer).GetDeclaringType() is { IsNil: false } up) outer = up;
            return _owners[h] = (FullName(user), _md.GetString(_md.GetTypeDefinition(outer).Namespace));
        }

        // ---- the signature decoder's callbacks: each type it meets is a use; the name it returns only serves enums ----

        public string? GetTypeFromDefinition(MetadataReader reader, TypeDefinitionHandle handle, byte rawTypeKind)
        {
            Use(handle);
            return FullName(handle);
        }

        public string? GetTypeFromReference(MetadataReader reader, TypeReferenceHandle handle, byte rawTypeKind) => UseReference(handle);

        public string? GetTypeFromSpecification(MetadataReader reader, object? genericContext, TypeSpecificationHandle handle, byte rawTypeKind) =>
            reader.GetTypeSpecification(handle).DecodeSignature(this, genericContext);

        public string? GetPrimitiveType(PrimitiveTypeCode typeCode) => null;
        public string? GetSZArrayType(string? elementType) => elementType;
        public string? GetArrayType(string? elementType, ArrayShape shape) => elementType;
        public string? GetByReferenceType(string? elementType) => elementType;
        public string? GetPointerType(string? elementType) => elementType;
        public string? GetPinnedType(string? elementType) => elementType;
        public string? GetModifiedType(string? modifier, string? unmodifiedType, bool isRequired) => unmodifiedType;
        public string? GetGenericInstantiation(string? genericType, ImmutableArray<string?> typeArguments) => genericType;
        public string? GetGenericMethodParameter(object? genericContext, int index) => null;
        public string? GetGenericTypeParameter(object? genericContext, int index) => null;
        public string? GetFunctionPointerType(MethodSignature<string?> signature) => null;

        public string? GetSystemType() => "System.Type";
        public bool IsSystemType(string? type) => type == "System.Type";

        // "Ns.Outer+Inner, Assembly, Version=..." with generic arguments in [[...]]: every name in it that is one of ours.
        public string? GetTypeFromSerializedName(string name)
        {
            foreach (Match part in Regex.Matches(name, @"[^\[\],\s]+"))
                if (_byName.TryGetValue(part.Value, out var local)) Use(local);
            return Regex.Match(name, @"^[^\[\],]+").Value.Trim();
        }

        public PrimitiveTypeCode GetUnderlyingEnumType(string? type)
        {
            if (type == null || !_byName.TryGetValue(type, out var handle))
                return PrimitiveTypeCode.Int32; // The framework's enums an attribute would take are all ints.
            foreach (var f in _md.GetTypeDefinition(handle).GetFields())
            {
                var field = _md.GetFieldDefinition(f);
                if ((field.Attributes & FieldAttributes.Static) != 0) continue;
                var blob = _md.GetBlobReader(field.Signature);
                blob.ReadSignatureHeader();
                return (PrimitiveTypeCode)blob.ReadSignatureTypeCode();
            }
            throw new BadImageFormatException($"{type} is used as an enum but has no value field.");
        }
    }

    private static class Opcodes
    {
        public static readonly OperandType?[] OneByte = Table(1);
        public static readonly OperandType?[] TwoByte = Table(2);

        // From the framework's own list of opcodes; the prefixes (0xFE and the like) are read as what they lead.
        private static OperandType?[] Table(int size)
        {
            var table = new OperandType?[256];
            foreach (var f in typeof(OpCodes).GetFields(BindingFlags.Public | BindingFlags.Static))
                if (f.GetValue(null) is OpCode op && op.Size == size && op.OpCodeType != OpCodeType.Nternal)
                    table[op.Value & 0xFF] = op.OperandType;
            return table;
        }
    }
}
