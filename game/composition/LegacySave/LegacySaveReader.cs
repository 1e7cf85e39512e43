/*
 * Turns the bytes of an old save into a PlayerData_Storage without instantiating a type the file
 * names. Read checks size and header, decodes, checks the root's name and hands it to ReadRoot,
 * which goes through the stored members and sends each element list to List with the mapper for
 * its class. The mappers call Only first, then fetch values through Has and the typed getters,
 * which refuse a wrong type instead of converting it. No state is kept between calls, and a
 * refusal at any depth ends the whole read, so the caller gets a finished record or an exception.
 */
using System.Formats.Nrbf;
using System.Reflection.Metadata;
using Kavra;

namespace Car_Selection.Scripts;

/// <summary>
/// Reads the old binary save: one MS-NRBF stream whose root is a <see cref="PlayerData_Storage"/>. The file is
/// outside input, so nothing in it picks a type to build: the stream is decoded into plain records and mapped by
/// hand, over an allow-list of the old record's class names (the root, its three element classes, the scene enum and
/// the generic list form), with the file size and every list's length capped. Anything else is refused with an
/// <see cref="InvalidDataException"/> that says what was wrong.
/// </summary>
public static class LegacySaveReader
{
    /// <summary>Files larger than this are refused unread.</summary>
    public const int MaxFileBytes = 1 << 20;
    /// <summary>The most elements (capacity included) a list of the old record may hold.</summary>
    public const int MaxListItems = 4096;

    /// <summary>
    /// These names are compared with the text stored in the file, so they must keep the old save's
    /// spelling even if the classes in this program are renamed or moved.
    /// </summary>
    public const string RootClass = "Car_Selection.Scripts.PlayerData_Storage";
    public const string CarClass = "Car_Selection.Scripts.CarData";
    public const string SkillRecordClass = "SkillTestLevels.SkillLevelRecord";
    public const string GameRecordClass = "Car_Selection.Scripts.GameRecord";
    private const string ListClass = "System.Collections.Generic.List`1";

    /// <summary>Reads a whole save held in <paramref name="bytes"/>.</summary>
    public static PlayerData_Storage Read(byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        // The size is checked before anything is parsed, so the decoder's input is bounded by the
        // cap; a file of exactly 1,048,576 bytes still passes.
        if (bytes.Length > MaxFileBytes) throw new InvalidDataException($"the file is {bytes.Length} bytes, more than the {MaxFileBytes} a save may have");
        if (!NrbfDecoder.StartsWithPayloadHeader(bytes)) throw new InvalidDataException("the file is not a binary record stream");
        using var stream = new MemoryStream(bytes, writable: false);
        var root = NrbfDecoder.Decode(stream, new PayloadOptions(), leaveOpen: true);
        if (root is not ClassRecord record || !Named(record.TypeName, RootClass))
            throw new InvalidDataException($"the stream holds a '{Describe(root)}', not a '{RootClass}'");
        return ReadRoot(record);
    }

    private static PlayerData_Storage ReadRoot(ClassRecord r)
    {
        var data = new PlayerData_Storage();
        foreach (var name in r.MemberNames)
        {
            switch (name)
            {
                case "uniqIDCurrentCar": data.uniqIDCurrentCar = Text(r, name); break;
                case "money": data.money = Int(r, name); break;
                case "totalMoney": data.totalMoney = Int(r, name); break;
                case "lastSendMoney": data.lastSendMoney = Int(r, name); break;
                case "totalScore": data.totalScore = Int(r, name); break;
                case "roundFlag": data.roundFlag = Bool(r, name); break;
                case "round": data.round = Int(r, name); break;
                case "level": data.level = Int(r, name); break;
                // An absent or null car list stays null, unlike the two record lists below, which
                // become empty; the caller has to handle that null.
                case "cars": data.cars = List(r, name, CarClass, Car); break;
                case "skillLevelRecords": data.skillLevelRecords = List(r, name, SkillRecordClass, SkillRecord) ?? new(); break;
                case "gameRecords": data.gameRecords = List(r, name, GameRecordClass, Record) ?? new(); break;
                case "unlockCityLevel": data.hasUnlockCityLevel = AnyList(r, name); break;
                default:
                    // A plain unknown value, such as a number or a text, is skipped; only one
                    // holding a record is refused.
                    if (r.GetRawValue(name) is SerializationRecord) throw new InvalidDataException($"the member '{name}' of the old record is unknown and holds a record");
                    break;
            }
        }
        return data;
    }

