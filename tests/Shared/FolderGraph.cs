using System.Collections.Immutable;
using System.Reflection;
using System.Reflection.Metadata;
using System.Reflection.Metadata.Ecma335;
using System.Reflection.PortableExecutable;

namespace Kiln.Tests.Shared;

/// <summary>
/// The folders of a compiled project and which of them reach for which. Each folder is one namespace
/// under the project's root namespace (src/Kiln.Engine/UI is Kiln.Engine.UI), so the graph is read
/// from the assembly itself: a folder depends on another when one of its types names one of the
/// other's in a base type, an interface, a field, a signature, an attribute, a local or any
/// instruction of a method body (calls, fields, casts, allocations, generic arguments, tokens).
/// Nested and compiler-made types (lambdas, iterators, async state machines) count for the type that
/// declares them. References to other assemblies are not folders of this one and are left out.
/// </summary>
public sealed class FolderGraph
{
    /// <summary>The name used for types directly in the root namespace (files at the project's top).</summary>
    public const string RootFolder = "(root)";

    private readonly SortedDictionary<string, SortedDictionary<string, SortedSet<string>>> _edges = new(StringComparer.Ordinal);

    private FolderGraph(string project) => Project = project;

    /// <summary>The assembly's name, also its root namespace.</summary>
    public string Project { get; }

    /// <summary>Every folder that holds at least one type.</summary>
    public SortedSet<string> Folders { get; } = new(StringComparer.Ordinal);

    /// <summary>The folders that <paramref name="folder"/> reaches for (never itself).</summary>
    public IEnumerable<string> DependenciesOf(string folder) =>
        _edges.TryGetValue(folder, out var to) ? to.Keys : [];

    /// <summary>The type references that make <paramref name="from"/> depend on <paramref name="to"/>, as "Type -> Type".</summary>
    public IReadOnlyCollection<string> ReasonsFor(string from, string to) =>
        _edges.TryGetValue(from, out var targets) && targets.TryGetValue(to, out var reasons) ? reasons : [];

    /// <summary>Reads the folder graph of a compiled assembly from its file.</summary>
    public static FolderGraph Read(Assembly assembly)
    {
        ArgumentNullException.ThrowIfNull(assembly);
        var name = assembly.GetName().Name ?? throw new ArgumentException("The assembly has no name.", nameof(assembly));
        return Read(assembly.Location, name);
    }

    /// <summary>Reads the folder graph of the assembly file at <paramref name="path"/> whose root namespace is <paramref name="rootNamespace"/>.</summary>
    public static FolderGraph Read(string path, string rootNamespace)
    {
        using var stream = File.OpenRead(path);
        using var pe = new PEReader(stream);
        var reader = pe.GetMetadataReader();
        var graph = new FolderGraph(rootNamespace);
        new Walker(reader, pe, graph, rootNamespace).Run();
        return graph;
    }

    /// <summary>
    /// The folder cycles: each group of folders that reach each other, ordered as one cycle through
    /// them (first folder repeated at the end). Empty when the graph is acyclic.
    /// </summary>
    public IReadOnlyList<IReadOnlyList<string>> FindCycles() => FindCycles([]);

    /// <summary>The folder cycles left when the dependencies in <paramref name="leftOut"/> are taken away.</summary>
    public IReadOnlyList<IReadOnlyList<string>> FindCycles(IEnumerable<(string From, string To)> leftOut)
    {
        ArgumentNullException.ThrowIfNull(leftOut);
        var skipped = leftOut.ToHashSet();
        var cycles = new List<IReadOnlyList<string>>();
        foreach (var group in StronglyConnected(skipped))
        {
            if (group.Count > 1)
                cycles.Add(CycleThrough(group, skipped));
        }
        return cycles;
    }

    /// <summary>
    /// Checks that the folders reach each other one way only, apart from the dependencies a project
    /// still has to break (<paramref name="known"/>, each with the reason it is still there). Returns
    /// null when that holds, else a message naming each cycle with the type references behind each
    /// step, and each known dependency that no longer exists (to be taken off the list).
    /// </summary>
    public string? CheckAcyclic(IReadOnlyCollection<(string From, string To, string Reason)> known)
    {
        ArgumentNullException.ThrowIfNull(known);
        var text = new System.Text.StringBuilder();
        foreach (var (from, to, _) in known)
        {
            if (ReasonsFor(from, to).Count == 0)
                text.Append(Project).Append(": ").Append(from).Append(" -> ").Append(to).AppendLine(" no longer exists; take it off the list of dependencies still to break.");
        }
        var cycles = FindCycles(known.Select(k => (k.From, k.To)));
        foreach (var cycle in cycles)
            text.Append("Folder cycle in ").Append(Describe(cycle));
        return text.Length == 0 ? null : text.ToString();
    }

