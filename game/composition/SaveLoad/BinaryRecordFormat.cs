/*
 * Writes a small tree of plain objects to a stream and reads it back, with reflection over
 * instance fields as the schema. Write gives out ids from one counter, declares the libraries
 * found by AssembliesOf, then lets WriteClass recurse into nested objects. Read decodes the stream
 * and ReadClass fills new objects by member name, so field order may differ between writer and
 * reader. FieldsOf serves both directions, so a change to its filter changes the stored format.
 * Both leave the stream open for the caller.
 */
using System.Formats.Nrbf;
using System.Reflection;
using System.Text;

namespace Infrastructure.SaveLoad;

/// <summary>
/// Custom records in the MS-NRBF binary format, for a deliberately small set of shapes: a class whose own instance
/// fields (not [NonSerialized]) are bools, integers, floats, doubles, strings or further classes of the same kind.
/// Reading builds only the expected class and the classes of its fields; a stream naming any other class is refused.
/// </summary>
internal static class BinaryRecordFormat
{
    private enum PrimitiveCode : byte { Boolean = 1, Byte = 2, Double = 6, Int16 = 7, Int32 = 8, Int64 = 9, SByte = 10, Single = 11, UInt16 = 14, UInt32 = 15, UInt64 = 16 }

    private static readonly Dictionary<Type, PrimitiveCode> primitives = new()
    {
        [typeof(bool)] = PrimitiveCode.Boolean, [typeof(byte)] = PrimitiveCode.Byte, [typeof(double)] = PrimitiveCode.Double,
        [typeof(short)] = PrimitiveCode.Int16, [typeof(int)] = PrimitiveCode.Int32, [typeof(long)] = PrimitiveCode.Int64,
        [typeof(sbyte)] = PrimitiveCode.SByte, [typeof(float)] = PrimitiveCode.Single, [typeof(ushort)] = PrimitiveCode.UInt16,
        [typeof(uint)] = PrimitiveCode.UInt32, [typeof(ulong)] = PrimitiveCode.UInt64,
    };