    private static CarData Car(ClassRecord r)
    {
        Only(r, "uniqID", "unlocked");
        return new CarData(Has(r, "uniqID") ? Text(r, "uniqID") : null) { unlocked = Has(r, "unlocked") && Bool(r, "unlocked") };
    }

    private static SkillTestLevels.SkillLevelRecord SkillRecord(ClassRecord r)
    {
        Only(r, "Level", "Time");
        float time = Has(r, "Time") ? Float(r, "Time") : 0f;
        // A NaN or infinite time would spread through later arithmetic and comparisons, so it
        // becomes 0, the same as a missing one.
        return new SkillTestLevels.SkillLevelRecord(Has(r, "Level") ? Int(r, "Level") : 0, float.IsFinite(time) ? time : 0f);
    }

    private static GameRecord Record(ClassRecord r)
    {
        Only(r, "Scenes", "Record");
        var scene = Scenes.None;
        if (Has(r, "Scenes"))
        {
            // An enum is stored as a class record whose single member value__ holds its number.
            // EndsWith accepts the enum under any namespace: both Scenes and Kavra.Scenes match,
            // but MyScenes does not.
            if (r.GetRawValue("Scenes") is not ClassRecord e || !EndsWith(e.TypeName, "Scenes") || e.MemberNames.Count() != 1 || e.GetRawValue("value__") is not int v)
                throw new InvalidDataException("a game record's scene is not a scene value");
            // A number the present enum does not define becomes None, so the record's text is kept
            // rather than the whole save refused.
            scene = Enum.IsDefined((Scenes)v) ? (Scenes)v : Scenes.None;
        }
        return new GameRecord(scene, Has(r, "Record") ? Text(r, "Record") : null);
    }

    // ---- the generic list form ----

    private static List<T>? List<T>(ClassRecord owner, string member, string elementClass, Func<ClassRecord, T> read)
    {
        var raw = owner.GetRawValue(member);
        if (raw is null) return null;
        if (raw is not ClassRecord list || !IsList(list.TypeName, out var element) || !Named(element!, elementClass))
            throw new InvalidDataException($"'{member}' holds a '{Describe(raw)}', not a list of '{elementClass}'");
        var items = ListItems(list, member);
        var result = new List<T>(items.Length);
        foreach (var item in items)
        {
            // Null slots are dropped, so the result can be shorter than the stored size: three
            // slots with one null give two elements.
            if (item is null) continue;
            if (item is not ClassRecord c || !Named(c.TypeName, elementClass))
                throw new InvalidDataException($"'{member}' holds a '{Describe(item)}' among its '{elementClass}' elements");
            result.Add(read(c));
        }
        return result;
    }

    /// <summary>A list of any element class, present or absent; its elements are not read.</summary>
    private static bool AnyList(ClassRecord owner, string member)
    {
        var raw = owner.GetRawValue(member);
        if (raw is null) return false;
        if (raw is not ClassRecord list || !IsList(list.TypeName, out _))
            throw new InvalidDataException($"'{member}' holds a '{Describe(raw)}', not a list");
        // The result is unused; the call is made for its checks, so a list with a bad size or too
        // large a capacity is still refused.
        ListItems(list, member, readElements: false);
        return true;
    }

