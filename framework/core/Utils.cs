/*
 * Gathers static helpers that keep no fields of their own; what must persist goes to
 * KeyValueStore. Random picks with a condition share one wrapping scan, and both Shuffle overloads
 * end in ShuffleThis. SetCurrentTimeToPref and HasTimePassed form a pair: the first writes a time
 * that the second reads back, which is how ApplicationInfo spaces out its store refreshes.
 * ApplicationInfoLoader cleans names with UnencodeHtml, and FadeAction takes its speed from
 * CalcMultiplier.
 */
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Engine;

namespace Kavra;

/// <summary>The framework's small helpers: random choice, enumeration parsing, array copies, stored times, digests.</summary>
public static partial class Utils
{
    public const string UidKey = "UID";

    /// <summary>The framework's standard report of a caught exception: an exception entry with a prefix.</summary>
    public static void LogException(this Exception e, string prefix) => CatchedException.Log(prefix, e);

    public static bool isEditor => Application.isEditor;

    public static RuntimePlatform GetTargetPlatform() => Application.platform;

    public static string GetApplicationBundle(RuntimePlatform platform) => Application.identifier;

    // ---- collections and enumerations ----

    public static string ConvertToString<T>(this IList<T> arr)
    {
        // For the list a, b the text is "Length = 2", then "0:", tab, "a", then "1:", tab, "b",
        // each on its own line.
        var sb = new StringBuilder("Length = ").Append(arr.Count).Append('\n');
        for (int i = 0; i < arr.Count; i++) sb.Append(i).Append(":\t").Append(arr[i]).Append('\n');
        return sb.ToString();
    }

    public static string ConvertToString<K, V>(this IDictionary<K, V> dic)
    {
        var sb = new StringBuilder("Length = ").Append(dic.Count).Append('\n');
        foreach (var kv in dic) sb.Append(kv.Key).Append(":\t").Append(kv.Value).Append('\n');
        return sb.ToString();
    }

    /// <summary>
    /// Enumerates the sequence just once and numbers the items as they come, so there is no length
    /// line as in ConvertToString.
    /// </summary>
    public static string EnumerableToString<T>(this IEnumerable<T> collection)
    {
        var sb = new StringBuilder();
        int i = 0;
        foreach (var e in collection) sb.Append(i++).Append(":\t").Append(e).Append('\n');
        return sb.ToString();
    }

    /// <summary>
    /// The given array is never changed; null counts as empty, so callers can start from an unset
    /// field.
    /// </summary>
    public static T[] CopyAndAddToEnd<T>(this T[]? array, T element)
    {
        if (array is null || array.Length == 0) return [element];
        var result = new T[array.Length + 1];
        Array.Copy(array, result, array.Length);
        result[^1] = element;
        return result;
    }

    /// <summary>
    /// Returns a new array in every case: an index out of range gives a plain copy. With four
    /// elements and index 1, one element is copied in front, then two from position 2 to position
    /// 1.
    /// </summary>
    public static T[] CopyAndRemoveAt<T>(this T[] array, int index)
    {
        if (index < 0 || index >= array.Length) return CopyArray(array);
        var result = new T[array.Length - 1];
        Array.Copy(array, 0, result, 0, index);
        Array.Copy(array, index + 1, result, index, array.Length - index - 1);
        return result;
    }

    /// <summary>
    /// The copy is shallow: elements of a reference type are shared with the source.
    /// </summary>
    public static T[] CopyArray<T>(this T[] array) => (T[])array.Clone();

    public static List<T> CopyList<T>(this IEnumerable<T> list) => new(list);

    /// <summary>
    /// Needs a non-empty list, and relies on Rand.Range leaving out its upper bound.
    /// </summary>
    public static T GetRandomElement<T>(this IList<T> list) => list[Rand.Range(0, list.Count)];

    /// <summary>
    /// When no element passes, this still returns one, the element at the random start, so a caller
    /// that needs a match must test the result. A null or empty list throws.
    /// </summary>
    public static T GetRandomElement<T>(this IList<T> list, Func<T, bool> predicate) => list[GetRandomIndex(list, predicate)];