    /// <summary>
    /// Refusing a base class keeps field names unique, which the name lookup in ReadClass depends
    /// on, and avoids silently missing a base class's private fields, which GetFields does not
    /// return.
    /// </summary>
    private static FieldInfo[] FieldsOf(Type t)
    {
        if (t.BaseType is { } b && b != typeof(object))
            throw new NotSupportedException($"'{t.Name}' derives from '{b.Name}'; only records without a base class are stored.");
        return t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic)
            .Where(f => !f.IsDefined(typeof(NonSerializedAttribute), false)).ToArray();
    }

    private static bool IsRecordClass(Type t) => t.IsClass && t != typeof(string) && !t.IsArray && !typeof(Delegate).IsAssignableFrom(t);

    // ---- writing ----

    public static void Write(Stream stream, object root)
    {
        ArgumentNullException.ThrowIfNull(root);
        using var w = new BinaryWriter(stream, Encoding.UTF8, leaveOpen: true);
        int nextId = 1;
        // Ids are taken in writing order: with one assembly the root gets 1, the library 2 and the
        // first string or nested object 3.
        int rootId = nextId++;
        w.Write((byte)0); // header
        w.Write(rootId);
        w.Write(-1);
        w.Write(1);
        w.Write(0);
        // Every library the tree names is declared up front, before any record refers to it.
        var libraries = new Dictionary<Assembly, int>();
        // Field types are walked, not values, so the libraries of fields that are null are
        // declared too; WriteClass names the type of such a field and looks its library up.
        foreach (var asm in AssembliesOf(root.GetType(), new HashSet<Type>()).Distinct())
        {
            int id = nextId++;
            libraries[asm] = id;
            w.Write((byte)12);
            w.Write(id);
            w.Write(asm.FullName!);
        }
        WriteClass(w, root, rootId, ref nextId, libraries, new HashSet<object>(ReferenceEqualityComparer.Instance));
        w.Write((byte)11); // message end
    }

    private static IEnumerable<Assembly> AssembliesOf(Type type, HashSet<Type> seen)
    {
        // The set stops the walk at a type already visited; without it a class with a field of its
        // own type would recurse endlessly.
        if (!seen.Add(type)) yield break;
        yield return type.Assembly;
        foreach (var f in FieldsOf(type))
        {
            var ft = f.FieldType;
            if (primitives.ContainsKey(ft) || ft == typeof(string)) continue;
            if (!IsRecordClass(ft)) throw new NotSupportedException($"Field '{type.Name}.{f.Name}' of type '{ft.Name}' cannot be stored.");
            foreach (var a in AssembliesOf(ft, seen)) yield return a;
        }
    }

    private static void WriteClass(BinaryWriter w, object obj, int objectId, ref int nextId, Dictionary<Assembly, int> libraries, HashSet<object> path)
    {
        var type = obj.GetType();
        // The set holds only the objects on the way from the root to this one, since each is
        // removed at the end. A cycle is refused, but an object held by two fields is written
        // twice and reads back as two objects.
        if (!path.Add(obj)) throw new NotSupportedException($"A '{type.Name}' refers back to itself; only trees of records are stored.");
        var fields = FieldsOf(type);
        int libraryId = libraries[type.Assembly];
        w.Write((byte)5); // class with members and types
        w.Write(objectId);
        w.Write(type.FullName!);
        w.Write(fields.Length);
        foreach (var f in fields) w.Write(f.Name);
        // The layout is fixed: all names, then a kind for each field (0 primitive, 1 string, 4
        // class), then the extra type details, the library id and the values. Strings have no
        // extra details.
        foreach (var f in fields) w.Write((byte)(primitives.ContainsKey(f.FieldType) ? 0 : f.FieldType == typeof(string) ? 1 : 4));
        for (int i = 0; i < fields.Length; i++)
        {
            var ft = fields[i].FieldType;
            if (primitives.TryGetValue(ft, out var code)) w.Write((byte)code);
            else if (ft != typeof(string)) { w.Write(ft.FullName!); w.Write(libraries[ft.Assembly]); }
        }
        w.Write(libraryId);
        foreach (var f in fields)
        {
            var v = f.GetValue(obj);
            switch (v)
            {
                // Primitives are written bare because their type was declared above, while nulls,
                // strings and nested objects start with a record code. For an int 5 and a string
                // hi, that is 5, then 6, a new id and hi.
                case null: w.Write((byte)10); break;
                case bool b: w.Write(b); break;
                case byte b: w.Write(b); break;
                case sbyte b: w.Write(b); break;
                case short s: w.Write(s); break;
                case ushort s: w.Write(s); break;
                case int i: w.Write(i); break;
                case uint i: w.Write(i); break;
                case long l: w.Write(l); break;
                case ulong l: w.Write(l); break;
                case float x: w.Write(x); break;
                case double x: w.Write(x); break;
                case string s: w.Write((byte)6); w.Write(nextId++); w.Write(s); break;
                default:
                    // The declared type was already written as the member's type and only its
                    // library was declared, so a value of a derived class cannot be stored.
                    if (v.GetType() != f.FieldType) throw new NotSupportedException($"Field '{type.Name}.{f.Name}' holds a '{v.GetType().Name}'; only exactly '{f.FieldType.Name}' is stored.");
                    WriteClass(w, v, nextId++, ref nextId, libraries, path);
                    break;
            }
        }
        path.Remove(obj);
    }

    // ---- reading ----

    public static T Read<T>(Stream stream) where T : new()
    {
        var record = NrbfDecoder.Decode(stream, new PayloadOptions(), leaveOpen: true);
        if (record is not ClassRecord root || !root.TypeNameMatches(typeof(T)))
            throw new InvalidDataException($"The stream does not hold a '{typeof(T).Name}' record.");
        return (T)ReadClass(root, typeof(T));
    }

    private static object ReadClass(ClassRecord record, Type type)
    {
        // A nested class may have a private parameterless constructor. Fields the stream does not
        // mention keep what that constructor set.
        var obj = Activator.CreateInstance(type, nonPublic: true)!;
        var fields = FieldsOf(type).ToDictionary(f => f.Name);
        foreach (var name in record.MemberNames)
        {
            var raw = record.GetRawValue(name);
            if (!fields.TryGetValue(name, out var f))
            {
                if (raw is SerializationRecord) throw new InvalidDataException($"The stream names an unexpected member '{name}' holding a record.");
                continue;
            }
            var ft = f.FieldType;
            switch (raw)
            {
                case null:
                    if (ft.IsValueType) throw new InvalidDataException($"Member '{name}' is empty but '{type.Name}.{name}' is a value.");
                    f.SetValue(obj, null);
                    break;
                case ClassRecord nested when IsRecordClass(ft) && nested.TypeNameMatches(ft):
                    f.SetValue(obj, ReadClass(nested, ft));
                    break;
                case SerializationRecord other:
                    throw new InvalidDataException($"Member '{name}' holds a '{other.RecordType}' record where '{ft.Name}' was expected.");
                default:
                    // No widening takes place: an int stored for a long field is refused.
                    if (raw.GetType() != ft) throw new InvalidDataException($"Member '{name}' holds a {raw.GetType().Name} where '{ft.Name}' was expected.");
                    f.SetValue(obj, raw);
                    break;
            }
        }
        return obj;
    }
}