    /// <summary>A readable account of one cycle: each step with the type references behind it.</summary>
    public string Describe(IReadOnlyList<string> cycle, int reasonsPerStep = 6)
    {
        ArgumentNullException.ThrowIfNull(cycle);
        var text = new System.Text.StringBuilder();
        text.Append(Project).Append(": ").AppendJoin(" -> ", cycle).AppendLine();
        for (var i = 0; i + 1 < cycle.Count; i++)
        {
            var reasons = ReasonsFor(cycle[i], cycle[i + 1]);
            text.Append("  ").Append(cycle[i]).Append(" -> ").Append(cycle[i + 1]).Append(" (").Append(reasons.Count).AppendLine(" references):");
            foreach (var reason in reasons.Take(reasonsPerStep))
                text.Append("    ").AppendLine(reason);
            if (reasons.Count > reasonsPerStep)
                text.Append("    ...").AppendLine();
        }
        return text.ToString();
    }

    private void AddEdge(string from, string to, string reason)
    {
        if (!_edges.TryGetValue(from, out var targets))
            _edges[from] = targets = new SortedDictionary<string, SortedSet<string>>(StringComparer.Ordinal);
        if (!targets.TryGetValue(to, out var reasons))
            targets[to] = reasons = new SortedSet<string>(StringComparer.Ordinal);
        reasons.Add(reason);
    }

    // Tarjan's strongly connected components.
    private List<List<string>> StronglyConnected(HashSet<(string, string)> skipped)
    {
        var index = new Dictionary<string, int>(StringComparer.Ordinal);
        var low = new Dictionary<string, int>(StringComparer.Ordinal);
        var stack = new Stack<string>();
        var onStack = new HashSet<string>(StringComparer.Ordinal);
        var groups = new List<List<string>>();
        var next = 0;

        void Visit(string folder)
        {
            index[folder] = low[folder] = next++;
            stack.Push(folder);
            onStack.Add(folder);
            foreach (var to in DependenciesOf(folder))
            {
                if (skipped.Contains((folder, to)))
                    continue;
                if (!index.ContainsKey(to))
                {
                    Visit(to);
                    low[folder] = Math.Min(low[folder], low[to]);
                }
                else if (onStack.Contains(to))
                {
                    low[folder] = Math.Min(low[folder], index[to]);
                }
            }
            if (low[folder] != index[folder])
                return;
            var group = new List<string>();
            string member;
            do
            {
                member = stack.Pop();
                onStack.Remove(member);
                group.Add(member);
            }
            while (member != folder);
            group.Sort(StringComparer.Ordinal);
            groups.Add(group);
        }

        foreach (var folder in Folders)
        {
            if (!index.ContainsKey(folder))
                Visit(folder);
        }
        return groups;
    }

    // A closed walk that visits every folder of the group: shortest paths inside the group from each
    // folder to the next, back to the first.
    private List<string> CycleThrough(List<string> group, HashSet<(string, string)> skipped)
    {
        var members = new HashSet<string>(group, StringComparer.Ordinal);
        var walk = new List<string> { group[0] };
        var targets = group.Skip(1).Append(group[0]).ToList();
        foreach (var target in targets)
        {
            if (target != group[0] && walk.Contains(target))
                continue;
            var path = ShortestPath(walk[^1], target, members, skipped);
            walk.AddRange(path.Skip(1));
        }
        return walk;
    }

    private List<string> ShortestPath(string from, string to, HashSet<string> within, HashSet<(string, string)> skipped)
    {
        var previous = new Dictionary<string, string>(StringComparer.Ordinal);
        var queue = new Queue<string>();
        queue.Enqueue(from);
        var seen = new HashSet<string>(StringComparer.Ordinal) { from };
        while (queue.Count > 0)
        {
            var folder = queue.Dequeue();
            foreach (var next in DependenciesOf(folder))
            {
                if (!within.Contains(next) || skipped.Contains((folder, next)))
                    continue;
                if (next == to)
                {
                    var path = new List<string> { to };
                    for (var at = folder; ; at = previous[at])
                    {
                        path.Add(at);
                        if (at == from)
                            break;
                    }
                    path.Reverse();
                    return path;
                }
                if (seen.Add(next))
                {
                    previous[next] = folder;
                    queue.Enqueue(next);
                }
            }
        }
        throw new InvalidOperationException($"No path from {from} to {to} inside its own cycle.");
    }

    private sealed class Walker
    {
        private readonly MetadataReader _reader;
        private readonly PEReader _pe;
        private readonly FolderGraph _graph;
        private readonly string _root;
        private readonly HashSet<TypeDefinitionHandle> _found = [];
        private readonly Dictionary<TypeDefinitionHandle, (string? Folder, string Name)> _owners = [];
        private readonly Collector _collector;

