using Jitter2.Dynamics;

namespace Engine;

public sealed partial class PhysicsWorld
{
    /// <summary>
    /// The live contacts of the world, visited in the order of their shape pair. Jitter2 finds new contacts by
    /// walking a hash set whose hash is seeded anew in every process, so the order in which contacts begin differs
    /// from one run to the next; everything that visits contacts one after another (summed impulses, the
    /// depenetration clamp, which contact of a pair reports first, the order of the callbacks) visits them in this
    /// order instead, so the same inputs give the same results in every process. Main thread only.
    /// </summary>
    private sealed class ArbiterSet
    {
        private readonly Dictionary<Arbiter, ArbiterInfo> map = new(ReferenceEqualityComparer.Instance);
        private readonly List<KeyValuePair<Arbiter, ArbiterInfo>> ordered = new();
        private bool dirty;
        private long added;

        public int Count => map.Count;

        public bool TryGetValue(Arbiter a, out ArbiterInfo info) => map.TryGetValue(a, out info!);

        public void Set(Arbiter a, ArbiterInfo info)
        {
            info.Order = ++added;
            map[a] = info;
            dirty = true;
        }

        public bool Remove(Arbiter a)
        {
            if (!map.Remove(a)) return false;
            dirty = true;
            return true;
        }

        public void Clear()
        {
            map.Clear();
            ordered.Clear();
            dirty = false;
        }

        /// <summary>
        /// The contacts in shape-pair order. A contact added or removed while a walk over the list runs shows at
        /// the next walk.
        /// </summary>
        public List<KeyValuePair<Arbiter, ArbiterInfo>> InOrder()
        {
            if (!dirty) return ordered;
            dirty = false;
            ordered.Clear();
            foreach (var pair in map) ordered.Add(pair);
            ordered.Sort(static (x, y) => Compare(x.Value, y.Value));
            return ordered;
        }

        // A contact freed with its shape can still be listed beside the new contact of the same shape pair until
        // it is dropped: the older one comes first.
        private static int Compare(ArbiterInfo x, ArbiterInfo y)
            => x.Key1 != y.Key1 ? x.Key1.CompareTo(y.Key1) : x.Key2 != y.Key2 ? x.Key2.CompareTo(y.Key2) : x.Order.CompareTo(y.Order);
    }
}
