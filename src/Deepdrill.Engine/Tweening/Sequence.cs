namespace Deepdrill.Engine.Tweening;

/// <summary>
/// Tweens, intervals and callbacks laid out on one timeline and played as one tween. Build it before
/// it starts (it starts on the next update after creation, like any tween): <see cref="Append"/> puts
/// an item after everything so far, <see cref="Join"/> runs it together with the item added last,
/// <see cref="Insert"/> places it at a time. Give a tween its delay and loops before adding it; its
/// delay then counts as part of its place on the timeline. Endless tweens cannot be nested and play once.
///
/// Each nested tween reads its start values when the sequence's time first reaches it, so a scale to
/// 1.2 followed by a scale back to 1 starts the second from 1.2. A sequence's ease shapes its whole
/// timeline and defaults to Linear. On a restart loop the children go back to the values they
/// started from; on a yoyo loop the timeline plays backwards. Callbacks run whenever the playhead
/// passes their time, in timeline order, items at the same time in the order they were added.
///
/// Nested tweens are driven by the sequence only: they are not found by identifier and cannot be
/// paused or killed on their own. If any of them loses its target object, the whole sequence is
/// killed silently.
/// </summary>
public sealed class Sequence : Tween
{
    private struct Item
    {
        public float Start;
        public Tween? Tween;
        public Action? Callback;
    }

    private readonly List<Item> items = new();
    private float lastStart;
    // The timeline time shown last; below 0 before anything, so items at time 0 still fire.
    private float position = -1f;

    internal Sequence() : base(0f, Ease.Linear) { }

    /// <summary>The number of tweens and callbacks on the timeline.</summary>
    public int ItemCount => items.Count;

    // ---- building ----

    public Sequence Append(Tween tween)
    {
        if (CanAdd(tween, nameof(Append))) Place(duration, tween);
        return this;
    }

    /// <summary>Plays the tween at the same time as the item added last (tween, interval or callback).</summary>
    public Sequence Join(Tween tween)
    {
        if (CanAdd(tween, nameof(Join))) Place(lastStart, tween);
        return this;
    }

    public Sequence Insert(float time, Tween tween)
    {
        if (CanAdd(tween, nameof(Insert))) Place(MathF.Max(0f, time), tween);
        return this;
    }

    /// <summary>Puts the tween before everything, which moves later by its length.</summary>
    public Sequence Prepend(Tween tween)
    {
        if (!CanAdd(tween, nameof(Prepend))) return this;
        Shift(tween.delay + tween.FullDuration);
        items.Insert(0, new Item { Start = 0f, Tween = tween });
        lastStart = 0f;
        return this;
    }

    public Sequence AppendInterval(float seconds)
    {
        if (!Editable(nameof(AppendInterval))) return this;
        lastStart = duration;
        duration += Positive(seconds);
        return this;
    }

    public Sequence PrependInterval(float seconds)
    {
        if (!Editable(nameof(PrependInterval))) return this;
        Shift(Positive(seconds));
        lastStart = 0f;
        return this;
    }

    public Sequence AppendCallback(Action callback)
    {
        if (Editable(nameof(AppendCallback))) AddCallback(duration, callback, first: false);
        return this;
    }

    public Sequence JoinCallback(Action callback)
    {
        if (Editable(nameof(JoinCallback))) AddCallback(lastStart, callback, first: false);
        return this;
    }

    public Sequence InsertCallback(float time, Action callback)
    {
        if (Editable(nameof(InsertCallback))) AddCallback(MathF.Max(0f, time), callback, first: false);
        return this;
    }

    public Sequence PrependCallback(Action callback)
    {
        if (Editable(nameof(PrependCallback))) AddCallback(0f, callback, first: true);
        return this;
    }

    private static float Positive(float seconds) => float.IsFinite(seconds) && seconds > 0f ? seconds : 0f;

    private bool Editable(string action)
    {
        if (killed) return false;
        if (!started) return true;
        Log.Error($"{action}: a sequence cannot change once it has started");
        return false;
    }