        public Walker(MetadataReader reader, PEReader pe, FolderGraph graph, string root)
        {
            _reader = reader;
            _pe = pe;
            _graph = graph;
            _root = root;
            _collector = new Collector(_found);
        }

        public void Run()
        {
            foreach (var handle in _reader.TypeDefinitions)
            {
                var (folder, name) = OwnerOf(handle);
                if (folder is null)
                    continue;
                _graph.Folders.Add(folder);
                _found.Clear();
                CollectType(handle);
                foreach (var target in _found)
                {
                    var (targetFolder, targetName) = OwnerOf(target);
                    if (targetFolder is not null && targetFolder != folder)
                        _graph.AddEdge(folder, targetFolder, name + " -> " + targetName);
                }
            }
        }

        // The outermost declaring type's folder (null outside the root namespace) and full name.
        private (string? Folder, string Name) OwnerOf(TypeDefinitionHandle handle)
        {
            if (_owners.TryGetValue(handle, out var known))
                return known;
            var outer = handle;
            while (true)
            {
                var declaring = _reader.GetTypeDefinition(outer).GetDeclaringType();
                if (declaring.IsNil)
                    break;
                outer = declaring;
            }
            var definition = _reader.GetTypeDefinition(outer);
            var ns = _reader.GetString(definition.Namespace);
            var typeName = _reader.GetString(definition.Name);
            string? folder = ns == _root ? RootFolder
                : ns.StartsWith(_root + ".", StringComparison.Ordinal) ? ns[(_root.Length + 1)..]
                : null;
            var result = (folder, ns.Length == 0 ? typeName : ns + "." + typeName);
            _owners[handle] = result;
            return result;
        }

        private void CollectType(TypeDefinitionHandle handle)
        {
            var type = _reader.GetTypeDefinition(handle);
            Entity(type.BaseType);
            foreach (var implementation in type.GetInterfaceImplementations())
                Entity(_reader.GetInterfaceImplementation(implementation).Interface);
            GenericParameters(type.GetGenericParameters());
            Attributes(type.GetCustomAttributes());

            foreach (var fieldHandle in type.GetFields())
            {
                var field = _reader.GetFieldDefinition(fieldHandle);
                field.DecodeSignature(_collector, this);
                Attributes(field.GetCustomAttributes());
            }
            foreach (var propertyHandle in type.GetProperties())
            {
                var property = _reader.GetPropertyDefinition(propertyHandle);
                property.DecodeSignature(_collector, this);
                Attributes(property.GetCustomAttributes());
            }
            foreach (var eventHandle in type.GetEvents())
            {
                var definition = _reader.GetEventDefinition(eventHandle);
                Entity(definition.Type);
                Attributes(definition.GetCustomAttributes());
            }
            foreach (var methodHandle in type.GetMethods())
                Method(_reader.GetMethodDefinition(methodHandle));
            foreach (var nested in type.GetNestedTypes())
                CollectType(nested);
        }

        private void Method(MethodDefinition method)
        {
            method.DecodeSignature(_collector, this);
            GenericParameters(method.GetGenericParameters());
            Attributes(method.GetCustomAttributes());
            foreach (var parameter in method.GetParameters())
                Attributes(_reader.GetParameter(parameter).GetCustomAttributes());
            if (method.RelativeVirtualAddress == 0)
                return;
            var body = _pe.GetMethodBody(method.RelativeVirtualAddress);
            if (!body.LocalSignature.IsNil)
                _reader.GetStandaloneSignature(body.LocalSignature).DecodeLocalSignature(_collector, this);
            foreach (var region in body.ExceptionRegions)
                Entity(region.CatchType);
            Instructions(body.GetILReader());
        }

        private void GenericParameters(GenericParameterHandleCollection parameters)
        {
            foreach (var parameterHandle in parameters)
            {
                foreach (var constraint in _reader.GetGenericParameter(parameterHandle).GetConstraints())
                    Entity(_reader.GetGenericParameterConstraint(constraint).Type);
            }
        }

        private void Attributes(CustomAttributeHandleCollection attributes)
        {
            foreach (var attribute in attributes)
                Entity(_reader.GetCustomAttribute(attribute).Constructor);
        }

        private void Instructions(BlobReader il)
        {
            while (il.RemainingBytes > 0)
            {
                int code = il.ReadByte();
                if (code == 0xFE)
                    code = 0xFE00 | il.ReadByte();
                switch (OperandOf(code))
                {
                    case Operand.None:
                        break;
                    case Operand.Token:
                        var token = il.ReadInt32();
                        if ((token >>> 24) != 0x70) // a string literal, not a metadata entity
                            Entity(MetadataTokens.EntityHandle(token));
                        break;
                    case Operand.Switch:
                        var count = il.ReadInt32();
                        il.Offset += 4 * count;
                        break;
                    default:
                        il.Offset += (int)OperandOf(code);
                        break;
                }
            }
        }