    /// <summary>The first index from a random start (wrapping) whose element passes; the start itself when none does.</summary>
    public static int GetRandomIndex<T>(this IList<T>? list, Func<T, bool> predicate)
    {
        if (list is null || list.Count == 0) throw new ArgumentException("Get Random Element from empty list");
        int start = Rand.Range(0, list.Count);
        // With 5 elements and start 3 the order is 3, 4, 0, 1, 2, so each index is tried once.
        for (int n = 0; n < list.Count; n++)
        {
            int i = (start + n) % list.Count;
            if (predicate(list[i])) return i;
        }
        return start;
    }

    /// <summary>
    /// The selector both tests and converts: its first non-null result is returned. Null means no
    /// children or no match, unlike the list version, which throws or falls back.
    /// </summary>
    public static TResult? GetRandomElement<TResult>(this Transform container, Func<Transform, TResult?> selector) where TResult : class
    {
        int count = container.childCount;
        if (count == 0) return null;
        int start = Rand.Range(0, count);
        for (int n = 0; n < count; n++)
        {
            if (selector(container.GetChild((start + n) % count)) is { } r) return r;
        }
        return null;
    }

    public static T GetRandomEnum<T>() where T : struct, Enum
    {
        // Members that share a number each take a place in this array, so such a value is drawn
        // more often.
        var values = Enum.GetValues<T>();
        return values[Rand.Range(0, values.Length)];
    }

    /// <summary>
    /// With create_copy the caller's list keeps its order; without it the same list is shuffled and
    /// returned.
    /// </summary>
    public static IList<T> Shuffle<T>(this IList<T> list, bool create_copy)
    {
        var target = create_copy ? new List<T>(list) : list;
        ShuffleThis(target);
        return target;
    }

    public static T[] Shuffle<T>(this T[] array, bool create_copy)
    {
        var target = create_copy ? (T[])array.Clone() : array;
        ShuffleThis(target);
        return target;
    }

    /// <summary>Fisher–Yates from the end, in place.</summary>
    public static void ShuffleThis<T>(this IList<T> list)
    {
        int n = list.Count;
        if (n <= 1) return;
        for (int i = n - 1; i >= 0; i--)
        {
            // The bound i + 1 lets an element stay in its place; with i alone it would always have
            // to move, and many orders could never come up.
            int k = Rand.Range(0, i + 1);
            (list[i], list[k]) = (list[k], list[i]);
        }
    }

    public static T ToEnum<T>(this string? value) where T : struct, Enum => ToEnum(value, default(T));

    /// <summary>
    /// Case is ignored. Null, empty or unknown text gives the default, but numeric text is accepted
    /// even when no member has that number, so the result is not always a named member.
    /// </summary>
    public static T ToEnum<T>(this string? value, T defaultValue) where T : struct, Enum
    {
        if (value is null) return defaultValue;
        try
        {
            return Enum.TryParse<T>(value, true, out var result) ? result : defaultValue;
        }
        catch (ArgumentException)
        {
            return defaultValue;
        }
    }

    /// <summary>
    /// Stores the member's name as text; a name already in the set changes nothing.
    /// </summary>
    public static void Add<T>(this ISet<string> set, T value) where T : struct, Enum => set.Add(value.ToString());

    public static bool RandomBool() => Rand.value > 0.5f;

    // ---- values in the key-value store ----

    /// <summary>The device identifier under "UID", made and stored on first use.</summary>
    public static string GetUID()
    {
        if (KeyValueStore.HasKey(UidKey)) return KeyValueStore.GetString(UidKey);
        var uid = Guid.NewGuid().ToString();
        KeyValueStore.SetString(UidKey, uid);
        NextFrameCall.SavePrefs();
        return uid;
    }

    /// <summary>Stores the wall-clock time now (UTC) under <paramref name="prefKey"/>.</summary>
    public static void SetCurrentTimeToPref(string prefKey)
    {
        // ToBinary keeps the UTC mark together with the ticks, which lets HasTimePassed convert
        // correctly; the invariant format matches its parsing.
        KeyValueStore.SetString(prefKey, WallClock.UtcNow.UtcDateTime.ToBinary().ToString(CultureInfo.InvariantCulture));
        NextFrameCall.SavePrefs();
    }

