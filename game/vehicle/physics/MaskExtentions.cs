/*
 * Tests one layer's bit in a mask; the range check matters because C# wraps shift counts, so layer
 * 32 would test bit 0.
 */
using Engine;

namespace Tarvo;

public static class MaskExtentions
{
    public static bool LayerInMask(this LayerMask mask, int layer) => layer is >= 0 and < 32 && (mask.value & (1 << layer)) != 0;
    public static bool LayerInMask(this int mask, int layer) => layer is >= 0 and < 32 && (mask & (1 << layer)) != 0;
}