        private void Entity(EntityHandle handle)
        {
            if (handle.IsNil)
                return;
            switch (handle.Kind)
            {
                case HandleKind.TypeDefinition:
                    _found.Add((TypeDefinitionHandle)handle);
                    break;
                case HandleKind.TypeSpecification:
                    _reader.GetTypeSpecification((TypeSpecificationHandle)handle).DecodeSignature(_collector, this);
                    break;
                case HandleKind.FieldDefinition:
                    _found.Add(_reader.GetFieldDefinition((FieldDefinitionHandle)handle).GetDeclaringType());
                    break;
                case HandleKind.MethodDefinition:
                    _found.Add(_reader.GetMethodDefinition((MethodDefinitionHandle)handle).GetDeclaringType());
                    break;
                case HandleKind.MemberReference:
                    Entity(_reader.GetMemberReference((MemberReferenceHandle)handle).Parent);
                    break;
                case HandleKind.MethodSpecification:
                    var specification = _reader.GetMethodSpecification((MethodSpecificationHandle)handle);
                    Entity(specification.Method);
                    specification.DecodeSignature(_collector, this);
                    break;
                case HandleKind.StandaloneSignature:
                    var signature = _reader.GetStandaloneSignature((StandaloneSignatureHandle)handle);
                    if (signature.GetKind() == StandaloneSignatureKind.Method)
                        signature.DecodeMethodSignature(_collector, this);
                    break;
                default: // type references, module references: other assemblies
                    break;
            }
        }

        private enum Operand
        {
            None = 0,
            One = 1,
            Two = 2,
            Four = 4,
            Eight = 8,
            Token = -1,
            Switch = -2,
        }

        private static Operand OperandOf(int code) => code switch
        {
            >= 0x0E and <= 0x13 or 0x1F or >= 0x2B and <= 0x37 or 0xDE or 0xFE12 or 0xFE19 => Operand.One,
            0xFE09 or 0xFE0A or 0xFE0B or 0xFE0C or 0xFE0D or 0xFE0E => Operand.Two,
            0x20 or 0x22 or >= 0x38 and <= 0x44 or 0xDD => Operand.Four,
            0x21 or 0x23 => Operand.Eight,
            0x45 => Operand.Switch,
            0x27 or 0x28 or 0x29 or 0x6F or 0x70 or 0x71 or 0x72 or 0x73 or 0x74 or 0x75 or 0x79
                or >= 0x7B and <= 0x81 or 0x8C or 0x8D or 0x8F or 0xA3 or 0xA4 or 0xA5 or 0xC2 or 0xC6 or 0xD0
                or 0xFE06 or 0xFE07 or 0xFE15 or 0xFE16 or 0xFE1C => Operand.Token,
            _ when Enum.IsDefined((ILOpCode)code) => Operand.None,
            _ => throw new BadImageFormatException($"Unknown instruction 0x{code:X} in a method body."),
        };

        // Decodes signatures for their side effect: every type of this assembly met on the way is noted.
        private sealed class Collector(HashSet<TypeDefinitionHandle> found) : ISignatureTypeProvider<int, Walker>
        {
            public int GetTypeFromDefinition(MetadataReader metadata, TypeDefinitionHandle handle, byte rawTypeKind)
            {
                found.Add(handle);
                return 0;
            }

            public int GetTypeFromReference(MetadataReader metadata, TypeReferenceHandle handle, byte rawTypeKind) => 0;
            public int GetTypeFromSpecification(MetadataReader metadata, Walker context, TypeSpecificationHandle handle, byte rawTypeKind)
            {
                context.Entity(handle);
                return 0;
            }
            public int GetArrayType(int elementType, ArrayShape shape) => 0;
            public int GetByReferenceType(int elementType) => 0;
            public int GetFunctionPointerType(MethodSignature<int> signature) => 0;
            public int GetGenericInstantiation(int genericType, ImmutableArray<int> typeArguments) => 0;
            public int GetGenericMethodParameter(Walker context, int index) => 0;
            public int GetGenericTypeParameter(Walker context, int index) => 0;
            public int GetModifiedType(int modifier, int unmodifiedType, bool isRequired) => 0;
            public int GetPinnedType(int elementType) => 0;
            public int GetPointerType(int elementType) => 0;
            public int GetPrimitiveType(PrimitiveTypeCode typeCode) => 0;
            public int GetSZArrayType(int elementType) => 0;
        }
    }
}