    private bool CanAdd(Tween? tween, string action)
    {
        if (!Editable(action)) return false;
        string? problem =
            tween == null ? "no tween given" :
            tween.killed ? "the tween was killed" :
            tween.parent != null ? "the tween is already in a sequence" :
            IsSelfOrAncestor(tween) ? "a sequence cannot contain itself" :
            tween.started ? "the tween has already started" :
            null;
        if (problem != null)
        {
            Log.Error($"{action}: {problem}");
            return false;
        }
        if (tween!.loops < 0)
        {
            Log.Warning($"{action}: an endless tween inside a sequence plays once");
            tween.loops = 1;
        }
        tween.parent = this;
        return true;
    }

    private bool IsSelfOrAncestor(Tween tween)
    {
        for (Tween? p = this; p != null; p = p.parent)
            if (ReferenceEquals(p, tween)) return true;
        return false;
    }

    private void Place(float start, Tween tween)
    {
        items.Add(new Item { Start = start, Tween = tween });
        lastStart = start;
        duration = MathF.Max(duration, start + tween.delay + tween.FullDuration);
    }

    private void AddCallback(float time, Action callback, bool first)
    {
        var item = new Item { Start = time, Callback = callback };
        if (first) items.Insert(0, item); else items.Add(item);
        lastStart = time;
        duration = MathF.Max(duration, time);
    }

    private void Shift(float seconds)
    {
        for (int i = 0; i < items.Count; i++)
        {
            var it = items[i];
            it.Start += seconds;
            items[i] = it;
        }
        duration += seconds;
    }

    // ---- playing ----

    internal override void Begin()
    {
        // Timeline order; a stable sort keeps items at the same time in the order they were added.
        for (int i = 1; i < items.Count; i++)
        {
            var it = items[i];
            int j = i - 1;
            while (j >= 0 && items[j].Start > it.Start) { items[j + 1] = items[j]; j--; }
            items[j + 1] = it;
        }
        position = -1f;
    }

    internal override void Render(float loopTime)
    {
        float to = duration > 0f ? Math.Clamp(EaseAt(loopTime / duration) * duration, 0f, duration) : 0f;
        int s = stamp;
        if (to >= position) Forward(position, to, to >= duration, s);
        else Backward(position, to, s);
        if (!Interrupted(s)) position = to;
    }

    private void Forward(float from, float to, bool atEnd, int s)
    {
        for (int i = 0; i < items.Count; i++)
        {
            var it = items[i];
            if (it.Start > to) break;
            if (it.Callback != null)
            {
                if (it.Start > from)
                {
                    Invoke(it.Callback);
                    if (Interrupted(s)) return;
                }
                continue;
            }
            var tween = it.Tween!;
            if (tween.complete) continue;
            float elapsed = to - it.Start - tween.delay;
            if (elapsed < 0f) continue;
            tween.GotoFromParent(elapsed, atEnd);
            if (Interrupted(s)) return;
        }
    }

    private void Backward(float from, float to, int s)
    {
        for (int i = items.Count - 1; i >= 0; i--)
        {
            var it = items[i];
            if (it.Start > from) continue;
            if (it.Callback != null)
            {
                if (it.Start >= to && it.Start < from)
                {
                    Invoke(it.Callback);
                    if (Interrupted(s)) return;
                }
                continue;
            }
            var tween = it.Tween!;
            if (!tween.started) continue;
            float elapsed = MathF.Max(0f, to - it.Start - tween.delay);
            if (tween.complete || elapsed < tween.Elapsed)
            {
                tween.GotoFromParent(elapsed, toEnd: false);
                if (Interrupted(s)) return;
            }
        }
    }

    internal override void BeginLoop()
    {
        if (loopType == LoopType.Restart) Rewind();
    }

    /// <summary>Children back to their start values, latest first so that the earliest start value of a property wins.</summary>
    internal override void Rewind()
    {
        for (int i = items.Count - 1; i >= 0; i--)
        {
            var tween = items[i].Tween;
            if (tween == null || !tween.started) continue;
            tween.stamp++;
            tween.complete = false;
            tween.loop = 0;
            tween.local = 0f;
            tween.Rewind();
        }
        position = -1f;
    }

    internal override bool TargetLost()
    {
        if (IsGone(target)) return true;
        for (int i = 0; i < items.Count; i++)
            if (items[i].Tween is { } t && t.TargetLost()) return true;
        return false;
    }

    internal override void MarkKilled()
    {
        killed = true;
        for (int i = 0; i < items.Count; i++) items[i].Tween?.MarkKilled();
    }
}
