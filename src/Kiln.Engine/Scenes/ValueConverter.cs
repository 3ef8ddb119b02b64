/*
 * Fills the members of live objects from JSON by reflection. ApplyMembers looks up a key in the
 * member map that MembersOf builds and caches per type, then Convert picks a conversion from the
 * member's declared type, not from the shape of the JSON. Convert calls itself for list elements
 * and goes back to ApplyMembers for plain objects, so nested settings are handled to any depth.
 * The ResolveContext travels through all of this: it finds nodes, and its Where text, extended and
 * restored along the way, tells errors which member they concern. Asset references also need the
 * current world's resolver.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text.Json;
using System.Text.Json.Nodes;
using Kiln.Engine.Core;
using Kiln.Engine.Rendering;

namespace Kiln.Engine.Scenes;

/// <summary>
/// Converts the JSON values of template settings into the types of component members: numbers,
/// strings, booleans, enums (by name or number), vectors and colours as arrays (colours also as
/// "#RRGGBB" or "#RRGGBBAA"), lists and arrays, plain objects member by member, node and component
/// references ({"node": "Path"} with an optional "component"), asset references ({"asset": "Path"} with
/// an optional "sub") and built-in resources ({"builtin": "Name"}). Other libraries add converters for
/// their own types with <see cref="Register"/>.
/// </summary>
public static class ValueConverter
{
    /// <summary>
    /// Keyed by exact type: a converter registered for a base class is not used for members of a
    /// derived type.
    /// </summary>
    private static readonly Dictionary<Type, Func<JsonNode, ResolveContext, object?>> Custom = new();
    /// <summary>
    /// Shared by all callers and touched only under its own lock; a map is not changed once it is
    /// stored.
    /// </summary>
    private static readonly Dictionary<Type, Dictionary<string, MemberInfo>> Members = new();

    /// <summary>
    /// A second registration for the same type replaces the first. Convert consults these before
    /// its built-in cases, so a converter can also override one of them.
    /// </summary>
    public static void Register(Type type, Func<JsonNode, ResolveContext, object?> converter) => Custom[type] = converter;

    /// <summary>Applies a settings object to a component or plain object, member by member.
    /// An unknown member or a value of the wrong kind is an error naming the member.</summary>
    public static void ApplyMembers(object target, JsonObject settings, ResolveContext ctx)
    {
        // Members are set in file order, and those set before a failing one keep their new values.
        var members = MembersOf(target.GetType());
        string where = ctx.Where;
        foreach (var (key, value) in settings)
        {
            if (!members.TryGetValue(key, out var m))
                throw ctx.Error($"{target.GetType().Name} has no settable member \"{key}\"");
            // Where grows with the nesting, for example from "Body" to "Body.shape" to
            // "Body.shape.size". The finally block puts the old text back, so the next key does
            // not inherit this one.
            ctx.Where = where + "." + key;
            try
            {
                switch (m)
                {
                    case FieldInfo f:
                        // The target may be a boxed struct; reflection writes into the box itself,
                        // so the caller sees the change through the same reference.
                        f.SetValue(target, Convert(value, f.FieldType, ctx));
                        break;
                    case PropertyInfo p:
                        // Convert runs before SetValue, so its errors arrive unwrapped. Only an
                        // exception thrown by the property's setter comes wrapped in a
                        // TargetInvocationException, which the catch below unpacks for its
                        // message.
                        p.SetValue(target, Convert(value, p.PropertyType, ctx));
                        break;
                }
            }
            catch (TargetInvocationException ex) when (ex.InnerException is not null and not TemplateFormatException)
            {
                throw ctx.Error($"setting \"{key}\" failed: {ex.InnerException.Message}");
            }
            finally
            {
                ctx.Where = where;
            }
        }
    }

    /// <summary>True when templates can set <paramref name="name"/> on objects of <paramref name="type"/>.</summary>
    public static bool HasSettableMember(Type type, string name)
    {
        ArgumentNullException.ThrowIfNull(type);
        return MembersOf(type).ContainsKey(name);
    }

    /// <summary>The type of the member that templates set as <paramref name="name"/> on objects of
    /// <paramref name="type"/>, or null when there is none.</summary>
    public static Type? SettableMemberType(Type type, string name)
    {
        ArgumentNullException.ThrowIfNull(type);
        // Gives the declared type as it stands, so a nullable member returns its Nullable form.
        return MembersOf(type).TryGetValue(name, out var m) ? m switch { FieldInfo f => f.FieldType, PropertyInfo p => p.PropertyType, _ => null } : null;
    }

    /// <summary>
    /// Maps the accepted spellings to public instance members. Fields are added before properties,
    /// and TryAdd keeps the first entry for a name. Read-only fields, indexers and properties
    /// without a public setter are left out, so naming one in a file counts as an unknown member.
    /// </summary>
    private static Dictionary<string, MemberInfo> MembersOf(Type type)
    {
        lock (Members)
        {
            if (Members.TryGetValue(type, out var map)) return map;
            map = new Dictionary<string, MemberInfo>(StringComparer.Ordinal);
            foreach (var f in type.GetFields(BindingFlags.Public | BindingFlags.Instance))
                if (!f.IsInitOnly) map.TryAdd(f.Name, f);
            foreach (var p in type.GetProperties(BindingFlags.Public | BindingFlags.Instance))
                if (p.CanWrite && p.SetMethod!.IsPublic && p.GetIndexParameters().Length == 0) map.TryAdd(p.Name, p);
            // Lower-camel spellings are accepted too, as hand-written files tend to use them.
            foreach (var (k, v) in map.ToArray())
            {
                // "MaxSpeed" becomes reachable as "maxSpeed" too. If the type has a real member
                // called "maxSpeed", TryAdd leaves that one in place. The loop walks a copy
                // because the map grows meanwhile.
                var lower = char.ToLowerInvariant(k[0]) + k[1..];
                map.TryAdd(lower, v);
            }
            Members[type] = map;
            return map;
        }
    }

    /// <summary>
    /// Tests run in a deliberate order: null, custom converters, references, then built-in types,
    /// with plain objects last. A new case must go before the broader ones that would also match
    /// it.
    /// </summary>
    public static object? Convert(JsonNode? value, Type type, ResolveContext ctx)
    {
        var underlying = Nullable.GetUnderlyingType(type);
        // An explicit null overwrites the member: a nullable or reference type gets null, while a
        // plain value type gets a fresh instance, such as 0 for an int.
        if (value is null) return type.IsValueType && underlying is null ? Activator.CreateInstance(type) : null;
        if (underlying is not null) type = underlying;
        if (Custom.TryGetValue(type, out var custom)) return custom(value, ctx);

        // The keys "node", "asset" and "builtin" mark a reference whatever the member's type, so a
        // plain object holding one of them is not read member by member.
        if (value is JsonObject refObj && IsReference(refObj)) return ResolveReference(refObj, type, ctx);

        if (type == typeof(string)) return Scalar<string>(value, ctx, "a string");
        if (type == typeof(bool)) return Scalar<bool>(value, ctx, "true or false");
        // The integer casts cut toward zero: 2.9 gives 2 and -2.9 gives -2.
        if (type == typeof(int)) return (int)Number(value, ctx);
        if (type == typeof(long)) return (long)Number(value, ctx);
        if (type == typeof(float)) return (float)Number(value, ctx);
        if (type == typeof(double)) return Number(value, ctx);
        if (type == typeof(byte)) return (byte)Number(value, ctx);
        if (type == typeof(short)) return (short)Number(value, ctx);
        if (type == typeof(uint)) return (uint)Number(value, ctx);
        if (type.IsEnum) return ToEnum(value, type, ctx);
        if (type == typeof(Vector2)) { var a = Floats(value, ctx, 2, 2); return new Vector2(a[0], a[1]); }
        // Two numbers are enough here; [3, 4] becomes (3, 4, 0).
        if (type == typeof(Vector3)) { var a = Floats(value, ctx, 2, 3); return new Vector3(a[0], a[1], a.Length > 2 ? a[2] : 0); }
        if (type == typeof(Vector4)) { var a = Floats(value, ctx, 4, 4); return new Vector4(a[0], a[1], a[2], a[3]); }
        if (type == typeof(Quaternion))
        {
            // Rotations are written in degrees. An array holds the angles about x, y and z, while
            // a bare number turns about z only: 90 is read as [0, 0, 90].
            var a = value is JsonValue ? new[] { 0f, 0f, (float)Number(value, ctx) } : Floats(value, ctx, 3, 3);
            const float k = MathF.PI / 180f;
            // The library takes yaw (y) first, then pitch (x) and roll (z), hence the index order
            // 1, 0, 2.
            return Quaternion.CreateFromYawPitchRoll(a[1] * k, a[0] * k, a[2] * k);
        }
        if (type == typeof(Color)) return ToColor(value, ctx);
        if (type == typeof(Color32)) return ToColor(value, ctx).ToColor32();
        if (type == typeof(RectInt)) { var a = Floats(value, ctx, 4, 4); return new RectInt((int)a[0], (int)a[1], (int)a[2], (int)a[3]); }

        if (type.IsArray)
        {
            var et = type.GetElementType()!;
            var items = Array(value, ctx);
            // The full name is needed because this class has a method called Array, which hides
            // the type.
            var arr = System.Array.CreateInstance(et, items.Count);
            // Where is not extended with the index, so an error in an element names the list's
            // member but not the position.
            for (int i = 0; i < items.Count; i++) arr.SetValue(Convert(items[i], et, ctx), i);
            return arr;
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var et = type.GetGenericArguments()[0];
            var list = (IList)Activator.CreateInstance(type)!;
            foreach (var item in Array(value, ctx)) list.Add(Convert(item, et, ctx));
            return list;
        }
        // Must stay ahead of the plain-object case, which would otherwise construct an engine
        // object straight from settings if its type has a parameterless constructor.
        if (typeof(EngineObject).IsAssignableFrom(type))
            throw ctx.Error($"expected a reference object ({{\"node\": ...}}, {{\"asset\": ...}} or {{\"builtin\": ...}}) for a {type.Name}");
        if (value is JsonObject members && (type.IsValueType || type.GetConstructor(Type.EmptyTypes) is not null))
        {
            // Starts from a new instance, so members the JSON does not mention keep the values its
            // constructor gave them.
            var target = Activator.CreateInstance(type)!;
            ApplyMembers(target, members, ctx);
            return target;
        }
        throw ctx.Error($"cannot set a value of type {type.Name} from {value.ToJsonString()}");
    }

    private static bool IsReference(JsonObject o) => o.ContainsKey("node") || o.ContainsKey("asset") || o.ContainsKey("builtin");

    /// <summary>
    /// When several marker keys hold values, "node" wins over "builtin", and "builtin" over
    /// "asset".
    /// </summary>
    private static object? ResolveReference(JsonObject o, Type type, ResolveContext ctx)
    {
        if (o["node"] is JsonNode nodeRef)
        {
            var path = Scalar<string>(nodeRef, ctx, "a node path");
            var node = ctx.FindNode(path) ?? throw ctx.Error($"no node at path \"{path}\" in this file");
            if (type == typeof(Node) || type == typeof(object) || type == typeof(EngineObject)) return node;
            if (type == typeof(Transform)) return node.Transform;
            if (typeof(Component).IsAssignableFrom(type))
            {
                string? compName = o["component"] is JsonNode cn ? Scalar<string>(cn, ctx, "a component type name") : null;
                // Without "component" the member's type selects the component. A named one is
                // looked up by that name and must still fit the member's type, or the check below
                // refuses it.
                Component? c = compName is null ? node.GetComponent(type) : node.GetComponent(compName);
                if (c is null || !type.IsInstanceOfType(c)) throw ctx.Error($"node \"{path}\" has no {compName ?? type.Name} component");
                return c;
            }
            throw ctx.Error($"a node reference cannot fill a {type.Name}");
        }
        if (o["builtin"] is JsonNode b)
        {
            var name = Scalar<string>(b, ctx, "a built-in resource name");
            return Resources.Load(name, type) ?? throw ctx.Error($"no built-in resource \"{name}\" of type {type.Name}");
        }
        var assetPath = Scalar<string>(o["asset"]!, ctx, "an asset path");
        string? sub = o["sub"] is JsonNode s ? Scalar<string>(s, ctx, "a sub-asset name") : null;
        var resolver = World.Current.AssetResolver;
        // A missing resolver is logged rather than thrown, so loading goes on with the member set
        // to null.
        if (resolver is null)
        {
            Services.EngineLog.Error($"{ctx.SourceName}: {ctx.Where}: asset \"{assetPath}\" cannot be loaded: no asset resolver is set.");
            return null;
        }
        var asset = resolver.ResolveAsset(assetPath, type, sub);
        // A null from the resolver is passed on as the member's value; only an asset of the wrong
        // type is an error.
        if (asset is not null && !type.IsInstanceOfType(asset))
            throw ctx.Error($"asset \"{assetPath}\" is a {asset.GetType().Name}, not a {type.Name}");
        return asset;
    }

    /// <summary>
    /// Does not convert between kinds: the string "true" is refused for a bool. The text in what
    /// completes the error message.
    /// </summary>
    private static T Scalar<T>(JsonNode v, ResolveContext ctx, string what)
    {
        if (v is JsonValue jv && jv.TryGetValue<T>(out var t)) return t;
        throw ctx.Error($"expected {what}, found {v.ToJsonString()}");
    }

    private static double Number(JsonNode v, ResolveContext ctx)
    {
        if (v is JsonValue jv)
        {
            if (jv.TryGetValue<double>(out var d)) return d;
            // Booleans count as numbers, true as 1 and false as 0; numbers in quotes are refused.
            if (jv.TryGetValue<bool>(out var b)) return b ? 1 : 0;
        }
        throw ctx.Error($"expected a number, found {v.ToJsonString()}");
    }

    private static JsonArray Array(JsonNode v, ResolveContext ctx) => v as JsonArray ?? throw ctx.Error($"expected an array, found {v.ToJsonString()}");

    private static float[] Floats(JsonNode v, ResolveContext ctx, int min, int max)
    {
        var a = Array(v, ctx);
        // The count must lie between min and max inclusive; limits of 2 and 3 read "expected 2-3
        // numbers".
        if (a.Count < min || a.Count > max) throw ctx.Error($"expected {min}{(max > min ? "-" + max : "")} numbers, found {a.Count}");
        var r = new float[a.Count];
        for (int i = 0; i < a.Count; i++) r[i] = (float)Number(a[i] ?? throw ctx.Error("null inside a vector"), ctx);
        return r;
    }

    private static object ToEnum(JsonNode v, Type type, ResolveContext ctx)
    {
        if (v is JsonValue jv && jv.TryGetValue<string>(out var s))
        {
            // Names are case-sensitive. Enum.TryParse also takes comma-separated names, so "A, B"
            // combines two flags.
            if (Enum.TryParse(type, s, ignoreCase: false, out var e)) return e!;
            throw ctx.Error($"\"{s}\" is not a value of {type.Name} ({string.Join(", ", Enum.GetNames(type))})");
        }
        // A number need not match a declared value; ToObject accepts it as it is, which lets
        // combined flags through.
        return Enum.ToObject(type, (long)Number(v, ctx));
    }

    private static Color ToColor(JsonNode v, ResolveContext ctx)
    {
        if (v is JsonValue jv && jv.TryGetValue<string>(out var s))
        {
            var hex = s.TrimStart('#');
            if ((hex.Length == 6 || hex.Length == 8) && uint.TryParse(hex, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var u))
            {
                // Six digits lack alpha, so they move up one byte and get FF: FF8000 becomes
                // FF8000FF, which gives red 1, green 128/255, blue 0 and alpha 1.
                if (hex.Length == 6) u = (u << 8) | 0xFF;
                return new Color(((u >> 24) & 0xFF) / 255f, ((u >> 16) & 0xFF) / 255f, ((u >> 8) & 0xFF) / 255f, (u & 0xFF) / 255f);
            }
            throw ctx.Error($"\"{s}\" is not a colour (#RRGGBB or #RRGGBBAA)");
        }
        var a = Floats(v, ctx, 3, 4);
        // Array components are used unscaled, so full intensity is 1 rather than 255; a missing
        // fourth number means opaque.
        return new Color(a[0], a[1], a[2], a.Length > 3 ? a[3] : 1f);
    }

}
