/*
 * Plays a sequence by moving its position in time and passing that on to its children. AddItem and
 * ShiftItems lay out the items and keep Duration wide enough for them. SequenceGoto moves from
 * mSeqPrev to a new position, sending each child its local time and firing callbacks on the way
 * forward. SequenceLoops uses it to finish each passed loop before counting it.
 */
namespace Quenmarrow.Engine;

internal struct SequenceItem
{
    public TweenCore? Tween;
    public Action? Callback;
    public float Start;
    public float Last;
    public bool Fired;
}

internal sealed partial class TweenCore
{
    // A sequence's children and callbacks, each at its start time; the position it was last moved to.
    internal readonly List<SequenceItem> Items = new();
    private float mSeqPrev;

    internal void AddItem(TweenCore? tween, Action? callback, float start)
    {
        if (tween is not null)
        {
            tween.Parent = this;
            Duration = MathF.Max(Duration, start + tween.Span);
        }
        else
        {
            Duration = MathF.Max(Duration, start);
        }
        // Last = -1 marks a child the sequence has not reached; items stay in the order added, not
        // by start time.
        Items.Add(new SequenceItem { Tween = tween, Callback = callback, Start = start, Last = -1f });
    }

    internal void ShiftItems(float by)
    {
        for (int i = 0; i < Items.Count; i++)
        {
            var it = Items[i];
            it.Start += by;
            Items[i] = it;
        }
        Duration += by;
    }

    internal float LastStart => Items.Count == 0 ? 0f : Items[^1].Start;

    private void SequenceLoops(int loop)
    {
        if (loop < CompletedLoops) { CompletedLoops = loop; return; }
        // Finishes each loop that was passed; restart loops then rewind every child to its start.
        while (CompletedLoops < loop)
        {
            // Under yoyo the loops with an odd index run backwards, so the second loop
            // (CompletedLoops = 1) ends at 0.
            bool back = LoopType == LoopType.Yoyo && (CompletedLoops & 1) == 1;
            SequenceGoto(back ? 0f : Duration);
            if (LoopType != LoopType.Yoyo) SequenceGoto(0f);
            CompletedLoops++;
            Invoke(OnStepComplete);
        }
    }

    private void SequenceGoto(float p)
    {
        float prev = mSeqPrev;
        if (p >= prev)
        {
            for (int i = 0; i < Items.Count && !Killed; i++)
            {
                var it = Items[i];
                if (it.Tween is null)
                {
                    if (!it.Fired && it.Start <= p)
                    {
                        it.Fired = true;
                        // The item is a struct copy, so it is stored back before the callback
                        // runs; a nested move then sees it as fired.
                        Items[i] = it;
                        Invoke(it.Callback);
                    }
                    continue;
                }
                if (p < it.Start && it.Last < 0f) continue;
                // A child at 1 s with a span of 1 s gets local time 1 when p is 2.5, so a large
                // step still lands it on its end.
                float local = Math.Clamp(p - it.Start, 0f, it.Tween.Span);
                if (local == it.Last) continue;
                it.Last = local;
                Items[i] = it;
                it.Tween.GotoChild(local);
            }
        }
        else
        {
            // Goes last to first, so where children share a target the earlier one writes last.
            for (int i = Items.Count - 1; i >= 0 && !Killed; i--)
            {
                var it = Items[i];
                if (it.Tween is null)
                {
                    // Callbacks do not fire on the way back; they are only made ready to fire
                    // again.
                    if (it.Fired && (it.Start > p || p <= 0f))
                    {
                        it.Fired = false;
                        Items[i] = it;
                    }
                    continue;
                }
                if (it.Last < 0f) continue;
                float local = Math.Clamp(p - it.Start, 0f, it.Tween.Span);
                if (local == it.Last) continue;
                it.Last = local;
                Items[i] = it;
                it.Tween.GotoChild(local);
            }
        }
        mSeqPrev = p;
    }
}
