using System.Runtime.CompilerServices;
using Jitter2.Collision;

namespace Host;

/// <summary>
/// Keeps the physics library's set of broad-phase pairs near the size its pairs need. The set grows from 1,024
/// slots (see <see cref="PhysicsWorld.StartPairSetSmall"/>) straight to 16,384 once it holds more than 512 pairs,
/// and never gets smaller again, while every step walks all its slots: a start with a crowded grid left the
/// rest of the race paying for 16,384 slots with a few hundred pairs in them. After a step the set is rehashed
/// (by the library's own resize) into the smallest power of two at least four times its pairs once that is a
/// quarter of its size or less, so a count hovering near a size never resizes it back and forth. The set is
/// not public; a library without these members is left alone.
/// <para>
/// Pairs whose widened bounds have separated also leave the set sooner. The library looks at one slot in 128 each
/// step for them, so a pair stays about two seconds after its bodies separate, and every step tests each pair that
/// is in the set. Bounds are widened by a tenth of a second of motion, so cars in a pack at racing speed meet
/// many others in two seconds: with 66 cars the set held some 900 pairs, of which about 110 overlapped. The
/// library's own sweep is run more often after each step, so each slot is looked at every eight steps. It
/// removes pairs whose widened bounds no longer meet, and pairs of two bodies that are both asleep. The first
/// cannot touch before one of the bodies moves out of its widened bounds, and the second not before one of
/// them wakes; either way the library then finds the body's pairs again before contacts are checked, so no
/// contact is lost.
/// </para>
/// </summary>
internal sealed class PairSetTrim
{
    private const string SetType = "Jitter2.Collision.PairHashSet, Jitter2";
    private const int Smallest = 1024;
    // The library's sweep looks at one slot in 128 per call: 16 calls a step look at every slot in 8 steps.
    private const int SweepsPerStep = 16;
    private const int LibrarySweepsPerStep = 1;

    private readonly DynamicTree _tree;
    private readonly object? _set;
    private readonly bool _canSweep;

    public PairSetTrim(DynamicTree tree)
    {
        _tree = tree;
        const System.Reflection.BindingFlags Fields = System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance;
        try
        {
            var set = typeof(DynamicTree).GetField("potentialPairs", Fields)?.GetValue(tree);
            var slots = set?.GetType().GetField("Slots", Fields);
            if (set == null || slots?.GetValue(set) is not Array) return;
            _ = Count(set);
            _set = set;
            RemoveSeparated(tree);
            _canSweep = true;
        }
        catch (Exception e) when (e is MissingMemberException or TypeLoadException or NotSupportedException)
        {
        }
    }

    /// <summary>Pairs in the set now (0 when the library's set could not be reached).</summary>
    public int PairCount => _set == null ? 0 : _tree.HashSetInfo.Count;

    /// <summary>Slots of the set now (0 when the library's set could not be reached).</summary>
    public int SlotCount => _set == null ? 0 : _tree.HashSetInfo.TotalSize;

    public void AfterStep()
    {
        if (_set == null) return;
        if (_canSweep)
            for (int i = LibrarySweepsPerStep; i < SweepsPerStep; i++) RemoveSeparated(_tree);
        var (slots, count) = _tree.HashSetInfo;
        int target = Smallest;
        while (target < 4 * count) target *= 2;
        if (slots >= 4 * target) Resize(_set, target);
    }

    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "PruneInvalidPairs")]
    private static extern void RemoveSeparated(DynamicTree tree);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "count")]
    private static extern ref int Count([UnsafeAccessorType(SetType)] object set);

    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "Resize")]
    private static extern void Resize([UnsafeAccessorType(SetType)] object set, int size);
}
