using System.Text;

namespace Testing;

/// <summary>
/// A small MS-NRBF encoder for test files: classes with typed members (32-bit integers, truth values, floats,
/// texts, nested classes, arrays of classes, nothing), written as one stream with its header, the libraries the
/// classes name and the end record. As the runtime's own writer does, a member holding a class or an array refers to
/// it by id and the record follows once its owner is written; a library is declared before its first class.
/// It writes what a test asks for, broken shapes included (a list whose size exceeds its array, a run of empty slots).
/// </summary>
public static class NrbfWriter
{
    /// <summary>A class record: its full type name, its library (null: a system class) and its members in order.</summary>
    public sealed record Class(string TypeName, string? Library, params (string Name, object? Value)[] Members);

    /// <summary>An array of class records of <paramref name="ElementType"/>; null slots are written as empty, runs of them as one record.</summary>
    public sealed record ClassArray(string ElementType, string? Library, int Length, params Class?[] Items);

    /// <summary>A member declared as a class of <paramref name="TypeName"/> whose value is nothing.</summary>
    public sealed record NullOf(string TypeName, string? Library);

    public const string GameLibrary = "Assembly-CSharp, Version=0.0.0.0, Culture=neutral, PublicKeyToken=null";

    /// <summary>The generic list form of the runtime library: <c>_items</c> (capacity <paramref name="capacity"/>), <c>_size</c>, <c>_version</c>.</summary>
    public static Class List(string elementType, int? size = null, int? capacity = null, params Class?[] items)
        => new($"System.Collections.Generic.List`1[[{elementType}, {GameLibrary}]]", null,
            ("_items", new ClassArray(elementType, GameLibrary, capacity ?? Math.Max(4, items.Length), items)),
            ("_size", size ?? items.Length),
            ("_version", items.Length));

    public static byte[] Write(Class root)
    {
        using var ms = new MemoryStream();
        using (var w = new BinaryWriter(ms, Encoding.UTF8, leaveOpen: true))
        {
            var state = new State(w);
            w.Write((byte)0);
            w.Write(1);   // root id
            w.Write(-1);  // header id
            w.Write(1);   // major version
            w.Write(0);   // minor version
            state.WriteClass(root, state.NextId());
            state.WritePending();
            w.Write((byte)11);
        }
        return ms.ToArray();
    }

    private sealed class State(BinaryWriter w)
    {
        private int nextId = 1;
        private readonly Dictionary<string, int> libraries = new();
        private readonly Queue<(object record, int id)> pending = new();

        public void WritePending()
        {
            while (pending.TryDequeue(out var p))
            {
                if (p.record is Class c) WriteClass(c, p.id);
                else WriteArray((ClassArray)p.record, p.id);
            }
        }

        private void Refer(object record)
        {
            int id = NextId();
            pending.Enqueue((record, id));
            w.Write((byte)9);
            w.Write(id);
        }

        public int NextId() => nextId++;

        private int Library(string name)
        {
            if (libraries.TryGetValue(name, out var id)) return id;
            id = NextId();
            libraries[name] = id;
            w.Write((byte)12);
            w.Write(id);
            w.Write(name);
            return id;
        }

        public void WriteClass(Class c, int id)
        {
            // Every library the members name is declared before the record that names it.
            int? lib = c.Library is { } l ? Library(l) : null;
            var memberLibs = c.Members.Select(m => LibraryOf(m.Value) is { } ml ? Library(ml) : 0).ToArray();
            w.Write((byte)(lib is null ? 4 : 5));
            w.Write(id);
            w.Write(c.TypeName);
            w.Write(c.Members.Length);
            foreach (var m in c.Members) w.Write(m.Name);
            foreach (var m in c.Members) w.Write(TypeCode(m.Value));
            for (int i = 0; i < c.Members.Length; i++)
            {
                switch (c.Members[i].Value)
                {
                    case int: w.Write((byte)8); break;
                    case bool: w.Write((byte)1); break;
                    case float: w.Write((byte)11); break;
                    case Class nested when nested.Library is null: w.Write(nested.TypeName); break;
                    case Class nested: w.Write(nested.TypeName); w.Write(memberLibs[i]); break;
                    case ClassArray a: w.Write(a.ElementType + "[]"); w.Write(memberLibs[i]); break;
                    case NullOf n when n.Library is null: w.Write(n.TypeName); break;
                    case NullOf n: w.Write(n.TypeName); w.Write(memberLibs[i]); break;
                }
            }
            if (lib is { } libId) w.Write(libId);
            foreach (var m in c.Members) WriteValue(m.Value);
        }

        private static string? LibraryOf(object? v) => v switch
        {
            Class c => c.Library,
            ClassArray a => a.Library,
            NullOf n => n.Library,
            _ => null,
        };

        private static byte TypeCode(object? v) => v switch
        {
            int or bool or float => 0,           // primitive
            string or null => 1,                 // string (or nothing)
            Class { Library: null } or NullOf { Library: null } => 3, // system class
            _ => 4,                              // class
        };

        private void WriteValue(object? v)
        {
            switch (v)
            {
                case int i: w.Write(i); break;
                case bool b: w.Write(b); break;
                case float f: w.Write(f); break;
                case string s: w.Write((byte)6); w.Write(NextId()); w.Write(s); break;
                case null or NullOf: w.Write((byte)10); break;
                case Class or ClassArray: Refer(v); break;
                default: throw new NotSupportedException($"a {v.GetType().Name} cannot be written");
            }
        }

        private void WriteArray(ClassArray a, int id)
        {
            int lib = a.Library is { } l ? Library(l) : 0;
            w.Write((byte)7);
            w.Write(id);
            w.Write((byte)0); // single-dimensional
            w.Write(1);       // rank
            w.Write(a.Length);
            w.Write((byte)4); // elements of a class
            w.Write(a.ElementType);
            w.Write(lib);
            int written = 0;
            foreach (var item in a.Items.Take(a.Length))
            {
                if (item is null) w.Write((byte)10);
                else Refer(item);
                written++;
            }
            int empty = a.Length - written;
            if (empty == 1) w.Write((byte)10);
            else if (empty > 1 && empty < 256) { w.Write((byte)13); w.Write((byte)empty); }
            else if (empty >= 256) { w.Write((byte)14); w.Write(empty); }
        }
    }
}