    /// <summary>The first <c>_size</c> slots of the list's <c>_items</c>, after checking the size against the capacity and the cap.</summary>
    private static SerializationRecord?[] ListItems(ClassRecord list, string member, bool readElements = true)
    {
        Only(list, "_items", "_size", "_version");
        int size = Has(list, "_size") ? Int(list, "_size") : 0;
        var rawItems = Has(list, "_items") ? list.GetRawValue("_items") : null;
        if (rawItems is null)
        {
            if (size != 0) throw new InvalidDataException($"'{member}' says it holds {size} elements but has no element array");
            return [];
        }
        if (rawItems is not SZArrayRecord<SerializationRecord> array)
            throw new InvalidDataException($"the elements of '{member}' are a '{Describe(rawItems)}', not an array of records");
        int capacity = array.Length;
        // Capacity is tested before GetArray builds the array, so a huge claimed length is refused
        // without allocating it. With room for 5000 slots the list is refused even when its size
        // is 1.
        if (capacity > MaxListItems) throw new InvalidDataException($"'{member}' has room for {capacity} elements, more than the {MaxListItems} a list may have");
        if (size < 0 || size > capacity) throw new InvalidDataException($"'{member}' says it holds {size} elements in an array of {capacity}");
        if (!readElements) return [];
        // A list can have spare slots, which are null, hence allowNulls. With a size of 3 in an
        // array of 4, the first three slots are returned and the fourth is left out.
        return array.GetArray(allowNulls: true).Take(size).ToArray();
    }

    private static bool IsList(TypeName type, out TypeName? element)
    {
        element = null;
        if (!type.IsConstructedGenericType || type.GetGenericTypeDefinition().FullName != ListClass) return false;
        var args = type.GetGenericArguments();
        if (args.Length != 1) return false;
        element = args[0];
        return true;
    }

    // ---- members ----

    private static bool Has(ClassRecord r, string name) => r.HasMember(name);

    /// <summary>Refuses a record with a member outside <paramref name="names"/> that holds a record.</summary>
    private static void Only(ClassRecord r, params string[] names)
    {
        foreach (var m in r.MemberNames)
            if (!names.Contains(m) && r.GetRawValue(m) is SerializationRecord)
                throw new InvalidDataException($"a '{r.TypeName.FullName}' has the unknown member '{m}' holding a record");
    }

    /// <summary>
    /// The pattern matches only a boxed int, with no conversion, so a stored 64-bit number, a null
    /// or a text all throw. The Bool and Float getters work the same way.
    /// </summary>
    private static int Int(ClassRecord r, string name) => r.GetRawValue(name) is int v ? v
        : throw new InvalidDataException($"'{name}' of a '{r.TypeName.FullName}' is not a 32-bit integer");

    private static bool Bool(ClassRecord r, string name) => r.GetRawValue(name) is bool v ? v
        : throw new InvalidDataException($"'{name}' of a '{r.TypeName.FullName}' is not a truth value");

    private static float Float(ClassRecord r, string name) => r.GetRawValue(name) is float v ? v
        : throw new InvalidDataException($"'{name}' of a '{r.TypeName.FullName}' is not a single-precision number");

    /// <summary>
    /// Unlike the number getters, null is a valid value here and is passed on.
    /// </summary>
    private static string? Text(ClassRecord r, string name) => r.GetRawValue(name) switch
    {
        null => null,
        string s => s,
        _ => throw new InvalidDataException($"'{name}' of a '{r.TypeName.FullName}' is not a text"),
    };

    /// <summary>
    /// FullName leaves out the assembly, so a class matches by namespace and name whichever
    /// assembly the save gives for it. Arrays and constructed generics are turned away first.
    /// </summary>
    private static bool Named(TypeName type, string fullName) => !type.IsArray && !type.IsConstructedGenericType && type.FullName == fullName;

    private static bool EndsWith(TypeName type, string name) => !type.IsArray && !type.IsConstructedGenericType && (type.FullName == name || type.FullName.EndsWith("." + name, StringComparison.Ordinal));

    /// <summary>
    /// For exception messages only: a class record shows the class name from the file, other
    /// records show their kind.
    /// </summary>
    private static string Describe(object? value) => value switch
    {
        null => "nothing",
        ClassRecord c => c.TypeName.FullName,
        SerializationRecord r => r.RecordType.ToString(),
        _ => value.GetType().Name,
    };
}
