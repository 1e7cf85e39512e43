/*
 * Wraps one list, empty by default; a list passed in is kept uncopied.
 */
namespace Infrastructure.Data;

/// <summary>The player's best results.</summary>
[Serializable]
public sealed class RecordsData
{
    public List<Record> Records = new();

    public RecordsData() { }

    public RecordsData(List<Record> records) => Records = records;
}
