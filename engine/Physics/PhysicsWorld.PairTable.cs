using System.Reflection;
using System.Runtime.InteropServices;
using Jitter2.Collision;

namespace Engine;

/// <summary>
/// Jitter2 keeps the broad phase's candidate pairs in an open-addressing table of at least 16,384 slots (128 KB) and
/// walks every slot in every step to find the pairs to test: a fixed cost of about 1.4 ns a slot, the largest single
/// item of a driven car's step. A world with few pairs keeps them in a table of <see cref="SmallPairTable"/> slots
/// instead. The table grows by itself (to its own minimum) when it is half full, and is made small again before a
/// step once it holds few enough pairs; the pairs go back in through the table's own insertion, so its hashing and
/// probing stay its own. The pairs' order in the walk changes with the table's size, as it changes with the hash
/// seed of every process; nothing here depends on that order (<see cref="ArbiterSet"/>).
/// If this Jitter2 build keeps the table otherwise, the world keeps Jitter2's own table (<see cref="PairTableSmall"/>
/// is then false).
/// </summary>
public sealed partial class PhysicsWorld
{
    /// <summary>Slots of the small pair table; it grows past half of them, and is made small again at an eighth.</summary>
    internal const int SmallPairTable = 1024;

    private static readonly PairTableAccess? pairTable = PairTableAccess.Find();

    /// <summary>True while the broad phase's pair table is the small one.</summary>
    internal bool PairTableSmall => World.DynamicTree.HashSetInfo.TotalSize <= SmallPairTable;

    /// <summary>The broad phase's pair table: slots and pairs in it (diagnostics and tests).</summary>
    internal (int slots, int pairs) PairTableInfo => World.DynamicTree.HashSetInfo;

    /// <summary>Before a step: a large table that holds few pairs is made small again (a new world's is empty).</summary>
    internal void KeepPairTableSmall()
    {
        if (pairTable is null) return;
        var (size, count) = World.DynamicTree.HashSetInfo;
        if (size > SmallPairTable && count * 8 <= SmallPairTable) pairTable.Shrink(World.DynamicTree, SmallPairTable);
    }

    /// <summary>The pieces of Jitter2's pair table that the shrink needs, found once by reflection.</summary>
    private sealed class PairTableAccess
    {
        private readonly FieldInfo set, slots, count;
        private readonly MethodInfo add;
        private readonly Type pair;

        private PairTableAccess(FieldInfo set, FieldInfo slots, FieldInfo count, MethodInfo add, Type pair)
        {
            (this.set, this.slots, this.count, this.add, this.pair) = (set, slots, count, add, pair);
        }

        public static PairTableAccess? Find()
        {
            const BindingFlags Any = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance;
            var set = typeof(DynamicTree).GetField("potentialPairs", Any);
            var table = set?.FieldType;
            var slots = table?.GetField("Slots", Any);
            var count = table?.GetField("count", Any);
            var pair = slots?.FieldType.GetElementType();
            var add = pair is null ? null : table!.GetMethod("Add", Any, [pair]);
            if (set is null || slots is null || count is null || add is null || pair is null) return null;
            // The slots must be plain 8-byte pair ids, zero for an empty slot, as the walk below reads them.
            if (count.FieldType != typeof(int) || add.ReturnType != typeof(bool) || Marshal.SizeOf(pair) != sizeof(long)) return null;
            return new PairTableAccess(set, slots, count, add, pair);
        }

        public void Shrink(DynamicTree tree, int size)
        {
            var table = set.GetValue(tree)!;
            var old = (Array)slots.GetValue(table)!;
            var ids = new long[old.Length];
            var pin = GCHandle.Alloc(old, GCHandleType.Pinned);
            try { Marshal.Copy(pin.AddrOfPinnedObject(), ids, 0, ids.Length); }
            finally { pin.Free(); }
            slots.SetValue(table, Array.CreateInstance(pair, size));
            count.SetValue(table, 0);
            var args = new object?[1];
            for (int i = 0; i < ids.Length; i++)
            {
                if (ids[i] == 0) continue;
                args[0] = old.GetValue(i);
                add.Invoke(table, args);
            }
        }
    }
}