    public static bool HasTimePassed(string prefKey, int days, bool defVal) => HasTimePassed(prefKey, TimeSpan.FromDays(days), defVal);

    /// <summary>
    /// Gives defVal when the entry is missing, empty, not a number or not a valid date. The
    /// comparison is strict: with a delay of 2 days, exactly 2 days after the stored time is still
    /// false. A sum beyond the range of DateTime counts as not passed.
    /// </summary>
    public static bool HasTimePassed(string prefKey, TimeSpan delay, bool defVal)
    {
        var text = KeyValueStore.GetString(prefKey, "");
        if (string.IsNullOrEmpty(text)) return defVal;
        if (!long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var binary)) return defVal;
        DateTime stored;
        try { stored = DateTime.FromBinary(binary); }
        catch (ArgumentException) { return defVal; }
        // Compared in UTC: a time stored as local time (older saves) converts, and a clock change of the time zone moves nothing.
        try { return WallClock.UtcNow.UtcDateTime > stored.ToUniversalTime() + delay; }
        catch (ArgumentOutOfRangeException) { return false; }
    }

    // ---- text and numbers ----

    public static string Md5Sum(string strToEncrypt)
    {
        // Null is hashed like empty text. The 16 bytes become 32 lower-case hexadecimal digits.
        var hash = MD5.HashData(Encoding.UTF8.GetBytes(strToEncrypt ?? ""));
        var sb = new StringBuilder(32);
        foreach (var b in hash) sb.Append(b.ToString("x2", CultureInfo.InvariantCulture));
        return sb.ToString().PadLeft(32, '0');
    }

    /// <summary>Removes every numeric character reference ("&amp;#…;"); an "&amp;#" without a closing ";" and what follows are kept.</summary>
    public static string UnencodeHtml(string str)
    {
        if (string.IsNullOrEmpty(str)) return str;
        var sb = new StringBuilder(str.Length);
        int i = 0;
        while (i < str.Length)
        {
            int start = str.IndexOf("&#", i, StringComparison.Ordinal);
            if (start < 0) break;
            // References are dropped, not decoded: in "Tom&#39;s" start is 3 and end is 7, copying
            // resumes at 8, and the result is "Toms".
            int end = str.IndexOf(';', start + 2);
            if (end < 0) break;
            sb.Append(str, i, start - i);
            i = end + 1;
        }
        // Copies the rest from the last position handled, which includes an unclosed "&#".
        sb.Append(str, i, str.Length - i);
        return sb.ToString();
    }

    /// <summary>
    /// Speed in units per second, without direction: from 0.25 to 1 in 0.5 seconds gives 1.5. A
    /// zero duration gives 0, not infinity, so the caller must set the target itself, as FadeAction
    /// does.
    /// </summary>
    public static float CalcMultiplier(float current, float target, float duration)
        => duration == 0f ? 0f : MathF.Abs(target - current) / duration;

    public static float CalcMultiplier(Vector3 current, Vector3 target, float duration)
        => duration == 0f ? 0f : Vector3.Distance(current, target) / duration;

    /// <summary>
    /// Places the main camera's aspect between the two bounds, given in either order, as 0 to 1;
    /// without a main camera it is 0. Bounds 1.5 and 2 with aspect 1.75 give (0.875 - 0.75) / 0.25
    /// = 0.5. The bounds must differ, or the division is 0 / 0.
    /// </summary>
    public static float GetAspectDelta(float min_aspect, float max_aspect)
    {
        var cam = Camera.main;
        if (cam is null) return 0f;
        float lo = MathF.Min(min_aspect, max_aspect), hi = MathF.Max(min_aspect, max_aspect);
        float a = Math.Clamp(cam.aspect, lo, hi);
        return (a / hi - lo / hi) / (1f - lo / hi);
    }
}
