namespace Tarvo;

/// <summary>The kinds of values that properties, remote-call arguments and view streams carry.</summary>
public enum WireType : byte
{
    Null = 0, Bool = 1, Byte = 2, Int = 3, Float = 4, String = 5, Vector3 = 6, Quaternion = 7, Double = 8,
}
