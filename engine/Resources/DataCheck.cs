using System.Globalization;
using System.Reflection;

namespace Engine;

/// <summary>
/// Collects what is wrong with a data asset read from its file: each problem names the field by its path
/// ("EngineConfig.MaxRPM") and says what its value should be. Used by <see cref="DataAsset.Validate"/>.
/// </summary>
public sealed class DataCheck
{
    private readonly List<string> problems;
    private readonly HashSet<string> failedFields;
    private readonly string prefix;

    public DataCheck() : this(new List<string>(), new HashSet<string>(StringComparer.Ordinal), "") { }

    private DataCheck(List<string> problems, HashSet<string> failedFields, string prefix)
    {
        this.problems = problems;
        this.failedFields = failedFields;
        this.prefix = prefix;
    }

    /// <summary>Everything found so far, in the order found.</summary>
    public IReadOnlyList<string> Problems => problems;

    public bool IsValid => problems.Count == 0;

    /// <summary>A check whose field paths start with <paramref name="field"/> (for a nested record).</summary>
    public DataCheck In(string field) => new(problems, failedFields, Path(field) + ".");

    /// <summary>A check for one item of a list field.</summary>
    public DataCheck In(string field, int index) => new(problems, failedFields, Path(field) + "[" + index.ToString(CultureInfo.InvariantCulture) + "].");

    /// <summary>Notes a problem of <paramref name="field"/>; a field is named once, with the first thing found wrong with it.</summary>
    public void Fail(string field, string problem) => Add(Path(field), problem);

    private void Add(string path, string problem)
    {
        if (failedFields.Add(path)) problems.Add(path + " " + problem);
    }

    /// <summary>The record is there (not null); false, with a problem noted, when it is missing.</summary>
    public bool Present(string field, object? value)
    {
        if (value is not null) return true;
        Fail(field, "is missing");
        return false;
    }

    public void Positive(string field, float value)
    {
        if (!(value > 0f)) Fail(field, $"is {Show(value)}; it must be above 0");
    }

    public void Positive(string field, int value)
    {
        if (value <= 0) Fail(field, $"is {value}; it must be above 0");
    }

    public void AtLeast(string field, float value, float min)
    {
        if (!(value >= min)) Fail(field, $"is {Show(value)}; it must be at least {Show(min)}");
    }

    public void AtLeast(string field, int value, int min)
    {
        if (value < min) Fail(field, $"is {value}; it must be at least {min}");
    }

    public void InRange(string field, float value, float min, float max)
    {
        if (!(value >= min && value <= max)) Fail(field, $"is {Show(value)}; it must be from {Show(min)} to {Show(max)}");
    }

    public void Below(string field, float value, string otherField, float other)
    {
        if (!(value < other)) Fail(field, $"is {Show(value)}; it must be below {otherField} ({Show(other)})");
    }

    /// <summary>The value names a member of its enumeration.</summary>
    public void Named<TEnum>(string field, TEnum value) where TEnum : struct, Enum
    {
        if (!Enum.IsDefined(value)) Fail(field, $"is {Convert.ToInt64(value, CultureInfo.InvariantCulture)}, which names no {typeof(TEnum).Name}");
    }

    /// <summary>
    /// Every number in the record and the records, lists and arrays it holds is finite (no NaN, no infinity: the
    /// JSON form reads "NaN" and numbers beyond the float range as such). Engine objects it refers to are not
    /// entered.
    /// </summary>
    public void AllFinite(object record) => Finite(record, "", 0, new HashSet<object>(ReferenceEqualityComparer.Instance));

    private void Finite(object? value, string path, int depth, HashSet<object> seen)
    {
        if (value is null || depth > 32) return;
        switch (value)
        {
            case float f:
                if (!float.IsFinite(f)) Add(prefix + path, "is " + Show(f) + "; it must be a finite number");
                return;
            case double d:
                if (!double.IsFinite(d)) Add(prefix + path, "is " + d.ToString(CultureInfo.InvariantCulture) + "; it must be a finite number");
                return;
            case string or Enum or bool or int or long or short or byte or uint or ulong or ushort or sbyte or char or decimal:
                return;
            case EngineObject when depth > 0:
                return;
        }
        var type = value.GetType();
        if (!type.IsValueType && !seen.Add(value)) return;
        if (value is IEnumerable list)
        {
            int i = 0;
            foreach (var item in list) Finite(item, $"{path}[{i++}]", depth + 1, seen);
            return;
        }
        foreach (var f in type.GetFields(BindingFlags.Public | BindingFlags.Instance))
            Finite(f.GetValue(value), path.Length == 0 ? f.Name : path + "." + f.Name, depth + 1, seen);
    }

    private string Path(string field) => field.Length == 0 ? prefix.TrimEnd('.') : prefix + field;

    private static string Show(float v) => v.ToString(CultureInfo.InvariantCulture);
}
